using Quadfall.Battle;
using Quadfall.Core;
using Quadfall.Modes;
using Quadfall.Platform;

namespace Quadfall.Replays;

/// <summary>
/// Records every game as it is played: at the game's start it seeds the random source afresh and
/// notes the seed, the settings and the screen; then each frame it notes the keys that went down or
/// up, the pointer while it is held, the wheel, a resized view and a full-screen advert coming or
/// going, with the frame's number. The recording ends at the final result, when the next game
/// starts, or when the screen is left; <see cref="Finished"/> then gets it (the host stores it).
/// Off until the host switches it on, so the headless tests' seeds run as they always have.
/// </summary>
public static class ReplayRecorder
{
    public static bool Enabled;
    /// <summary>A finished recording (on the frame thread).</summary>
    public static Action<Replay> Finished;
    /// <summary>What the clock said when a game started (the host's wall clock; tests fix it).</summary>
    public static Func<long> Clock = () => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    private static Replay _rec;
    private static PlayFieldController _game;
    private static GameTally _tally;
    private static int _frame;
    private static bool _advert;
    private static int _screenW, _screenH;
    private static float _px, _py;
    private static bool _pointerHeld;

    static ReplayRecorder() => Engine.OnReset(() =>
    {
        _rec = null;
        _game = null;
        Input.FrameRead = null;
    });

    /// <summary>The game being recorded, if any.</summary>
    public static Replay Current => _rec;
    public static GameTally CurrentTally => _tally;

    /// <summary>Called as a game begins on the play field (before its first piece is drawn).</summary>
    public static void GameStarting(PlayFieldController c)
    {
        if (ReplayPlayer.Active != null)
        {
            ReplayPlayer.Active.GameStarting(c);
            return;
        }
        if (!Enabled) return;
        var mode = ModeOf(c);
        if (mode == null) return;
        // An arcade run is one game through all its rounds: a later round goes on recording.
        if (_rec != null && _game == c && c is AcadeManager am && !am.isFirstStage) return;
        if (_rec != null)
        {
            // The game before ended with the last frame: this one, already under way, belongs to the new game.
            _frame = Math.Max(0, _frame - 1);
            Finish(null);
        }

        int seed = Platform.Random.Range(int.MinValue, int.MaxValue);
        Platform.Random.InitState(seed);
        var r = new Replay
        {
            mode = mode.Value,
            stage = c is StageFieldController s ? s.stageNum : 0,
            seed = seed,
            dev = DevMode.Enabled,
            tick = FixedStep.Tick,
            screenWidth = Screen.width,
            screenHeight = Screen.height,
            startedUnixMs = Clock(),
        };
        if (c is BattleManager battle)
        {
            // This side's pieces from a source of its own: the opponent's side may draw from the shared one.
            c.ownRandom = new System.Random(seed);
            r.guest = battle.guestData ?? "";
        }
        ReplayState.Take(r);
        r.controls = ReplayState.TakeControls(c);
        for (int k = 1; k < (int)KeyCode.Count; k++)
            if (Input.IsHeld(k)) r.heldAtStart.Add(k);
        var p = Input.Pointer;
        r.pointerX = _px = p.X;
        r.pointerY = _py = p.Y;
        r.pointerHeld = _pointerHeld = Input.PointerHeld;
        r.advertAtStart = _advert = AdvertShown();
        _screenW = Screen.width;
        _screenH = Screen.height;
        _rec = r;
        _game = c;
        _tally = new GameTally();
        _tally.Poll(c);
        _frame = 0;
        Input.FrameRead = OnFrame;
    }

    public static ReplayMode? ModeOf(PlayFieldController c) => c switch
    {
        GameManager => ReplayMode.Classic,
        AcadeManager => ReplayMode.Arcade,
        LevelManager => ReplayMode.Stage,
        // The player's own side; the computer's side of a practice match is not recorded.
        BattleManager b when b.isLocalPlayer && !b.replaying => ReplayMode.Battle,
        _ => null,
    };

    /// <summary>A full-screen advert is up. The game's own panels (the shop) come back by themselves
    /// when the same inputs are played; an advert comes from outside, so it is an input.</summary>
    internal static bool AdvertShown()
    {
        var top = UIModal.Top;
        return top != null && top.GetComponent<Quadfall.Services.HouseAdPanel>() != null;
    }

