namespace Quadfall.Content.Maps;

/// <summary>A starting layout: the block kind and the chains of every cell, row 0 at the bottom.</summary>
public sealed class Board
{
    public const int H = 19, W = 11;
    public readonly int[,] kind = new int[H, W];
    public readonly int[,] chains = new int[H, W];

    public bool Filled(int r, int c) => kind[r, c] > 0;

    public void Set(int r, int c, int k, int ch = 0)
    {
        kind[r, c] = k;
        chains[r, c] = k > 0 ? ch : 0;
    }

    public void Clear(int r, int c) => Set(r, c, 0);

    /// <summary>One above the highest filled cell of the column; 0 when it is empty.</summary>
    public int Height(int c)
    {
        for (int r = H - 1; r >= 0; r--) if (kind[r, c] > 0) return r + 1;
        return 0;
    }

    public int Top
    {
        get
        {
            int t = 0;
            for (int c = 0; c < W; c++) t = Math.Max(t, Height(c));
            return t;
        }
    }

    public bool RowFull(int r)
    {
        for (int c = 0; c < W; c++) if (kind[r, c] == 0) return false;
        return true;
    }

    public IEnumerable<(int r, int c)> Cells()
    {
        for (int r = 0; r < H; r++)
            for (int c = 0; c < W; c++)
                if (kind[r, c] > 0) yield return (r, c);
    }

    public int Count(Func<int, bool> kindTest)
    {
        int n = 0;
        for (int r = 0; r < H; r++)
            for (int c = 0; c < W; c++)
                if (kind[r, c] > 0 && kindTest(kind[r, c])) n++;
        return n;
    }

    /// <summary>An empty cell with a filled cell somewhere above it in its column.</summary>
    public int CoveredHoles()
    {
        int n = 0;
        for (int c = 0; c < W; c++)
        {
            int h = Height(c);
            for (int r = 0; r < h; r++) if (kind[r, c] == 0) n++;
        }
        return n;
    }
}
