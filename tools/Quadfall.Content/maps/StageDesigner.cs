namespace Quadfall.Content.Maps;

/// <summary>
/// Designs stage n from the plan: its difficulty on the curve, a goal (or two) among those the
/// player has met by then, a layout family that suits the goals, chains, hazards and speeds.
/// Each stage draws from its own random sequence, so changing one stage's adjustment changes
/// only that stage.
/// </summary>
public static class StageDesigner
{
    /// <summary>
    /// These numbers are the type half of a goal in the file, as in "2_10" for ten rows. Colour
    /// goals use 11 to 17, which TypeColour makes from kinds 1 to 7.
    /// </summary>
    public const int TypeScore = 1, TypeRows = 2, TypeDoubles = 3, TypeTriples = 4, TypeQuadruples = 5, TypeKind8 = 8, TypeGrey = 19;
    public static int TypeColour(int kind) => 10 + kind;

    private enum Goal { Rows, Score, Doubles, Colour, Triples, Kind8, Quadruples, Grey }

    /// <summary>
    /// from is the first stage that may draw the goal and weight its share in PickGoal. Rows starts
    /// at 1, so from stage 1 on there is a goal to pick.
    /// </summary>
    private static readonly (Goal goal, int from, double weight)[] Goals =
    {
        (Goal.Rows, 1, 3.0), (Goal.Score, LevelPlan.ScoreGoalsFrom, 2.0), (Goal.Doubles, LevelPlan.DoublesFrom, 2.0),
        (Goal.Colour, LevelPlan.ColourGoalsFrom, 2.0), (Goal.Triples, LevelPlan.TriplesFrom, 1.0),
        (Goal.Kind8, LevelPlan.Kind8From, 1.5), (Goal.Quadruples, LevelPlan.QuadruplesFrom, 0.7), (Goal.Grey, LevelPlan.GreyCellsFrom, 1.5),
    };

    /// <summary>The difficulty of stage n, 0 to 1 (docs/levels.md). The last stage of a set stays a
    /// breather after its hard run, however the stages before it have been adjusted.</summary>
    public static double Difficulty(int n)
    {
        double d = planned(n);
        if (n > 1 && (n - 1) % LevelPlan.SetLength == LevelPlan.SetLength - 1) d = Math.Min(d, planned(n - 1) - BreatherGap);
        return Math.Clamp(d, 0, 1);
    }

    /// <summary>Stage n's share of a per-block table: its block's value; over the first block's second
    /// half it moves step by step to the second block's, so the pace does not jump at stage 101.</summary>
    public static double BlockShift(double[] table, int n)
    {
        int block = Math.Min(table.Length - 1, (n - 1) / 100);
        if (block > 0 || n <= LevelPlan.FirstBlockRampFrom || table.Length < 2) return table[block];
        double t = (n - LevelPlan.FirstBlockRampFrom) / (100.0 - LevelPlan.FirstBlockRampFrom);
        return table[0] + (table[1] - table[0]) * t;
    }

    /// <summary>How much easier than the stage before it a set's last stage is at least.</summary>
    public const double BreatherGap = 0.06;

    private static double planned(int n)
    {
        double t = (n - 1) / (double)(LevelPlan.Stages - 1);
        double baseD = LevelPlan.CurveTop * Math.Pow(t, LevelPlan.CurveExponent);
        double amp = LevelPlan.SetShapeStart + (LevelPlan.SetShapeEnd - LevelPlan.SetShapeStart) * t;
        double d = baseD + amp * LevelPlan.SetShape[(n - 1) % LevelPlan.SetLength];
        int inChapter = (n - 1) % 100; // 0 .. 99
        if (inChapter >= 90 && inChapter <= 98) d += LevelPlan.ChapterRunBonus;
        if (inChapter == 99 || (inChapter == 0 && n > 1)) d -= LevelPlan.ChapterBreather;
        d = Math.Clamp(d + BlockShift(LevelPlan.BlockAdjust, n), 0, 1);
        // A stage's own change counts from where the curve put it on the scale.
        if (LevelPlan.StageAdjust.TryGetValue(n, out var adj)) d += adj;
        return Math.Clamp(d, 0, 1);
    }

    /// <summary>True on the stages of a hard run (the 8th and 9th of a set).</summary>
    public static bool IsHardRun(int n) => LevelPlan.SetShape[(n - 1) % LevelPlan.SetLength] >= 0.1;

    /// <summary>True on a breather (the last of a set, and the stages around a chapter's end).</summary>
    public static bool IsBreather(int n) => LevelPlan.SetShape[(n - 1) % LevelPlan.SetLength] < -0.1 || (n > 1 && (n - 1) % 100 == 0);