    private static void OnFrame()
    {
        var c = _game;
        if (_rec == null) { Input.FrameRead = null; return; }
        if (c == null || c.dead || c.gameObject == null || c.gameObject.IsDestroyed)
        {
            Finish(ReplayResult.Left);
            return;
        }
        _tally.Poll(c);
        if (c is BattleManager b && b.gameEnd)
        {
            // The frame in which the match ended (by what was heard, or by this side's own move) is
            // played whole again, what was heard in it included.
            _frame++;
            Finish(b.wonThisMatch ? ReplayResult.Won : ReplayResult.Lost);
            return;
        }
        if (GameTally.Finished(c)) { Finish(ReplayResult.Over); return; }
        if (_frame >= ReplayFormat.MaxFrames) { Finish(ReplayResult.Unfinished); return; }

        var ev = _rec.events;
        int f = _frame;
        if (Screen.width != _screenW || Screen.height != _screenH)
        {
            _screenW = Screen.width;
            _screenH = Screen.height;
            ev.Add(new ReplayEvent(f, ReplayEventKind.Screen, _screenW, _screenH));
        }
        bool advert = AdvertShown();
        if (advert != _advert)
        {
            _advert = advert;
            ev.Add(new ReplayEvent(f, ReplayEventKind.Advert, advert ? 1 : 0));
        }
        for (int k = 1; k < (int)KeyCode.Count; k++)
        {
            if (Input.WentDown(k)) ev.Add(new ReplayEvent(f, ReplayEventKind.KeyDown, k));
            else if (Input.WentUp(k)) ev.Add(new ReplayEvent(f, ReplayEventKind.KeyUp, k));
        }
        // The pointer matters while it is held (the pad follows it) and where it goes down or up.
        var p = Input.Pointer;
        bool held = Input.PointerHeld;
        if (held != _pointerHeld || (held && (p.X != _px || p.Y != _py)))
        {
            _px = p.X;
            _py = p.Y;
            _pointerHeld = held;
            ev.Add(new ReplayEvent(f, ReplayEventKind.Pointer, BitConverter.SingleToInt32Bits(p.X), BitConverter.SingleToInt32Bits(p.Y), held ? 1 : 0));
        }
        float scroll = Input.Scroll;
        if (scroll != 0) ev.Add(new ReplayEvent(f, ReplayEventKind.Scroll, BitConverter.SingleToInt32Bits(scroll)));
        _frame++;
    }

    /// <summary>The advert layer tells a screen something (an advert closed, a video paid): it comes
    /// from outside the game, so a recording keeps it as an input of this frame.</summary>
    public static void Tell(string receiver, string operation)
    {
        if (_rec != null)
        {
            int i = ReplayCalls.IndexOf(receiver, operation);
            if (i >= 0) _rec.events.Add(new ReplayEvent(Math.Max(0, _frame - 1), ReplayEventKind.Call, i));
        }
        GameObject.SendMessageTo(receiver, operation);
    }

    /// <summary>A battle being recorded hears something from its room (a message of the opponent's,
    /// the opponent or the server gone): an input of this frame, kept with its argument.</summary>
    public static void Heard(RTMManager from, string operation, object argument)
    {
        if (_rec == null || _game is not BattleManager b || b.manager != from || operation == null) return;
        var e = new ReplayEvent(_frame, ReplayEventKind.Heard) { text = operation };
        switch (argument)
        {
            case null: e.a = 0; break;
            case string t: e.a = 1; e.arg = t; break;
            case bool v: e.a = v ? 3 : 2; break;
            default: return;
        }
        _rec.events.Add(e);
    }

    /// <summary>Ends the recording now (the final score is being sent, or the game closes) and hands it
    /// over; null when nothing was being recorded. Called in the middle of a frame, the frame counts.</summary>
    public static Replay FinishNow(ReplayResult result = ReplayResult.Over)
    {
        var r = _rec;
        if (r == null) return null;
        // The frame under way has been counted (its input was read): it is played whole again.
        if (_game != null && !_game.dead) _tally.Poll(_game);
        Finish(result);
        return r;
    }

    /// <summary>
    /// The replay of the game that made this score, for a score sent to the game services: the game
    /// that has just ended (its recording ends now), else the newest kept replay of the mode with
    /// that score. Null when there is none (the server then refuses the score). Never one made
    /// with the developer keys.
    /// </summary>
    public static byte[] ReplayFor(ReplayMode mode, long score)
    {
        if (_rec != null && _rec.mode == mode && _game != null && !_game.dead && _game.gameEnd && _game.score == score)
        {
            var r = FinishNow(ReplayResult.Over);
            if (r != null && !r.dev && r.score == score) return ReplayFormat.Write(r);
        }
        return ReplayFolder.Current?.Find(mode, score);
    }

    private static void Finish(ReplayResult? result)
    {
        var r = _rec;
        if (r == null) return;
        _rec = null;
        Input.FrameRead = null;
        r.frames = _frame;
        // Inputs of the frame that ended the game were never played.
        r.events.RemoveAll(e => e.frame >= r.frames);
        r.score = _tally.score;
        r.pieces = _tally.pieces;
        r.check = _tally.check;
        r.result = result ?? (_game != null && !_game.dead && _game.gameEnd ? ReplayResult.Over : ReplayResult.Left);
        if (_game is BattleManager bm) r.opponentCheck = ReplayCheck.Opponent(bm);
        _game = null;
        try { Finished?.Invoke(r); }
        catch (Exception e) { Debug.Log($"the replay could not be kept: {e.Message}"); }
    }
}
