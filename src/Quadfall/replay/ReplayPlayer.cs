using System.Diagnostics;
using System.Numerics;
using Quadfall.Core;
using Quadfall.Platform;
using Quadfall.Scenes;
using Quadfall.State;

namespace Quadfall.Replays;

/// <summary>What playing a replay came to.</summary>
public sealed class ReplayOutcome
{
    /// <summary>The game was played to the replay's last frame and came to what the replay says.</summary>
    public bool reproduced;
    /// <summary>Why not, in words (null when reproduced).</summary>
    public string reason;
    public int frames, pieces, score;
    public ulong check;
    /// <summary>A battle: how it ended, and the opponent's board at the end (<see cref="ReplayCheck.Opponent"/>).</summary>
    public ReplayResult result;
    public ulong opponentCheck;
    public List<ulong> trail;
    public double cpuMilliseconds;
}

/// <summary>The most a playback may cost: checked as it runs, so no replay can exceed it.</summary>
public sealed class ReplayBudget
{
    public int maxPieces = 5000;
    public int maxFrames = ReplayFormat.MaxFrames;
    public double maxCpuMilliseconds = 10_000;
}

/// <summary>
/// Plays a replay again on the scene model: the replay's settings in a store of its own, its screen,
/// its scene; when its game begins on the play field, the recorded seed; then its inputs, frame by
/// frame, at the recorded frame length. A full-screen advert of the recording is stood in for by an
/// empty panel that holds play as the advert did. <see cref="Play"/> runs it headless to the end
/// (a fresh engine), the watch screen steps it one frame at a time.
/// </summary>
public sealed class ReplayPlayer
{
    /// <summary>The replay being played, if any (the play field asks it for the seed).</summary>
    public static ReplayPlayer Active { get; private set; }

    public readonly Replay replay;
    public readonly GameTally tally = new();
    public PlayFieldController controller { get; private set; }
    /// <summary>Frames of the game played so far.</summary>
    public int frame { get; private set; }
    public bool started { get; private set; }
    public bool done => started && (frame >= replay.frames || left);
    /// <summary>The game's screen has gone (the replay left it): nothing more is played.</summary>
    public bool left => started && (controller == null || controller.dead);
    /// <summary>The keys held now (for the watch screen's display).</summary>
    public readonly HashSet<int> held = new();

    private int _next;
    private GameObject _standIn;

    /// <summary>Frames a scene may take to begin its game before the replay is given up.</summary>
    public const int MaxFramesToStart = 600;

    public ReplayPlayer(Replay replay) => this.replay = replay;

    static ReplayPlayer() => Engine.OnReset(() => Active = null);