    /// <summary>
    /// With from = 40 and IntroductionStages = 6 this holds on 40, 42 and 44, leaving ordinary
    /// stages in between.
    /// </summary>
    private static bool Introducing(int n, int from) => n >= from && n < from + LevelPlan.IntroductionStages && (n - from) % 2 == 0;

    /// <summary>Stage n. From <see cref="OpeningBound.From"/> on, a draw that could be won within
    /// <see cref="OpeningBound.Pieces"/> pieces is drawn again (from the stage's next sequence), up to
    /// <see cref="Redraws"/> times; after that the first draw's goals are raised until it cannot.</summary>
    public static LevelDesign Design(int n)
    {
        if (n < OpeningBound.From) return Design(n, 0);
        for (int attempt = 0; attempt <= Redraws; attempt++)
        {
            var design = Design(n, attempt);
            if (!OpeningBound.WinnableWithin(design, OpeningBound.Pieces) && LevelWriter.Check(LevelWriter.StageText(design), true) == null)
                return design;
        }
        var raised = Design(n, 0);
        while (OpeningBound.WinnableWithin(raised, OpeningBound.Pieces)) Raise(raised);
        return raised;
    }

    public const int Redraws = 8;

    /// <summary>One step more to do: a rows, score or colour goal asks for more; otherwise (a
    /// multi-clear goal on its ready-made layers, all the layout's gold or grey cells) a rows goal
    /// beside it does, so the stage stays one of its kind.</summary>
    private static void Raise(LevelDesign d)
    {
        static bool counted(int type) => type is TypeRows or TypeScore || type > 10 && type < 18;
        static (int, int) more((int type, int count) g) => (g.type, g.count + (g.type == TypeScore ? 100 : 1));
        if (counted(d.goal1.type)) d.goal1 = more(d.goal1);
        else if (counted(d.goal2.type)) d.goal2 = more(d.goal2);
        else if (d.goal2.type == 0) d.goal2 = (TypeRows, 1);
        else d.goal1 = more(d.goal1);
    }

