namespace Quadfall.Bot;

/// <summary>
/// One piece in one rotation, as the board rules see it: the size of its shape grid, the anchor
/// (which grid row and column the origin stands on) and its squares relative to the grid's corner.
/// A piece whose origin stands on cell [row, col] covers [row - anchorRow + rowOf[k], col - anchorCol + colOf[k]].
/// </summary>
public sealed class PieceShape
{
    public readonly int num;
    public readonly int rot;
    public readonly int rows;
    public readonly int cols;
    public readonly int anchorRow;
    public readonly int anchorCol;
    public readonly int count;
    public readonly int[] rowOf;
    public readonly int[] colOf;
    /// <summary>Per grid row, bit c set where the row has a square in grid column c.</summary>
    public readonly int[] rowMask;
    /// <summary>The shape grid itself, as the board model takes it.</summary>
    public readonly int[,] grid;

    public PieceShape(int num, int rot, int[,] grid)
    {
        this.num = num;
        this.rot = rot;
        this.grid = grid;
        rows = grid.GetLength(0);
        cols = grid.GetLength(1);
        // Same anchor rule as the falling piece: a third row or column puts the origin on index 1.
        anchorRow = rows >= 3 ? 1 : 0;
        anchorCol = cols >= 3 ? 1 : 0;
        int n = 0;
        foreach (var v in grid) if (v == 1) n++;
        count = n;
        rowOf = new int[n];
        colOf = new int[n];
        rowMask = new int[rows];
        int k = 0;
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
                if (grid[r, c] == 1) { rowOf[k] = r; colOf[k] = c; k++; rowMask[r] |= 1 << c; }
    }
}
