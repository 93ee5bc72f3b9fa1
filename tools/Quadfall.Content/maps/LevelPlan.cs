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
    /// from the level checker so that each block is harder for its players than the one before.</summary>
    public static readonly double[] BlockAdjust = { 0, 0.334, 0.462, 0.438, 0.444, 0.414, 0.389, 0.354, 0.332, 0.297, 0.262, 0.274, 0.239, 0.204, 0.169 };

    /// <summary>A change of the goal counts' difficulty alone for each block of a hundred stages
    /// (speeds and hazards keep the stage's own difficulty): tunes how many pieces a block takes.</summary>
    public static readonly double[] BlockGoalAdjust = { 0, -0.334, -0.462, -0.446, -0.436, -0.374, -0.333, -0.314, -0.316, -0.209, -0.19, -0.194, -0.207, -0.092, -0.049 };

    /// <summary>Stages whose difficulty the bot checker found too high (or too low): stage → change
    /// (−0.2 makes stage easier by a fifth of the whole range).</summary>
    public static readonly Dictionary<int, double> StageAdjust = new()
    {
        // The level checker (levelcheck, 8 seeds): never won by the expert player.
        [628] = -0.05, [648] = -0.05, [649] = -0.05, [679] = -0.05, [681] = -0.05, [688] = -0.1, [692] = -0.05, [696] = -0.05, [698] = -0.05, [709] = -0.05, [719] = -0.05, [724] = -0.15, [730] = -0.05, [736] = -0.1, [763] = -0.05, [777] = -0.05, [783] = -0.2, [787] = -0.05, [789] = -0.2, [795] = -0.35, [796] = -0.35, [798] = -0.2, [839] = -0.1, [906] = -0.1, [910] = -0.25, [916] = -0.05, [918] = -0.2, [931] = -0.05, [932] = -0.05, [934] = -0.1, [939] = -0.05, [944] = -0.1, [945] = -0.1, [949] = -0.15, [950] = -0.2, [953] = -0.1, [975] = -0.15, [987] = -0.25, [989] = -0.05, [996] = -0.05, [998] = -0.1, [999] = -0.2, [1008] = -0.05, [1009] = -0.25, [1012] = -0.15, [1019] = -0.1, [1022] = -0.15, [1025] = -0.1, [1026] = -0.05, [1029] = -0.25, [1031] = -0.05, [1036] = -0.25, [1051] = -0.15, [1053] = -0.15, [1058] = -0.05, [1063] = -0.15, [1074] = -0.25, [1075] = -0.15, [1082] = -0.15, [1086] = -0.35, [1089] = -0.1, [1092] = -0.35, [1095] = -0.2, [1096] = -0.05, [1097] = -0.25, [1105] = -0.05, [1107] = -0.1, [1108] = -0.15, [1109] = -0.2, [1110] = -0.05, [1118] = -0.05, [1119] = -0.1, [1124] = -0.05, [1128] = -0.15, [1131] = -0.2, [1136] = -0.05, [1137] = -0.05, [1138] = -0.1, [1145] = -0.05, [1146] = -0.2, [1147] = -0.15, [1148] = -0.15, [1149] = -0.2, [1154] = -0.25, [1156] = -0.2, [1159] = -0.2, [1161] = -0.1, [1171] = -0.15, [1177] = -0.05, [1178] = -0.15, [1183] = -0.15, [1186] = -0.1, [1189] = -0.15, [1190] = -0.1, [1191] = -0.2, [1192] = -0.05, [1204] = -0.15, [1205] = -0.15, [1206] = -0.05, [1208] = -0.15, [1209] = -0.15, [1211] = -0.15, [1212] = -0.15, [1218] = -0.25, [1223] = -0.1, [1228] = -0.2, [1229] = -0.25, [1235] = -0.1, [1236] = -0.05, [1238] = -0.15, [1239] = -0.05, [1242] = -0.25, [1246] = -0.1, [1247] = -0.1, [1248] = -0.2, [1251] = -0.2, [1252] = -0.2, [1254] = -0.2, [1258] = -0.15, [1261] = -0.15, [1263] = -0.2, [1265] = -0.15, [1267] = -0.15, [1268] = -0.25, [1269] = -0.1, [1272] = -0.2, [1274] = -0.15, [1275] = -0.15, [1277] = -0.05, [1280] = -0.05, [1285] = -0.25, [1288] = -0.2, [1291] = -0.15, [1295] = -0.25, [1299] = -0.15, [1302] = -0.1, [1306] = -0.15, [1309] = -0.2, [1313] = -0.1, [1315] = -0.05, [1318] = -0.15, [1319] = -0.35, [1321] = -0.15, [1327] = -0.2, [1328] = -0.15, [1329] = -0.2, [1330] = -0.1, [1333] = -0.05, [1335] = -0.05, [1336] = -0.1, [1342] = -0.2, [1346] = -0.1, [1347] = -0.2, [1349] = -0.05, [1353] = -0.05, [1354] = -0.2, [1356] = -0.2, [1357] = -0.25, [1366] = -0.05, [1368] = -0.15, [1371] = -0.1, [1372] = -0.1, [1373] = -0.15, [1374] = -0.1, [1375] = -0.15, [1376] = -0.2, [1378] = -0.25, [1379] = -0.2, [1382] = -0.15, [1383] = -0.1, [1387] = -0.2, [1389] = -0.05, [1391] = -0.2, [1393] = -0.1, [1395] = -0.2, [1397] = -0.1, [1402] = -0.1, [1403] = -0.1, [1405] = -0.05, [1406] = -0.05, [1408] = -0.15, [1409] = -0.15, [1413] = -0.25, [1415] = -0.05, [1417] = -0.1, [1418] = -0.1, [1421] = -0.15, [1424] = -0.2, [1425] = -0.25, [1426] = -0.25, [1427] = -0.25, [1428] = -0.35, [1429] = -0.2, [1432] = -0.05, [1434] = -0.35, [1437] = -0.05, [1441] = -0.1, [1444] = -0.15, [1445] = -0.1, [1446] = -0.1, [1447] = -0.25, [1448] = -0.25, [1451] = -0.25, [1453] = -0.1, [1455] = -0.1, [1456] = -0.05, [1457] = -0.15, [1458] = -0.2, [1459] = -0.15, [1464] = -0.15, [1465] = -0.25, [1466] = -0.25, [1467] = -0.15, [1469] = -0.15, [1472] = -0.05, [1473] = -0.5, [1474] = -0.1, [1475] = -0.1, [1476] = -0.1, [1477] = -0.25, [1478] = -0.15, [1479] = -0.2, [1484] = -0.25, [1486] = -0.25, [1488] = -0.2, [1489] = -0.25, [1493] = -0.1, [1495] = -0.25, [1496] = -0.2, [1498] = -0.2, [1499] = -0.25,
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
