using Raylib_cs;
using Quadfall.Platform;
using Quadfall.Replays;

namespace Quadfall.Desktop;

/// <summary>Hands the keyboard, the mouse (as the one touch) and the gamepads to the game each frame.</summary>
public sealed class InputFeeder
{
    /// <summary>
    /// One game key may list several raylib keys, and any one of them being down holds it: Return
    /// answers to both Enter and KpEnter.
    /// </summary>
    private static readonly (KeyCode key, KeyboardKey[] raylib)[] Keys = BuildKeys();

    /// <summary>
    /// Feed also walks this table to clear and to send the pad keys, so a pad key without a row
    /// here would never reach Input, even if the stick sets it.
    /// </summary>
    private static readonly (KeyCode key, GamepadButton button)[] PadButtons =
    {
        (KeyCode.PadUp, GamepadButton.LeftFaceUp),
        (KeyCode.PadDown, GamepadButton.LeftFaceDown),
        (KeyCode.PadLeft, GamepadButton.LeftFaceLeft),
        (KeyCode.PadRight, GamepadButton.LeftFaceRight),
        (KeyCode.PadFaceDown, GamepadButton.RightFaceDown),
        (KeyCode.PadFaceRight, GamepadButton.RightFaceRight),
        (KeyCode.PadFaceLeft, GamepadButton.RightFaceLeft),
        (KeyCode.PadFaceUp, GamepadButton.RightFaceUp),
        (KeyCode.PadLeftShoulder, GamepadButton.LeftTrigger1),
        (KeyCode.PadRightShoulder, GamepadButton.RightTrigger1),
        (KeyCode.PadStart, GamepadButton.MiddleRight),
        (KeyCode.PadSelect, GamepadButton.MiddleLeft),
    };

    private const int MaxPads = 4;
    private const float StickThreshold = 0.5f;

    private static (KeyCode, KeyboardKey[])[] BuildKeys()
    {
        var list = new List<(KeyCode, KeyboardKey[])>
        {
            (KeyCode.LeftArrow, new[] { KeyboardKey.Left }),
            (KeyCode.RightArrow, new[] { KeyboardKey.Right }),
            (KeyCode.UpArrow, new[] { KeyboardKey.Up }),
            (KeyCode.DownArrow, new[] { KeyboardKey.Down }),
            (KeyCode.Space, new[] { KeyboardKey.Space }),
            (KeyCode.Escape, new[] { KeyboardKey.Escape }),
            (KeyCode.Return, new[] { KeyboardKey.Enter, KeyboardKey.KpEnter }),
            (KeyCode.Backspace, new[] { KeyboardKey.Backspace }),
            (KeyCode.Tab, new[] { KeyboardKey.Tab }),
            (KeyCode.LeftShift, new[] { KeyboardKey.LeftShift }),
            (KeyCode.RightShift, new[] { KeyboardKey.RightShift }),
            (KeyCode.LeftControl, new[] { KeyboardKey.LeftControl }),
            (KeyCode.RightControl, new[] { KeyboardKey.RightControl }),
            (KeyCode.LeftAlt, new[] { KeyboardKey.LeftAlt }),
            (KeyCode.RightAlt, new[] { KeyboardKey.RightAlt }),
            (KeyCode.PageUp, new[] { KeyboardKey.PageUp }),
            (KeyCode.PageDown, new[] { KeyboardKey.PageDown }),
            (KeyCode.Home, new[] { KeyboardKey.Home }),
            (KeyCode.End, new[] { KeyboardKey.End }),
        };
        // Relies on the digits being consecutive in all three ranges: i = 7 pairs Alpha7 with
        // Seven and Kp7.
        for (int i = 0; i <= 9; i++)
            list.Add((KeyCode.Alpha0 + i, new[] { KeyboardKey.Zero + i, KeyboardKey.Kp0 + i }));
        for (int i = 0; i < 26; i++)
            list.Add((KeyCode.A + i, new[] { KeyboardKey.A + i }));
        for (int i = 0; i < 12; i++)
            list.Add((KeyCode.F1 + i, new[] { KeyboardKey.F1 + i }));
        return list.ToArray();
    }

    public void Feed(ViewLayout view)
    {
        // A key pressed and let go between two frames never shows as down; raylib still queues
        // the press, and the game sees it held for its next tick. The model does not tick on every
        // displayed frame (a fast display draws several frames per tick), so a tap is kept until a
        // tick has seen it.
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) _tapped.Add((KeyboardKey)k);
        foreach (var (key, raylibKeys) in Keys)
        {
            bool held = false;
            foreach (var rk in raylibKeys) held |= Raylib.IsKeyDown(rk) || _tapped.Contains(rk);
            SetKey(key, held);
        }

        foreach (var (key, _) in PadButtons) _padHeld[(int)key] = false;
        for (int pad = 0; pad < MaxPads; pad++)
        {
            if (!Raylib.IsGamepadAvailable(pad)) continue;
            foreach (var (key, button) in PadButtons)
                if (Raylib.IsGamepadButtonDown(pad, button)) _padHeld[(int)key] = true;
            // The left stick works as the d-pad.
            float ax = Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX);
            float ay = Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY);
            if (ax < -StickThreshold) _padHeld[(int)KeyCode.PadLeft] = true;
            if (ax > StickThreshold) _padHeld[(int)KeyCode.PadRight] = true;
            if (ay < -StickThreshold) _padHeld[(int)KeyCode.PadUp] = true;
            if (ay > StickThreshold) _padHeld[(int)KeyCode.PadDown] = true;
        }
        foreach (var (key, _) in PadButtons) SetKey(key, _padHeld[(int)key]);

        // Typed text (after the keyboard layout) for the name prompt.
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (!ReplayWatch.Watching && c is > 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF))
                foreach (char ch in char.ConvertFromUtf32(c)) Input.AddTyped(ch);

        var m = Raylib.GetMousePosition();
        _clicked |= Raylib.IsMouseButtonPressed(MouseButton.Left) | ClickCatcher.TakePress();
        bool pressed = Raylib.IsMouseButtonDown(MouseButton.Left) || _clicked;
        if (ReplayWatch.Watching)
        {
            // A replay being watched plays its own input: the player's drives the playback.
            ReplayWatch.SetPointer(view.ToView(m.X, m.Y), pressed);
            return;
        }
        Input.AddScroll(Raylib.GetMouseWheelMove());
        Input.SetPointer(view.ToView(m.X, m.Y), pressed);
    }

    private static void SetKey(KeyCode key, bool held)
    {
        if (ReplayWatch.Watching) ReplayWatch.SetKey(key, held);
        else Input.SetKey(key, held);
    }

    /// <summary>A model tick has seen this input: taps and clicks that were kept for it are done.</summary>
    public void Consumed()
    {
        _tapped.Clear();
        _clicked = false;
    }

    private bool _clicked;

    /// <summary>
    /// Indexed by the KeyCode value itself, so Count must stay above every pad key's value.
    /// </summary>
    private readonly bool[] _padHeld = new bool[(int)KeyCode.Count];
    private readonly HashSet<KeyboardKey> _tapped = new();
}
