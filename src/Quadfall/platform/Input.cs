using System.Numerics;

namespace Quadfall.Platform;

/// <summary>
/// Keys, touches and the mouse as the host saw them before this frame. Key-down and key-up are edges
/// of this frame only. Pointer positions are in pixels with y up, 0 at the bottom-left corner.
/// </summary>
public static class Input
{
    private static readonly bool[] Held = new bool[(int)KeyCode.Count];
    private static readonly bool[] Down = new bool[(int)KeyCode.Count];
    private static readonly bool[] Up = new bool[(int)KeyCode.Count];
    private static readonly bool[] NextHeld = new bool[(int)KeyCode.Count];

    private static bool _mouseHeld, _mouseDown, _mouseUp, _nextMouseHeld;
    private static Vector2 _mouse, _nextMouse;
    private static readonly Touch[] Touches = new Touch[1];
    private static int _touchCount;

    // A full-screen panel holds the keys this frame: nothing behind it sees a key go down.
    private static bool _keysHeld;

    public static bool GetKeyDown(KeyCode k) => Down[(int)k] && !_keysHeld;
    /// <summary>Releases always pass, so a direction held when a panel opened ends normally.</summary>
    public static bool GetKeyUp(KeyCode k) => Up[(int)k];
    public static bool GetKey(KeyCode k) => Held[(int)k] && !_keysHeld;

    /// <summary>The key is held, also while a full-screen panel holds the keys (for the panel itself).</summary>
    public static bool GetRawKey(KeyCode k) => Held[(int)k];

    /// <summary>The key went down this frame, also while a full-screen panel holds the keys: for the
    /// panel itself and for the window's own keys (full screen).</summary>
    public static bool GetRawKeyDown(KeyCode k) => Down[(int)k];

    /// <summary>Whether a full-screen panel holds the keys this frame.</summary>
    public static bool keysHeld => _keysHeld;

    /// <summary>Text typed this frame (printable characters only). Nothing while a full-screen panel
    /// holds the keys: the panel reads its own through <see cref="UIModal.typed"/>.</summary>
    public static string inputString => _keysHeld ? "" : _typed;

    /// <summary>Text typed this frame, also while a full-screen panel holds the keys.</summary>
    public static string rawInputString => _typed;

    private static string _typed = "";
    private static readonly System.Text.StringBuilder NextTyped = new();

    public static bool anyKeyDown
    {
        get
        {
            if (_keysHeld) return false;
            for (int i = 1; i < Down.Length; i++) if (Down[i]) return true;
            return _mouseDown;
        }
    }

    /// <summary>
    /// A panel has just come up: the keys that went down this frame went down before the player
    /// could see it (a hard drop pressed as the game ended), so none of them presses anything now.
    /// A key held on stays held and needs letting go and pressing again to act. The window's own
    /// full-screen key is left alone.
    /// </summary>
    public static void DropKeyPresses(bool keepBack = false)
    {
        for (int i = 0; i < Down.Length; i++)
            if (i != (int)KeyCode.F11 && !(keepBack && i == (int)KeyCode.Escape)) Down[i] = false;
    }

    /// <summary>Whether a key (not the mouse) other than the back key went down this frame, also
    /// under a full-screen panel.</summary>
    public static bool anyRawKeyDownButBack
    {
        get
        {
            for (int i = 1; i < Down.Length; i++) if (Down[i] && i != (int)KeyCode.Escape) return true;
            return false;
        }
    }

    /// <summary>Engine: a full-screen panel owns the screen for the rest of this frame.</summary>
    internal static void HoldKeys() => _keysHeld = true;

    public static Vector3 mousePosition => new(_mouse.X, _mouse.Y, 0);
    /// <summary>Mouse wheel turn of this frame, in notches (positive: away from the player).</summary>
    public static float mouseScrollDelta => _scroll;

    public static bool GetMouseButtonDown(int button) => button == 0 && _mouseDown;
    public static bool GetMouseButtonUp(int button) => button == 0 && _mouseUp;
    public static bool GetMouseButton(int button) => button == 0 && _mouseHeld;

    /// <summary>The mouse counts as the one touch while its button is held (and on the frame it is let go).</summary>
    public static int touchCount => _touchCount;
    public static Touch GetTouch(int index) => Touches[index];

    // ----- host side -----

