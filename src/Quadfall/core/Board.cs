namespace Quadfall.Core;

/// <summary>
/// The board's rules on plain arrays, for every mode's landing, the opponent's board and the bot:
/// whether a shape fits (for a move and for a turn alike), the turn's wall kick, writing a piece,
/// full rows, clearing and compaction with chained cells, the rising stack with its grey row, the
/// dropped grey cell and the lift of a falling piece that the stack has reached.
///
/// <see cref="grid"/> is the occupancy the rules read: 0 empty, any value above 0 filled (classic,
/// arcade and battle only ever store 1; the stage compaction stores a dropped cell's kind).
/// <see cref="kinds"/> is the block kind each cell shows and <see cref="chains"/> its chains, 0 to 2.
/// Rows are [row, column], row 0 at the bottom. Nothing here allocates after construction, and
/// nothing here draws: a controller shows the cells from these arrays.
///
/// A shape is a piece's shape grid [row, column] (1 a square) placed with its corner [0, 0] on
/// board cell [baseRow, baseCol].
/// </summary>
public sealed class Board
{
    public readonly int h;
    public readonly int w;
    public readonly int[,] grid;
    public readonly int[,] kinds;
    public readonly int[,] chains;

    public const int GreyKind = 9;

    /// <summary>No square is too high for a move in the single-player modes (squares above the top
    /// row are not looked at).</summary>
    public const int NoCeiling = int.MaxValue;

    /// <summary>What <see cref="turnShift"/> answers when the piece cannot turn.</summary>
    public const int NoTurn = int.MinValue;

    public Board(int h, int w)
    {
        this.h = h;
        this.w = w;
        grid = new int[h, w];
        kinds = new int[h, w];
        chains = new int[h, w];
    }

    public bool filled(int r, int c) => grid[r, c] > 0;

    /// <summary>A filled cell of a kind, with chains.</summary>
    public void set(int r, int c, int kind, int chainCount = 0)
    {
        grid[r, c] = kind == 0 ? 0 : 1;
        kinds[r, c] = kind;
        chains[r, c] = kind == 0 ? 0 : chainCount;
    }

    /// <summary>An empty cell: no block, no chains.</summary>
    public void empty(int r, int c)
    {
        grid[r, c] = 0;
        kinds[r, c] = 0;
        chains[r, c] = 0;
    }

    public void clear()
    {
        Array.Clear(grid);
        Array.Clear(kinds);
        Array.Clear(chains);
    }

    // ----- fit -----

    /// <summary>
    /// The one fit rule, for a move, a turn and the ghost: every square within the columns, none below
    /// row 0, none above <paramref name="ceiling"/>, and none on a filled cell; squares above the top
    /// row are not looked at. A move in the single-player modes has no ceiling; a turn may stand one
    /// row above the top (ceiling h); a battle move none above the top (ceiling h − 1).
    /// </summary>
    public bool fits(int[,] shape, int baseRow, int baseCol, int ceiling) => fits(grid, shape, baseRow, baseCol, ceiling);

    /// <summary><see cref="fits(int[,], int, int, int)"/> on a bare occupancy grid (the bot's).</summary>
    public static bool fits(int[,] board, int[,] shape, int baseRow, int baseCol, int ceiling)
    {
        int h = board.GetLength(0), w = board.GetLength(1), C = shape.GetLength(1);
        foreach (var (row, col) in squares(shape, baseRow, baseCol))
        {
            if (baseCol < 0 || baseCol + C > w) return false;
            if (row < 0 || row > ceiling) return false;
            if (row < h && board[row, col] > 0) return false;
        }
        return true;
    }

    /// <summary>Whether a square of the shape lies on a filled cell of rows 0 to h − 1 (the top-out
    /// test; squares outside the board are not looked at).</summary>
    public bool overlaps(int[,] shape, int baseRow, int baseCol)
    {
        foreach (var (row, col) in squares(shape, baseRow, baseCol))
            if (onBoard(row, col) && grid[row, col] > 0) return true;
        return false;
    }

    private bool onBoard(int row, int col) => row >= 0 && row < h && col >= 0 && col < w;

