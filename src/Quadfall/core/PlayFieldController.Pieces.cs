using System.Numerics;
using Quadfall.Platform;

namespace Quadfall.Core;

// The falling piece: its spawn, whether its shape fits, the top-out test, and reading its cells.
public abstract partial class PlayFieldController
{
    public MoveBlock moveBlock;
    public MoveBlock nextBlock;
    public MoveBlock current;
    public MoveBlock holdBlock;
    public int currentNum;
    public static readonly Vector3 PieceAway = new(0, 1000, 0);

    public Vector3 spawnPosition => new(startx + 5 * GRID.size, GRID.size * (h - 2) - 337, 0);

    /// <summary>Puts the falling piece on the spawn cell [17, 5], a standing or turned bar a row lower.</summary>
    protected void placeAtSpawn()
    {
        var p = spawnPosition;
        if (moveBlock.blockNum == 7 && moveBlock.rotNum is >= 1 and <= 3) p.Y -= GRID.size;
        moveBlock.gameObject.localPosition = p;
    }

    /// <summary>Play begins on the set-up board: running, not paused, the gravity timer full and the
    /// next display drawn; the caller brings the first piece.</summary>
    protected void beginPlay()
    {
        gameEnd = false;
        isStart = true;
        pause = false;
        timer = downTime;
        resetStats();
        ownRandom = null;
        // A replay starts here: it seeds the pieces to come (recording or playing a game again).
        Quadfall.Replays.ReplayRecorder.GameStarting(this);
        drawNext();
    }

    /// <summary>Brings in the piece of the next display as the new falling piece.</summary>
    public virtual void makeMoveBlock()
    {
        isPark = false;
        timer = downTime;
        moveBlock.gameObject.localPosition = spawnPosition;
        moveBlock.makeMoveBlock(nextBlock.blockNum, nextBlock.rotNum);
        placeAtSpawn();
        drawNext();
        holdEnable();
        checkEnd();
        showPreview();
    }

    protected Vector3 piecePos
    {
        get => moveBlock.gameObject.localPosition;
        set => moveBlock.gameObject.localPosition = value;
    }

    /// <summary>The board cell [row, column] of the falling piece's shape grid corner [0, 0] when its
    /// origin stands at the position; false when the origin is off the board.</summary>
    protected bool gridCorner(Vector3 origin, out int baseRow, out int baseCol)
    {
        var cell = getGrid(origin);
        if (cell == null) { baseRow = baseCol = 0; return false; }
        baseRow = cell.x - (moveBlock.centerY != 0 ? 1 : 0);
        baseCol = cell.y - (moveBlock.centerX != 0 ? 1 : 0);
        return true;
    }

    /// <summary>The highest board row a square of the falling piece may stand on after a move (the
    /// battle allows none above the top; the single-player modes do not look there).</summary>
    protected virtual int moveCeiling => Board.NoCeiling;

    /// <summary>Would the falling piece's shape fit with its origin at the position?</summary>
    public bool enableMove(Vector3 position)
    {
        if (!gridCorner(position, out int baseRow, out int baseCol)) return false;
        return board.fits(moveBlock.blockGrid, baseRow, baseCol, moveCeiling);
    }

    /// <summary>The corner of the prepared rotation's grid with the origin at <paramref name="origin"/>.</summary>
    private bool turnedCorner(Vector3 origin, out int originRow, out int originCol, out int baseRow, out int baseCol)
    {
        var cell = getGrid(origin);
        if (cell == null) { originRow = originCol = baseRow = baseCol = 0; return false; }
        originRow = cell.x;
        originCol = cell.y;
        baseRow = cell.x - (moveBlock.preCenterY != 0 ? 1 : 0);
        baseCol = cell.y - (moveBlock.preCenterX != 0 ? 1 : 0);
        return true;
    }

    /// <summary>Would the prepared rotation fit where the piece stands? One row above the top is allowed.</summary>
    public bool enableRotate()
    {
        if (!turnedCorner(piecePos, out _, out _, out int baseRow, out int baseCol)) return false;
        return board.fits(moveBlock.rotGrid, baseRow, baseCol, h);
    }

    /// <summary>The column shift (0, a kick, or <see cref="Board.NoTurn"/>) with which the prepared
    /// rotation fits where the piece stands.</summary>
    protected int turnShift()
    {
        if (!turnedCorner(piecePos, out int originRow, out int originCol, out int baseRow, out int baseCol)) return Board.NoTurn;
        return board.turnShift(moveBlock.rotGrid, baseRow, baseCol, originRow, originCol, moveBlock.blockNum == 7);
    }

    protected float pieceBottom => piecePos.Y - moveBlock.centerY;

    /// <summary>Top-out test of a new piece: any overlap in rows 0 to 18 ends the game.</summary>
    public virtual void checkEnd()
    {
        if (pieceOverlaps(piecePos)) gameOver();
    }

    /// <summary>Whether a square of the falling piece's shape, its origin at the position, lies on a
    /// filled cell of the board (rows 0 to 18); false off the board.</summary>
    protected bool pieceOverlaps(Vector3 origin) =>
        gridCorner(origin, out int baseRow, out int baseCol) && board.overlaps(moveBlock.blockGrid, baseRow, baseCol);

    /// <summary>After the stack rose: the falling piece moves up a row at a time while the stack
    /// overlaps it and its origin is on the board; its next gravity step then comes 0.01 s later.
    /// Answers the rows lifted.</summary>
    protected int liftPiece()
    {
        if (moveBlock == null) return 0;
        var cell = getGrid(piecePos);
        if (cell == null || !gridCorner(piecePos, out int baseRow, out int baseCol)) return 0;
        int m = board.liftRows(moveBlock.blockGrid, baseRow, baseCol, cell.x);
        if (m == 0) return 0;
        piecePos += new Vector3(0, GRID.size * m, 0);
        timer = 0.01f;
        return m;
    }

    /// <summary>The board cell [row, column] on which a piece's origin stands, or null off the board.</summary>
    public (int row, int col)? originCell(MoveBlock piece)
    {
        var cell = getGrid(piece.gameObject.localPosition);
        return cell == null ? null : (cell.x, cell.y);
    }

    /// <summary>The board cells [row, column] covered by the falling piece (rows above 18 included).</summary>
    public List<(int row, int col)> pieceCells()
    {
        var list = new List<(int, int)>(4);
        if (!gridCorner(piecePos, out int baseRow, out int baseCol)) return list;
        var g = moveBlock.blockGrid;
        for (int r = 0; r < g.GetLength(0); r++)
            for (int c = 0; c < g.GetLength(1); c++)
                if (g[r, c] == 1) list.Add((baseRow + r, baseCol + c));
        return list;
    }
}
