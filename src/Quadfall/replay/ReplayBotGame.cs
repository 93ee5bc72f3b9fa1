using Quadfall.Core;
using Quadfall.Platform;
using Quadfall.Scenes;
using Quadfall.State;

namespace Quadfall.Replays;

/// <summary>A game of a mode played headless by <see cref="ReplayBot"/> with the keys, and its recording.</summary>
public sealed class ReplayBotGame
{
    public Replay replay;
    public byte[] bytes;
    /// <summary>The hash after each piece, as the game was played.</summary>
    public readonly List<ulong> trail = new();

    /// <summary>Plays the <paramref name="game"/>-th game of the mode on one screen (REPLAY between
    /// games) until it ends or <paramref name="maxFrames"/> pass, and returns its recording.</summary>
    public static ReplayBotGame Record(ReplayMode mode, int seed, int stage = 1, int maxFrames = 60 * 60 * 4,
        Action<MemoryPreferenceStore> prefs = null, int game = 1, bool dev = false, Action<ReplayBot> tune = null)
    {
        Settings.Clear();
        var host = new HeadlessHost(720, 1280, seed);
        prefs?.Invoke(host.Prefs);
        Settings.Set("ads.house", "off");
        if (!SceneManager.Has("Main2")) SceneCatalog.RegisterAll();
        var rec = new ReplayBotGame();
        Replay done = null;
        int finished = 0;
        bool again = false;
        var savedDev = DevMode.Enabled;
        DevMode.Enabled = dev;
        ReplayRecorder.Enabled = true;
        ReplayRecorder.Clock = () => 1_800_000_000_000L + seed;
        ReplayRecorder.Finished = r =>
        {
            if (++finished == game) done ??= r;
            else { again = true; rec.trail.Clear(); }
        };
        try
        {
            if (mode == ReplayMode.Stage) Vars.selectLevel = stage;
            host.LoadScene(Replay.SceneOf(mode));
            var bot = new ReplayBot(seed);
            tune?.Invoke(bot);
            PlayFieldController c = null;
            for (int f = 0; f < maxFrames && done == null; f++)
            {
                c ??= Engine.FindFirst<PlayFieldController>();
                // The result's REPLAY: the same screen plays the next game.
                if (again && c != null && c.gameEnd && c.pause) { again = false; c.replayGame(); }
                bot.Act(c, (k, down) => Input.SetKey(k, down));
                var tally = ReplayRecorder.CurrentTally;
                if (tally != null && tally.trail == null) tally.trail = rec.trail;
                host.Step();
            }
            done ??= ReplayRecorder.FinishNow(ReplayResult.Unfinished);
        }
        finally
        {
            ReplayRecorder.Enabled = false;
            ReplayRecorder.Finished = null;
            DevMode.Enabled = savedDev;
        }
        rec.replay = done ?? throw new InvalidOperationException("no game was recorded");
        rec.bytes = ReplayFormat.Write(done);
        return rec;
    }
}
