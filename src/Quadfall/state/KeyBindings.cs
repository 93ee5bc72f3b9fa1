#nullable enable
using System.Text;
using Quadfall.Platform;

namespace Quadfall.State;

/// <summary>What a key can do in a game. Left and right are as seen on the screen.</summary>
public enum GameAction { MoveLeft, MoveRight, SoftDrop, HardDrop, Rotate, RotateBack, Hold, Pause, HalfTurn, Restart }

/// <summary>
/// The keyboard keys of the game actions: two per action, chosen by the player on the settings
/// panel and kept in the preference file. A key does one thing only: binding a key that another
/// action (or the other slot) already has is refused. Escape (back) and F11 (full screen) are the
/// screens' own and never bound. The gamepad's buttons are fixed and work beside the keys.
/// </summary>
public static class KeyBindings
{
    public const int Slots = 2;
    public static readonly GameAction[] Actions = (GameAction[])Enum.GetValues(typeof(GameAction));

    private static readonly KeyCode[,] Defaults = BuildDefaults();
    private static KeyCode[,]? _keys;

    /// <summary>The gamepad's buttons per action (not rebindable).</summary>
    public static readonly KeyCode[][] PadButtons =
    {
        new[] { KeyCode.PadLeft },                                   // MoveLeft
        new[] { KeyCode.PadRight },                                  // MoveRight
        new[] { KeyCode.PadDown },                                   // SoftDrop
        new[] { KeyCode.PadFaceRight, KeyCode.PadUp },               // HardDrop
        new[] { KeyCode.PadFaceDown, KeyCode.PadFaceLeft },          // Rotate
        new[] { KeyCode.PadFaceUp },                                 // RotateBack
        new[] { KeyCode.PadLeftShoulder, KeyCode.PadRightShoulder }, // Hold
        new[] { KeyCode.PadStart },                                  // Pause
        System.Array.Empty<KeyCode>(),                               // HalfTurn
        System.Array.Empty<KeyCode>(),                               // Restart
    };

    /// <summary>Actions that may have no key at all (none by default): the half turn and the quick
    /// restart. Every other action keeps at least one key.</summary>
    public static bool IsOptional(GameAction a) => a is GameAction.HalfTurn or GameAction.Restart;

    static KeyBindings() => Engine.OnReset(() => _keys = null);

    private static KeyCode[,] BuildDefaults()
    {
        var d = new KeyCode[Enum.GetValues(typeof(GameAction)).Length, Slots];
        void set(GameAction a, KeyCode k1, KeyCode k2 = KeyCode.None) { d[(int)a, 0] = k1; d[(int)a, 1] = k2; }
        set(GameAction.MoveLeft, KeyCode.LeftArrow);
        set(GameAction.MoveRight, KeyCode.RightArrow);
        set(GameAction.SoftDrop, KeyCode.DownArrow);
        set(GameAction.HardDrop, KeyCode.Return, KeyCode.X);
        set(GameAction.Rotate, KeyCode.Space);
        set(GameAction.RotateBack, KeyCode.Z);
        set(GameAction.Hold, KeyCode.C, KeyCode.LeftShift);
        set(GameAction.Pause, KeyCode.P);
        return d;
    }

    private static KeyCode[,] Keys => _keys ??= Load();

    /// <summary>Reads the stored bindings again (after the preference store was erased or replaced).</summary>
    public static void Reload() => _keys = null;

    public static KeyCode Get(GameAction action, int slot) => Keys[(int)action, slot];

    public static KeyCode Default(GameAction action, int slot) => Defaults[(int)action, slot];

    /// <summary>The action that has <paramref name="key"/> on a keyboard slot, or null.</summary>
    public static (GameAction action, int slot)? Owner(KeyCode key)
    {
        if (key == KeyCode.None) return null;
        var k = Keys;
        foreach (var a in Actions)
            for (int s = 0; s < Slots; s++)
                if (k[(int)a, s] == key) return (a, s);
        return null;
    }

    /// <summary>Keys that the screens keep for themselves or that are not keyboard keys.</summary>
    public static bool IsReserved(KeyCode key) =>
        key is KeyCode.None or KeyCode.Escape or KeyCode.F11 or KeyCode.Count || key >= KeyCode.PadUp;

    /// <summary>Binds the key to the slot and stores the bindings. Returns null when done, else why
    /// it was refused (nothing changes then).</summary>
    public static string? Bind(GameAction action, int slot, KeyCode key)
    {
        if (slot < 0 || slot >= Slots) return "No such key slot";
        if (IsReserved(key)) return $"{KeyName(key)} cannot be bound";
        var owner = Owner(key);
        if (owner is { } o)
        {
            if (o.action == action && o.slot == slot) return null;
            return $"{KeyName(key)} is already {ActionName(o.action)}";
        }
        Keys[(int)action, slot] = key;
        Save();
        return null;
    }

    /// <summary>Empties a slot; the last key of an action stays, so every action keeps a key.</summary>
    public static string? Clear(GameAction action, int slot)
    {
        var other = Keys[(int)action, 1 - slot];
        if (other == KeyCode.None && !IsOptional(action)) return $"{ActionName(action)} needs a key";
        Keys[(int)action, slot] = KeyCode.None;
        Save();
        return null;
    }

    public static void ResetDefaults()
    {
        _keys = (KeyCode[,])Defaults.Clone();
        Save();
    }

    // ----- reading the keys in a game -----

