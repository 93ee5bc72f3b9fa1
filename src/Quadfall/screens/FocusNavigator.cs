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
    public const string LinePicture = "px_white";
    public const int Thickness = 5;
    private static readonly Color FrameColor = Color.FromRgb(0xFFC94A);
    private readonly UISprite[] _sides = new UISprite[4];

    /// <summary>The panel whose buttons take the focus now (the topmost open one).</summary>
    public Func<GameObject> layer;
    /// <summary>Per panel, the name of the button focused first.</summary>
    public readonly Dictionary<GameObject, string> firstFocus = new();
    /// <summary>The button focused first on a panel whose buttons change with what it shows (the
    /// pause panel is also the result card); null or a name not there falls back to <see cref="firstFocus"/>.</summary>
    public Func<GameObject, string> firstFocusOf;
    /// <summary>An object whose buttons the keys also reach while a panel is up, beside it on the
    /// screen (the advert that the pause screen shows); null for none.</summary>
    public Func<GameObject, GameObject> alsoOf;
    public UIButton focused { get; private set; }
    public GameObject frame;

    private GameObject _lastLayer, _seenLayer;

    /// <summary>
    /// A focused button that is turned off (pressed once and greyed) keeps the frame while it is
    /// still shown, instead of the focus jumping to another button: Return on it does nothing, the
    /// arrows move on from it. A key pressed again and again then never reaches the next button.
    /// </summary>
    public bool keepTurnedOffFocus;

    /// <summary>A panel shown again after another one (the title's buttons after a panel opened from
    /// one of them) focuses the button that was focused when it was left, not its first one.</summary>
    public bool rememberFocus;
    private readonly Dictionary<GameObject, UIButton> _left = new();

    /// <summary>Builds the frame under <paramref name="root"/> (kept on top of everything there).</summary>
    public FocusNavigator(GameObject root, Func<GameObject> layer)
    {
        this.layer = layer;
        frame = new GameObject("focusFrame", root);
        // Four lines rather than one stretched picture: the frame stays sharp around any button.
        var s = frame.AddComponent<UISprite>();
        s.spriteName = FramePicture;
        s.width = 120;
        s.height = 120;
        s.visible = false;
        s.alpha = 0f;
        for (int i = 0; i < 4; i++)
        {
            var side = new GameObject("side" + i, frame).AddComponent<UISprite>();
            side.spriteName = Assets.HasSprite(LinePicture) ? LinePicture : FramePicture;
            side.color = FrameColor;
            _sides[i] = side;
        }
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

    /// <summary>
    /// The panel that takes the keys now. The first time a panel is seen, the keys that went down
    /// this frame are dropped: they were pressed for what was on the screen before (the hard drop as
    /// the game ended), and must be let go and pressed again to press anything here. Called before
    /// a screen reads any key of its panels, and by <see cref="Update"/>.
    /// </summary>
    public GameObject Notice()
    {
        var root = layer?.Invoke();
        if (root != _seenLayer && root != null)
        {
            Input.DropKeyPresses();
            _settle = settleOf?.Invoke(root, _seenLayer) ?? 0f;
            _keysFrom = Time.timeAsDouble + _settle;
        }
        // A panel that the game put up (the result as the game ended) takes keys once they have
        // been quiet a moment: a player pressing on and on as the game ended has not looked yet,
        // and each press meanwhile starts the wait again. The back key (Escape, never a play key
        // on a panel) is meant as it is pressed.
        if (root != null && Time.timeAsDouble < _keysFrom)
        {
            if (Input.anyRawKeyDownButBack) _keysFrom = Time.timeAsDouble + _settle;
            Input.DropKeyPresses(keepBack: true);
        }
        _seenLayer = root;
        return root;
    }

    /// <summary>Seconds of quiet keys a panel waits for before it takes a press, given the panel
    /// that was up before it (null: none): for panels the game puts up by itself; 0 for those the
    /// player asks for (the pause screen).</summary>
    public Func<GameObject, GameObject, float> settleOf;
    private double _keysFrom;
    private float _settle;

    /// <summary>Reads the arrows and places the frame. Returns true when Return pressed a button.</summary>
    public bool Update()
    {
        var root = Notice();
        // A panel that comes back (the pause screen shown again) starts at its first button.
        if (root == null) { _lastLayer = null; Hide(); return false; }
        var buttons = Buttons(root);
        // Buttons that stand beside the panel and belong with it (the advert beside the pause screen).
        var more = alsoOf?.Invoke(root);
        if (more != null) buttons.AddRange(Buttons(more));
        bool kept = keepTurnedOffFocus && root == _lastLayer && focused != null && !focused.gameObject.IsDestroyed
                    && focused.gameObject.activeInHierarchy && (Holds(root, focused.gameObject) || buttons.Contains(focused));
        if (!kept && (root != _lastLayer || focused == null || !buttons.Contains(focused)))
        {
            UIButton first = null;
            // Back on a panel left for another one: on the button that was focused when it was left.
            if (rememberFocus && root != _lastLayer)
            {
                if (_lastLayer != null && focused != null) _left[_lastLayer] = focused;
                if (_left.TryGetValue(root, out var was) && buttons.Contains(was)) first = was;
            }
            var name = first == null ? firstFocusOf?.Invoke(root) : null;
            if (name != null) first = buttons.Find(b => b.gameObject.name == name);
            if (first == null && (root != _lastLayer || focused == null) && firstFocus.TryGetValue(root, out name))
                first = buttons.Find(b => b.gameObject.name == name);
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

        if (Pressed(root, KeyCode.UpArrow, KeyCode.PadUp)) Move(buttons, new Vector2(0, 1));
        else if (Pressed(root, KeyCode.DownArrow, KeyCode.PadDown)) Move(buttons, new Vector2(0, -1));
        else if (Pressed(root, KeyCode.LeftArrow, KeyCode.PadLeft)) Move(buttons, new Vector2(-1, 0));
        else if (Pressed(root, KeyCode.RightArrow, KeyCode.PadRight)) Move(buttons, new Vector2(1, 0));
        Place();
        if (Pressed(root, KeyCode.Return, KeyCode.PadFaceDown))
        {
            if (!Usable(focused)) return false;
            Activate(focused);
            return true;
        }
        return false;
    }

    private static bool Holds(GameObject root, GameObject o)
    {
        for (; o != null; o = o.parent)
            if (o == root) return true;
        return false;
    }

    /// <summary>A key for the panel: a full-screen panel (the star shop) owns the keys while it is on
    /// top, so its own buttons read them through it; a panel under it gets none.</summary>
    private static bool Pressed(GameObject root, KeyCode a, KeyCode b)
    {
        var top = UIModal.Top;
        if (top != null) return top.Holds(root) && (top.KeyDown(a) || top.KeyDown(b));
        return Input.GetKeyDown(a) || Input.GetKeyDown(b);
    }

    /// <summary>
    /// The next button in the direction. Up and down go to the nearest row ahead (buttons within
    /// a few units count as one row) and there to the button closest across; left and right go to
    /// the nearest button in line (overlapping the focused one across), or, with none in line,
    /// to the one with the least distance along plus ten times the gap across.
    /// </summary>
    public void Move(List<UIButton> buttons, Vector2 dir)
    {
        if (focused == null) return;
        var from = At(focused);
        var (_, fh) = focused.TouchSize;
        bool vertical = dir.X == 0;
        float nearestRow = float.MaxValue;
        if (vertical)
            foreach (var b in buttons)
            {
                float along = Vector2.Dot(At(b) - from, dir);
                if (b != focused && along > 4f) nearestRow = Math.Min(nearestRow, along);
            }
        UIButton best = null;
        float bestScore = float.MaxValue;
        foreach (var b in buttons)
        {
            if (b == focused) continue;
            var d = At(b) - from;
            float along = Vector2.Dot(d, dir);
            if (along <= 4f) continue;
            float score;
            if (vertical)
            {
                if (along > nearestRow + 20f) continue;
                score = Math.Abs(d.X);
            }
            else
            {
                var (_, bh) = b.TouchSize;
                float gap = Math.Abs(d.Y) - (fh + bh) / 2;
                // Buttons that overlap across come first, the nearest of them; then the others.
                score = gap <= 0 ? along : 100000f + along + 10f * gap;
            }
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
        float hw = s.width / 2f, hh = s.height / 2f;
        Side(0, 0, hh, s.width + Thickness, Thickness);
        Side(1, 0, -hh, s.width + Thickness, Thickness);
        Side(2, -hw, 0, Thickness, s.height + Thickness);
        Side(3, hw, 0, Thickness, s.height + Thickness);
    }

    private void Side(int i, float x, float y, float w, float h)
    {
        var side = _sides[i];
        side.gameObject.localPosition = new Vector3(x, y, 0);
        side.width = (int)Math.Ceiling(w);
        side.height = (int)Math.Ceiling(h);
        side.visible = true;
    }

    public void Hide()
    {
        var s = frame.GetComponent<UISprite>();
        if (s != null) s.visible = false;
        foreach (var side in _sides) if (side != null) side.visible = false;
    }
}