    /// <summary>
    /// The turn with its wall kick: the turned shape (corner at [baseRow, baseCol] for the origin where
    /// it stands, on [originRow, originCol]) in place, else, with the origin in columns 0 to 3, one
    /// column right; in columns 8 to 10 one column left and, for the bar (piece 7), two. Answers the
    /// origin's column shift that fits, or <see cref="NoTurn"/>: then the piece stays where it was.
    /// </summary>
    public static int turnShift(int[,] board, int[,] turned, int baseRow, int baseCol, int originRow, int originCol, bool bar)
    {
        int h = board.GetLength(0), w = board.GetLength(1);
        if (originRow < 0 || originRow >= h || originCol < 0 || originCol >= w) return NoTurn;
        for (int k = 0; ; k++)
        {
            int shift = kickShift(originCol, bar, k);
            if (shift == NoTurn) return NoTurn;
            if (originCol + shift >= 0 && originCol + shift < w && fits(board, turned, baseRow, baseCol + shift, h)) return shift;
        }
    }

    /// <summary>
    /// The <paramref name="attempt"/>-th column shift a turn tries, <see cref="NoTurn"/> after the last:
    /// in place first; then, by the origin's x, one column right left of x −180 (columns 0 to 3), one
    /// column left right of x 0 (columns 8 and up) and, for the bar, a second.
    /// </summary>
    public static int kickShift(int originCol, bool bar, int attempt)
    {
        if (attempt == 0) return 0;
        if (originCol <= 3) return attempt == 1 ? 1 : NoTurn;
        if (originCol >= 8) return attempt == 1 ? -1 : attempt == 2 && bar ? -2 : NoTurn;
        return NoTurn;
    }

    public int turnShift(int[,] turned, int baseRow, int baseCol, int originRow, int originCol, bool bar) =>
        turnShift(grid, turned, baseRow, baseCol, originRow, originCol, bar);

    /// <summary>Rows a falling piece must be lifted so that it no longer lies in the stack: one at a
    /// time while its origin is still on the board and a square lies on a filled cell.</summary>
    public int liftRows(int[,] shape, int baseRow, int baseCol, int originRow)
    {
        int m = 0;
        while (originRow + m < h && overlaps(shape, baseRow + m, baseCol)) m++;
        return m;
    }

    // ----- write -----

    /// <summary>Writes a piece of kind <paramref name="kind"/>: every square on the board becomes a
    /// filled cell of that kind without chains; squares above the top are lost. The written cells are
    /// added to <paramref name="written"/> when given, in the shape's order.</summary>
    public int write(int[,] shape, int baseRow, int baseCol, int kind, List<(int row, int col)> written = null)
    {
        int n = 0;
        foreach (var (row, col) in squares(shape, baseRow, baseCol))
        {
            if (!onBoard(row, col)) continue;
            set(row, col, kind);
            written?.Add((row, col));
            n++;
        }
        return n;
    }

    /// <summary>Writes <paramref name="value"/> under every square of the shape on a bare occupancy
    /// grid (the bot's); squares off the board are lost.</summary>
    public static void write(int[,] board, int[,] shape, int baseRow, int baseCol, int value)
    {
        int h = board.GetLength(0), w = board.GetLength(1);
        foreach (var (row, col) in squares(shape, baseRow, baseCol))
            if (row >= 0 && row < h && col >= 0 && col < w) board[row, col] = value;
    }

    /// <summary>The board cells [row, column] under the squares of a shape whose grid's corner stands
    /// on [baseRow, baseCol], row by row from the bottom, left to right; allocates nothing.</summary>
    public static ShapeSquares squares(int[,] shape, int baseRow, int baseCol) => new(shape, baseRow, baseCol);

    public readonly struct ShapeSquares
    {
        private readonly int[,] _shape;
        private readonly int _row, _col;

        public ShapeSquares(int[,] shape, int baseRow, int baseCol)
        {
            _shape = shape;
            _row = baseRow;
            _col = baseCol;
        }

        public Enumerator GetEnumerator() => new(_shape, _row, _col);

        public struct Enumerator
        {
            private readonly int[,] _shape;
            private readonly int _row, _col, _cols, _count;
            private int _i;

            public Enumerator(int[,] shape, int row, int col)
            {
                _shape = shape;
                _row = row;
                _col = col;
                _cols = shape.GetLength(1);
                _count = shape.Length;
                _i = -1;
            }

            public bool MoveNext()
            {
                while (++_i < _count)
                    if (_shape[_i / _cols, _i % _cols] == 1) return true;
                return false;
            }

            public readonly (int row, int col) Current => (_row + _i / _cols, _col + _i % _cols);
        }
    }