    private static LevelDesign Design(int n, int attempt)
    {
        var rng = new Rng(0x5EED0000u ^ (uint)(n * 2654435761u) ^ (uint)attempt * 0x9E3779B9u);
        double d = Difficulty(n);
        var design = new LevelDesign { number = n, difficulty = d };

        // ----- the goals -----
        Goal? theme = null;
        foreach (var g in Goals)
            if (g.from > 1 && Introducing(n, g.from)) theme = g.goal;
        bool chainsTheme = Introducing(n, LevelPlan.ChainsFrom) || Introducing(n, LevelPlan.DoubleChainsFrom);
        bool risingTheme = Introducing(n, LevelPlan.RisingRowsFrom);
        bool droppedTheme = Introducing(n, LevelPlan.DroppedCellsFrom);
        bool anyTheme = theme != null || chainsTheme || risingTheme || droppedTheme;

        var open = Goals.Where(g => n >= g.from).ToList();
        Goal first = theme ?? PickGoal(open, rng);
        Goal? second = null;
        if (n >= LevelPlan.TwoGoalsFrom && !anyTheme && rng.NextDouble() < 0.25 + 0.45 * d)
        {
            var rest = open.Where(g => g.goal != first && Compatible(first, g.goal)).ToList();
            if (rest.Count > 0) second = PickGoal(rest, rng);
        }
        // A new thing is met small.
        double gd = Math.Clamp((anyTheme ? d * 0.5 : d) + BlockShift(LevelPlan.BlockGoalAdjust, n), 0, 1);
        design.theme = theme?.ToString() ?? (chainsTheme ? "chains" : risingTheme ? "rising rows" : droppedTheme ? "dropped cells" : "");

        // ----- hazards (drawn first: rising rows want a lower layout) -----
        bool breather = IsBreather(n);
        bool rising = n >= LevelPlan.RisingRowsFrom && (risingTheme || (!anyTheme && rng.NextDouble() < (breather ? 0.1 : 0.2 + 0.4 * d)));
        bool dropped = n >= LevelPlan.DroppedCellsFrom && (droppedTheme || (!anyTheme && rng.NextDouble() < (breather ? 0.1 : 0.15 + 0.35 * d)));
        if (rising && dropped && n < LevelPlan.BothHazardsFrom)
        {
            if (droppedTheme) rising = false;
            else dropped = false;
        }
        design.lineUp = rising ? LevelPlan.LineUp(risingTheme ? 0 : d) : 0;
        design.makeBlock = dropped ? LevelPlan.MakeBlock(droppedTheme ? 0 : d) : 0;

        // ----- the layout -----
        var families = LevelPlan.Families.Where(f => n >= f.from).Select(f => f.family).ToList();
        design.family = PickFamily(families, first, second, rng);
        // A family is shown on the stage it first appears, unless the goals want another.
        foreach (var (family, from) in LevelPlan.Families)
            if (from == n && PickFamily(new List<Family> { family }, first, second, rng) == family) design.family = family;
        int height = LevelPlan.Lerp(LevelPlan.LayoutHeightMin, LevelPlan.LayoutHeightMax, d) + rng.Next(3) - 1;
        if (rising) height -= LevelPlan.RisingRowsHeightCut;
        height = Math.Clamp(height, 1, LevelPlan.SpawnRowsFrom - 1);
        var palette = Palette(rng, 2 + rng.Next(3));
        int colourKind = 1 + rng.Next(7);
        if (first == Goal.Colour || second == Goal.Colour) palette = palette.Where(k => k != colourKind).Append(colourKind).ToArray();
        // A multi-clear goal gets layers of full rows, each as deep as the clear it asks for and
        // with its own shaft; the goal asks for no more such clears than there are layers.
        double both = second != null ? LevelPlan.TwoGoalsShare : 1;
        var multi = Wants(first, second, Goal.Quadruples) ? Goal.Quadruples : Wants(first, second, Goal.Triples) ? Goal.Triples
            : Wants(first, second, Goal.Doubles) && design.family == Family.Well ? Goal.Doubles : (Goal?)null;
        int wellDepth = 0, layers = 1;
        if (multi is Goal mg)
        {
            design.family = Family.Well;
            wellDepth = mg == Goal.Quadruples ? 4 : mg == Goal.Triples ? 3 : 2;
            int asked = Scale(mg == Goal.Quadruples ? LevelPlan.Quadruples(gd) : mg == Goal.Triples ? LevelPlan.Triples(gd) : LevelPlan.Doubles(gd), both);
            layers = Math.Clamp(asked, 1, LevelPlan.LayoutHeightMax / wellDepth);
        }
        var board = Layouts.Draw(design.family, height, rng, palette, wellDepth, layers);
        bool solidColumns = design.family != Family.Checkered;
        Layouts.OpenFullRows(board, rng, solidColumns);

        // Goal cells: gold cells and grey cells to clear, extra cells of the goal colour.
        var cells = board.Cells().ToList();
        Shuffle(cells, rng);
        int used = 0;
        int Mark(int kind, int want)
        {
            int k = 0;
            while (k < want && used < cells.Count)
            {
                var (r, c) = cells[used++];
                board.Set(r, c, kind);
                k++;
            }
            return k;
        }
        int kind8 = 0, grey = 0;
        if (first == Goal.Kind8 || second == Goal.Kind8) kind8 = Mark(8, Math.Min(LevelPlan.TargetCells(gd), cells.Count / 2));
        if (first == Goal.Grey || second == Goal.Grey) grey = Mark(9, Math.Min(LevelPlan.TargetCells(gd), cells.Count / 2));
        if (first == Goal.Colour || second == Goal.Colour) Mark(colourKind, cells.Count / 3);
        if (n >= LevelPlan.GreyCellsFrom && grey == 0 && rng.Next(5) == 0) Mark(9, 1 + rng.Next(4));
        if (n >= LevelPlan.Kind8From && kind8 == 0 && rng.Next(8) == 0) Mark(8, 1 + rng.Next(3));

        // ----- chains -----
        if (n >= LevelPlan.ChainsFrom && cells.Count > 0 && (chainsTheme || rng.NextDouble() < 0.25 + 0.5 * d))
        {
            int count;
            if (n < LevelPlan.ChainsFrom + LevelPlan.IntroductionStages)
                count = LevelPlan.FirstChainedStagesCells;
            else
            {
                double share = LevelPlan.ChainShareMin + (LevelPlan.ChainShareMax - LevelPlan.ChainShareMin) * d;
                count = Math.Max(1, (int)Math.Round(cells.Count * share));
            }
            double doubleShare = n < LevelPlan.DoubleChainsFrom ? 0
                : LevelPlan.DoubleChainShareMax * Math.Clamp((n - LevelPlan.DoubleChainsFrom) / 300.0, 0.15, 1) * (0.5 + 0.5 * d);
            bool chainTargets = n >= LevelPlan.ChainedTargetsFrom;
            var candidates = board.Cells().Where(rc => chainTargets || board.kind[rc.r, rc.c] < 8).ToList();
            Shuffle(candidates, rng);
            bool showDouble = Introducing(n, LevelPlan.DoubleChainsFrom);
            foreach (var (r, c) in candidates.Take(count))
            {
                board.chains[r, c] = showDouble || rng.NextDouble() < doubleShare ? 2 : 1;
                showDouble = false; // the stages that bring double chains show one
            }
        }
        design.board = board;

        // ----- goal counts -----
        (int, int) Make(Goal g, double share) => g switch
        {
            Goal.Rows => (TypeRows, Scale(LevelPlan.Rows(gd), share)),
            Goal.Score => (TypeScore, 100 * Scale(LevelPlan.Score(gd) / 100, share)),
            Goal.Doubles => (TypeDoubles, wellDepth == 2 ? layers : Scale(LevelPlan.Doubles(gd), share)),
            Goal.Triples => (TypeTriples, wellDepth == 3 ? layers : Scale(LevelPlan.Triples(gd), share)),
            Goal.Quadruples => (TypeQuadruples, wellDepth == 4 ? layers : Scale(LevelPlan.Quadruples(gd), share)),
            Goal.Colour => (TypeColour(colourKind), Scale(LevelPlan.ColourCells(gd), share)),
            Goal.Kind8 => (TypeKind8, Math.Max(1, (int)Math.Round(kind8 * LevelPlan.TargetShare(gd) * share))),
            _ => (TypeGrey, Math.Max(1, (int)Math.Round(grey * LevelPlan.TargetShare(gd) * share))),
        };
        design.goal1 = Make(first, both);
        design.goal2 = second is Goal s2 ? Make(s2, both) : (0, 0);

        // ----- speed -----
        design.startSpeed = LevelPlan.StartSpeed(d);
        design.maxSpeed = LevelPlan.MaxSpeed(d);
        design.increaseSpeed = n >= LevelPlan.SpeedUpsFrom && !breather ? LevelPlan.IncreaseSpeed(d) : 0;
        design.upSpeed = design.increaseSpeed > 0 ? LevelPlan.UpSpeed(d) : 0;
        return design;
    }

