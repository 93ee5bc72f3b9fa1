namespace Quadfall.Content.Maps;

/// <summary>
/// Every knob of the stage and arcade plan, in one place (docs/levels.md explains them). The
/// stage files are made from these numbers alone, so changing one here and running the content
/// tool (--levels-only) remakes all 1530 files the same way every time.
/// </summary>
public static class LevelPlan
{
    public const int Stages = 1500;
    public const int ArcadeRounds = 30;

    // ----- the difficulty curve -----

    /// <summary>Difficulty grows from 0 (stage 1) to 1 (stage 1500) along (n / 1500) ^ CurveExponent:
    /// below 1 the early stages climb faster than the late ones.</summary>
    public const double CurveExponent = 1.0;

    /// <summary>Where the base curve ends at stage 1500: below 1, so that the hard runs and chapter
    /// ends still have room above it.</summary>
    public const double CurveTop = 0.82;

    /// <summary>Stages come in sets of ten. The set's own shape is added to the curve: a rise over
    /// stages 1 to 7, a hard run on 8 and 9, a breather on 10 (easier than the set's first stage).</summary>
    public const int SetLength = 10;
    public static readonly double[] SetShape = { -0.06, -0.04, -0.02, 0.00, 0.02, 0.04, 0.06, 0.12, 0.15, -0.14 };

    /// <summary>How much of the set shape applies; it grows from the first value (stage 1) to the second (stage 1500).</summary>
    public const double SetShapeStart = 0.5, SetShapeEnd = 1.0;

    /// <summary>Every hundredth stage closes a chapter with a harder run (its stages 91 to 99 gain
    /// this much); the chapter's stage 100 and the next chapter's first stage are breathers.</summary>
    public const double ChapterRunBonus = 0.05;
    public const double ChapterBreather = 0.10;

    /// <summary>Stages whose difficulty the bot checker found too high (or too low): stage → change
    /// (−0.2 makes stage easier by a fifth of the whole range).</summary>
    public static readonly Dictionary<int, double> StageAdjust = new()
    {
        // The stage checker (bench levelcheck, 10 seeds): never won, lost nine tries in ten or more.
        [1069] = -0.1,
        [1142] = -0.1,
    };

    // ----- when each thing first appears -----

    public const int ScoreGoalsFrom = 6;
    public const int DoublesFrom = 11;
    public const int ColourGoalsFrom = 16;
    public const int TriplesFrom = 26;
    public const int TwoGoalsFrom = 31;
    public const int ChainsFrom = 41;          // single chains, a few cells
    public const int Kind8From = 61;
    public const int QuadruplesFrom = 71;
    public const int GreyCellsFrom = 91;
    public const int SpeedUpsFrom = 101;       // speed-ups within a stage
    public const int DoubleChainsFrom = 121;
    public const int RisingRowsFrom = 151;
    public const int DroppedCellsFrom = 201;
    public const int ChainedTargetsFrom = 251; // chains on the kind-8 and grey cells a goal counts
    public const int BothHazardsFrom = 301;

    /// <summary>For this many stages after a thing first appears it is the stage's theme on every
    /// other stage, and small.</summary>
    public const int IntroductionStages = 10;

    // ----- layouts -----

    /// <summary>Layout height in rows: from Min at difficulty 0 to Max at 1. Rows from
    /// <see cref="SpawnRowsFrom"/> up are always empty: the new piece's area.</summary>
    public const int LayoutHeightMin = 2, LayoutHeightMax = 8;
    public const int SpawnRowsFrom = 12;

    /// <summary>The checkered slab's covered holes make it the hardest ground: it stays this low.</summary>
    public const int CheckeredHeightMax = 5;

    /// <summary>Rows taken off the layout's height when rising rows will push it up.</summary>
    public const int RisingRowsHeightCut = 2;

    /// <summary>Layout families and the stage each appears from.</summary>
    public static readonly (Family family, int from)[] Families =
    {
        (Family.Garbage, 1), (Family.Steps, 1), (Family.Well, 4), (Family.Pyramid, 8), (Family.Valley, 14),
        (Family.Picture, 18), (Family.Comb, 36), (Family.Checkered, 51), (Family.Twin, 66),
    };

    /// <summary>Chained share of the layout's cells: from Min at the first chained stage to Max at difficulty 1;
    /// the share of those with two chains from 0 (at <see cref="DoubleChainsFrom"/>) to DoubleMax.</summary>
    public const double ChainShareMin = 0.04, ChainShareMax = 0.22, DoubleChainShareMax = 0.45;
    public const int FirstChainedStagesCells = 2;

    // ----- goals -----

    public static int Rows(double d) => Lerp(3, 38, d);
    public static int Score(double d) => 100 * Lerp(5, 58, d);
    public static int Doubles(double d) => Lerp(1, 6, d);
    public static int Triples(double d) => Lerp(1, 4, d);
    public static int Quadruples(double d) => Lerp(1, 3, d);
    public static int ColourCells(double d) => Lerp(6, 50, d);
    /// <summary>Share of the layout's kind-8 or grey cells that a goal asks for.</summary>
    public static double TargetShare(double d) => 0.6 + 0.4 * d;
    public static int TargetCells(double d) => Lerp(3, 16, d);
    /// <summary>With two goals each asks for this share of what it would ask alone.</summary>
    public const double TwoGoalsShare = 0.6;

    // ----- speed -----

    /// <summary>Start interval 1 − startSpeed × 0.01 s: startSpeed from 0 to the value at difficulty 1.</summary>
    public static int StartSpeed(double d) => Lerp(0, 62, d);
    /// <summary>Shortest interval 1 − maxSpeed × 0.01 s.</summary>
    public static int MaxSpeed(double d) => Lerp(50, 90, d);
    /// <summary>Pieces between two speed-ups, and how much each takes off (in hundredths of a second).</summary>
    public static int IncreaseSpeed(double d) => Lerp(40, 14, d);
    public static int UpSpeed(double d) => Lerp(1, 3, d);

    // ----- hazards (landings between two; smaller is harder) -----

    public static int LineUp(double d) => Lerp(16, 10, d);
    public static int MakeBlock(double d) => Lerp(14, 9, d);

    // ----- arcade -----

    /// <summary>Round r of 30: the rows to clear, its start speed, and from which rounds the hazards
    /// come. Rounds 20 to 29 come back after round 30 at a very fast fixed speed, so from round 20
    /// the row goal grows slowly and the layouts stay low.</summary>
    public static int ArcadeRows(int r) =>
        (r < 20 ? 5 + (int)Math.Round((r - 1) * 0.8) : 19 + (int)Math.Round((r - 19) * 0.3)) - (r % 5 == 0 ? 3 : 0);
    public static int ArcadeStartSpeed(int r) => 4 + 2 * (r - 1);
    public const int ArcadeRisingFrom = 8, ArcadeDroppedFrom = 15;
    public static int ArcadeLineUp(int r) => Math.Max(7, 16 - (r - ArcadeRisingFrom) / 3);
    public static int ArcadeMakeBlock(int r) => Math.Max(6, 14 - (r - ArcadeDroppedFrom) / 2);
    public static int ArcadeLayoutHeight(int r) => r < 20 ? Math.Min(5, 1 + r / 4) : 3;

    /// <summary>The whole number nearest to the point <paramref name="d"/> (0 to 1) between a and b.</summary>
    public static int Lerp(int a, int b, double d) => (int)Math.Round(a + (b - a) * Math.Clamp(d, 0, 1), MidpointRounding.AwayFromZero);
}
