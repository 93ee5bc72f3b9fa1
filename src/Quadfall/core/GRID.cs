namespace Quadfall.Core;

/// <summary>The cell pitch and the seven piece shapes. Shape grids are [row, column] with row 0 at
/// the bottom, as on the board.</summary>
public static class GRID
{
    public const int size = 42;

    /// <summary>A fresh copy of the shape of piece <paramref name="num"/>; any other number gives an
    /// empty 1 × 1 grid.</summary>
    public static int[,] blockGrid(int num) => num switch
    {
        1 => new[,] { { 0, 1, 0 }, { 1, 1, 1 } },
        2 => new[,] { { 1, 1, 0 }, { 0, 1, 1 } },
        3 => new[,] { { 0, 1, 1 }, { 1, 1, 0 } },
        4 => new[,] { { 1, 1 }, { 1, 1 } },
        5 => new[,] { { 0, 1 }, { 0, 1 }, { 1, 1 } },
        6 => new[,] { { 1, 0 }, { 1, 0 }, { 1, 1 } },
        7 => new[,] { { 1, 1, 1, 1 } },
        _ => new[,] { { 0 } },
    };

    /// <summary>A new grid holding the shape turned once in the given direction; the falling piece and the bot both turn with it.</summary>
    public static int[,] turn(int[,] g, bool clockwise)
    {
        int R = g.GetLength(0), C = g.GetLength(1);
        var t = new int[C, R];
        for (int r = 0; r < R; r++)
            for (int c = 0; c < C; c++)
            {
                if (clockwise) t[C - 1 - c, r] = g[r, c];
                else t[c, R - 1 - r] = g[r, c];
            }
        return t;
    }

    // Shapes handed to the pieces are shared and never written: one grid per distinct shape (19 of
    // them, the 1 × 1 empty one aside), each knowing its two turns, so a turn or a redraw looks its
    // grid up instead of building one, and turning a piece allocates nothing.
    private sealed class Shared
    {
        public readonly int[,] grid;
        public Shared clockwise, anticlockwise;
        public Shared(int[,] g) => grid = g;
    }

    private static readonly List<Shared> SharedGrids = new();
    private static readonly int[][,] Shapes = new int[9][,];

    /// <summary>The shape of piece <paramref name="num"/> as one shared grid that nobody may write.</summary>
    public static int[,] sharedShape(int num)
    {
        int i = num is >= 1 and <= 7 ? num : 8;
        lock (SharedGrids) return Shapes[i] ??= canonical(blockGrid(i == 8 ? 0 : num)).grid;
    }

    /// <summary><see cref="turn"/> as a shared grid (the same grid each time for the same shape).</summary>
    public static int[,] sharedTurn(int[,] g, bool clockwise)
    {
        lock (SharedGrids)
        {
            Shared from = null;
            foreach (var s in SharedGrids) if (ReferenceEquals(s.grid, g)) { from = s; break; }
            if (from == null) return canonical(turn(g, clockwise)).grid;
            var to = clockwise ? from.clockwise : from.anticlockwise;
            if (to == null)
            {
                to = canonical(turn(g, clockwise));
                if (clockwise) from.clockwise = to; else from.anticlockwise = to;
            }
            return to.grid;
        }
    }

    /// <summary>The shared entry of a shape, by its content.</summary>
    private static Shared canonical(int[,] g)
    {
        foreach (var s in SharedGrids)
            if (sameShape(s.grid, g)) return s;
        var added = new Shared(g);
        SharedGrids.Add(added);
        return added;
    }

    private static bool sameShape(int[,] a, int[,] b)
    {
        if (a.GetLength(0) != b.GetLength(0) || a.GetLength(1) != b.GetLength(1)) return false;
        for (int r = 0; r < a.GetLength(0); r++)
            for (int c = 0; c < a.GetLength(1); c++)
                if (a[r, c] != b[r, c]) return false;
        return true;
    }
}
