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

    public static bool GetKeyDown(KeyCode k) => Down[(int)k];
    public static bool GetKeyUp(KeyCode k) => Up[(int)k];
    public static bool GetKey(KeyCode k) => Held[(int)k];

    public static bool anyKeyDown
    {
        get
        {
            for (int i = 1; i < Down.Length; i++) if (Down[i]) return true;
            return _mouseDown;
        }
    }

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

    /// <summary>Host: pointer in pixels (y up from the bottom) and whether the button/finger is down.</summary>
    /// <summary>Host: wheel notches turned since the last frame.</summary>
    public static void AddScroll(float notches) => _nextScroll += notches;

    private static float _scroll, _nextScroll;

    public static void SetPointer(Vector2 pixels, bool pressed)
    {
        _nextMouse = pixels;
        _nextMouseHeld = pressed;
    }

    internal static void BeginFrame()
    {
        for (int i = 0; i < Held.Length; i++)
        {
            Down[i] = NextHeld[i] && !Held[i];
            Up[i] = !NextHeld[i] && Held[i];
            Held[i] = NextHeld[i];
        }
        _scroll = _nextScroll;
        _nextScroll = 0f;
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
    }

    internal static void Reset()
    {
        Array.Clear(Held); Array.Clear(Down); Array.Clear(Up); Array.Clear(NextHeld);
        _mouseHeld = _mouseDown = _mouseUp = _nextMouseHeld = false;
        _mouse = _nextMouse = Vector2.Zero;
        _touchCount = 0;
        _scroll = _nextScroll = 0f;
    }
}
