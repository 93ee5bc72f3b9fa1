using System.Numerics;
using Quadfall.Platform;
using Quadfall.State;

namespace Quadfall.Replays;

/// <summary>
/// Watching a replay in the window: the replay's game runs on the real screens, with the replay's
/// inputs, while the player's own keys, pad and mouse drive the playback: pause (space, P, the pad's
/// bottom button), speed 0.25× to 8× (up / down, the shoulders), a piece at a time (right,
/// N, the d-pad's right), back five seconds (left), a jump to any tenth of the game (digits 0 to 9,
/// or a click on the time bar), back to the list (Escape, the pad's right button). A line at the top
/// shows the time, the speed, the pieces and the keys the replay holds. Nothing the replay does
/// reaches the player's own settings, scores or the network: it plays on a copy of its settings,
/// and score reports and links are held while it runs.
/// </summary>
public static class ReplayWatch
{
    public static readonly float[] Speeds = { 0.25f, 0.5f, 1f, 2f, 4f, 8f };

    public static bool Watching => _player != null;
    public static ReplayPlayer Player => _player;
    public static int speedIndex = 2;
    public static bool paused;
    public static string message = "";

    private static Replay _replay;
    private static ReplayPlayer _player;
    private static double _carry;
    private static int _pieceTarget = -1;

    // What the player's own input does while a replay is watched (the host hands it here).
    private static readonly bool[] Held = new bool[(int)KeyCode.Count];
    private static readonly bool[] Was = new bool[(int)KeyCode.Count];
    private static Vector2 _pointer;
    private static bool _pointerHeld, _pointerWas;

    // The player's own state, put back afterwards.
    private static IPreferenceStore _store;
    private static bool _dev, _recording;
    private static string _adsSetting;
    private static Action<string> _urlOpener;
    private static Replay _own;
    private static string _backScene = "Replays";

    private static GameObject _overlay;
    private static UILabel _line, _keys, _bar;

    static ReplayWatch() => Engine.OnReset(() => { _player = null; _replay = null; });

    // ----- the host's side -----

    public static void SetKey(KeyCode k, bool held) => Held[(int)k] = held;

    public static void SetPointer(Vector2 pixels, bool held)
    {
        _pointer = pixels;
        _pointerHeld = held;
    }

    private static bool Down(KeyCode k) => Held[(int)k] && !Was[(int)k];

    private static bool _fullScreenPress;

    /// <summary>Whether the window should switch full screen now: F11 as the person at the window
    /// pressed it. While a replay is watched that is the viewer's own key, never a press the
    /// replay's game recorded.</summary>
    public static bool TakeFullScreenPress()
    {
        bool viewer = _fullScreenPress;
        _fullScreenPress = false;
        return viewer || (!Watching && Input.GetRawKeyDown(KeyCode.F11));
    }

    /// <summary>Starts watching (from the list). False when the replay cannot be played here.</summary>
    public static bool Start(Replay r, string backScene = "Replays")
    {
        if (Watching || r == null || Replay.SceneOf(r.mode) == null || !SceneManager.Has(Replay.SceneOf(r.mode))) return false;
        _replay = r;
        _backScene = backScene;
        _store = PlayerPrefs.Store;
        _dev = DevMode.Enabled;
        _recording = ReplayRecorder.Enabled;
        var ads = Settings.Get("ads.house", "\u0000");
        _adsSetting = ads == "\u0000" ? null : ads;
        _urlOpener = Application.UrlOpener;
        _own = new Replay();
        ReplayState.Take(_own);
        Application.UrlOpener = _ => { };
        paused = false;
        speedIndex = 2;
        message = "";
        // Keys held as the watch starts (the Return that chose it) are not new presses for it.
        for (int k = 0; k < Held.Length; k++) Held[k] = Was[k] = Input.IsHeld(k);
        _pointerHeld = _pointerWas = Input.PointerHeld;
        Restart();
        return true;
    }

    private static void Restart()
    {
        _player?.End();
        _player = new ReplayPlayer(_replay);
        _player.Begin(fresh: false);
        KeyBindings.Reload();
        _carry = 0;
        _pieceTarget = -1;
        EnsureOverlay();
    }

    /// <summary>Runs the ticks of one model step of the window: the player's keys, then as many
    /// frames of the replay as the speed gives.</summary>
    public static void Tick()
    {
        if (!Watching) return;
        Controls();
        if (!Watching) return;
        int frames = 0;
        if (_pieceTarget >= 0)
        {
            // A piece at a time: on until the next piece has landed (or the game ends).
            while (!_player.done && _player.tally.pieces < _pieceTarget && frames < 3600) { Step(); frames++; }
            _pieceTarget = -1;
        }
        else if (!paused && !_player.done)
        {
            _carry += Speeds[speedIndex];
            while (_carry >= 1 && !_player.done) { Step(); _carry -= 1; }
        }
        else if (!_player.started) Step();
        Show();
        Array.Copy(Held, Was, Held.Length);
        _pointerWas = _pointerHeld;
    }

    private static void Step()
    {
        _player.Step();
        if (!_player.started && _player.frame == 0 && _waitFrames++ > ReplayPlayer.MaxFramesToStart)
        {
            message = "this replay's game never began";
            Stop();
        }
    }

    private static int _waitFrames;

