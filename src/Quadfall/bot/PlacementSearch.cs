using Quadfall.Core;

namespace Quadfall.Bot;

/// <summary>
/// Finds the best placement of a piece: every rotation reachable by pressing rotate where the piece
/// stands (wall kicks included), then every column reachable from there by single side steps whose
/// path is free, then the hard drop; each result is scored by <see cref="evaluator"/> on the board it
/// leaves, full rows cleared. The rules are those of <see cref="BoardRules"/>, applied here to the board
/// held as one bit mask per row (bit c = column c filled), which the search copies from the caller's
/// grid and never writes back. Buffers are kept between calls: a search allocates nothing once the
/// first one has sized them.
/// </summary>
public sealed class PlacementSearch
{
    public BoardEvaluator evaluator = new();

    /// <summary>The turn direction of the rotate button (clockwise unless the setting says otherwise).</summary>
    public bool clockwise = true;

    /// <summary>Origin columns that the side steps may reach (the wall markers' limits); the board test
    /// keeps the piece inside the board in any case.</summary>
    public int minCol = int.MinValue;
    public int maxCol = int.MaxValue;

    /// <summary>When above 0, a random reachable placement is chosen with this probability instead of
    /// the best one (a weaker player, so that games end).</summary>
    public double randomness;
    private ulong _rng = 0x9E3779B97F4A7C15UL;

    private int _h, _w, _full;
    private int[] _rows = Array.Empty<int>();
    private int[] _cleared = Array.Empty<int>();

    /// <summary>Placements scored in the last search.</summary>
    public int candidates { get; private set; }

    public void Seed(ulong seed) => _rng = seed == 0 ? 0x9E3779B97F4A7C15UL : seed;

    /// <summary>
    /// Searches from the piece as it stands: number <paramref name="num"/>, rotation
    /// <paramref name="rot"/>, origin on cell [<paramref name="originRow"/>, <paramref name="originCol"/>].
    /// False when no placement can be reached (the piece cannot stand where it is).
    /// </summary>
    public bool Find(int[,] grid, int num, int rot, int originRow, int originCol, out Placement best)
    {
        best = default;
        candidates = 0;
        if (num < 1 || num > 7) return false;
        load(grid);

        bool pickRandom = randomness > 0 && NextDouble() < randomness;
        int seen = 0;
        bool found = false;
        int r = rot & 3, col = originCol;
        for (int presses = 0; presses < 4; presses++)
        {
            if (presses > 0 && !rotate(num, ref r, originRow, ref col)) break;
            var s = PieceShapes.Get(num, r, clockwise);
            if (!fits(s, originRow, col)) continue;
            // Reachable columns: from the turned position one step at a time each way.
            int lo = col, hi = col;
            while (lo - 1 >= minCol && fits(s, originRow, lo - 1)) lo--;
            while (hi + 1 <= maxCol && fits(s, originRow, hi + 1)) hi++;
            for (int c = lo; c <= hi; c++)
            {
                int landing = dropRow(s, originRow, c);
                double score = scorePlacement(s, landing, c, out int lines);
                candidates++;
                bool take;
                if (pickRandom)
                {
                    // Reservoir choice: uniform over the reachable placements.
                    seen++;
                    take = NextDouble() * seen < 1.0;
                }
                else take = !found || score > best.score;
                if (!take) continue;
                found = true;
                best.num = num;
                best.rotations = presses;
                best.rotNum = r;
                best.turnedCol = col;
                best.originCol = c;
                best.landingRow = landing;
                best.linesCleared = lines;
                best.score = score;
            }
        }
        return found;
    }

    private void load(int[,] grid)
    {
        int h = grid.GetLength(0), w = grid.GetLength(1);
        if (w > 30) throw new ArgumentException("boards up to 30 columns");
        if (_rows.Length != h) { _rows = new int[h]; _cleared = new int[h]; }
        _h = h;
        _w = w;
        _full = (1 << w) - 1;
        for (int i = 0; i < h; i++)
        {
            int m = 0;
            for (int j = 0; j < w; j++) if (grid[i, j] > 0) m |= 1 << j;
            _rows[i] = m;
        }
    }

