using Quadfall.Platform;
using Quadfall.Replays;
using Quadfall.Scenes;
using Quadfall.State;

namespace Quadfall.Tests.replay;

/// <summary>
/// Watching a replay in the running game (after the title and other screens have run, with the
/// player's own settings) plays the same game as a fresh playback, and leaves the player's
/// settings as they were.
/// </summary>
public class ReplayWatchTests
{
    [Theory]
    [InlineData(ReplayMode.Classic, 71)]
    [InlineData(ReplayMode.Arcade, 72)]
    [InlineData(ReplayMode.Stage, 73)]
    public void A_watched_replay_is_the_game_that_was_played(ReplayMode mode, int seed)
    {
        var game = ReplayBotGame.Record(mode, seed, stage: 20, maxFrames: 3 * 3600);
        var replay = ReplayFormat.Read(game.bytes);

        Settings.Clear();
        var host = new HeadlessHost(900, 1200, 5);
        host.Prefs.SetInt(PrefKeys.rotate, 1);
        SceneCatalog.RegisterAll(); // the real title: other tests leave stand-ins in its place
        host.LoadScene("Title");
        host.Run(2f);
        host.LoadScene("Replays");
        host.Step(3);
        Vars.rotate = 1; // the player's own turn direction (the replay's game turns the other way)
        // The key that chose the replay is still down as the watch starts.
        Input.SetKey(KeyCode.Return, true);
        host.Step();
        Assert.True(ReplayWatch.Start(replay));
        var trail = new List<ulong>();
        ReplayWatch.Player.tally.trail = trail;
        ReplayWatch.speedIndex = ReplayWatch.Speeds.Length - 1;
        for (int i = 0; i < 20 * 3600 && !ReplayWatch.Player.done; i++) ReplayWatch.Tick();
        Assert.Equal(game.trail, trail);
        Assert.Equal(replay.score, ReplayWatch.Player.tally.score);

        ReplayWatch.Stop();
        host.Step(2);
        Assert.False(ReplayWatch.Watching);
        Assert.Same(host.Prefs, PlayerPrefs.Store);
        Assert.Equal(1, Vars.rotate);
        Assert.Equal("Replays", SceneManager.ActiveSceneName);
    }

    [Fact]
    public void Full_screen_follows_the_viewers_F11_never_one_the_replay_recorded()
    {
        var replay = ReplayBotGame.Record(ReplayMode.Classic, 74, maxFrames: 600).replay;
        // The player switched full screen during the recorded game.
        replay.events.Insert(0, new ReplayEvent(30, ReplayEventKind.KeyDown, (int)KeyCode.F11));
        replay.events.Insert(1, new ReplayEvent(32, ReplayEventKind.KeyUp, (int)KeyCode.F11));

        Settings.Clear();
        var host = new HeadlessHost(900, 1200, 5);
        SceneCatalog.RegisterAll(); // the real title: other tests leave stand-ins in its place
        host.LoadScene("Replays");
        host.Step(3);
        Assert.True(ReplayWatch.Start(replay));
        int switches = 0;
        for (int i = 0; i < 120; i++)
        {
            ReplayWatch.SetKey(KeyCode.F11, i == 90 || i == 91);
            ReplayWatch.Tick();
            if (ReplayWatch.TakeFullScreenPress()) switches++;
        }
        Assert.Equal(1, switches);
        ReplayWatch.Stop();
        host.Step(2);

        // Not watching: the game's own F11 switches it.
        Input.SetKey(KeyCode.F11, true);
        host.Step();
        Assert.True(ReplayWatch.TakeFullScreenPress());
        Input.SetKey(KeyCode.F11, false);
        host.Step();
        Assert.False(ReplayWatch.TakeFullScreenPress());
    }
}
