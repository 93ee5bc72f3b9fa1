/*
 * Ties the level files on disk to the code that designs them, and holds both to the rules of play.
 * Committed reads a file as text; the tests compare it with freshly designed text, pass it to
 * LevelWriter.Check, or go through Read, which parses it into goals, settings and a cell grid.
 * Split and Board_ both produce the separate kind and chain grids that OpeningBound takes, one
 * from a real stage and the other from a drawing. The last two tests read a stored summary of
 * played games through Proof instead of playing the stages again. The tests share no mutable
 * state, so their order does not matter.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Quadfall.Content.Maps;
using Quadfall.LevelData;

namespace Quadfall.Content.Tests;

/// <summary>The 1500 stage files and 30 arcade files: the committed ones are exactly what the plan
/// makes, and every one keeps the layout and goal rules.</summary>
public class LevelContentTests
{
    /// <summary>
    /// The file name is the bare number, without an extension. Line endings are not converted, so
    /// they count in the comparison with the designed text, and a missing file throws and fails the
    /// calling test.
    /// </summary>
    private static string Committed(string folder, int n) =>
        File.ReadAllText(Path.Combine(RepoAssets.Root, "map", folder, n.ToString()), Encoding.ASCII);

    [Fact]
    public void The_committed_files_are_the_plan_made_again_byte_for_byte()
    {
        // The first difference throws and ends the test, so the message names the lowest stage
        // that differs; later ones may differ too.
        for (int n = 1; n <= LevelPlan.Stages; n++)
            Assert.True(LevelWriter.StageText(StageDesigner.Design(n)) == Committed("LEVEL", n), $"stage {n} differs from the plan: run the content tool with --levels-only");
        for (int r = 1; r <= LevelPlan.ArcadeRounds; r++)
            Assert.True(LevelWriter.ArcadeText(ArcadeDesigner.Design(r)) == Committed("Arcade", r), $"arcade round {r} differs from the plan");
        // The loops look only at numbers inside the plan, so a file left behind just after the
        // last stage would go unnoticed without this check. The number is a literal and has to
        // move if the stage count changes.
        Assert.False(File.Exists(Path.Combine(RepoAssets.Root, "map", "LEVEL", "1501")));
    }

    [Fact]
    public void Every_file_reads_cleanly_leaves_the_spawn_area_free_and_holds_no_full_row()
    {
        // Check gives null for a good file and otherwise a description of the problem. The pattern
        // puts the stage number in front of that description, so the value Assert.Null reports on
        // failure says which file is wrong.
        for (int n = 1; n <= LevelPlan.Stages; n++)
            Assert.Null(LevelWriter.Check(Committed("LEVEL", n), stage: true) is { } p ? $"stage {n}: {p}" : null);
        for (int r = 1; r <= LevelPlan.ArcadeRounds; r++)
            Assert.Null(LevelWriter.Check(Committed("Arcade", r), stage: false) is { } p ? $"round {r}: {p}" : null);
    }

    /// <summary>
    /// Builds a small stage file around two rows of interest: a settings line, a goals line, then
    /// the rows from the top down. The goal "8_2" asks for two cells of kind 8, so a layout needs
    /// at least two cells such as 81 to pass.
    /// </summary>
    private static string File_(string topRow, string bottomRow)
    {
        // One top row, 17 empty rows and one bottom row make the 19 rows of a board. Each row has
        // 11 entries and ends with a comma.
        var rows = new[] { topRow }.Concat(Enumerable.Repeat("0,0,0,0,0,0,0,0,0,0,0,", 17)).Append(bottomRow);
        return "{\"startSpeed\":0,\"increaseSpeed\":0,\"lineUp\":0,\"makeBlock\":0}\n{\"mission1\":\"8_2\",\"mission2\":\"0_0\"}\n" + string.Join("\n", rows) + "\n";
    }

    /// <summary>
    /// The first case is a good layout, and each later one departs from it in a single respect, so
    /// the expected problem can have only one cause. 13 has a units digit of 3 and 101 has a tens
    /// part of 10, and both are refused. Row 0 in the messages is the bottom row.
    /// </summary>
    [Theory]
    [InlineData("0,0,0,0,0,0,0,0,0,0,0,", "81,81,0,0,0,0,0,0,0,0,0,", null)]
    [InlineData("0,0,0,0,0,0,0,0,0,0,0,", "81,81,11,11,11,11,11,11,11,11,11,", "row 0 is full")]
    [InlineData("0,0,0,0,0,0,0,0,0,0,0,", "81,81,13,0,0,0,0,0,0,0,0,", "holds 13")]
    [InlineData("0,0,0,0,0,0,0,0,0,0,0,", "81,81,101,0,0,0,0,0,0,0,0,", "holds 101")]
    [InlineData("0,0,0,0,0,10,0,0,0,0,0,", "81,81,0,0,0,0,0,0,0,0,0,", "spawn area")]
    [InlineData("0,0,0,0,0,0,0,0,0,0,0,", "81,0,0,0,0,0,0,0,0,0,0,", "more gold cells")]
    public void The_check_catches_a_broken_layout(string topRow, string bottomRow, string problem)
    {
        var got = LevelWriter.Check(File_(topRow, bottomRow), stage: true);
        // Only a fragment of the message is compared, so the wording around it may change freely.
        if (problem == null) Assert.Null(got);
        else Assert.Contains(problem, got);
    }

    private static (StageGoal g1, StageGoal g2, LevelRecord status, int[,] cubes) Read(int n)
    {
        // The flag is false for stage files and true for arcade files. An unused second goal,
        // stored as "0_0", is recognised by the callers through its type 0.
        var f = LevelParser.Parse(Committed("LEVEL", n), false, out _);
        StageGoal.TryParse(f.mission.GetText("mission1"), out var g1);
        StageGoal.TryParse(f.mission.GetText("mission2"), out var g2);
        return (g1, g2, f.status, f.cubes);
    }

    [Fact]
    public void Goals_chains_and_hazards_first_appear_where_the_plan_says_and_all_appear()
    {
        // TryAdd leaves an existing entry alone, and the stages are visited in rising order, so
        // each name keeps the lowest stage that showed it.
        var first = new Dictionary<string, int>();
        void Seen(string what, int n) => first.TryAdd(what, n);
        for (int n = 1; n <= LevelPlan.Stages; n++)
        {
            var (g1, g2, status, cubes) = Read(n);
            // Types 11 to 17 share the one name "colour", so the first of any of them counts as
            // the start of colour goals. Other types keep their own names, such as "type19".
            foreach (var g in new[] { g1, g2 })
                if (g.type != 0) Seen(g.type is >= 11 and <= 17 ? "colour" : "type" + g.type, n);
            if (g2.type != 0) Seen("two goals", n);
            foreach (var v in cubes)
            {
                // The units digit of a cell holds its chain state: 10 is unchained, 11 chained
                // once and 12 chained twice.
                if (v % 10 == 1) Seen("chain", n);
                if (v % 10 == 2) Seen("double chain", n);
            }
            if (status.GetInt("lineUp") > 0) Seen("rising", n);
            if (status.GetInt("makeBlock") > 0) Seen("dropped", n);
            if (status.GetInt("lineUp") > 0 && status.GetInt("makeBlock") > 0) Seen("both hazards", n);
            if (status.GetInt("increaseSpeed") > 0) Seen("speed-ups", n);
        }
        // Looking up a name that was never seen throws, so these lines also prove that each listed
        // feature appears somewhere in the stages.
        Assert.Equal(1, first["type2"]);
        Assert.Equal(LevelPlan.ScoreGoalsFrom, first["type1"]);
        Assert.Equal(LevelPlan.DoublesFrom, first["type3"]);
        Assert.Equal(LevelPlan.ColourGoalsFrom, first["colour"]);
        Assert.Equal(LevelPlan.TriplesFrom, first["type4"]);
        Assert.Equal(LevelPlan.Kind8From, first["type8"]);
        Assert.Equal(LevelPlan.QuadruplesFrom, first["type5"]);
        Assert.Equal(LevelPlan.GreyCellsFrom, first["type19"]);
        Assert.Equal(LevelPlan.ChainsFrom, first["chain"]);
        Assert.Equal(LevelPlan.RisingRowsFrom, first["rising"]);
        Assert.Equal(LevelPlan.DroppedCellsFrom, first["dropped"]);
        // Here the plan gives only the earliest stage. The first use may come later, by up to 20,
        // 60, 30 or 5 stages, but not before it.
        Assert.InRange(first["two goals"], LevelPlan.TwoGoalsFrom, LevelPlan.TwoGoalsFrom + 20);
        Assert.InRange(first["double chain"], LevelPlan.DoubleChainsFrom, LevelPlan.DoubleChainsFrom + 60);
        Assert.InRange(first["both hazards"], LevelPlan.BothHazardsFrom, LevelPlan.BothHazardsFrom + 30);
        Assert.InRange(first["speed-ups"], LevelPlan.SpeedUpsFrom, LevelPlan.SpeedUpsFrom + 5);
    }

    [Fact]
    public void Every_triple_and_quadruple_goal_finds_its_first_clear_ready_in_the_layout()
    {
        int checkedStages = 0;
        for (int n = 1; n <= LevelPlan.Stages; n++)
        {
            var (g1, g2, _, cubes) = Read(n);
            // A quadruple goal takes precedence: a stage asking for types 4 and 5 is checked to a
            // depth of 4, which includes the three rows a triple needs.
            int depth = g1.type == 5 || g2.type == 5 ? 4 : g1.type == 4 || g2.type == 4 ? 3 : 0;
            if (depth == 0) continue;
            checkedStages++;
            // Row 0 is the bottom, so this finds the highest row holding a cell; it stays -1 on an
            // empty board.
            int top = -1;
            for (int r = 0; r < 19; r++)
                for (int c = 0; c < 11; c++)
                    if (cubes[r, c] > 0) top = Math.Max(top, r);
            // This must come before the row loop: with a depth of 4 the top row has to be at least
            // 3, or the loop would start at a negative row.
            Assert.True(top >= depth - 1, $"stage {n}: no stack for the clear");
            // The top <depth> rows: ten cells each and one shared open column.
            int shaft = -1;
            // With top 6 and depth 3 this visits rows 4, 5 and 6. The first one sets the shaft
            // column and the others must match it. The count is tested first, so a full row fails
            // with the message instead of an index error.
            for (int r = top - depth + 1; r <= top; r++)
            {
                var empty = Enumerable.Range(0, 11).Where(c => cubes[r, c] == 0).ToList();
                Assert.True(empty.Count == 1 && (shaft < 0 || shaft == empty[0]), $"stage {n}: row {r} is not ready");
                shaft = empty[0];
            }
        }
        // Without this the test would pass even if no stage had such a goal.
        Assert.True(checkedStages > 100);
    }

    [Fact]
    public void Difficulty_rises_along_the_stages_with_a_breather_after_every_hard_run()
    {
        // Stages go in tens: set 0 compares stage 9 with stage 10, and set 1 compares 19 with 20.
        // The breather has to be easier by more than 0.05, not merely lower.
        for (int set = 0; set < LevelPlan.Stages / 10; set++)
        {
            int hard = set * 10 + 9, breather = set * 10 + 10;
            Assert.True(StageDesigner.IsHardRun(hard) && StageDesigner.IsBreather(breather));
            Assert.True(StageDesigner.Difficulty(breather) < StageDesigner.Difficulty(hard) - 0.05, $"stage {breather} is no breather after {hard}");
        }
        // Chapter by chapter the mean difficulty and the start speed rise.
        double lastD = -1, lastSpeed = -1;
        // Chapter 0 is stages 1 to 100 and chapter 14 is 1401 to 1500. Only the means must rise,
        // so single stages, breathers among them, may dip. The starting values of -1 let the first
        // chapter pass.
        for (int chapter = 0; chapter < 15; chapter++)
        {
            var stages = Enumerable.Range(chapter * 100 + 1, 100).ToList();
            double d = stages.Average(StageDesigner.Difficulty);
            double speed = stages.Average(n => Read(n).status.GetInt("startSpeed"));
            Assert.True(d > lastD && speed > lastSpeed, $"chapter {chapter + 1}: difficulty {d:0.00}, speed {speed:0.0}");
            (lastD, lastSpeed) = (d, speed);
        }
    }

    [Fact]
    public void Arcade_rounds_ask_for_more_rows_and_speed_up_with_breathers_every_fifth()
    {
        int lastSpeed = -1;
        for (int r = 1; r <= LevelPlan.ArcadeRounds; r++)
        {
            var f = LevelParser.Parse(Committed("Arcade", r), true, out _);
            int speed = f.status.GetInt("startSpeed");
            Assert.True(speed > lastSpeed);
            lastSpeed = speed;
            StageGoal.TryParse(f.mission.GetText("mission1"), out var g);
            Assert.Equal(2, g.type);
            // A breather eases the row count and the rising rows but not the speed, which the
            // check above still requires to increase. Round 5, for example, must ask for fewer
            // rows than the plan gives round 4.
            if (r % 5 == 0) Assert.True(g.count < LevelPlan.ArcadeRows(r - 1) && f.status.GetInt("lineUp") == 0);
            Assert.InRange(g.count, 4, 30);
        }
    }

    /// <summary>
    /// Takes each cell value apart into tens and units: 81 becomes kind 8 with chain 1, and 0 stays
    /// empty in both grids.
    /// </summary>
    private static (int[,] kind, int[,] chains) Split(int[,] cubes)
    {
        int h = cubes.GetLength(0), w = cubes.GetLength(1);
        var kind = new int[h, w];
        var chains = new int[h, w];
        for (int r = 0; r < h; r++)
            for (int c = 0; c < w; c++) (kind[r, c], chains[r, c]) = (cubes[r, c] / 10, cubes[r, c] % 10);
        return (kind, chains);
    }

    [Fact]
    public void No_stage_from_51_on_could_be_won_within_three_pieces()
    {
        // The failing stages are collected rather than asserted one by one, so a single run lists
        // them all.
        var quick = new List<int>();
        for (int n = OpeningBound.From; n <= LevelPlan.Stages; n++)
        {
            var (g1, g2, _, cubes) = Read(n);
            var (kind, chains) = Split(cubes);
            if (OpeningBound.WinnableWithin(kind, chains, (g1.type, g1.count), (g2.type, g2.count), OpeningBound.Pieces)) quick.Add(n);
        }
        Assert.True(quick.Count == 0, "could be won within three pieces: stages " + string.Join(", ", quick));
    }

    /// <summary>Bottom rows drawn as strings ('.' empty, a digit the kind, '*' after it a chain); the top row first.</summary>
    private static (int[,] kind, int[,] chains) Board_(params string[] rows)
    {
        // The grids have full board size, so the rows above the drawing stay empty.
        var kind = new int[19, 11];
        var chains = new int[19, 11];
        for (int i = 0; i < rows.Length; i++)
        {
            // The drawing is turned over: of four strings, the first lands in row 3 and the last
            // in row 0. The column is counted apart from the character position because a '*'
            // takes a character but no column, so "1*.111111111" has 12 characters for 11 cells.
            int r = rows.Length - 1 - i, c = 0;
            for (int k = 0; k < rows[i].Length; k++)
            {
                char ch = rows[i][k];
                // The mark belongs to the cell just written, hence the step back by one column; a
                // '*' therefore cannot open a row.
                if (ch == '*') { chains[r, c - 1] = 1; continue; }
                if (ch != '.') kind[r, c] = ch - '0';
                c++;
            }
        }
        return (kind, chains);
    }

    /// <summary>
    /// Each case gives the rows, two goals as type and count, the number of pieces and the expected
    /// answer. The cases come in pairs around the limit: 1632 points can be reached and 1633
    /// cannot. In the second gold case even clearing both rows yields only 2 + 3 = 5 of the six
    /// cells asked for.
    /// </summary>
    [Theory]
    // Six gold cells asked for, seven in a bottom row with one gap: one piece.
    [InlineData(new[] { "8888888.333" }, 8, 6, 0, 0, 1, true)]
    [InlineData(new[] { "88...333333", "888.3333333" }, 8, 6, 0, 0, 1, false)]
    // Three rows with two gaps each: six cells, two pieces; four rows need more than eight cells.
    [InlineData(new[] { "1.111.11111", "22.22.22222", "333.33.3333" }, 2, 3, 0, 0, 2, true)]
    [InlineData(new[] { "1.111.11111", "22.22.22222", "333.33.3333" }, 2, 4, 0, 0, 2, false)]
    // Both goals from the same rows: gold cells and a double.
    [InlineData(new[] { "8888888888.", "8888888888." }, 8, 20, 3, 1, 1, true)]
    [InlineData(new[] { "8888888888.", "8888888888." }, 8, 20, 3, 2, 1, false)]
    // A chained cell's row may fill again in the compaction: the row above may clear for nothing.
    [InlineData(new[] { "99.....9999", "1*.111111111" }, 19, 6, 0, 0, 1, true)]
    [InlineData(new[] { "99.....9999", "1.111111111" }, 19, 6, 0, 0, 1, false)]
    // Points: 3 landings and a quadruple (8 + 8 + 8 + 8 + 1600) against a bare board.
    [InlineData(new[] { "1111111111.", "1111111111.", "1111111111.", "1111111111." }, 1, 1632, 0, 0, 3, true)]
    [InlineData(new[] { "1111111111.", "1111111111.", "1111111111.", "1111111111." }, 1, 1633, 0, 0, 3, false)]
    public void The_opening_bound_finds_the_stages_a_few_pieces_win(string[] rows, int type1, int count1, int type2, int count2, int pieces, bool winnable)
    {
        var (kind, chains) = Board_(rows);
        Assert.Equal(winnable, OpeningBound.WinnableWithin(kind, chains, (type1, count1), (type2, count2), pieces));
    }

    /// <summary>The level checker's block summary (docs/levels-proof.tsv): written by the paced
    /// player's runs of every stage at three skill levels, it names the hash of the stage files it
    /// played. Checking its figures here keeps the suite fast while the rules stay tied to the files.</summary>
    private static (string hash, List<(int first, int last, string skill, int plays, int wins, int median, int fewest, int never)> rows) Proof()
    {
        // The docs folder lies beside the assets root, so the path goes up one level first.
        var path = Path.Combine(Path.GetDirectoryName(RepoAssets.Root)!, "docs", "levels-proof.tsv");
        var lines = File.ReadAllLines(path);
        var hash = lines.First(l => l.StartsWith("# stages-sha256")).Split('\t')[1];
        // Data lines are those starting with a digit, which skips comment and heading lines. The
        // fields are split at tabs, and fields 5 and 6 are not used.
        var rows = lines.Where(l => l.Length > 0 && char.IsDigit(l[0])).Select(l =>
        {
            var p = l.Split('\t');
            int I(int i) => int.Parse(p[i], CultureInfo.InvariantCulture);
            return (I(0), I(1), p[2], I(3), I(4), I(7), I(8), I(9));
        }).ToList();
        return (hash, rows);
    }

    [Fact]
    public void The_level_checkers_summary_is_of_the_committed_stage_files()
    {
        // One hash runs over the bytes of all stage files in numeric order. The order is part of
        // the result, so the tool that writes the summary has to feed the files in the same way.
        using var sha = SHA256.Create();
        for (int n = 1; n <= LevelPlan.Stages; n++)
        {
            var bytes = File.ReadAllBytes(Path.Combine(RepoAssets.Root, "map", "LEVEL", n.ToString()));
            sha.TransformBlock(bytes, 0, bytes.Length, null, 0);
        }
        // The empty final block closes the hash; the Hash property can be read only after it.
        sha.TransformFinalBlock(Array.Empty<byte>(), 0, 0);
        var (hash, rows) = Proof();
        Assert.True(Convert.ToHexString(sha.Hash!).ToLowerInvariant() == hash,
            "the stage files changed since the level checker ran: run levelcheck again (docs/levels.md)");
        // 45 rows are 15 blocks of stages at three skill levels. The check for at least one play
        // also keeps the loss rate from dividing by zero.
        Assert.Equal(45, rows.Count);
        Assert.All(rows, r => Assert.True(r.plays > 0 && r.wins <= r.plays));
    }

    [Fact]
    public void The_level_checkers_players_find_the_curve_the_plan_asks_for()
    {
        // The hash is ignored here, so these figures speak for the present files only while the
        // summary test above passes too. A negative fewest value is accepted; 0 to 3 fails.
        var (_, rows) = Proof();
        // Nothing from stage 51 on is won within three pieces, at any level.
        Assert.All(rows, r => Assert.True(r.fewest < 0 || r.fewest > 3, $"{r.first}-{r.last} {r.skill}: won in {r.fewest} pieces"));
        // The expert wins every stage at least once.
        Assert.All(rows.Where(r => r.skill == "expert"), r => Assert.True(r.never == 0, $"{r.first}-{r.last}: {r.never} stages the expert never won"));
        // The regular player's pieces to win and losses rise from block to block.
        var regular = rows.Where(r => r.skill == "regular").OrderBy(r => r.first).ToList();
        // The exact count keeps the loop below from passing on missing rows, and the sort by first
        // stage makes neighbours in the list neighbouring blocks.
        Assert.Equal(15, regular.Count);
        // The cast comes before the division; in whole numbers 30 wins in 40 plays would give 0
        // and a loss rate of 1 instead of 0.25.
        double Lost((int first, int last, string skill, int plays, int wins, int median, int fewest, int never) r) => 1 - (double)r.wins / r.plays;
        for (int i = 1; i < regular.Count; i++)
        {
            // Both comparisons are strict, so two neighbouring blocks with equal figures fail as
            // well.
            Assert.True(regular[i].median > regular[i - 1].median, $"stages {regular[i].first}-{regular[i].last}: median {regular[i].median} pieces after {regular[i - 1].median}");
            Assert.True(Lost(regular[i]) > Lost(regular[i - 1]), $"stages {regular[i].first}-{regular[i].last}: lost {Lost(regular[i]):P1} after {Lost(regular[i - 1]):P1}");
        }
        // ... and it loses the last hundred at least a third of the time.
        Assert.True(Lost(regular[^1]) >= 1 / 3.0, $"the last 100 stages lost {Lost(regular[^1]):P1}");
    }
}
