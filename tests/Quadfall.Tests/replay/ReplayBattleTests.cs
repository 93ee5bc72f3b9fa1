/*
 * Records battles and holds them against their replays. RecordPractice lets ReplayBot play a
 * practice match by key and returns the replay, its bytes and values read from the live match; the
 * first three tests then play those bytes with ReplayPlayer or ReplayWatch and compare. The last
 * test builds small replays by hand to check which room events the reader accepts. Settings, the
 * recorder, Input and the watch are static, so each run clears or sets what it needs before it
 * starts, and the recorder is switched off again when a recording ends.
 */
using Quadfall.Battle;
using Quadfall.Core;
using Quadfall.Platform;
using Quadfall.Replays;
using Quadfall.Scenes;
using Quadfall.State;

namespace Quadfall.Tests.replay;

/// <summary>
/// A practice match against the computer, the own side played with the keys by the bot, recorded
/// with what the match heard from its room, written, read back and played again in a fresh engine
/// with no computer and no room: the own board and score after every piece, the result and the
/// opponent's board at the end are the same.
/// </summary>
public class ReplayBattleTests
{
    private readonly Xunit.Abstractions.ITestOutputHelper _out;
    public ReplayBattleTests(Xunit.Abstractions.ITestOutputHelper output) => _out = output;

    /// <summary>
    /// What the live match showed, kept beside the replay so that the replay is compared with the
    /// game itself and not only with its own fields.
    /// </summary>
    private sealed class Recorded
    {
        public Replay replay;
        public byte[] bytes;
        /// <summary>
        /// One check value per piece, in order, so a difference shows at the piece where it begins
        /// and not just at the end.
        /// </summary>
        public readonly List<ulong> trail = new();
        public ulong opponentAtEnd;
        public bool won;
    }

    /// <summary>
    /// Plays until the recorder hands over a finished replay or maxFrames have passed. The default
    /// of 60 * 60 * 8 is 28,800 frames, eight minutes at 60 frames a second; a match still running
    /// then fails on the null check after the loop.
    /// </summary>
    private static Recorded RecordPractice(int seed, BotStrength strength, int maxFrames = 60 * 60 * 8)
    {
        Settings.Clear();
        var host = new HeadlessHost(720, 1280, seed);
        Settings.Set("ads.house", "off");
        if (!SceneManager.Has("Main2")) SceneCatalog.RegisterAll();
        var rec = new Recorded();
        Replay done = null;
        ReplayRecorder.Enabled = true;
        // A fixed clock makes the recorded start time depend on the seed alone, so a run can be
        // repeated.
        ReplayRecorder.Clock = () => 1_800_000_000_000L + seed;
        // Keeps the first finished replay only; should another one be reported later, it is not
        // put in its place.
        ReplayRecorder.Finished = r => done ??= r;
        try
        {
            host.LoadScene(Replay.SceneOf(ReplayMode.Battle));
            host.Step(3);
            BattleManager me = null;
            // The scene can hold more than one BattleManager; the bot must steer the local
            // player's, not the opponent's.
            foreach (var m in Engine.FindAll<BattleManager>()) if (m.isLocalPlayer) { me = m; break; }
            Assert.NotNull(me);
            me.playComputer(strength);
            var bot = new ReplayBot(seed);
            for (int f = 0; f < maxFrames && done == null; f++)
            {
                // The bot sets its keys before the step, so the frame that follows already sees
                // them.
                bot.Act(me, (k, down) => Input.SetKey(k, down));
                var tally = ReplayRecorder.CurrentTally;
                // The tally exists only once recording has begun, so it is looked for each frame.
                // The list is attached once, before the next step, so that the pieces placed from
                // then on go into rec.trail.
                if (tally != null && tally.trail == null) tally.trail = rec.trail;
                host.Step();
            }
            Assert.NotNull(done);
            // Read before any further frame runs, while the opponent's board still stands as it
            // did when the match ended.
            rec.opponentAtEnd = ReplayCheck.Opponent(me);
            rec.won = me.wonThisMatch;
        }
        finally
        {
            // Done even when an assertion above fails, because these fields are static and a later
            // test would otherwise be recorded into this one's handler.
            ReplayRecorder.Enabled = false;
            ReplayRecorder.Finished = null;
        }
        rec.replay = done;
        rec.bytes = ReplayFormat.Write(done);
        return rec;
    }

