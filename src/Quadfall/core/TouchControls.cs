using System.Numerics;
using Quadfall.Platform;
using Quadfall.State;

namespace Quadfall.Core;

/// <summary>
/// The on-screen pad and buttons of a play screen, shown always, never, until a key or the
/// gamepad is used, or (the default) once the mouse is used on the play screen (settings panel).
/// Whatever the setting, they go while a panel covers the board (pause, result, continue offer). While they are hidden, the board and everything beside it
/// (one group, "playArea") grow into the room they took and stand in the middle of the screen.
/// The group keeps every local position as it was, so the play field's arithmetic is untouched.
/// </summary>
public sealed class TouchControls : Behaviour
{
    /// <summary>The play objects' extent in UI units with the pad shown: board frame to score row.</summary>
    public static readonly (float left, float right, float bottom, float top) Content = (-346f, 356f, -368f, 532f);
    public const float MaxScale = 1.35f;

    public PlayFieldController controller;
    /// <summary>The pad and buttons that go when hidden.</summary>
    public List<GameObject> pad = new();
    /// <summary>Objects that stay outside the group: backgrounds and the full-screen panels.</summary>
    public List<GameObject> keepOut { get; private set; } = new();
    /// <summary>The backgrounds among them: always drawn before the group, wherever a mode's scene
    /// put its first play object.</summary>
    public List<GameObject> behind = new();
    public GameObject playArea { get; private set; }
    public TouchControlsMode mode;
    public bool hidden { get; private set; }
    /// <summary>The battle's screen: its menus and boards stay where its own layout puts them (no
    /// group that grows), and outside a match (the menus, the result) there is no pad to show.</summary>
    public bool battle;

    public override void Start()
    {
        mode = DesktopOptions.touchControls;
        if (!battle) group();
        if (mode is TouchControlsMode.Never or TouchControlsMode.WhenMouse) hide();
    }

    public override void Update()
    {
        if (mode == TouchControlsMode.UntilKey)
        {
            if (!hidden && anyActionKey()) hide();
            // A click where the pad was brings it back (the player took the mouse again).
            else if (hidden && Input.GetMouseButtonDown(0) && belowBoard()) show();
        }
        else if (mode == TouchControlsMode.WhenMouse)
        {
            if (!hidden && anyActionKey()) hide();
            // A click anywhere on the play screen: the player took the mouse.
            else if (hidden && Input.GetMouseButtonDown(0) && !covered) show();
        }
        cover(covered);
        if (hidden) fit();
    }

    /// <summary>A panel lies over the board: the pause screen, the result, the continue offer, the
    /// shop. The pad has nothing to steer then and would show beneath the panel.</summary>
    private bool covered => controller != null
        && (controller.isStart ? controller.pause || controller.gameEnd || controller.isShop : battle);

    private bool _coveredNow;

    private void cover(bool on)
    {
        if (on == _coveredNow) return;
        _coveredNow = on;
        if (hidden) return;
        foreach (var o in pad) o?.SetActive(!on);
        if (!on && controller != null && Vars.quickdown == 1) controller.d_btn?.SetActive(false);
        if (on && controller != null && controller.btnDown) controller.BtnBoxClickUp();
    }

    private bool belowBoard()
    {
        if (playArea == null) return battle;
        var m = Input.mousePosition;
        var ui = UIInput.ScreenToUI(new Vector2(m.X, m.Y));
        float bottom = Content.bottom * playArea.localScale.Y + playArea.localPosition.Y;
        return ui.Y < bottom;
    }

    private static bool anyActionKey()
    {
        foreach (var a in KeyBindings.Actions)
            if (KeyBindings.Down(a)) return true;
        return false;
    }

    /// <summary>Moves the play objects under one group object, in drawing order, leaving the pad,
    /// the backgrounds and the panels where they were; those after the group are drawn after it.</summary>
    private void group()
    {
        var root = gameObject.parent;
        if (root == null || playArea != null) return;
        playArea = new GameObject("playArea", root);
        var children = root.Children.ToArray();
        bool started = false;
        var after = new List<GameObject>();
        foreach (var o in children)
        {
            if (o == playArea) continue;
            bool stays = o == gameObject || pad.Contains(o) || keepOut.Contains(o);
            if (!stays)
            {
                started = true;
                o.SetParent(playArea);
            }
            else if (started) after.Add(o);
        }
        foreach (var o in after) o.SetAsLastSibling();
        // A mode may build a play object before the backgrounds: the group would then be drawn
        // first and the backgrounds over the whole board. Backgrounds go first, the rest keep order.
        var order = root.Children.ToArray();
        foreach (var o in order) if (behind.Contains(o)) o.SetAsLastSibling();
        foreach (var o in order) if (!behind.Contains(o)) o.SetAsLastSibling();
    }

    public void hide()
    {
        hidden = true;
        foreach (var o in pad) o?.SetActive(false);
        // A pad held by the mouse lets go; a held key goes on repeating.
        if (controller != null && controller.btnDown) controller.BtnBoxClickUp();
        fit();
    }

    public void show()
    {
        hidden = false;
        foreach (var o in pad) o?.SetActive(!_coveredNow);
        if (controller != null && Vars.quickdown == 1) controller.d_btn?.SetActive(false);
        if (playArea != null)
        {
            playArea.localScale = Vector3.One;
            playArea.localPosition = Vector3.Zero;
        }
    }

    /// <summary>As large as the room allows (up to <see cref="MaxScale"/>): the width of the view,
    /// and the height from the bottom edge up to the score row's own top, so the top banner's strip
    /// stays free; centred in that room.</summary>
    private void fit()
    {
        if (playArea == null) return;
        if (Screen.landscape)
        {
            // A landscape screen places the board and its columns itself (Scenes.PlayScreenLayout).
            playArea.localScale = Vector3.One;
            playArea.localPosition = Vector3.Zero;
            return;
        }
        var (l, r, b, t) = Content;
        float roomTop = t, roomBottom = -UIInput.UIHeight / 2f + 20f;
        float w = UIInput.UIWidth - 24f, h = roomTop - roomBottom;
        float s = Math.Clamp(Math.Min(w / (r - l), h / (t - b)), 1f, MaxScale);
        float cx = (l + r) / 2, cy = (b + t) / 2;
        playArea.localScale = new Vector3(s, s, 1);
        playArea.localPosition = new Vector3(-cx * s, (roomTop + roomBottom) / 2 - cy * s, 0);
    }
}
