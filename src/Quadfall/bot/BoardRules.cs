using Quadfall.Core;

namespace Quadfall.Bot;

/// <summary>
/// The play field's motion rules on a bare occupancy grid [row, column] (row 0 at the bottom, any
/// value above 0 filled), step for step as the controller applies them to the falling piece: the
/// position test, the rotation test with its one-row allowance above the top, the turn with its wall
/// kicks, the hard drop, the write and the row clear. Nothing here allocates.
/// </summary>
public static class BoardRules
{
    /// <summary>Cell pitch and board origin of the UI space, used where the controller decides by x.</summary>
    public const int Pitch = GRID.size;
    public const int StartX = -315;
    public const int BottomY = -337;

    public static float ColumnX(int col) => StartX + Pitch * col;

    /// <summary>The position test: the origin must stand on a board cell, the grid must lie within the
    /// columns, no square below row 0 and none on a filled cell; squares above the top are not tested.</summary>
    public static bool Fits(int[,] grid, PieceShape s, int originRow, int originCol)
    {
        int h = grid.GetLength(0), w = grid.GetLength(1);
        if (originRow < 0 || originRow >= h || originCol < 0 || originCol >= w) return false;
        int baseRow = originRow - s.anchorRow, baseCol = originCol - s.anchorCol;
        if (baseCol < 0 || baseCol + s.cols > w) return false;
        for (int k = 0; k < s.count; k++)
        {
            int row = baseRow + s.rowOf[k];
            if (row < 0) return false;
            if (row < h && grid[row, baseCol + s.colOf[k]] > 0) return false;
        }
        return true;
    }

    /// <summary>The rotation test for the turned shape: like <see cref="Fits"/>, but a square may stand
    /// one row above the top (row h) and no further.</summary>
    public static bool RotationFits(int[,] grid, PieceShape turned, int originRow, int originCol)
    {
        int h = grid.GetLength(0), w = grid.GetLength(1);
        if (originRow < 0 || originRow >= h || originCol < 0 || originCol >= w) return false;
        int baseRow = originRow - turned.anchorRow, baseCol = originCol - turned.anchorCol;
        if (baseCol < 0 || baseCol + turned.cols > w) return false;
        for (int k = 0; k < turned.count; k++)
        {
            int row = baseRow + turned.rowOf[k], col = baseCol + turned.colOf[k];
            if (row > h || row < 0 || col < 0) return false;
            if (row > h - 1) continue;
            if (grid[row, col] > 0) return false;
        }
        return true;
    }

    /// <summary>
    /// One press of the rotate button: turn in place, else kick one column right when the origin is
    /// in the left part (x &lt; -180), one column left when it is in the right part (x &gt; 0), and
    /// for the bar a second column left. Returns whether the piece turned; on failure nothing changes.
    /// </summary>
    public static bool Rotate(int[,] grid, int num, ref int rot, int originRow, ref int originCol, bool clockwise)
    {
        var turned = PieceShapes.Get(num, rot + 1, clockwise);
        if (RotationFits(grid, turned, originRow, originCol)) { rot = (rot + 1) & 3; return true; }
        float x = ColumnX(originCol);
        if (x < -180)
        {
            if (RotationFits(grid, turned, originRow, originCol + 1)) { originCol++; rot = (rot + 1) & 3; return true; }
        }
        else if (x > 0)
        {
            if (RotationFits(grid, turned, originRow, originCol - 1)) { originCol--; rot = (rot + 1) & 3; return true; }
            if (num == 7 && RotationFits(grid, turned, originRow, originCol - 2)) { originCol -= 2; rot = (rot + 1) & 3; return true; }
        }
        return false;
    }

    /// <summary>The hard drop: the origin row where the piece comes to rest. Two or more rows above the
    /// top it falls untested, as the controller lets it.</summary>
    public static int DropRow(int[,] grid, PieceShape s, int originRow, int originCol)
    {
        while (true)
        {
            float bottom = Pitch * (originRow - s.anchorRow) + BottomY;
            if (!(bottom > BottomY)) break;
            if (bottom > 468 || Fits(grid, s, originRow - 1, originCol)) originRow--;
            else break;
        }
        return originRow;
    }

    /// <summary>Writes the piece with <paramref name="value"/>; squares above the top are lost, and a
    /// piece whose origin is off the board writes nothing (as the landing does).</summary>
    public static void Write(int[,] grid, PieceShape s, int originRow, int originCol, int value = 1)
    {
        int h = grid.GetLength(0), w = grid.GetLength(1);
        if (originRow < 0 || originRow >= h || originCol < 0 || originCol >= w) return;
        int baseRow = originRow - s.anchorRow, baseCol = originCol - s.anchorCol;
        for (int k = 0; k < s.count; k++)
        {
            int row = baseRow + s.rowOf[k], col = baseCol + s.colOf[k];
            if (row < 0 || row >= h || col < 0 || col >= w) continue;
            grid[row, col] = value;
        }
    }

    /// <summary>Empties every full row and lets the rows above fall by the number of full rows below
    /// them, keeping their values. Returns the number of full rows.</summary>
    public static int ClearFullRows(int[,] grid)
    {
        int h = grid.GetLength(0), w = grid.GetLength(1);
        int to = 0;
        for (int from = 0; from < h; from++)
        {
            bool full = true;
            for (int c = 0; c < w && full; c++) full = grid[from, c] > 0;
            if (full) continue;
            if (to != from)
                for (int c = 0; c < w; c++) grid[to, c] = grid[from, c];
            to++;
        }
        int cleared = h - to;
        for (int r = to; r < h; r++)
            for (int c = 0; c < w; c++) grid[r, c] = 0;
        return cleared;
    }

    /// <summary>Number of full rows.</summary>
    public static int FullRows(int[,] grid)
    {
        int h = grid.GetLength(0), w = grid.GetLength(1), n = 0;
        for (int r = 0; r < h; r++)
        {
            bool full = true;
            for (int c = 0; c < w && full; c++) full = grid[r, c] > 0;
            if (full) n++;
        }
        return n;
    }
}
