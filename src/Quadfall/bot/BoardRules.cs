using Quadfall.Core;

namespace Quadfall.Bot;

/// <summary>
/// The board model's rules for the bot, by a piece's origin cell instead of its shape grid's corner:
/// the position test, the rotation test with its one-row allowance above the top, the turn with its
/// wall kicks, the hard drop, the write and the row clear, on a bare occupancy grid [row, column]
/// (row 0 at the bottom, any value above 0 filled). Nothing here allocates.
/// </summary>
public static class BoardRules
{
    /// <summary>Cell pitch and board origin of the UI space, used where the controller decides by x.</summary>
    public const int Pitch = GRID.size;
    public const int StartX = -315;
    public const int BottomY = -337;

    public static float ColumnX(int col) => StartX + Pitch * col;

    private static bool onBoard(int[,] grid, int row, int col) =>
        row >= 0 && row < grid.GetLength(0) && col >= 0 && col < grid.GetLength(1);

    /// <summary>The position test: the origin must stand on a board cell, then the board's fit.</summary>
    public static bool Fits(int[,] grid, PieceShape s, int originRow, int originCol) =>
        onBoard(grid, originRow, originCol)
        && Board.fits(grid, s.grid, originRow - s.anchorRow, originCol - s.anchorCol, Board.NoCeiling);

    /// <summary>The rotation test for the turned shape: a square may stand one row above the top.</summary>
    public static bool RotationFits(int[,] grid, PieceShape turned, int originRow, int originCol) =>
        onBoard(grid, originRow, originCol)
        && Board.fits(grid, turned.grid, originRow - turned.anchorRow, originCol - turned.anchorCol, grid.GetLength(0));

    /// <summary>One press of the rotate button, with the board's wall kicks. Returns whether the piece
    /// turned; on failure nothing changes.</summary>
    public static bool Rotate(int[,] grid, int num, ref int rot, int originRow, ref int originCol, bool clockwise)
    {
        var turned = PieceShapes.Get(num, rot + 1, clockwise);
        int shift = Board.turnShift(grid, turned.grid, originRow - turned.anchorRow, originCol - turned.anchorCol, originRow, originCol, num == 7);
        if (shift == Board.NoTurn) return false;
        originCol += shift;
        rot = (rot + 1) & 3;
        return true;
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
        if (!onBoard(grid, originRow, originCol)) return;
        Board.write(grid, s.grid, originRow - s.anchorRow, originCol - s.anchorCol, value);
    }

    /// <summary>Empties every full row and lets the rows above fall by the number of full rows below
    /// them, keeping their values. Returns the number of full rows.</summary>
    public static int ClearFullRows(int[,] grid) => Board.clearFullRows(grid);

    /// <summary>Number of full rows.</summary>
    public static int FullRows(int[,] grid) => Board.fullRows(grid);
}