    private static void Controls()
    {
        if (Down(KeyCode.F11)) _fullScreenPress = true;
        if (Down(KeyCode.Escape) || Down(KeyCode.PadFaceRight) || Down(KeyCode.Backspace)) { Stop(); return; }
        if (Down(KeyCode.Space) || Down(KeyCode.P) || Down(KeyCode.PadFaceDown) || Down(KeyCode.Return)) paused = !paused;
        if (Down(KeyCode.UpArrow) || Down(KeyCode.PadRightShoulder) || Down(KeyCode.PadUp))
            speedIndex = Math.Min(Speeds.Length - 1, speedIndex + 1);
        if (Down(KeyCode.DownArrow) || Down(KeyCode.PadLeftShoulder) || Down(KeyCode.PadDown))
            speedIndex = Math.Max(0, speedIndex - 1);
        if (Down(KeyCode.RightArrow) || Down(KeyCode.N) || Down(KeyCode.PadRight))
        {
            paused = true;
            _pieceTarget = _player.tally.pieces + 1;
        }
        if (Down(KeyCode.LeftArrow) || Down(KeyCode.PadLeft)) JumpTo(_player.frame - (int)(5 / _replay.tick));
        if (Down(KeyCode.Home)) JumpTo(0);
        if (Down(KeyCode.End)) JumpTo(_replay.frames);
        for (int d = 0; d <= 9; d++)
            if (Down(KeyCode.Alpha0 + d)) JumpTo(_replay.frames * d / 10);
        // The mouse: a click on the time bar jumps there; elsewhere it pauses or goes on.
        if (_pointerHeld && !_pointerWas)
        {
            var ui = UIInput.ScreenToUI(_pointer);
            if (ui.Y > 560) JumpTo((int)(_replay.frames * Math.Clamp((ui.X + BarWidth / 2) / BarWidth, 0, 1)));
            else if (ui.Y < -560) Stop();
            else paused = !paused;
        }
    }

    private const float BarWidth = 640f;

    /// <summary>Plays on to a frame of the game, from the start again when it lies behind.</summary>
    public static void JumpTo(int frame)
    {
        frame = Math.Clamp(frame, 0, _replay.frames);
        if (frame < _player.frame || !_player.started) Restart();
        int guard = 0;
        while (!_player.started && guard++ < ReplayPlayer.MaxFramesToStart) _player.Step();
        while (_player.frame < frame && !_player.done) _player.Step();
    }

    /// <summary>Stops watching: the player's own settings and record come back, and the list shows.</summary>
    public static void Stop()
    {
        if (!Watching) return;
        _player.End();
        _player = null;
        _waitFrames = 0;
        PlayerPrefs.Store = _store;
        DevMode.Enabled = _dev;
        ReplayRecorder.Enabled = _recording;
        if (_adsSetting == null) Settings.Remove("ads.house"); else Settings.Set("ads.house", _adsSetting);
        Application.UrlOpener = _urlOpener;
        KeyBindings.Reload();
        Vars.loadVars();
        ReplayState.RestoreVars(_own);
        if (_overlay != null) { GameObject.Destroy(_overlay); _overlay = null; }
        Quadfall.Screens.Singleton<Quadfall.Audio.AudioManager>.Instance?.StopMusic();
        SceneManager.LoadScene(_backScene);
    }

    // ----- the line on top -----

    private static void EnsureOverlay()
    {
        if (_overlay != null && !_overlay.IsDestroyed) return;
        _overlay = new GameObject("ReplayOverlay");
        GameObject.DontDestroyOnLoad(_overlay);
        var back = new GameObject("back", _overlay) { localPosition = new Vector3(0, 598, 0) };
        var s = back.AddComponent<UISprite>();
        s.spriteName = "dim";
        s.width = 3200;
        s.height = 84;
        s.color = new Color(0, 0, 0, 0.7f);
        s.depth = 900;
        _line = Label(_overlay, 612, 28);
        _keys = Label(_overlay, 580, 22);
        _bar = Label(_overlay, -600, 22);
        _bar.text = "Space pause · ↑↓ speed · → next piece · ← back 5 s · 0-9 jump · Esc list";
    }

    private static UILabel Label(GameObject parent, float y, int size)
    {
        var o = new GameObject("label", parent) { localPosition = new Vector3(0, y, 0) };
        var l = o.AddComponent<UILabel>();
        l.fontSize = size;
        l.color = Color.white;
        l.outline = true;
        l.width = 1400;
        l.height = size + 8;
        l.depth = 901;
        return l;
    }

    private static void Show()
    {
        if (_line == null || _player == null) return;
        double t = _player.frame * (double)_replay.tick, total = _replay.seconds;
        var state = _player.done ? "END" : paused ? "PAUSED" : Speeds[speedIndex].ToString("0.##", System.Globalization.CultureInfo.InvariantCulture) + "×";
        _line.text = $"REPLAY {Replay.ModeName(_replay.mode).ToUpperInvariant()}  {Clock(t)} / {Clock(total)}  {state}  pieces {_player.tally.pieces}  score {_player.tally.score}";
        _keys.text = _player.held.Count == 0 ? "" : "keys: " + string.Join(" ", _player.held.Select(k => KeyNames.Short((KeyCode)k)));
    }

    private static string Clock(double seconds) => $"{(int)seconds / 60}:{(int)seconds % 60:00}";
}

/// <summary>Short names of keys for the watch line.</summary>
public static class KeyNames
{
    public static string Short(KeyCode k) => k switch
    {
        KeyCode.LeftArrow => "←",
        KeyCode.RightArrow => "→",
        KeyCode.UpArrow => "↑",
        KeyCode.DownArrow => "↓",
        KeyCode.Return => "Return",
        KeyCode.Space => "Space",
        KeyCode.LeftShift => "Shift",
        KeyCode.Escape => "Esc",
        _ => k.ToString().Replace("Alpha", "").Replace("Pad", "pad "),
    };
}