    [Theory]
    [InlineData(1, "easy")]
    [InlineData(2, "normal")]
    [InlineData(3, "hard")]
    [InlineData(41, "easy")]
    [InlineData(42, "hard")]
    public void A_practice_match_played_again_is_the_same_after_every_piece(int seed, string strengthName)
    {
        var strength = BotStrength.ByName(strengthName);
        var rec = RecordPractice(seed, strength);
        var r = rec.replay;
        _out.WriteLine($"seed {seed} {strength.name}: {r.result}, {r.pieces} pieces, {r.frames} frames, score {r.score}, " +
                       $"{r.events.Count} inputs ({r.events.Count(e => e.kind == ReplayEventKind.Heard)} heard), {rec.bytes.Length} bytes");
        Assert.Equal(ReplayMode.Battle, r.mode);
        // A replay can also end with some other result; only a decided match says anything about
        // who won.
        Assert.True(r.result is ReplayResult.Won or ReplayResult.Lost, $"the match did not end ({r.result})");
        Assert.Equal(rec.won ? ReplayResult.Won : ReplayResult.Lost, r.result);
        // Guards the comparisons below: with hardly any pieces, two runs would agree without
        // showing much.
        Assert.True(r.pieces >= 5, $"only {r.pieces} pieces");
        Assert.Equal(r.pieces, rec.trail.Count);
        // The opponent's messages are in the replay, and its board had pieces on it.
        Assert.Contains(r.events, e => e.kind == ReplayEventKind.Heard && e.text == "receiveParkBlock");
        Assert.NotEqual(ReplayCheck.Start, rec.opponentAtEnd);
        Assert.Equal(rec.opponentAtEnd, r.opponentCheck);

        var read = ReplayFormat.Read(rec.bytes);
        Assert.Equal(r.guest, read.guest);
        // Works from the bytes that were read back, so whatever the format failed to store would
        // show up as a difference here.
        var outcome = ReplayPlayer.Play(read, keepTrail: true);
        Assert.True(outcome.reproduced, outcome.reason);
        Assert.Equal(rec.trail, outcome.trail);
        Assert.Equal(r.score, outcome.score);
        Assert.Equal(r.result, outcome.result);
        Assert.Equal(rec.opponentAtEnd, outcome.opponentCheck);
    }

    [Fact]
    public void A_battle_replay_whose_messages_are_changed_is_not_played_as_the_same()
    {
        var rec = RecordPractice(5, BotStrength.Normal);
        var read = ReplayFormat.Read(rec.bytes);
        // Every attack the opponent made is left out: the own board comes out otherwise.
        int removed = read.events.RemoveAll(e => e.kind == ReplayEventKind.Heard && e.text is "receiveAttack" or "receiveBoom" or "receiveParkBlock");
        // Without this the test could pass for the wrong reason, on a match in which there was
        // nothing to remove.
        Assert.True(removed > 0);
        var outcome = ReplayPlayer.Play(read);
        Assert.False(outcome.reproduced);
    }