    // ----- rows -----

    public bool rowFull(int r) => rowFull(grid, r);

    public static bool rowFull(int[,] board, int r)
    {
        int w = board.GetLength(1);
        for (int c = 0; c < w; c++) if (board[r, c] <= 0) return false;
        return true;
    }

    public bool rowEmpty(int r)
    {
        for (int c = 0; c < w; c++) if (grid[r, c] > 0) return false;
        return true;
    }

    /// <summary>The lowest row whose cells are all empty, −1 when there is none.</summary>
    public int lowestEmptyRow()
    {
        for (int r = 0; r < h; r++) if (rowEmpty(r)) return r;
        return -1;
    }

    public int fullRows() => fullRows(grid);

    public static int fullRows(int[,] board)
    {
        int n = 0;
        for (int r = 0; r < board.GetLength(0); r++) if (rowFull(board, r)) n++;
        return n;
    }

    public void emptyRow(int r)
    {
        for (int c = 0; c < w; c++) empty(r, c);
    }

    /// <summary>Row <paramref name="r"/> taken out: every row above falls one, keeping its cells; the
    /// top row is left empty (the battle's clear, a row at a time).</summary>
    public void removeRow(int r)
    {
        removeRow(grid, r);
        removeRow(kinds, r);
        removeRow(chains, r);
    }

    public static void removeRow(int[,] a, int r)
    {
        int h = a.GetLength(0), w = a.GetLength(1);
        for (int rr = r; rr < h - 1; rr++)
            for (int c = 0; c < w; c++) a[rr, c] = a[rr + 1, c];
        for (int c = 0; c < w; c++) a[h - 1, c] = 0;
    }

    /// <summary>Every full row taken out at once, the rows above falling by the number of full rows
    /// below them with their values; answers the number of full rows.</summary>
    public static int clearFullRows(int[,] board)
    {
        int h = board.GetLength(0), w = board.GetLength(1);
        int to = 0;
        for (int from = 0; from < h; from++)
        {
            if (rowFull(board, from)) continue;
            if (to != from)
                for (int c = 0; c < w; c++) board[to, c] = board[from, c];
            to++;
        }
        for (int r = to; r < h; r++)
            for (int c = 0; c < w; c++) board[r, c] = 0;
        return h - to;
    }

    /// <summary>
    /// The classic drop after a landing's scan, whose full rows (<paramref name="fullRowsAscending"/>)
    /// have been emptied in place: every filled cell from the lowest full row up falls by the number of
    /// full rows below it, keeping its kind.
    /// </summary>
    public void dropRows(List<int> fullRowsAscending)
    {
        if (fullRowsAscending.Count == 0) return;
        int shift = 0, next = 0;
        for (int i = fullRowsAscending[0]; i < h; i++)
        {
            if (shift > 0)
                for (int j = 0; j < w; j++)
                {
                    if (grid[i, j] <= 0) continue;
                    int kind = kinds[i, j];
                    empty(i, j);
                    set(i - shift, j, kind);
                }
            if (next < fullRowsAscending.Count && fullRowsAscending[next] == i) { shift++; next++; }
        }
    }

    /// <summary>
    /// The stage compaction after a pass whose full rows are <paramref name="fullRowsAscending"/>: from
    /// the lowest full row up, cell by cell, with d the number of full rows below the cell's row. In a
    /// full row a chained cell loses a chain (and drops when d &gt; 0), any other cell is removed
    /// (<paramref name="removed"/> hears its kind); in any other row a cell drops. A cell drops to
    /// d rows lower, or, when that cell is filled and d ≥ 2, to the lowest empty cell between; it keeps
    /// its kind (also as its value in <see cref="grid"/>) and its chains.
    /// </summary>
    public void compact(List<int> fullRowsAscending, Action<int> removed)
    {
        if (fullRowsAscending.Count == 0) return;
        int d = 0, next = 0;
        for (int r = fullRowsAscending[0]; r < h; r++)
        {
            bool full = next < fullRowsAscending.Count && fullRowsAscending[next] == r;
            for (int c = 0; c < w; c++)
            {
                if (full)
                {
                    if (chains[r, c] > 0)
                    {
                        chains[r, c]--;
                        if (d > 0) dropCell(r, c, d);
                        continue;
                    }
                    removed?.Invoke(kinds[r, c]);
                    empty(r, c);
                    continue;
                }
                if (d > 0 && grid[r, c] > 0) dropCell(r, c, d);
            }
            if (full) { d++; next++; }
        }
    }

