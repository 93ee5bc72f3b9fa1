namespace Quadfall.Content.Maps;

/// <summary>
/// Whether a stage could be won within a few pieces, on the most generous reading of its layout:
/// the pieces' cells may go anywhere (shapes, reach and covered holes are ignored), every cell of
/// them counts for a colour goal, the rows they fill are cleared in the largest clears a piece can
/// make (four rows at a time) and score as much as that could. Chains are read generously too: a
/// chained cell counts as cleared with its row, and each filled row holding chained cells lets one
/// more row clear for nothing (what stays of it may be filled again by the compaction and clear in
/// the next pass). A stage that this
/// reading cannot win within <c>pieces</c> is, short of longer chains of refills in one landing, not
/// won in that many pieces by any player (the level checker measures what players really do).
/// Stage files from stage 51 on keep it above three pieces.
/// </summary>
public static class OpeningBound
{
    public const int From = 51, Pieces = 3;

    /// <summary>True when the goals could all be met with <paramref name="pieces"/> pieces.</summary>
    public static bool WinnableWithin(int[,] kind, int[,] chains, (int type, int count) goal1, (int type, int count) goal2, int pieces)
    {
        if (pieces < 1 || pieces > 5) throw new ArgumentOutOfRangeException(nameof(pieces), "1 to 5 pieces");
        int h = kind.GetLength(0), w = kind.GetLength(1), cells = 4 * pieces;
        // Rows a piece can help fill: the layout's rows, and empty rows above it (each needs a whole row of cells).
        var gaps = new List<int>();
        var counts = new List<int[]>(); // per row: cells of each kind 0..9
        var again = new List<bool>();   // per row: chained cells stay, so the row may fill and clear again
        bool emptyRowTaken = false;
        for (int r = 0; r < h; r++)
        {
            int g = 0;
            bool chained = false;
            var k = new int[10];
            for (int c = 0; c < w; c++)
            {
                if (kind[r, c] == 0) g++;
                else if (kind[r, c] < 10) k[kind[r, c]]++;
                if (chains[r, c] > 0) chained = true;
            }
            // Empty rows are all alike: with at most 4 × pieces cells, one stands for them all
            // while fewer than 2 × the row's cells are spent.
            if (g == w) { if (emptyRowTaken && cells < 2 * w) continue; emptyRowTaken = true; }
            gaps.Add(g);
            counts.Add(k);
            again.Add(chained);
        }
        int m = Math.Min(gaps.Count, 20);
        var have = new int[10];
        for (int set = 1; set < 1 << m; set++)
        {
            int cost = 0, rows = 0, refills = 0;
            Array.Clear(have);
            for (int i = 0; i < m && cost <= cells; i++)
            {
                if ((set & (1 << i)) == 0) continue;
                cost += gaps[i];
                rows++;
                if (again[i]) refills++;
                for (int t = 0; t < 10; t++) have[t] += counts[i][t];
            }
            if (cost > cells) continue;
            // Each filled row that holds chained cells may be filled again by the compaction: as many
            // other rows clear for nothing, the ones richest in each kind.
            if (refills > 0)
            {
                rows += refills;
                for (int t = 1; t < 10; t++)
                {
                    var rest = new List<int>();
                    for (int i = 0; i < m; i++) if ((set & (1 << i)) == 0) rest.Add(counts[i][t]);
                    rest.Sort();
                    for (int j = 0; j < refills && j < rest.Count; j++) have[t] += rest[rest.Count - 1 - j];
                }
            }
            if (meets(goal1, rows, cost, have, pieces) && meets(goal2, rows, cost, have, pieces)) return true;
        }
        // No row filled at all: only a score goal within the landings' own points could be met.
        Array.Clear(have);
        return meets(goal1, 0, 0, have, pieces) && meets(goal2, 0, 0, have, pieces);
    }

    private static bool meets((int type, int count) goal, int rows, int filled, int[] have, int pieces)
    {
        var (type, count) = goal;
        if (type == 0) return true;
        if (type == StageDesigner.TypeScore) return maxScore(rows, pieces) >= count;
        if (type == StageDesigner.TypeRows) return rows >= count;
        if (type is StageDesigner.TypeDoubles or StageDesigner.TypeTriples or StageDesigner.TypeQuadruples)
            return rows >= count * (type - 1) && count <= pieces;
        if (type == StageDesigner.TypeKind8) return have[8] >= count;
        if (type == StageDesigner.TypeGrey) return have[9] >= count;
        if (type > 10 && type < 18) return have[type - 10] + filled >= count;
        return true;
    }

    /// <summary>The most a few landings clearing <paramref name="rows"/> rows could score: 8 a pass,
    /// 100 × n² for n rows in one pass, at most four rows a landing.</summary>
    private static int maxScore(int rows, int pieces)
    {
        int score = 0, left = rows, passes = pieces;
        for (int p = 0; p < pieces && left > 0; p++)
        {
            int n = Math.Min(4, left);
            score += 100 * n * n;
            left -= n;
            passes++;
        }
        return score + 8 * passes;
    }

    public static bool WinnableWithin(LevelDesign d, int pieces) => WinnableWithin(d.board.kind, d.board.chains, d.goal1, d.goal2, pieces);
}