    // ----- the board model's rules, on row masks -----

    /// <summary>The board's one fit rule (<see cref="Board.fits(int[,], int[,], int, int, int)"/>), the
    /// origin on the board, on row masks.</summary>
    private bool fits(PieceShape s, int originRow, int originCol, int ceiling = Board.NoCeiling)
    {
        if (originRow < 0 || originRow >= _h || originCol < 0 || originCol >= _w) return false;
        int baseRow = originRow - s.anchorRow, baseCol = originCol - s.anchorCol;
        if (baseCol < 0 || baseCol + s.cols > _w) return false;
        for (int r = 0; r < s.rows; r++)
        {
            int m = s.rowMask[r];
            if (m == 0) continue;
            int row = baseRow + r;
            if (row < 0 || row > ceiling) return false;
            if (row < _h && (_rows[row] & (m << baseCol)) != 0) return false;
        }
        return true;
    }

    /// <summary>The turn with the board's wall kicks (<see cref="Board.kickShift"/>).</summary>
    private bool rotate(int num, ref int rot, int originRow, ref int originCol)
    {
        var turned = PieceShapes.Get(num, rot + 1, clockwise);
        for (int k = 0; ; k++)
        {
            int shift = Board.kickShift(originCol, num == 7, k);
            if (shift == Board.NoTurn) return false;
            if (!fits(turned, originRow, originCol + shift, _h)) continue;
            originCol += shift;
            rot = (rot + 1) & 3;
            return true;
        }
    }

    private int dropRow(PieceShape s, int originRow, int originCol)
    {
        while (true)
        {
            float bottom = BoardRules.Pitch * (originRow - s.anchorRow) + BoardRules.BottomY;
            if (!(bottom > BoardRules.BottomY)) break;
            if (bottom > 468 || fits(s, originRow - 1, originCol)) originRow--;
            else break;
        }
        return originRow;
    }

    /// <summary>Puts the piece in, scores the board it leaves, and takes the piece out again.</summary>
    private double scorePlacement(PieceShape s, int originRow, int originCol, out int lines)
    {
        lines = 0;
        bool onBoard = originRow >= 0 && originRow < _h && originCol >= 0 && originCol < _w;
        int baseRow = originRow - s.anchorRow, baseCol = originCol - s.anchorCol;
        if (onBoard)
            for (int r = 0; r < s.rows; r++)
            {
                int row = baseRow + r;
                if (row < 0 || row >= _h) continue;
                // The piece fits here, so its cells were empty: XOR puts it in and takes it out.
                _rows[row] ^= (s.rowMask[r] << baseCol) & _full;
            }
        for (int i = 0; i < _h; i++) if (_rows[i] == _full) lines++;
        double score;
        if (lines == 0) score = evaluator.Evaluate(_rows, _h, _w, 0);
        else
        {
            int n = 0;
            for (int i = 0; i < _h; i++) if (_rows[i] != _full) _cleared[n++] = _rows[i];
            for (int i = n; i < _h; i++) _cleared[i] = 0;
            score = evaluator.Evaluate(_cleared, _h, _w, lines);
        }
        if (onBoard)
            for (int r = 0; r < s.rows; r++)
            {
                int row = baseRow + r;
                if (row < 0 || row >= _h) continue;
                _rows[row] ^= (s.rowMask[r] << baseCol) & _full;
            }
        return score;
    }

    private double NextDouble()
    {
        // xorshift64*: the bot's own randomness, so the game's piece sequence is left alone.
        _rng ^= _rng >> 12;
        _rng ^= _rng << 25;
        _rng ^= _rng >> 27;
        return ((_rng * 2685821657736338717UL) >> 11) * (1.0 / (1UL << 53));
    }
}