    public static bool Down(GameAction a) => Any(a, Input.GetKeyDown);
    public static bool Up(GameAction a) => Any(a, Input.GetKeyUp);
    public static bool Held(GameAction a) => Any(a, Input.GetKey);

    private static bool Any(GameAction a, Func<KeyCode, bool> test)
    {
        var k = Keys;
        for (int s = 0; s < Slots; s++)
            if (k[(int)a, s] != KeyCode.None && test(k[(int)a, s])) return true;
        foreach (var b in PadButtons[(int)a])
            if (test(b)) return true;
        return false;
    }

    // ----- stored form: "MoveLeft=LeftArrow,None;MoveRight=..." -----

    public static string Serialize(KeyCode[,] keys)
    {
        var sb = new StringBuilder();
        foreach (var a in Actions)
        {
            if (sb.Length > 0) sb.Append(';');
            sb.Append(a).Append('=').Append(keys[(int)a, 0]).Append(',').Append(keys[(int)a, 1]);
        }
        return sb.ToString();
    }

    /// <summary>The stored bindings; anything damaged (an unknown key, a reserved key, a key bound
    /// twice, an action left without a key) gives the defaults, so no stored text can leave an
    /// action unreachable or a key doing two things.</summary>
    public static KeyCode[,] Parse(string text)
    {
        var keys = (KeyCode[,])Defaults.Clone();
        if (string.IsNullOrWhiteSpace(text)) return keys;
        var seen = new HashSet<KeyCode>();
        var given = new HashSet<GameAction>();
        foreach (var part in text.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var eq = part.IndexOf('=');
            if (eq <= 0 || !Enum.TryParse<GameAction>(part[..eq], out var action) || !Enum.IsDefined(action) || !given.Add(action)) return Fallback(text);
            var names = part[(eq + 1)..].Split(',');
            if (names.Length != Slots) return Fallback(text);
            for (int s = 0; s < Slots; s++)
            {
                if (!Enum.TryParse<KeyCode>(names[s], out var k) || !Enum.IsDefined(k)) return Fallback(text);
                if (k != KeyCode.None && (IsReserved(k) || !seen.Add(k))) return Fallback(text);
                keys[(int)action, s] = k;
            }
            if (keys[(int)action, 0] == KeyCode.None && keys[(int)action, 1] == KeyCode.None && !IsOptional(action)) return Fallback(text);
        }
        // An action the text does not name keeps its default key, which must not be taken already.
        foreach (var a in Actions)
        {
            if (given.Contains(a)) continue;
            for (int s = 0; s < Slots; s++)
                if (keys[(int)a, s] != KeyCode.None && !seen.Add(keys[(int)a, s])) return Fallback(text);
        }
        return keys;
    }

    private static KeyCode[,] Fallback(string text)
    {
        Debug.Log($"stored key bindings not usable, the default keys apply: {text}");
        return (KeyCode[,])Defaults.Clone();
    }

    private static KeyCode[,] Load() => Parse(PlayerPrefs.GetString(PrefKeys.keyBindings));

    private static void Save() => PlayerPrefs.SetString(PrefKeys.keyBindings, Serialize(Keys));

    // ----- names on the screen -----

    public static string ActionName(GameAction a) => a switch
    {
        GameAction.MoveLeft => "Move left",
        GameAction.MoveRight => "Move right",
        GameAction.SoftDrop => "Soft drop",
        GameAction.HardDrop => "Hard drop",
        GameAction.Rotate => "Rotate",
        GameAction.RotateBack => "Rotate back",
        GameAction.Hold => "Hold",
        GameAction.Pause => "Pause",
        GameAction.HalfTurn => "Half turn",
        GameAction.Restart => "Restart",
        _ => a.ToString(),
    };

    public static string KeyName(KeyCode k) => k switch
    {
        KeyCode.None => "-",
        KeyCode.LeftArrow => "\u2190",
        KeyCode.RightArrow => "\u2192",
        KeyCode.UpArrow => "\u2191",
        KeyCode.DownArrow => "\u2193",
        KeyCode.Return => "Return",
        KeyCode.LeftShift => "L-Shift",
        KeyCode.RightShift => "R-Shift",
        KeyCode.LeftControl => "L-Ctrl",
        KeyCode.RightControl => "R-Ctrl",
        KeyCode.LeftAlt => "L-Alt",
        KeyCode.RightAlt => "R-Alt",
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((int)(k - KeyCode.Alpha0)).ToString(),
        _ => k.ToString(),
    };

    /// <summary>The keys of an action as shown: "Return / X".</summary>
    public static string KeysOf(GameAction a)
    {
        var k1 = Get(a, 0);
        var k2 = Get(a, 1);
        if (k1 == KeyCode.None) return KeyName(k2);
        if (k2 == KeyCode.None) return KeyName(k1);
        return KeyName(k1) + " / " + KeyName(k2);
    }

    /// <summary>The help lines of the play screens, with the keys as bound now.</summary>
    public static string HelpText() =>
        $"{KeysOf(GameAction.MoveLeft)} {KeysOf(GameAction.MoveRight)} move   {KeysOf(GameAction.SoftDrop)} soft drop   " +
        $"{KeysOf(GameAction.Rotate)} rotate   {KeysOf(GameAction.RotateBack)} rotate back\n" +
        $"{KeysOf(GameAction.HardDrop)} drop   {KeysOf(GameAction.Hold)} hold   Esc / {KeysOf(GameAction.Pause)} pause";
}