    /// <summary>Host: the key's state as of now; edges are formed at the next frame start.</summary>
    public static void SetKey(KeyCode k, bool held) => NextHeld[(int)k] = held;

    /// <summary>Host: a character the keyboard typed (after its layout), handed out next frame.</summary>
    public static void AddTyped(char c)
    {
        if (!char.IsControl(c) && NextTyped.Length < 64) NextTyped.Append(c);
    }

    /// <summary>Host: pointer in pixels (y up from the bottom) and whether the button/finger is down.</summary>
    /// <summary>Host: wheel notches turned since the last frame.</summary>
    public static void AddScroll(float notches) => _nextScroll += notches;

    private static float _scroll, _nextScroll;

    public static void SetPointer(Vector2 pixels, bool pressed)
    {
        _nextMouse = pixels;
        _nextMouseHeld = pressed;
    }

    /// <summary>Host: the button went down since the last frame, whether or not it is still held. A
    /// click pressed and let go between two frames is then held for one frame and let go on the
    /// next, so a button takes it as it takes a slower click.</summary>
    public static void AddPointerPress() => _nextMousePressed = true;

    private static bool _nextMousePressed, _carriedPress;

    internal static void BeginFrame()
    {
        _keysHeld = false;
        _typed = NextTyped.ToString();
        NextTyped.Clear();
        for (int i = 0; i < Held.Length; i++)
        {
            Down[i] = NextHeld[i] && !Held[i];
            Up[i] = !NextHeld[i] && Held[i];
            Held[i] = NextHeld[i];
        }
        _scroll = _nextScroll;
        _nextScroll = 0f;
        // A press the frames did not see as held: held this frame, and the host's next report lets
        // it go. A new press while the last one still shows as held lets that go first and comes
        // in the next frame.
        bool press = _nextMousePressed || _carriedPress;
        _nextMousePressed = _carriedPress = false;
        if (press && _mouseHeld) { _nextMouseHeld = false; _carriedPress = true; }
        else if (press) _nextMouseHeld = true;
        _mouseDown = _nextMouseHeld && !_mouseHeld;
        _mouseUp = !_nextMouseHeld && _mouseHeld;
        var moved = _nextMouse != _mouse;
        _mouseHeld = _nextMouseHeld;
        _mouse = _nextMouse;
        if (_mouseHeld || _mouseUp)
        {
            _touchCount = 1;
            Touches[0] = new Touch
            {
                fingerId = 0,
                position = _mouse,
                phase = _mouseDown ? TouchPhase.Began : _mouseUp ? TouchPhase.Ended : moved ? TouchPhase.Moved : TouchPhase.Stationary,
            };
        }
        else _touchCount = 0;
        FrameRead?.Invoke();
    }

    // ----- replays: the one place where a game's input is seen and given -----

    /// <summary>Runs once a frame, when the frame's input is formed (the replay recorder reads it here).</summary>
    internal static Action FrameRead;

    internal static bool WentDown(int k) => Down[k];
    internal static bool WentUp(int k) => Up[k];
    internal static bool IsHeld(int k) => Held[k];
    internal static bool PointerHeld => _mouseHeld;
    internal static bool PointerChanged => _mouseDown || _mouseUp;
    internal static Vector2 Pointer => _mouse;
    internal static float Scroll => _scroll;

    /// <summary>Playback: the key has been held since before this frame (no edge on the next one).</summary>
    internal static void ForceHeld(KeyCode k)
    {
        Held[(int)k] = true;
        NextHeld[(int)k] = true;
    }

    /// <summary>Playback: the pointer stands here, held or not, since before this frame.</summary>
    internal static void ForcePointer(Vector2 pixels, bool held)
    {
        _mouse = _nextMouse = pixels;
        _mouseHeld = _nextMouseHeld = held;
    }

    internal static void Reset()
    {
        Array.Clear(Held); Array.Clear(Down); Array.Clear(Up); Array.Clear(NextHeld);
        _typed = "";
        NextTyped.Clear();
        _mouseHeld = _mouseDown = _mouseUp = _nextMouseHeld = _nextMousePressed = _carriedPress = false;
        _keysHeld = false;
        _mouse = _nextMouse = Vector2.Zero;
        _touchCount = 0;
        _scroll = _nextScroll = 0f;
    }
}
