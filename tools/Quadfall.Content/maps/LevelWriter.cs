/*
 * Turns level designs into the text files the game loads, and refuses to write one that breaks the
 * rules. WriteAll asks the designers for each stage and round in turn, Text renders the design,
 * Checked runs Check over the result and makes it bytes, and Output stores them. Check works on
 * the finished text and not on the design, so a mistake in rendering is caught as well as one in
 * the layout. Table goes through the same stage designs but only returns a summary.
 */
using System.Text;
using Quadfall.LevelData;

namespace Quadfall.Content.Maps;

/// <summary>
/// Writes the level files: line 1 the status, line 2 the goals, then the 19 board rows from the
/// top row down, eleven values each ended by ",", LF line ends. A stage cell is 10 × kind + chains;
/// an arcade cell is 10 × kind (the game divides arcade values by 10). Every file is read back
/// with the game's own reader and checked before it is written.
/// </summary>
public static class LevelWriter
{
    public static string StageText(LevelDesign s) => Text(s, stage: true);
    public static string ArcadeText(LevelDesign s) => Text(s, stage: false);

    /// <summary>
    /// Stage and arcade files differ in two places: the arcade status line carries three of the six
    /// settings, and arcade cells leave out the chain digit.
    /// </summary>
    private static string Text(LevelDesign s, bool stage)
    {
        var sb = new StringBuilder(800);
        if (stage)
            sb.Append($"{{\"startSpeed\":{s.startSpeed},\"maxSpeed\":{s.maxSpeed},\"increaseSpeed\":{s.increaseSpeed},\"upSpeed\":{s.upSpeed},\"lineUp\":{s.lineUp},\"makeBlock\":{s.makeBlock}}}\n");
        else
            sb.Append($"{{\"startSpeed\":{s.startSpeed},\"lineUp\":{s.lineUp},\"makeBlock\":{s.makeBlock}}}\n");
        sb.Append($"{{\"mission1\":\"{s.goal1.type}_{s.goal1.count}\",\"mission2\":\"{s.goal2.type}_{s.goal2.count}\"}}\n");
        // Board row 0 is the bottom row, so counting down puts the top row first in the file.
        for (int r = Board.H - 1; r >= 0; r--)
        {
            for (int c = 0; c < Board.W; c++)
            {
                int k = s.board.kind[r, c];
                // Kind 3 with 2 chains gives 32 in a stage file and 30 in an arcade file. An empty
                // cell is 0 whatever its chains entry holds.
                int v = k == 0 ? 0 : 10 * k + (stage ? s.board.chains[r, c] : 0);
                sb.Append(v).Append(',');
            }
            sb.Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>The rules every generated file keeps; the message names the first one broken.</summary>
    public static string Check(string text, bool stage)
    {
        var file = LevelParser.Parse(text, divide: !stage, out var error);
        if (file == null) return error;
        if (file.gridLines != Board.H) return $"{file.gridLines} board rows";
        var problem = Levels.Check(file.status, file.mission, stage);
        if (problem != null) return problem;
        var g = file.cubes;
        for (int r = 0; r < Board.H; r++)
        {
            bool full = true;
            for (int c = 0; c < Board.W; c++)
            {
                int v = g[r, c];
                // One empty cell keeps a row from counting as full, and it has no kind or spawn
                // area to test.
                if (v == 0) { full = false; continue; }
                // 32 in a stage file splits into kind 3 and chains 2. Arcade values were already
                // divided by the parser, so there the value is the kind itself.
                int kind = stage ? v / 10 : v, chains = stage ? v % 10 : 0;
                if (kind < 1 || kind > 9 || chains > 2) return $"cell [{r}, {c}] holds {v}";
                if (r >= LevelPlan.SpawnRowsFrom) return $"cell [{r}, {c}] is in the spawn area";
            }
            if (full) return $"row {r} is full";
        }
        foreach (var key in stage ? new[] { "mission1", "mission2" } : new[] { "mission1" })
        {
            StageGoal.TryParse(file.mission.GetText(key), out var goal);
            // Type 0 means no goal, which is how a stage with a single goal fills mission2, so its
            // count of 0 passes.
            if (goal.type != 0 && goal.count < 1) return $"{key} asks for nothing";
            int have(int kind) { int n = 0; foreach (var v in g) if (v > 0 && (stage ? v / 10 : v) == kind) n++; return n; }
            if (goal.type == StageDesigner.TypeKind8 && goal.count > have(8)) return $"{key} asks for more gold cells than the layout has";
            // A grey goal may exceed the layout only when a hazard is on, since lineUp or
            // makeBlock above 0 can bring more cells during play.
            if (goal.type == StageDesigner.TypeGrey && goal.count > have(9) && file.status.GetInt("lineUp") <= 0 && file.status.GetInt("makeBlock") <= 0)
                return $"{key} asks for more grey cells than will ever be there";
        }
        return null;
    }

    /// <summary>Writes map/LEVEL/1..1500 and map/Arcade/1..30 under <paramref name="assetsDir"/>.</summary>
    public static (int stages, int rounds) WriteAll(string assetsDir)
    {
        var stageDir = Path.Combine(assetsDir, "map", "LEVEL");
        var arcadeDir = Path.Combine(assetsDir, "map", "Arcade");
        Directory.CreateDirectory(stageDir);
        Directory.CreateDirectory(arcadeDir);
        // One stage at a time is designed, rendered, checked and written. A failed check throws
        // before that file is written and ends the run; the files before it have already gone to
        // Output.
        for (int n = 1; n <= LevelPlan.Stages; n++)
            Output.WriteIfChanged(Path.Combine(stageDir, n.ToString()), Checked(StageText(StageDesigner.Design(n)), true, "stage " + n));
        for (int r = 1; r <= LevelPlan.ArcadeRounds; r++)
            Output.WriteIfChanged(Path.Combine(arcadeDir, r.ToString()), Checked(ArcadeText(ArcadeDesigner.Design(r)), false, "arcade round " + r));
        return (LevelPlan.Stages, LevelPlan.ArcadeRounds);
    }

    /// <summary>A tab-separated table of every stage: difficulty, family, theme, goals, hazards, speed.</summary>
    public static string Table()
    {
        var sb = new StringBuilder("stage\tdifficulty\tfamily\ttheme\tgoal1\tgoal2\tlineUp\tmakeBlock\tstartSpeed\tincreaseSpeed\tcells\tchained\n");
        for (int n = 1; n <= LevelPlan.Stages; n++)
        {
            // Design seeds its generator from n alone, so these rows describe the same stages that
            // WriteAll writes.
            var s = StageDesigner.Design(n);
            int cells = s.board.Cells().Count(), chained = s.board.Cells().Count(rc => s.board.chains[rc.r, rc.c] > 0);
            sb.Append($"{n}\t{s.difficulty:0.000}\t{s.family}\t{s.theme}\t{s.goal1.type}_{s.goal1.count}\t{s.goal2.type}_{s.goal2.count}\t{s.lineUp}\t{s.makeBlock}\t{s.startSpeed}\t{s.increaseSpeed}\t{cells}\t{chained}\n");
        }
        return sb.ToString();
    }

    private static byte[] Checked(string text, bool stage, string what)
    {
        var problem = Check(text, stage);
        if (problem != null) throw new ContentException($"{what}: {problem}");
        // ASCII puts no byte order mark in front of the status line.
        return Encoding.ASCII.GetBytes(text);
    }
}
