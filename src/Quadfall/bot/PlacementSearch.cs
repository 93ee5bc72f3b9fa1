namespace Quadfall.Bot;

/// <summary>
/// Finds the best placement of a piece: every rotation reachable by pressing rotate where the piece
/// stands (wall kicks included), then every column reachable from there by single side steps whose
/// path is free, then the hard drop; each result is written into a copy of the board, its full rows
/// cleared and the board scored by <see cref="evaluator"/>. The work board is kept between calls, so a
/// search allocates nothing once the first one has sized it.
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

    private int[,] _work = new int[0, 0];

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
        int h = grid.GetLength(0), w = grid.GetLength(1);
        if (_work.GetLength(0) != h || _work.GetLength(1) != w) _work = new int[h, w];

        bool pickRandom = randomness > 0 && NextDouble() < randomness;
        int seen = 0;
        bool found = false;
        int r = rot & 3, col = originCol;
        for (int presses = 0; presses < 4; presses++)
        {
            if (presses > 0 && !BoardRules.Rotate(grid, num, ref r, originRow, ref col, clockwise)) break;
            var s = PieceShapes.Get(num, r, clockwise);
            if (!BoardRules.Fits(grid, s, originRow, col)) continue;
            // Reachable columns: from the turned position one step at a time each way.
            int lo = col, hi = col;
            while (lo - 1 >= minCol && BoardRules.Fits(grid, s, originRow, lo - 1)) lo--;
            while (hi + 1 <= maxCol && BoardRules.Fits(grid, s, originRow, hi + 1)) hi++;
            for (int c = lo; c <= hi; c++)
            {
                int landing = BoardRules.DropRow(grid, s, originRow, c);
                Array.Copy(grid, _work, grid.Length);
                BoardRules.Write(_work, s, landing, c);
                int lines = BoardRules.ClearFullRows(_work);
                double score = evaluator.Evaluate(_work, lines);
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

    private double NextDouble()
    {
        // xorshift64*: the bot's own randomness, so the game's piece sequence is left alone.
        _rng ^= _rng >> 12;
        _rng ^= _rng << 25;
        _rng ^= _rng >> 27;
        return ((_rng * 2685821657736338717UL) >> 11) * (1.0 / (1UL << 53));
    }
}