    private static bool Wants(Goal first, Goal? second, Goal g) => first == g || second == g;

    /// <summary>
    /// The floor of 1 keeps a shared goal from asking for nothing. Math.Round takes halves to the
    /// even number, so 5 at share 0.5 is 2.5 and becomes 2.
    /// </summary>
    private static int Scale(int count, double share) => Math.Max(1, (int)Math.Round(count * share));

    /// <summary>Two cell goals of different kinds would crowd one layout; a quadruple goal wants its
    /// well and pairs only with a rows or score goal.</summary>
    private static bool Compatible(Goal a, Goal b)
    {
        bool Cell(Goal g) => g is Goal.Kind8 or Goal.Grey or Goal.Colour;
        if (Cell(a) && Cell(b)) return false;
        if (a == Goal.Quadruples || b == Goal.Quadruples)
            return a is Goal.Rows or Goal.Score || b is Goal.Rows or Goal.Score;
        return true;
    }

    private static Goal PickGoal(List<(Goal goal, int from, double weight)> open, Rng rng)
    {
        double total = open.Sum(g => g.weight);
        // With only Rows (3) and Score (2) open, x = 3.5 gets past Rows with 0.5 left and stops at
        // Score.
        double x = rng.NextDouble() * total;
        foreach (var g in open)
        {
            x -= g.weight;
            if (x < 0) return g.goal;
        }
        // A fallback for rounding that leaves x at 0 or just above. The list must not be empty.
        return open[^1].goal;
    }

    private static Family PickFamily(List<Family> open, Goal first, Goal? second, Rng rng)
    {
        bool Wants(Goal g) => first == g || second == g;
        List<Family> fit;
        if (Wants(Goal.Quadruples) || Wants(Goal.Triples)) fit = open.Where(f => f is Family.Well).ToList();
        else if (Wants(Goal.Doubles))
        {
            fit = open.Where(f => f != Family.Checkered).ToList();
            // fit is a new list from ToList, so the second entry does not reach the caller's list.
            if (fit.Contains(Family.Well)) fit.Add(Family.Well); // wells twice as often as the others
        }
        else if (Wants(Goal.Kind8) || Wants(Goal.Grey)) fit = open.Where(f => f != Family.Checkered).ToList();
        else fit = open;
        // If no open family suits the goals, any open one may be drawn, so the pick always has a
        // candidate as long as open has one.
        if (fit.Count == 0) fit = open;
        return fit[rng.Next(fit.Count)];
    }

    private static int[] Palette(Rng rng, int size)
    {
        // Only the colours 1 to 7 are dealt; kinds 8 and 9 are placed by Mark. Taking from a
        // shuffled list avoids repeats.
        var all = Enumerable.Range(1, 7).ToList();
        Shuffle(all, rng);
        return all.Take(size).ToArray();
    }

    private static void Shuffle<T>(List<T> list, Rng rng)
    {
        // Each entry, from the last down, swaps with one at or before its own place. This uses
        // Count - 1 draws, so the length of the list affects every later choice in the stage.
        for (int i = list.Count - 1; i > 0; i--)
        {
            int j = rng.Next(i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }
}