    /// <summary>Plays the replay headless in a fresh engine, within the budget, and says whether it
    /// came to what it claims. Never throws for a bad replay: the reason is in the outcome.</summary>
    public static ReplayOutcome Play(Replay replay, ReplayBudget budget = null, bool keepTrail = false)
    {
        budget ??= new ReplayBudget();
        var outcome = new ReplayOutcome();
        var clock = Stopwatch.StartNew();
        var savedStore = PlayerPrefs.Store;
        var savedDev = DevMode.Enabled;
        var savedRecording = ReplayRecorder.Enabled;
        var savedDevice = SoundOutput.Device;
        var player = new ReplayPlayer(replay);
        if (keepTrail) player.tally.trail = new List<ulong>();
        try
        {
            if (replay.frames > budget.maxFrames)
                return Refused(outcome, $"the replay is longer than this check allows ({replay.frames} frames; at most {budget.maxFrames})");
            player.Begin(fresh: true);
            int waited = 0;
            while (!player.done)
            {
                if (!player.started && ++waited > MaxFramesToStart) return Refused(outcome, "the replay's game never began");
                player.Step();
                // A replay plays its game and nothing else: once the game's screen is left, it is over.
                if (player.left) break;
                if (player.tally.pieces > budget.maxPieces)
                    return Refused(outcome, $"the replay places more pieces than this check allows (at most {budget.maxPieces})");
                if ((player.frame & 255) == 0 && clock.Elapsed.TotalMilliseconds > budget.maxCpuMilliseconds)
                    return Refused(outcome, $"the replay took longer to check than allowed ({budget.maxCpuMilliseconds:0} ms)");
            }
            player.Poll();
            outcome.frames = player.frame;
            outcome.pieces = player.tally.pieces;
            outcome.score = player.tally.score;
            outcome.check = player.tally.check;
            outcome.trail = player.tally.trail;
            if (replay.mode == ReplayMode.Battle && player.controller is Quadfall.Battle.BattleManager bm)
            {
                outcome.result = !bm.gameEnd ? ReplayResult.Unfinished : bm.wonThisMatch ? ReplayResult.Won : ReplayResult.Lost;
                outcome.opponentCheck = ReplayCheck.Opponent(bm);
            }
            if (outcome.score != replay.score) return Refused(outcome, $"the replay comes to a score of {outcome.score}, not {replay.score}");
            if (outcome.pieces != replay.pieces) return Refused(outcome, $"the replay places {outcome.pieces} pieces, not {replay.pieces}");
            if (outcome.check != replay.check) return Refused(outcome, "the replay's board differs from the recorded one");
            if (replay.mode == ReplayMode.Battle)
            {
                if (replay.result is ReplayResult.Won or ReplayResult.Lost && outcome.result != replay.result)
                    return Refused(outcome, $"the replay's battle ends {outcome.result}, not {replay.result}");
                if (outcome.opponentCheck != replay.opponentCheck) return Refused(outcome, "the replay's opponent board differs from the recorded one");
            }
            outcome.reproduced = true;
            return outcome;
        }
        finally
        {
            // (a refused playback too says how far it went)
            outcome.frames = player.frame;
            outcome.pieces = player.tally.pieces;
            player.End();
            outcome.cpuMilliseconds = clock.Elapsed.TotalMilliseconds;
            PlayerPrefs.Store = savedStore;
            DevMode.Enabled = savedDev;
            ReplayRecorder.Enabled = savedRecording;
            SoundOutput.Device = savedDevice;
        }
    }

    private static ReplayOutcome Refused(ReplayOutcome o, string why)
    {
        o.reproduced = false;
        o.reason = why;
        return o;
    }

    /// <summary>Sets the stage: the replay's settings, screen and scene. <paramref name="fresh"/>
    /// resets the engine first (headless); the watch screen keeps its own persistent objects.</summary>
    public void Begin(bool fresh)
    {
        if (fresh)
        {
            Engine.Reset();
            Settings.Clear();
            SoundOutput.Device = new SilentSoundOutput();
        }
        // Nothing of the player's own input reaches the replay's game (a key still held from the list).
        if (!fresh) Input.Reset();
        Settings.Set("ads.house", "off");
        ReplayRecorder.Enabled = false;
        DevMode.Enabled = replay.dev;
        PlayerPrefs.Store = ReplayState.Store(replay);
        Screen.SetSize(replay.screenWidth, replay.screenHeight);
        if (!SceneManager.Has("Main2")) SceneCatalog.RegisterAll();
        Active = this;
        if (replay.mode == ReplayMode.Stage) Vars.selectLevel = Math.Clamp(replay.stage, 1, Vars.maxStage);
        SceneManager.LoadSceneNow(Replay.SceneOf(replay.mode));
        // The scene's set-up has read the replay's store; the record in memory is put back as it
        // was before the scene's first frame reads it.
        ReplayState.RestoreVars(replay);
        if (replay.mode == ReplayMode.Stage) Vars.selectLevel = Math.Clamp(replay.stage, 1, Vars.maxStage);
        if (replay.mode == ReplayMode.Battle) BeginBattle();
    }

    /// <summary>
    /// A battle: the own side on a room of its own that delivers nothing (no network, no computer),
    /// the opponent's card from the replay, and the match begins in the next frame as it began when
    /// recorded; what the match heard from the room comes from the replay at its frames.
    /// </summary>
    private void BeginBattle()
    {
        Quadfall.Battle.BattleManager b = null;
        foreach (var m in Engine.FindAll<Quadfall.Battle.BattleManager>())
            if (m.isLocalPlayer) { b = m; break; }
        if (b == null || b.manager == null) return;
        b.replaying = true;
        var room = new Quadfall.Battle.ReplayRoomService();
        room.Enter();
        b.manager.service = room;
        b.guestData = replay.guest ?? "";
        if (Quadfall.Battle.BattleMessages.TryParseCard(b.guestData, out var card)) b.setGuest(card);
        b.Invoke(nameof(b.gameReset), 0f);
        _battle = b;
    }

