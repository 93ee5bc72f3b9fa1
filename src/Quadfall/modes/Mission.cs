/*
 * Holds the mission ladder as plain data: the position in the table is the mission level, and the
 * code here neither parses nor checks the texts. From level 6 on, even levels are "single"
 * missions and odd levels are "lines" missions. Counts climb until "single" stays at 4000 from
 * level 60, while from level 61 "lines" repeats 1×80, 2×50, 3×45 and 4×40.
 */
namespace Quadfall.Modes;

/// <summary>
/// The classic-mode mission ladder, one text per mission level 0 to 119: a kind word and three
/// numbers joined by "_" (colour, rows at once, count). single_C_0_N: clear N cells of kind C;
/// lines_0_K_N: clear exactly K rows with one landing, N times.
/// </summary>
public static class Mission
{
    /// <summary>
    /// The index is the level, so inserting or removing an entry shifts the mission of each later
    /// level, and an index outside 0 to 119 throws. Both kinds split at "_" into four parts with
    /// the count last, the number a kind does not use being 0: target[7], "lines_0_2_5", asks for
    /// two rows at once, five times. The field is readonly, but its elements can still be
    /// overwritten.
    /// </summary>
    public static readonly string[] target =
    {
        "single_1_0_2", "single_2_0_25", "single_3_0_30", "single_4_0_40", "single_5_0_50",
        "single_6_0_60", "single_7_0_70", "lines_0_2_5", "single_1_0_80", "lines_0_3_4",
        "single_2_0_90", "lines_0_4_3", "single_3_0_100", "lines_0_1_20", "single_4_0_120",
        "lines_0_2_10", "single_5_0_140", "lines_0_3_8", "single_6_0_160", "lines_0_4_6",
        "single_7_0_200", "lines_0_1_25", "single_1_0_250", "lines_0_2_15", "single_2_0_310",
        "lines_0_3_12", "single_3_0_370", "lines_0_4_10", "single_4_0_440", "lines_0_1_30",
        "single_5_0_520", "lines_0_2_20", "single_6_0_610", "lines_0_3_18", "single_7_0_710",
        "lines_0_4_15", "single_1_0_820", "lines_0_1_40", "single_2_0_950", "lines_0_2_27",
        "single_3_0_1100", "lines_0_3_24", "single_4_0_1300", "lines_0_4_22", "single_5_0_1500",
        "lines_0_1_50", "single_6_0_1700", "lines_0_2_35", "single_7_0_2000", "lines_0_3_32",
        "single_1_0_2300", "lines_0_4_30", "single_2_0_2600", "lines_0_1_65", "single_3_0_2900",
        "lines_0_2_45", "single_4_0_3200", "lines_0_3_40", "single_5_0_3600", "lines_0_4_40",
        "single_6_0_4000", "lines_0_1_80", "single_7_0_4000", "lines_0_2_50", "single_1_0_4000",
        "lines_0_3_45", "single_2_0_4000", "lines_0_4_40", "single_3_0_4000", "lines_0_1_80",
        "single_4_0_4000", "lines_0_2_50", "single_5_0_4000", "lines_0_3_45", "single_6_0_4000",
        "lines_0_4_40", "single_7_0_4000", "lines_0_1_80", "single_1_0_4000", "lines_0_2_50",
        "single_2_0_4000", "lines_0_3_45", "single_3_0_4000", "lines_0_4_40", "single_4_0_4000",
        "lines_0_1_80", "single_5_0_4000", "lines_0_2_50", "single_6_0_4000", "lines_0_3_45",
        "single_7_0_4000", "lines_0_4_40", "single_1_0_4000", "lines_0_1_80", "single_2_0_4000",
        "lines_0_2_50", "single_3_0_4000", "lines_0_3_45", "single_4_0_4000", "lines_0_4_40",
        "single_5_0_4000", "lines_0_1_80", "single_6_0_4000", "lines_0_2_50", "single_7_0_4000",
        "lines_0_3_45", "single_1_0_4000", "lines_0_4_40", "single_2_0_4000", "lines_0_1_80",
        "single_5_0_4000", "lines_0_2_50", "single_6_0_4000", "lines_0_3_45", "single_7_0_4000",
        "lines_0_4_40", "single_1_0_4000", "lines_0_1_80", "single_2_0_4000", "lines_0_2_50",
    };
}
