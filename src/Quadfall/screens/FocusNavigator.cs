using System.Numerics;
using Quadfall.Platform;

namespace Quadfall.Screens;

/// <summary>
/// Keyboard and gamepad focus over a menu screen's buttons: the arrows (or the d-pad) move the
/// focus to the nearest button in that direction within the topmost open panel, Return (or the
/// gamepad's bottom face button) presses the focused button as a click would. A frame picture
/// marks the focused button. The screen's controller calls <see cref="Update"/> every frame.
/// </summary>
public sealed class FocusNavigator
{
    public const string FramePicture = "focus_frame";

    /// <summary>The panel whose buttons take the focus now (the topmost open one).</summary>
    public Func<GameObject> layer;
    /// <summary>Per panel, the name of the button focused first.</summary>
    public readonly Dictionary<GameObject, string> firstFocus = new();
    public UIButton focused { get; private set; }
    public GameObject frame;

    private GameObject _lastLayer;

    /// <summary>Builds the frame under <paramref name="root"/> (kept on top of everything there).</summary>
    public FocusNavigator(GameObject root, Func<GameObject> layer)
    {
        this.layer = layer;
        frame = new GameObject("focusFrame", root);
        var s = frame.AddComponent<UISprite>();
        s.spriteName = FramePicture;
        s.width = 120;
        s.height = 120;
        s.visible = false;
    }

    /// <summary>Buttons a player can reach: live, shown, taking touches and doing something.</summary>
    public static List<UIButton> Buttons(GameObject root)
    {
        var all = root.GetComponentsInChildren<UIButton>();
        all.RemoveAll(b => !Usable(b));
        return all;
    }

    private static bool Usable(UIButton b) =>
        b != null && !b.gameObject.IsDestroyed && b.isEnabled && b.gameObject.activeInHierarchy
        && (!string.IsNullOrEmpty(b.onClick) || !string.IsNullOrEmpty(b.onPress));

    public void Focus(UIButton b) => focused = b;

    public void Focus(string objectName)
    {
        var root = layer?.Invoke();
        if (root == null) return;
        foreach (var b in Buttons(root))
            if (b.gameObject.name == objectName) { focused = b; return; }
    }

    /// <summary>Reads the arrows and places the frame. Returns true when Return pressed a button.</summary>
    public bool Update()
    {
        var root = layer?.Invoke();
        if (root == null) { Hide(); return false; }
        var buttons = Buttons(root);
        if (root != _lastLayer || focused == null || !buttons.Contains(focused))
        {
            UIButton first = null;
            if (root != _lastLayer || focused == null)
                if (firstFocus.TryGetValue(root, out var name)) first = buttons.Find(b => b.gameObject.name == name);
            focused = first ?? (buttons.Contains(focused) ? focused : buttons.FirstOrDefault());
            _lastLayer = root;
        }
        if (focused == null) { Hide(); return false; }

        // A button pressed with the mouse takes the focus, so the keys go on from there.
        if (Input.GetMouseButtonDown(0))
        {
            var m = Input.mousePosition;
            var hit = UIInput.HitTest(UIInput.ScreenToUI(new Vector2(m.X, m.Y)));
            if (hit != null && buttons.Contains(hit)) focused = hit;
        }

        if (Pressed(KeyCode.UpArrow, KeyCode.PadUp)) Move(buttons, new Vector2(0, 1));
        else if (Pressed(KeyCode.DownArrow, KeyCode.PadDown)) Move(buttons, new Vector2(0, -1));
        else if (Pressed(KeyCode.LeftArrow, KeyCode.PadLeft)) Move(buttons, new Vector2(-1, 0));
        else if (Pressed(KeyCode.RightArrow, KeyCode.PadRight)) Move(buttons, new Vector2(1, 0));
        Place();
        if (Pressed(KeyCode.Return, KeyCode.PadFaceDown))
        {
            Activate(focused);
            return true;
        }
        return false;
    }

    private static bool Pressed(KeyCode a, KeyCode b) => Input.GetKeyDown(a) || Input.GetKeyDown(b);

    /// <summary>The nearest button in the direction among those in line with the focused one
    /// (overlapping it across the direction); with none in line, the one with the least distance
    /// along plus ten times the gap across.</summary>
    public void Move(List<UIButton> buttons, Vector2 dir)
    {
        if (focused == null) return;
        var from = At(focused);
        var (fw, fh) = focused.TouchSize;
        UIButton best = null;
        float bestScore = float.MaxValue;
        foreach (var b in buttons)
        {
            if (b == focused) continue;
            var d = At(b) - from;
            float along = Vector2.Dot(d, dir);
            if (along <= 4f) continue;
            var (bw, bh) = b.TouchSize;
            float gap = dir.X != 0 ? Math.Abs(d.Y) - (fh + bh) / 2 : Math.Abs(d.X) - (fw + bw) / 2;
            // Buttons that overlap across come first, the nearest of them; then the others.
            float score = gap <= 0 ? along : 100000f + along + 10f * gap;
            if (score < bestScore) { bestScore = score; best = b; }
        }
        if (best != null) focused = best;
    }

    private static Vector2 At(UIButton b)
    {
        var p = b.gameObject.position;
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Presses the button as the pointer would: press, release, click.</summary>
    public static void Activate(UIButton b)
    {
        if (b == null) return;
        b.Fire(b.onPress);
        b.Fire(b.onRelease);
        b.Fire(b.onClick);
    }

    private void Place()
    {
        var s = frame.GetComponent<UISprite>();
        if (frame.IsDestroyed) return;
        frame.SetAsLastSibling();
        var p = focused.gameObject.position;
        var parent = frame.parent;
        var origin = parent != null ? parent.position : Vector3.Zero;
        frame.localPosition = new Vector3(p.X - origin.X, p.Y - origin.Y, 0);
        var (w, h) = focused.TouchSize;
        s.width = (int)w + 18;
        s.height = (int)h + 14;
        s.visible = true;
    }

    public void Hide()
    {
        var s = frame.GetComponent<UISprite>();
        if (s != null) s.visible = false;
    }
}