    private void dropCell(int r, int c, int d)
    {
        int to = r - d;
        if (grid[to, c] > 0)
        {
            if (d < 2) return;
            to = -1;
            for (int rr = r - d + 1; rr <= r - 1; rr++)
                if (grid[rr, c] <= 0) { to = rr; break; }
            if (to < 0) return;
        }
        int kind = kinds[r, c], chainCount = chains[r, c];
        grid[to, c] = kind;
        kinds[to, c] = kind;
        chains[to, c] = chainCount;
        empty(r, c);
    }

    // ----- the rising stack, grey cells -----

    /// <summary>
    /// The stack rises one row: every filled cell moves up one with its kind and chains. The top row
    /// cannot rise: its cells stay, and where the row below holds a cell it is written over them.
    /// Answers whether the top row held a cell (a garbage row pushes it out: the battle's overflow).
    /// </summary>
    public bool rise()
    {
        bool topHeld = !rowEmpty(h - 1);
        for (int r = h - 2; r >= 0; r--)
            for (int c = 0; c < w; c++)
            {
                if (grid[r, c] <= 0) continue;
                grid[r + 1, c] = 1;
                kinds[r + 1, c] = kinds[r, c];
                chains[r + 1, c] = chains[r, c];
                empty(r, c);
            }
        return topHeld;
    }

    /// <summary>Row 0 becomes grey cells in every column but <paramref name="hole"/>.</summary>
    public void greyRow(int hole)
    {
        for (int c = 0; c < w; c++)
            if (c != hole) set(0, c, GreyKind);
    }

    /// <summary>Where a grey cell dropped onto column <paramref name="c"/> would land: one above the
    /// column's highest filled cell; −1 when that is row h − 3 or higher, or would fill its row.</summary>
    public int greyDropRow(int c)
    {
        int t = 0;
        for (int r = h - 1; r >= 0; r--)
            if (grid[r, c] > 0) { t = r + 1; break; }
        if (t >= h - 3) return -1;
        int others = 0;
        for (int j = 0; j < w; j++) if (j != c && grid[t, j] > 0) others++;
        return others == w - 1 ? -1 : t;
    }

    // ----- reading -----

    /// <summary>The board as text, top row first: "." empty, else the kind's digit; with chains, "a" to
    /// "i" for one chain and "A" to "I" for two (kinds 1 to 9).</summary>
    public string[] rows()
    {
        var list = new string[h];
        var chars = new char[w];
        for (int i = h - 1; i >= 0; i--)
        {
            for (int j = 0; j < w; j++) chars[j] = cellChar(i, j);
            list[h - 1 - i] = new string(chars);
        }
        return list;
    }

    private char cellChar(int r, int c)
    {
        if (grid[r, c] <= 0) return '.';
        int k = kinds[r, c];
        return chains[r, c] switch
        {
            1 when k is >= 1 and <= 9 => (char)('a' + k - 1),
            2 when k is >= 1 and <= 9 => (char)('A' + k - 1),
            _ => k is >= 0 and <= 9 ? (char)('0' + k) : '?',
        };
    }

    /// <summary>Draws the board from text, top row first, bottom-aligned (the last string is row 0),
    /// in the characters of <see cref="rows"/>; "#" is a cell of kind 1; rows not given are empty.</summary>
    public void draw(params string[] rowsTopDown)
    {
        clear();
        for (int k = 0; k < rowsTopDown.Length; k++)
        {
            int row = rowsTopDown.Length - 1 - k;
            var line = rowsTopDown[k];
            for (int j = 0; j < w && j < line.Length; j++)
            {
                char ch = line[j];
                if (ch == '.') continue;
                if (ch == '#') set(row, j, 1);
                else if (ch is >= '0' and <= '9') set(row, j, ch - '0');
                else if (ch is >= 'a' and <= 'i') set(row, j, ch - 'a' + 1, 1);
                else if (ch is >= 'A' and <= 'I') set(row, j, ch - 'A' + 1, 2);
                else throw new ArgumentException("cell '" + ch + "'");
            }
        }
    }
}
