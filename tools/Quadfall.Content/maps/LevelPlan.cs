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

    /// <summary>A change of difficulty for each block of a hundred stages (1–100, 101–200 …), tuned
    /// from the level checker so that each block is harder for its players than the one before: the
    /// pace (speed, hazards, layout height, chains). It falls by at most 0.02 from a block to the
    /// next, so each chapter still starts faster than the one before.</summary>
    public static readonly double[] BlockAdjust = { 0, 0.288, 0.34, 0.32, 0.3, 0.28, 0.26, 0.24, 0.22, 0.2, 0.18, 0.16, 0.14, 0.12, 0.1 };

    /// <summary>From this stage to stage 100 the block tables move from the first block's value to the second's.</summary>
    public const int FirstBlockRampFrom = 50;

    /// <summary>A change of the goal counts' difficulty alone for each block of a hundred stages, on
    /// top of <see cref="BlockAdjust"/> (speeds and hazards keep the stage's own difficulty): tunes
    /// how many pieces a block takes. Early it takes most of the pace's lift back.</summary>
    public static readonly double[] BlockGoalAdjust = { 0, -0.28, -0.324, -0.295, -0.258, -0.197, -0.175, -0.13, -0.12, -0.044, -0.042, -0.008, -0.058, 0.009, 0.02 };

    /// <summary>Stages the level checker found too hard: stage → change, counted from where the curve
    /// (clamped to 0..1) put the stage (−0.2 makes a stage easier by a fifth of the whole range).</summary>
    public static readonly Dictionary<int, double> StageAdjust = new()
    {
        // levelcheck, 8 seeds: never won by the expert player (−0.1 a time), or among the regular
        // player's hardest (won at most once) in a block that lost more than its share (−0.05 a time).
        [529] = -0.1, [569] = -0.1, [648] = -0.05, [649] = -0.05, [688] = -0.05, [709] = -0.1, [724] = -0.2, [783] = -0.05, [791] = -0.15, [804] = -0.1,
        [817] = -0.1, [819] = -0.1, [827] = -0.05, [833] = -0.05, [839] = -0.1, [871] = -0.15, [881] = -0.05, [905] = -0.05, [910] = -0.05, [916] = -0.15,
        [917] = -0.05, [918] = -0.15, [934] = -0.05, [953] = -0.05, [987] = -0.15, [1002] = -0.1, [1009] = -0.15, [1022] = -0.05, [1026] = -0.1, [1029] = -0.05,
        [1042] = -0.1, [1051] = -0.15, [1053] = -0.25, [1062] = -0.05, [1063] = -0.05, [1066] = -0.15, [1075] = -0.05, [1086] = -0.05, [1089] = -0.05, [1092] = -0.15,
        [1095] = -0.05, [1097] = -0.15, [1105] = -0.1, [1109] = -0.25, [1110] = -0.15, [1121] = -0.05, [1123] = -0.05, [1131] = -0.15, [1138] = -0.1, [1146] = -0.15,
        [1148] = -0.1, [1149] = -0.15, [1159] = -0.05, [1172] = -0.1, [1173] = -0.15, [1183] = -0.1, [1186] = -0.1, [1208] = -0.1, [1209] = -0.1, [1211] = -0.15,
        [1218] = -0.15, [1229] = -0.05, [1230] = -0.1, [1236] = -0.1, [1238] = -0.05, [1241] = -0.05, [1242] = -0.15, [1246] = -0.15, [1247] = -0.1, [1248] = -0.15,
        [1249] = -0.05, [1251] = -0.15, [1252] = -0.15, [1258] = -0.1, [1261] = -0.1, [1263] = -0.1, [1265] = -0.05, [1268] = -0.15, [1272] = -0.15, [1285] = -0.1,
        [1295] = -0.15, [1306] = -0.1, [1311] = -0.05, [1312] = -0.1, [1313] = -0.05, [1318] = -0.05, [1319] = -0.25, [1321] = -0.15, [1329] = -0.15, [1337] = -0.15,
        [1342] = -0.05, [1347] = -0.15, [1354] = -0.15, [1356] = -0.1, [1357] = -0.15, [1364] = -0.05, [1366] = -0.1, [1368] = -0.15, [1370] = -0.1, [1371] = -0.15,
        [1372] = -0.05, [1373] = -0.15, [1375] = -0.05, [1378] = -0.25, [1379] = -0.1, [1381] = -0.15, [1383] = -0.05, [1391] = -0.1, [1392] = -0.15, [1395] = -0.1,
        [1401] = -0.05, [1402] = -0.15, [1405] = -0.15, [1406] = -0.15, [1408] = -0.15, [1410] = -0.15, [1417] = -0.15, [1418] = -0.05, [1424] = -0.15, [1425] = -0.15,
        [1426] = -0.15, [1427] = -0.15, [1428] = -0.15, [1434] = -0.25, [1441] = -0.05, [1443] = -0.05, [1444] = -0.1, [1446] = -0.15, [1447] = -0.25, [1451] = -0.15,
        [1453] = -0.1, [1455] = -0.15, [1457] = -0.15, [1460] = -0.15, [1461] = -0.05, [1464] = -0.15, [1465] = -0.15, [1466] = -0.15, [1473] = -0.15, [1476] = -0.1,
        [1477] = -0.05, [1479] = -0.15, [1486] = -0.05, [1493] = -0.25, [1495] = -0.15, [1496] = -0.1,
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