    private Quadfall.Battle.BattleManager _battle;

    /// <summary>Runs one model frame with the replay's input for it.</summary>
    public void Step()
    {
        // The frame in which the game begins is not one of the replay's: they are the ones after it.
        bool playing = started;
        if (playing) Feed();
        Engine.Frame(replay.tick);
        if (playing)
        {
            frame++;
            Poll();
        }
    }

    private void Poll()
    {
        if (controller != null && !controller.dead) tally.Poll(controller);
    }

    /// <summary>The recorded game has begun on the play field: its seed, and what was held at its start.</summary>
    internal void GameStarting(PlayFieldController c)
    {
        if (started) return; // the replay is one game: a later start is the game after it
        started = true;
        controller = c;
        Platform.Random.InitState(replay.seed);
        if (replay.mode == ReplayMode.Battle) c.ownRandom = new System.Random(replay.seed);
        ReplayState.RestoreControls(c, replay.controls);
        foreach (var k in replay.heldAtStart)
            if (k > 0 && k < (int)KeyCode.Count) { Input.ForceHeld((KeyCode)k); held.Add(k); }
        Input.ForcePointer(new Vector2(replay.pointerX, replay.pointerY), replay.pointerHeld);
        if (replay.advertAtStart) StandIn(true);
        tally.Poll(c);
    }

    private void Feed()
    {
        var ev = replay.events;
        while (_next < ev.Count && ev[_next].frame <= frame)
        {
            var e = ev[_next++];
            if (e.frame < frame) continue;
            switch (e.kind)
            {
                case ReplayEventKind.KeyDown:
                case ReplayEventKind.KeyUp:
                    if (e.a <= 0 || e.a >= (int)KeyCode.Count) break;
                    bool down = e.kind == ReplayEventKind.KeyDown;
                    Input.SetKey((KeyCode)e.a, down);
                    if (down) held.Add(e.a); else held.Remove(e.a);
                    break;
                case ReplayEventKind.Pointer:
                    Input.SetPointer(new Vector2(BitConverter.Int32BitsToSingle(e.a), BitConverter.Int32BitsToSingle(e.b)), e.c == 1);
                    break;
                case ReplayEventKind.Scroll:
                    Input.AddScroll(BitConverter.Int32BitsToSingle(e.a));
                    break;
                case ReplayEventKind.Screen:
                    Screen.SetSize(e.a, e.b);
                    break;
                case ReplayEventKind.Advert:
                    StandIn(e.a == 1);
                    break;
                case ReplayEventKind.Heard:
                    // Raised where the room's reports are raised: at the start of the frame.
                    if (_battle != null && e.text != null && ReplayFormat.BattleHears(e.text))
                    {
                        var target = _battle;
                        object argument = e.a switch { 1 => e.arg ?? "", 2 => false, 3 => true, _ => null };
                        string operation = e.text;
                        MainThread.Post(() => { if (!target.dead && target.gameObject != null && !target.gameObject.IsDestroyed) target.gameObject.SendMessage(operation, argument); });
                    }
                    break;
                case ReplayEventKind.Call:
                    if (e.a >= 0 && e.a < ReplayCalls.All.Length)
                    {
                        var (receiver, operation) = ReplayCalls.All[e.a];
                        GameObject.SendMessageTo(receiver, operation);
                    }
                    break;
            }
        }
    }

    /// <summary>An empty full-screen panel where the recording had an advert: play is held behind it.</summary>
    private void StandIn(bool shown)
    {
        if (shown && _standIn == null)
        {
            _standIn = new GameObject("ReplayAdvert") { localPosition = Vector3.Zero };
            _standIn.AddComponent<UIModal>();
        }
        else if (!shown && _standIn != null)
        {
            GameObject.Destroy(_standIn);
            _standIn = null;
        }
    }

    /// <summary>Stops playing: the play field no longer asks this replay for its seed.</summary>
    public void End()
    {
        if (Active == this) Active = null;
        if (_battle != null) _battle.replaying = false;
    }
}