    [Fact]
    public void A_watched_battle_replay_shows_both_boards_as_they_were()
    {
        var rec = RecordPractice(61, BotStrength.Normal);
        var replay = ReplayFormat.Read(rec.bytes);

        Settings.Clear();
        // Window size and seed differ on purpose from the recording's 720 by 1280 and 61: the
        // playback has to take its own from the replay.
        var host = new HeadlessHost(900, 1200, 5);
        SceneCatalog.RegisterAll(); // the real title: other tests leave stand-ins in its place
        host.LoadScene("Title");
        host.Run(2f);
        host.LoadScene("Replays");
        host.Step(3);
        Assert.True(ReplayWatch.Start(replay));
        var trail = new List<ulong>();
        // Attached right after Start and before the first Tick, so no piece is missed.
        ReplayWatch.Player.tally.trail = trail;
        ReplayWatch.speedIndex = ReplayWatch.Speeds.Length - 1;
        // The bound of 72,000 ticks only keeps a playback that never finishes from hanging the
        // test; the comparison after it would then fail.
        for (int i = 0; i < 20 * 3600 && !ReplayWatch.Player.done; i++) ReplayWatch.Tick();
        Assert.Equal(rec.trail, trail);
        // The battle screen, both boards: the own one played again, the opponent's rebuilt from its messages.
        Assert.Equal("Multi", SceneManager.ActiveSceneName);
        var me = Assert.IsType<BattleManager>(ReplayWatch.Player.controller);
        Assert.Equal(rec.opponentAtEnd, ReplayCheck.Opponent(me));
        Assert.Equal(rec.won, me.wonThisMatch);
        Assert.True(me.gameEnd);

        ReplayWatch.Stop();
        host.Step(2);
        Assert.False(ReplayWatch.Watching);
        // While watching, the settings may come from another store; afterwards it must be the very
        // same store object the host began with.
        Assert.Same(host.Prefs, PlayerPrefs.Store);
        Assert.Equal("Replays", SceneManager.ActiveSceneName);
    }

    /// <summary>
    /// The least a replay needs here to be written and read; the tests add events and, for the
    /// battle, the opponent's check.
    /// </summary>
    private static Replay Small(ReplayMode mode) => new()
    {
        mode = mode, seed = 7, screenWidth = 720, screenHeight = 1280, frames = 100, result = ReplayResult.Lost,
        guest = "card",
    };

    [Fact]
    public void The_reader_keeps_a_battles_room_events_and_refuses_them_anywhere_else()
    {
        var battle = Small(ReplayMode.Battle);
        battle.opponentCheck = 12345;
        battle.events.Add(new ReplayEvent(3, ReplayEventKind.Heard) { text = "receiveAttack", a = 1, arg = "2,5" });
        // This event and the next share frame 9, so the checks below also show that events of one
        // frame keep their order.
        battle.events.Add(new ReplayEvent(9, ReplayEventKind.Heard) { text = "peerLeft" });
        battle.events.Add(new ReplayEvent(9, ReplayEventKind.Heard) { text = "roomJoined", a = 3 });
        var read = ReplayFormat.Read(ReplayFormat.Write(battle));
        Assert.Equal("card", read.guest);
        Assert.Equal(12345UL, read.opponentCheck);
        Assert.Equal(3, read.events.Count);
        Assert.Equal(("receiveAttack", 1, "2,5", 3), (read.events[0].text, read.events[0].a, read.events[0].arg, read.events[0].frame));
        // Fields that were not set come back as 0 and null, not as an empty text.
        Assert.Equal(("peerLeft", 0, (string)null), (read.events[1].text, read.events[1].a, read.events[1].arg));
        Assert.Equal(("roomJoined", 3), (read.events[2].text, read.events[2].a));

        // A room event in a classic game, or an operation the battle does not hear from its room.
        var classic = Small(ReplayMode.Classic);
        classic.events.Add(new ReplayEvent(3, ReplayEventKind.Heard) { text = "gameWin" });
        Assert.False(ReplayFormat.TryRead(ReplayFormat.Write(classic), out _, out var why));
        Assert.Contains("outside a battle", why);
        var crafted = Small(ReplayMode.Battle);
        // The kind is the allowed Heard, but the operation's name is not one a battle takes from
        // its room, so the whole replay is refused and not just this event.
        crafted.events.Add(new ReplayEvent(3, ReplayEventKind.Heard) { text = "goHome" });
        Assert.False(ReplayFormat.TryRead(ReplayFormat.Write(crafted), out _, out why));
        Assert.Contains("unknown kind", why);
    }
}
