using System.Numerics;

namespace Quadfall.Bot;

/// <summary>
/// Scores a board after a placement: a weighted sum of the aggregate column height, the rows the
/// placement completed, the holes (empty cells under a filled one in the same column) and the
/// bumpiness (summed height steps between neighbouring columns). Higher is better. Works on a bare
/// occupancy grid [row, column], row 0 at the bottom; allocates nothing.
/// </summary>
public sealed class BoardEvaluator
{
    public double heightWeight = -0.510066;
    public double linesWeight = 0.760666;
    public double holesWeight = -0.35663;
    public double bumpinessWeight = -0.184483;

    /// <summary>When above 0, clears of at least this many rows at once are what counts (a goal of
    /// doubles, triples or quadruples): smaller clears are held back while the stack is low.</summary>
    public int wantRows;

    /// <summary>The stack height up to which <see cref="wantRows"/> holds smaller clears back.</summary>
    public int wantRowsBelow = 9;

    public readonly struct Features
    {
        public readonly int aggregateHeight;
        public readonly int holes;
        public readonly int bumpiness;
        public readonly int maxHeight;

        public Features(int aggregateHeight, int holes, int bumpiness, int maxHeight)
        {
            this.aggregateHeight = aggregateHeight;
            this.holes = holes;
            this.bumpiness = bumpiness;
            this.maxHeight = maxHeight;
        }
    }

    public static Features Measure(int[,] grid)
    {
        int h = grid.GetLength(0), w = grid.GetLength(1);
        int aggregate = 0, holes = 0, bump = 0, max = 0, prev = -1;
        for (int c = 0; c < w; c++)
        {
            int height = 0;
            for (int r = h - 1; r >= 0; r--)
                if (grid[r, c] > 0) { height = r + 1; break; }
            for (int r = 0; r < height; r++)
                if (grid[r, c] == 0) holes++;
            aggregate += height;
            if (height > max) max = height;
            if (prev >= 0) bump += Math.Abs(height - prev);
            prev = height;
        }
        return new Features(aggregate, holes, bump, max);
    }

    /// <summary>The same features for a board held as one bit mask per row (bit c = column c filled),
    /// rows 0 to <paramref name="h"/> - 1 from the bottom.</summary>
    public static Features Measure(int[] rows, int h, int w)
    {
        Span<int> heights = stackalloc int[32];
        int seen = 0, holes = 0;
        for (int r = h - 1; r >= 0; r--)
        {
            int m = rows[r];
            holes += BitOperations.PopCount((uint)(seen & ~m));
            int fresh = m & ~seen;
            while (fresh != 0)
            {
                heights[BitOperations.TrailingZeroCount(fresh)] = r + 1;
                fresh &= fresh - 1;
            }
            seen |= m;
        }
        int aggregate = 0, bump = 0, max = 0;
        for (int c = 0; c < w; c++)
        {
            int height = (seen >> c & 1) != 0 ? heights[c] : 0;
            aggregate += height;
            if (height > max) max = height;
            if (c > 0)
            {
                int prev = (seen >> (c - 1) & 1) != 0 ? heights[c - 1] : 0;
                bump += Math.Abs(height - prev);
            }
        }
        return new Features(aggregate, holes, bump, max);
    }

    public double Evaluate(int[] rows, int h, int w, int linesCleared)
    {
        var f = Measure(rows, h, w);
        if (wantRows <= 0 || f.maxHeight + linesCleared >= wantRowsBelow) return Score(f, linesCleared);
        return ScoreForMulti(rows, h, w, f, linesCleared);
    }

    /// <summary>The column kept free for the bar while building for a multi-row clear.</summary>
    public int wellColumn = 10;

    /// <summary>Building for clears of <see cref="wantRows"/> rows: a flat stack beside one free
    /// column, smaller clears held back, the big one rewarded.</summary>
    private double ScoreForMulti(int[] rows, int h, int w, Features f, int linesCleared)
    {
        Span<int> heights = stackalloc int[32];
        for (int c = 0; c < w; c++)
        {
            heights[c] = 0;
            for (int r = h - 1; r >= 0; r--)
                if ((rows[r] >> c & 1) != 0) { heights[c] = r + 1; break; }
        }
        int bump = 0, agg = 0;
        for (int c = 0; c < w; c++)
        {
            if (c == wellColumn) continue;
            agg += heights[c];
            int next = c + 1 == wellColumn ? c + 2 : c + 1;
            if (next < w) bump += Math.Abs(heights[c] - heights[next]);
        }
        double lines = linesCleared == 0 ? 0 : linesCleared >= wantRows ? 40.0 * linesCleared : -6.0 * linesCleared;
        return -0.3 * agg + lines + holesWeight * 2 * f.holes + bumpinessWeight * bump - 5.0 * heights[wellColumn];
    }

    public double Score(Features f, int linesCleared) =>
        heightWeight * f.aggregateHeight + linesWeight * linesValue(f, linesCleared)
        + holesWeight * f.holes + bumpinessWeight * f.bumpiness;

    private double linesValue(Features f, int linesCleared)
    {
        if (wantRows <= 0 || linesCleared == 0 || f.maxHeight + linesCleared >= wantRowsBelow) return linesCleared;
        return linesCleared >= wantRows ? 12.0 * linesCleared : -3.0 * linesCleared;
    }

    /// <summary>The score of a board on which a placement has just completed
    /// <paramref name="linesCleared"/> rows (already removed from the grid).</summary>
    public double Evaluate(int[,] grid, int linesCleared)
    {
        return Score(Measure(grid), linesCleared);
    }
}
