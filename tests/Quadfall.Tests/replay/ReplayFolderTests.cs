/*
 * Checks how ReplayFolder stores replays on disk: how many it keeps, how a replay is found by mode
 * and score, and what it does with files it cannot read. Each test works in a temporary folder of
 * its own, which Dispose removes. The replays are bare ones from Game, told apart by start time
 * and score.
 */
using Quadfall.Replays;

namespace Quadfall.Tests.replay;

public class ReplayFolderTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each gets a fresh name and tests
    /// cannot see one another's files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "qf-replays-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A folder that was never created, or a file still in use, raises an IOException; clearing
        // up must not fail a test that passed.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private static Replay Game(long at, int score) => new()
    {
        mode = ReplayMode.Classic, seed = 5, screenWidth = 720, screenHeight = 1280, startedUnixMs = at, frames = 10, score = score,
    };

    [Fact]
    public void The_last_hundred_games_are_kept_and_a_kept_one_stays()
    {
        var folder = new ReplayFolder(_dir);
        Assert.True(folder.Save(Game(1_000, 1), out var first));
        var kept = folder.List().Single();
        Assert.True(folder.KeepForGood(kept, out _));
        // Scores run from 0 to Keep + 19, one second apart. That is 20 more than fit, so scores 0
        // to 19 have to go.
        for (int i = 0; i < ReplayFolder.Keep + 20; i++) Assert.True(folder.Save(Game(2_000 + i * 1000L, i), out _));

        // Asks for far more than can be there, so the count shows what the folder holds and not
        // where the list was cut off.
        var list = folder.List(1000);
        Assert.Equal(ReplayFolder.Keep + 1, list.Count);
        Assert.Single(list, e => e.kept && e.replay.score == 1);
        // The newest games stayed, the oldest went.
        Assert.Contains(list, e => e.replay.score == ReplayFolder.Keep + 19);
        Assert.DoesNotContain(list, e => !e.kept && e.replay.score < 20);
        // The kept game is still listed although its first path is gone, so keeping it gives it
        // another path.
        Assert.False(File.Exists(first));
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    [Fact]
    public void The_replay_of_a_score_is_found_by_mode_and_score_and_never_a_developers()
    {
        var folder = new ReplayFolder(_dir);
        folder.Save(Game(1_000, 500), out _);
        var dev = Game(2_000, 700);
        dev.dev = true;
        folder.Save(dev, out _);
        var arcade = Game(3_000, 700);
        arcade.mode = ReplayMode.Arcade;
        folder.Save(arcade, out _);
        Assert.Equal(500, ReplayFormat.Read(folder.Find(ReplayMode.Classic, 500)).score);
        // Two replays have the score 700, but one is a developer's and the other is arcade, so
        // classic finds neither.
        Assert.Null(folder.Find(ReplayMode.Classic, 700));
        Assert.Equal(ReplayMode.Arcade, ReplayFormat.Read(folder.Find(ReplayMode.Arcade, 700)).mode);
    }

    [Fact]
    public void A_damaged_or_foreign_file_in_the_folder_is_left_out_of_the_list()
    {
        var folder = new ReplayFolder(_dir);
        Assert.True(folder.Save(Game(5_000, 7), out var path));
        var bytes = File.ReadAllBytes(path);
        // Flips a single bit in the middle; even so small a change has to be noticed.
        bytes[bytes.Length / 2] ^= 0x40;
        File.WriteAllBytes(Path.Combine(_dir, "20000101-000000-000-classic.qfr"), bytes);
        File.WriteAllText(Path.Combine(_dir, "20000101-000001-000-classic.qfr"), "not a replay");
        var entry = Assert.Single(folder.List());
        Assert.Equal(7, entry.replay.score);
        // The list drops the file silently, while reading it directly says why it was refused.
        Assert.False(ReplayFolder.ReadFile(Path.Combine(_dir, "20000101-000000-000-classic.qfr"), out _, out var why));
        Assert.Contains("damaged", why);
    }
}
