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
}
