/*
 * Checks what the loader leaves in cubes, status, mission and error after stage files, arcade
 * files and test-mode downloads, and which controller hears gameReset or levelError. Each test
 * works in a LevelFixture: it writes or answers a text, loads by number and compares. A refused
 * text must report levelError and leave the last good data in place. The download tests start from
 * TestMode, which puts a FakeDownload into the static WebDownload.Service; its answers arrive only
 * when the host steps. They set the service back to null themselves, since the fixture's Dispose
 * does not.
 */
using Quadfall.LevelData;
using Quadfall.Platform;
using static Quadfall.Tests.levels.LevelFixture;

namespace Quadfall.Tests.levels;

public class LevelLoaderTests
{
    /// <summary>
    /// Copies one board row out as a flat array, because a row of a two-dimensional array cannot be
    /// compared directly.
    /// </summary>
    private static int[] RowOf(int[,] g, int r) => Enumerable.Range(0, 11).Select(c => g[r, c]).ToArray();

    [Fact]
    public void A_stage_file_fills_the_board_from_the_top_row_and_tells_both_controllers()
    {
        using var f = new LevelFixture();
        // The first row written lands in row 18, the second in row 17; the rows not written stay
        // zero.
        f.WriteStage(12, File_(Row(21, 0, 0, 0, 0, 0, 0, 0, 0, 0, 92), Row(1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11)));
        f.loader.LoadLevel(12);
        Assert.Equal(new[] { "gameReset" }, f.stage.calls);
        Assert.Equal(new[] { "gameReset" }, f.arcade.calls);
        var g = f.loader.cubes;
        Assert.Equal((19, 11), (g.GetLength(0), g.GetLength(1)));
        Assert.Equal(21, g[18, 0]);  // stage values stay as written: kind 2, one chain
        Assert.Equal(92, g[18, 10]);
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11 }, RowOf(g, 17));
        for (int r = 0; r < 17; r++) Assert.All(RowOf(g, r), v => Assert.Equal(0, v));
        Assert.Equal(20f, f.loader.status.GetFloat("startSpeed"));
        Assert.Equal("2_10", f.loader.mission.GetText("mission1"));
        Assert.Null(f.loader.error);
    }

    [Fact]
    public void Arcade_values_are_divided_by_ten_by_path_and_a_local_read_tells_both_controllers()
    {
        using var f = new LevelFixture();
        f.WriteArcade(3, File_(Row(21, 5, 30, 39, 0, 0, 0, 0, 0, 0, 90)));
        f.loader.Load(3);
        // The division drops the rest: 21 gives 2, 39 gives 3, and 5 gives 0, an empty cell.
        Assert.Equal(new[] { 2, 0, 3, 3, 0, 0, 0, 0, 0, 0, 9 }, RowOf(f.loader.cubes, 18));
        Assert.Equal(new[] { "gameReset" }, f.arcade.calls);
        Assert.Equal(new[] { "gameReset" }, f.stage.calls);

        // The rule goes by the path: a path holding "LEVEL" keeps the numbers.
        Directory.CreateDirectory(Path.Combine(Assets.Root, "map", "MYLEVELS"));
        // The same 21 that an arcade file turns into 2 must come back as 21 from this folder.
        File.WriteAllText(Path.Combine(Assets.Root, "map", "MYLEVELS", "1"), File_(Row(21, 5, 0, 0, 0, 0, 0, 0, 0, 0, 0)));
        f.loader.LoadLocal("MYLEVELS/", 1);
        Assert.Equal(21, f.loader.cubes[18, 0]);
    }

    /// <summary>
    /// The numbers after each text are the board row to look at, the value expected in its column
    /// 10, and the count of non-zero cells on the whole board. In the third text the 11 has no
    /// comma after it, so column 10 stays 0 and ten cells are filled.
    /// </summary>
    [Theory]
    [InlineData("{\"startSpeed\":20,\"increaseSpeed\":0,\"lineUp\":0,\"makeBlock\":0}\r\n{\"mission1\":\"2_1\",\"mission2\":\"0_0\"}\r\n1,2,3,4,5,6,7,8,9,10,11,\r\n", 18, 11, 11)] // CR LF
    [InlineData("{\"startSpeed\":20,\"increaseSpeed\":0,\"lineUp\":0,\"makeBlock\":0}\r{\"mission1\":\"2_1\",\"mission2\":\"0_0\"}\r0,0,0,0,0,0,0,0,0,0,0,\r1,2,3,4,5,6,7,8,9,10,11,", 17, 11, 11)] // lone CR, no final break
    [InlineData("{\"startSpeed\":20,\"increaseSpeed\":0,\"lineUp\":0,\"makeBlock\":0}\n{\"mission1\":\"2_1\",\"mission2\":\"0_0\"}\n1,2,3,4,5,6,7,8,9,10,11", 18, 0, 10)] // no trailing comma: the last value is lost
    [InlineData("{\"startSpeed\":20,\"increaseSpeed\":0,\"lineUp\":0,\"makeBlock\":0}\n{\"mission1\":\"2_1\",\"mission2\":\"0_0\"}\n\n1,2,3,4,5,6,7,8,9,10,11,\n", 18, 0, 0)] // an empty line ends the file
    [InlineData("{\"startSpeed\":20,\"increaseSpeed\":0,\"lineUp\":0,\"makeBlock\":0}\n{\"mission1\":\"2_1\",\"mission2\":\"0_0\"}\n\r1,2,3,4,5,6,7,8,9,10,11,\n", 18, 0, 0)] // LF CR: an empty line
    [InlineData("{\"startSpeed\":20,\"increaseSpeed\":0,\"lineUp\":0,\"makeBlock\":0}\n{\"mission1\":\"2_1\",\"mission2\":\"0_0\"}\n 1 , 2,3,\n", 18, 0, 3)] // blanks around values; short row
    public void Line_breaks_and_short_rows_follow_the_file_rules(string text, int row, int col10, int filledCells)
    {
        using var f = new LevelFixture();
        f.WriteStage(1, text);
        f.loader.LoadLevel(1);
        Assert.Equal(new[] { "gameReset" }, f.stage.calls);
        Assert.Equal(col10, f.loader.cubes[row, 10]);
        int filled = 0;
        foreach (var v in f.loader.cubes) if (v != 0) filled++;
        Assert.Equal(filledCells, filled);
    }

    /// <summary>
    /// Some of these texts break the line rules and others are well-formed JSON whose keys or
    /// values are unfit, such as a lineUp of 1.5; both must end alike. A missing upSpeed is bad
    /// only together with a non-zero increaseSpeed: the line-break texts above leave it out with
    /// increaseSpeed 0 and load.
    /// </summary>
    public static TheoryData<string, string> BadFiles()
    {
        string row = Row(1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 0);
        // Nineteen rows are the most a board takes, so only the cut spoils the texts taken from
        // this one; the case of twenty rows is one too many.
        var full = File_(Enumerable.Repeat(row, 19).ToArray());
        return new TheoryData<string, string>
        {
            { "truncated in the status line", full[..30] },
            { "truncated in the goals line", full[..(Status.Length + 20)] },
            { "a line of 10 000 commas", File_(new string(',', 10000)) },
            { "a number of 30 digits", File_(Row(1, 1, 1) .Replace("1,1,1,", "1,123456789012345678901234567890,1,")) },
            { "an empty value", File_("1,,1,") },
            { "a value that is no number", File_("1,x,1,") },
            { "twelve values", File_(Row(1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1)) },
            { "twenty board rows", File_(Enumerable.Repeat(row, 20).ToArray()) },
            { "status is an array", "[1,2,3]\n" + Goals + "\n" },
            { "status is a string", "\"startSpeed\"\n" + Goals + "\n" },
            { "goals are an array", Status + "\n[\"2_10\"]\n" },
            { "startSpeed of the wrong kind", Status.Replace(":20", ":true") + "\n" + Goals + "\n" },
            { "lineUp not whole", Status.Replace("\"lineUp\":0", "\"lineUp\":1.5") + "\n" + Goals + "\n" },
            { "lineUp too large", Status.Replace("\"lineUp\":0", "\"lineUp\":1e30") + "\n" + Goals + "\n" },
            { "startSpeed missing", Status.Replace("\"startSpeed\":20,", "") + "\n" + Goals + "\n" },
            { "upSpeed missing while speeding up", Status.Replace("\"increaseSpeed\":0,\"upSpeed\":0", "\"increaseSpeed\":3") + "\n" + Goals + "\n" },
            { "a goal that is a number", Status + "\n{\"mission1\":5,\"mission2\":\"0_0\"}\n" },
            { "a goal without its count", Status + "\n{\"mission1\":\"2\",\"mission2\":\"0_0\"}\n" },
            { "a negative goal count", Status + "\n{\"mission1\":\"2_-4\",\"mission2\":\"0_0\"}\n" },
            { "the second goal missing", Status + "\n{\"mission1\":\"2_10\"}\n" },
            { "deeply nested JSON", new string('[', 5000) + "\n" + Goals + "\n" },
        };
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_stage_file_is_abandoned_whole_and_the_last_good_file_stays(string what, string text)
    {
        using var f = new LevelFixture();
        // A good file is loaded first so that there is a grid and a status to keep.
        f.WriteStage(1, File_(Row(11, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0)));
        f.loader.LoadLevel(1);
        var good = f.loader.cubes;
        var goodStatus = f.loader.status;
        // Drops the good load's gameReset, so that the list below holds only what the bad file
        // caused.
        f.ClearCalls();

        f.WriteStage(2, text);
        f.loader.LoadLevel(2);
        Assert.True(f.loader.error != null, what);
        Assert.Equal(new[] { "levelError" }, f.stage.calls);
        // Same object, not just equal cells: the new file must be read aside and put in place only
        // once it has passed as a whole.
        Assert.Same(good, f.loader.cubes);
        Assert.Same(goodStatus, f.loader.status);
        Assert.Contains(f.host.Log, l => l.StartsWith("level file: map/LEVEL/2"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1501)]
    [InlineData(-3)]
    public void A_stage_without_a_file_starts_nothing(int stage)
    {
        // The fixture's folder starts empty, so no number has a file here.
        using var f = new LevelFixture();
        f.loader.LoadLevel(stage);
        Assert.Equal(new[] { "levelError" }, f.stage.calls);
        Assert.Contains("does not exist", f.loader.error);
        // Nothing has been loaded yet, so the loader still holds its one-by-one starting grid.
        Assert.Equal((1, 1), (f.loader.cubes.GetLength(0), f.loader.cubes.GetLength(1)));
    }

    [Fact]
    public void A_file_that_ends_before_its_goals_keeps_the_last_goals_and_needs_some()
    {
        using var f = new LevelFixture();
        // Only a status line: the first load fails because there are no earlier goals to fall back
        // on.
        f.WriteStage(1, Status + "\n");
        f.loader.LoadLevel(1);
        Assert.Equal(new[] { "levelError" }, f.stage.calls);
        Assert.Contains("no goals line", f.loader.error);
        f.WriteStage(2, File_());
        f.loader.LoadLevel(2);
        var goals = f.loader.mission;
        // The file refused above is now accepted, since stage 2 has left goals behind; the loader
        // keeps that very object.
        f.loader.LoadLevel(1);
        Assert.Null(f.loader.error);
        Assert.Same(goals, f.loader.mission);
    }

    [Fact]
    public void An_arcade_file_needs_only_its_row_goal()
    {
        using var f = new LevelFixture();
        // The second goal may be missing here, while the same gap in a stage file is refused (see
        // BadFiles).
        f.WriteArcade(1, "{\"startSpeed\":10,\"lineUp\":0,\"makeBlock\":0}\n{\"mission1\":\"2_12\"}\n");
        f.loader.Load(1);
        Assert.Equal(new[] { "gameReset" }, f.arcade.calls);
        Assert.Null(f.loader.error);
    }

    // ----- the download of test mode -----

    private sealed class FakeDownload : IWebDownload
    {
        public readonly List<DownloadRequest> requests = new();
        public readonly List<string> cancelled = new();
        public DownloadRequest GetText(string url, TimeSpan timeout, int maxBytes)
        {
            // Declared before it is built so that the cancel action can refer to it; the action
            // reads r.url only when it runs, after r has been set.
            DownloadRequest r = null;
            r = new DownloadRequest(url, () => cancelled.Add(r.url));
            requests.Add(r);
            return r;
        }
        /// <summary>
        /// Posted rather than completed at once, so the answer takes effect in a later host step
        /// and not inside the test's own call.
        /// </summary>
        public void Answer(int i, string body, string error = null) => MainThread.Post(() => requests[i].Complete(body, error));
    }

    /// <summary>
    /// The settings must come after the fixture, whose constructor clears them. The caller has to
    /// dispose the fixture and set the service back to null.
    /// </summary>
    private static (LevelFixture, FakeDownload) TestMode(string url = "http://127.0.0.1:9/levels")
    {
        var f = new LevelFixture();
        Settings.Set(Levels.TestSetting, "on");
        Settings.Set(Levels.UrlSetting, url);
        var d = new FakeDownload();
        WebDownload.Service = d;
        return (f, d);
    }

    [Fact]
    public void The_test_switch_is_off_by_default_and_reads_the_packaged_file()
    {
        using var f = new LevelFixture();
        // This service would never answer, so the gameReset below can only come from the packaged
        // file.
        WebDownload.Service = new FakeDownload();
        f.WriteArcade(4, File_());
        f.loader.Load(4);
        Assert.False(f.loader.isTest);
        Assert.Equal(new[] { "gameReset" }, f.arcade.calls);
        WebDownload.Service = null;
    }

    [Fact]
    public void A_download_completes_on_a_later_frame_divided_and_tells_only_the_arcade()
    {
        var (f, d) = TestMode();
        using (f)
        {
            f.loader.Load(7);
            Assert.Equal("http://127.0.0.1:9/levels/FALLGRID2/7.txt", d.requests.Single().url);
            // Frames pass without an answer, and the loader must report nothing while it waits.
            f.host.Step(3);
            Assert.Empty(f.arcade.calls);
            d.Answer(0, File_(Row(21, 0, 0, 0, 0, 0, 0, 0, 0, 0, 95)));
            f.host.Step(2);
            Assert.Equal(new[] { "gameReset" }, f.arcade.calls);
            // Unlike a local read, which tells both controllers, a download leaves the stage
            // controller alone.
            Assert.Empty(f.stage.calls);
            // Downloaded values follow the arcade rule: 21 becomes 2 and 95 becomes 9.
            Assert.Equal(2, f.loader.cubes[18, 0]);
            Assert.Equal(9, f.loader.cubes[18, 10]);
            Assert.Contains(Status, f.host.Log);
            WebDownload.Service = null;
        }
    }

    [Fact]
    public void A_failed_or_endless_download_starts_nothing()
    {
        var (f, d) = TestMode();
        using (f)
        {
            // Shortens the wait. Below, nothing is reported yet after 2.5 of run time, and the
            // request has been given up by 3.5.
            Settings.Set(Levels.TimeoutSetting, "2");
            f.loader.Load(1);
            d.Answer(0, null, "HTTP 404 Not Found");
            f.host.Step(2);
            Assert.Contains("ERROR -----------------------------------------------------", f.host.Log);
            Assert.Equal(new[] { "levelError" }, f.arcade.calls);
            f.ClearCalls();

            f.loader.Load(2); // never answered
            f.host.Run(2.5f);
            Assert.Empty(f.arcade.calls);
            f.host.Run(1f);
            Assert.Equal(new[] { "levelError" }, f.arcade.calls);
            // Giving up must also cancel the request itself, not just stop waiting for it.
            Assert.Contains(d.requests[1].url, d.cancelled);

            // A late answer to a request given up changes nothing.
            d.Answer(1, File_());
            f.host.Step(2);
            Assert.Equal(new[] { "levelError" }, f.arcade.calls);

            // A newer load gives up the running one.
            f.ClearCalls();
            // This is the third load of the test, so its request has index 2 and the next one
            // index 3.
            f.loader.Load(3);
            f.loader.Load(4);
            Assert.Contains(d.requests[2].url, d.cancelled);
            d.Answer(3, File_());
            f.host.Step(2);
            // A single entry: the load that was replaced reports no levelError of its own.
            Assert.Equal(new[] { "gameReset" }, f.arcade.calls);
            WebDownload.Service = null;
        }
    }

    [Theory]
    [InlineData("")]
    [InlineData("file:///etc/")]
    [InlineData("not an address")]
    public void A_level_server_address_that_is_no_web_address_is_refused(string url)
    {
        var (f, d) = TestMode(url);
        using (f)
        {
            f.loader.Load(1);
            // The address is refused before the service is asked, and the error is there at once,
            // without a host step.
            Assert.Empty(d.requests);
            Assert.Equal(new[] { "levelError" }, f.arcade.calls);
            WebDownload.Service = null;
        }
    }
}
