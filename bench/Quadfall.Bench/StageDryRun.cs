/*
 * Plays a range of stage files, or the 30 arcade rounds, with a greedy bot and reports win rates
 * and median piece counts; the exit code is 0 when each was won with at least one seed. Run and
 * RunArcade load a file and call Play once per seed. For each piece, Play lands it on a scratch
 * board through Land or LandArcade for each placement it considers, rates the outcome with Value,
 * commits the best one and then runs the hazards. Board and Goals are copied per trial, so a
 * rejected placement leaves no trace in the real game state.
 */
using System.Diagnostics;
using Quadfall.Bot;
using Quadfall.LevelData;
using Quadfall.Platform;

namespace Quadfall.Bench;

/// <summary>
/// A quick dry run of the level files for the content plan: the stage rules (landing passes,
/// chained compaction, both hazards, both goals) on a bare board, played by a goal-aware greedy
/// bot. It is a fast pre-check while tuning the plan, not the proof: the stage checker plays the
/// real stage mode. Usage: levels-dryrun [seeds] [piece budget] [first stage] [last stage]
/// </summary>
public static class StageDryRun
{
    /// <summary>
    /// Row 0 is the floor: pieces enter at row 17 and fall towards it, and the rising hazard pushes
    /// the stack up from it.
    /// </summary>
    private const int H = 19, W = 11;

    public static int Run(string[] args)
    {
        if (args.Length > 0 && args[0] == "arcade") return RunArcade(args[1..]);
        int seeds = args.Length > 0 ? int.Parse(args[0]) : 4;
        int budget = args.Length > 1 ? int.Parse(args[1]) : 250;
        int from = args.Length > 2 ? int.Parse(args[2]) : 1;
        int to = args.Length > 3 ? int.Parse(args[3]) : 1500;
        var sw = Stopwatch.StartNew();
        var results = new (int wins, int median)[to - from + 1];
        // Stages run in parallel without a lock because each one writes its own slot of results
        // and Play keeps its boards, goals and random source local.
        Parallel.For(from, to + 1, n =>
        {
            var file = LevelParser.Parse(Resources.LoadText("map/LEVEL/" + n), false, out var err);
            // A file that does not parse gets -1 wins, so it is listed as never won; the averages
            // below raise it to 0 so that it cannot pull a rate under zero.
            if (file == null) { results[n - from] = (-1, 0); return; }
            var pieces = new List<int>();
            for (int s = 1; s <= seeds; s++)
            {
                // The seed depends on the stage and the run number alone, so results repeat
                // whatever order the threads take.
                int used = Play(file, (ulong)(n * 7919 + s), budget);
                if (used > 0) pieces.Add(used);
            }
            pieces.Sort();
            // With an even number of wins this takes the upper of the two middle values: four wins
            // of 20, 30, 40 and 50 pieces give index 2, so 40.
            results[n - from] = (pieces.Count, pieces.Count > 0 ? pieces[pieces.Count / 2] : 0);
        });
        int never = 0;
        for (int i = 0; i < results.Length; i++)
            if (results[i].wins <= 0) { never++; Console.WriteLine($"stage {from + i}: never won"); }
        for (int c = from; c <= to; c += 100)
        {
            // Groups of 100 are counted from the first stage asked for, not from round hundreds: a
            // range of 51 to 200 gives 51-150 and 151-200.
            var part = results.Skip(c - from).Take(Math.Min(100, to - c + 1)).ToList();
            var won = part.Where(p => p.wins > 0).ToList();
            Console.WriteLine($"stages {c}-{c + part.Count - 1}: win rate {part.Average(p => Math.Max(0, p.wins)) / seeds:P0}, median pieces {(won.Count > 0 ? won.Average(p => p.median) : 0):0}");
        }
        // Across all sets: the stages by their place in the set of ten (the hard run is 8 and 9, the breather 10).
        for (int p = 1; p <= 10; p++)
        {
            // Place comes from the stage number itself, not its position in the range: stage 28
            // gives (28 - 1) % 10 = 7, which is place 8.
            var at = Enumerable.Range(0, results.Length).Where(i => (from + i - 1) % 10 == p - 1).Select(i => results[i]).ToList();
            var won = at.Where(x => x.wins > 0).ToList();
            Console.WriteLine($"place {p,2} in its set: win rate {at.Average(x => Math.Max(0, x.wins)) / seeds:P0}, median pieces {(won.Count > 0 ? won.Average(x => x.median) : 0):0}");
        }
        Console.WriteLine($"{results.Length} stages x {seeds} seeds, budget {budget}: {never} never won, {sw.Elapsed.TotalSeconds:0.0} s");
        return never == 0 ? 0 : 1;
    }

    /// <summary>The 30 arcade rounds, each on its own: the row goal, the arcade landing (full rows
    /// simply removed), hazards counted on every landing that does not end the round.</summary>
    private static int RunArcade(string[] args)
    {
        int seeds = args.Length > 0 ? int.Parse(args[0]) : 8;
        int budget = args.Length > 1 ? int.Parse(args[1]) : 300;
        int never = 0;
        for (int r = 1; r <= 30; r++)
        {
            var file = LevelParser.Parse(Resources.LoadText("map/Arcade/" + r), true, out _);
            var pieces = new List<int>();
            for (int s = 1; s <= seeds; s++)
            {
                int used = Play(file, (ulong)(r * 104729 + s), budget, arcade: true);
                if (used > 0) pieces.Add(used);
            }
            pieces.Sort();
            if (pieces.Count == 0) never++;
            Console.WriteLine($"round {r,2}: won {pieces.Count}/{seeds}, median pieces {(pieces.Count > 0 ? pieces[pieces.Count / 2] : 0)}");
        }
        Console.WriteLine($"30 rounds x {seeds} seeds, budget {budget}: {never} never won");
        return never == 0 ? 0 : 1;
    }

    /// <summary>
    /// kind holds 0 for an empty cell. chains holds how many clears a filled cell still survives
    /// before a full row removes it.
    /// </summary>
    private sealed class Board
    {
        public readonly int[,] kind = new int[H, W];
        public readonly int[,] chains = new int[H, W];
        public void CopyTo(Board o)
        {
            Array.Copy(kind, o.kind, kind.Length);
            Array.Copy(chains, o.chains, chains.Length);
        }
    }

    /// <summary>
    /// Two goals, each with a type (t), a remaining count (n) and a completion flag (c). Both slots
    /// are checked on every event, so one clear can advance both.
    /// </summary>
    private sealed class Goals
    {
        public int t1, n1, t2, n2;
        public bool c1, c2;
        /// <summary>
        /// A shallow copy is enough because all fields are plain values.
        /// </summary>
        public Goals Clone() => (Goals)MemberwiseClone();
        public bool Done => c1 && c2;

        /// <summary>
        /// A clear of 2, 3 or 4 rows takes one off goal type 3, 4 or 5, and its row count off type
        /// 2. Three rows thus count 1 for type 4 and 3 for type 2, but nothing for type 3.
        /// </summary>
        public void Line(int lines)
        {
            int k = lines switch { 2 => 3, 3 => 4, 4 => 5, _ => -1 };
            if (k > 0) Down(k, 1);
            Down(2, lines);
        }
        public void Block(int kind)
        {
            // Goal types above 10 ask for one block kind: removing kind 4 counts towards type 14.
            // Kind 8 counts towards type 18 and type 8 alike.
            Down(kind + 10, 1);
            if (kind == 8) Down(8, 1);
        }
        /// <summary>
        /// For type 1, n is a fixed threshold compared with the running score; it is not counted
        /// down.
        /// </summary>
        public void Score(int score)
        {
            if (t1 == 1 && n1 <= score) c1 = true;
            if (t2 == 1 && n2 <= score) c2 = true;
        }
        private void Down(int type, int amount)
        {
            // An overshoot stops at 0: three rows against 2 remaining complete the goal and leave
            // n at 0, where later calls skip it.
            if (t1 == type && n1 > 0) { n1 -= amount; if (n1 <= 0) { n1 = 0; c1 = true; } }
            if (t2 == type && n2 > 0) { n2 -= amount; if (n2 <= 0) { n2 = 0; c2 = true; } }
        }
    }

    /// <summary>Pieces used to win, or 0 for a loss or an unfinished stage.</summary>
    private static int Play(LevelParser.Result file, ulong seed, int budget, bool arcade = false)
    {
        var rng = new System.Random((int)(seed % int.MaxValue));
        var b = new Board();
        for (int r = 0; r < H; r++)
            for (int c = 0; c < W; c++)
            {
                int v = file.cubes[r, c];
                // Arcade files store the bare kind. Stage files pack two digits, so 52 becomes
                // kind 5 with 2 chains.
                if (v > 0 && arcade) b.kind[r, c] = v;
                else if (v > 0) { b.kind[r, c] = v / 10; b.chains[r, c] = v % 10; }
            }
        StageGoal.TryParse(file.mission.GetText("mission1"), out var g1);
        StageGoal.TryParse(file.mission.GetText("mission2"), out var g2);
        // Arcade uses just the count of the first mission, as a row goal, and marks the second
        // goal as met from the start. In stage mode a goal of type 0 counts as met.
        var goals = arcade ? new Goals { t1 = 2, n1 = g1.count, c1 = g1.count <= 0, c2 = true }
            : new Goals { t1 = g1.type, n1 = g1.count, t2 = g2.type, n2 = g2.count, c1 = g1.type == 0, c2 = g2.type == 0 };
        int lineUp = file.status.GetInt("lineUp"), makeBlock = file.status.GetInt("makeBlock");
        // The countdown starts one above the interval and fires when it stands at 2. An interval
        // of 3 goes 4, 3, 2 and so fires on the third landing; 0 means the hazard is off.
        int upCount = lineUp > 0 ? lineUp + 1 : 0, createCount = makeBlock > 0 ? makeBlock + 1 : 0;
        int score = 0, last = 0;
        var occupancy = new int[H, W];
        // Both boards are reused for all pieces. The leader is copied into best, not referenced,
        // because the next trial overwrites trial.
        var trial = new Board();
        var best = new Board();
        for (int piece = 1; piece <= budget; piece++)
        {
            int num;
            // Draws a kind from 1 to 7 until it differs from the previous one, so the same piece
            // never comes twice in a row.
            do num = rng.Next(1, 8); while (num == last);
            last = num;
            int rot = rng.Next(4);
            Occupancy(b, occupancy);
            var start = PieceShapes.Get(num, rot, true);
            // No room for the new piece at its entry position is a loss.
            if (!BoardRules.Fits(occupancy, start, 17, 5)) return 0;
            double bestScore = double.NegativeInfinity;
            Goals bestGoals = null;
            int bestScoreAfter = 0, bestCleared = 0;
            int r0 = rot, col0 = 5;
            for (int presses = 0; presses < 4; presses++)
            {
                // r0 and col0 carry over from press to press, so a column shift made by a rotation
                // stays in force for the next one. A blocked rotation ends the search, since later
                // presses would have to pass through it.
                if (presses > 0 && !BoardRules.Rotate(occupancy, num, ref r0, 17, ref col0, true)) break;
                var s = PieceShapes.Get(num, r0, true);
                if (!BoardRules.Fits(occupancy, s, 17, col0)) continue;
                // Slides at row 17 from the rotated column until something blocks, so the columns
                // tried are those the piece can reach before it drops.
                int lo = col0, hi = col0;
                while (BoardRules.Fits(occupancy, s, 17, lo - 1)) lo--;
                while (BoardRules.Fits(occupancy, s, 17, hi + 1)) hi++;
                for (int c = lo; c <= hi; c++)
                {
                    int row = BoardRules.DropRow(occupancy, s, 17, c);
                    b.CopyTo(trial);
                    var g = goals.Clone();
                    int sc = score;
                    int cleared = arcade ? LandArcade(trial, s, row, c, num, g) : Land(trial, s, row, c, num, g, ref sc);
                    double value = Value(trial, g, goals, cleared);
                    // The strict comparison keeps the earliest placement on a tie, which favours
                    // fewer rotations and then the column further left.
                    if (value > bestScore)
                    {
                        bestScore = value;
                        trial.CopyTo(best);
                        bestGoals = g;
                        bestScoreAfter = sc;
                        bestCleared = cleared;
                    }
                }
            }
            if (bestGoals == null) return 0;
            best.CopyTo(b);
            goals = bestGoals;
            if (Trace) Print(b, $"piece {piece}: {num}, cleared {bestCleared}, goals {goals.n1}/{goals.n2}");
            score = bestScoreAfter;
            // A win returns before the hazards run, so the last landing cannot trigger one.
            if (goals.Done) return piece;
            // Every landing runs the hazards: one that cleared rows does so at the end of its
            // follow-up pass, which clears nothing.
            {
                if (upCount > 0)
                {
                    int was = upCount--;
                    // The hazards come after the bot has chosen, and it does not foresee them. The
                    // rising row goes first, so a cell dropped on the same landing falls on the
                    // already lifted stack.
                    if (was == 2) { RisingRow(b, rng); upCount = lineUp + 1; }
                }
                if (createCount > 1)
                {
                    int was = createCount--;
                    if (was == 2) { createCount = makeBlock + 1; DropCell(b, rng); }
                }
            }
        }
        return 0;
    }

    /// <summary>
    /// Read once per process. Stages run in parallel, so trace a single stage to keep the boards of
    /// different games from mixing.
    /// </summary>
    private static readonly bool Trace = Environment.GetEnvironmentVariable("QF_DRYRUN_TRACE") == "1";

    private static void Print(Board b, string title)
    {
        var sb = new System.Text.StringBuilder(title).Append('\n');
        // Prints from the top down so that the floor comes last; cells above row 12 are not shown.
        for (int r = 12; r >= 0; r--)
        {
            for (int c = 0; c < W; c++) sb.Append(b.kind[r, c] == 0 ? '.' : (char)('0' + b.kind[r, c]));
            sb.Append('\n');
        }
        Console.WriteLine(sb);
    }

    /// <summary>
    /// Taken once per piece, before the trials, so fit, rotation and drop checks all see the board
    /// as it was before the landing.
    /// </summary>
    private static void Occupancy(Board b, int[,] grid)
    {
        for (int r = 0; r < H; r++)
            for (int c = 0; c < W; c++) grid[r, c] = b.kind[r, c];
    }

    /// <summary>Writes the piece and runs the landing passes; returns the rows cleared in all passes.</summary>
    private static int Land(Board b, PieceShape s, int originRow, int originCol, int num, Goals g, ref int score)
    {
        // Shifts the shape so that its anchor cell lies on the origin; cells that fall outside the
        // board are not written.
        int baseRow = originRow - s.anchorRow, baseCol = originCol - s.anchorCol;
        for (int k = 0; k < s.count; k++)
        {
            int row = baseRow + s.rowOf[k], col = baseCol + s.colOf[k];
            if (row >= 0 && row < H && col >= 0 && col < W) { b.kind[row, col] = num; b.chains[row, col] = 0; }
        }
        int total = 0;
        Span<int> full = stackalloc int[H];
        while (true)
        {
            // Each pass earns 8 points, including the last one that finds nothing. Clearing two
            // unchained rows at once gives 8 + 400, then 8: 416 in all.
            score += 8;
            int n = 0;
            for (int r = 0; r < H; r++)
            {
                bool f = true;
                for (int c = 0; c < W && f; c++) f = b.kind[r, c] > 0;
                if (f) full[n++] = r;
            }
            if (n > 0)
            {
                Compact(b, full[..n], g);
                g.Line(n);
                score += 100 * n * n;
            }
            g.Score(score);
            total += n;
            // Chained cells outlive a pass and the cells above may settle into new full rows, so
            // passes repeat until none is full or the goals are met. The loop must end, as each
            // full row loses chains or blocks. A row full in two passes counts twice in the total.
            if (g.Done || n == 0) return total;
        }
    }

    private static int LandArcade(Board b, PieceShape s, int originRow, int originCol, int num, Goals g)
    {
        int baseRow = originRow - s.anchorRow, baseCol = originCol - s.anchorCol;
        for (int k = 0; k < s.count; k++)
        {
            int row = baseRow + s.rowOf[k], col = baseCol + s.colOf[k];
            if (row >= 0 && row < H && col >= 0 && col < W) b.kind[row, col] = num;
        }
        // Arcade clears once and ignores chains and score; the caller's score stays unchanged.
        int n = BoardRules.ClearFullRows(b.kind);
        if (n > 0) g.Line(n);
        return n;
    }

    /// <summary>
    /// Needs at least one full row, in ascending order. Works upwards from the lowest so that cells
    /// below have already moved when those above look for a free place.
    /// </summary>
    private static void Compact(Board b, ReadOnlySpan<int> full, Goals g)
    {
        int fi = 0;
        for (int r = full[0]; r < H; r++)
        {
            int d = 0;
            bool isFull = false;
            // d is the number of full rows below r, which is how far its cells should fall. With
            // rows 0 and 2 full, row 1 falls by 1 and row 3 by 2.
            foreach (var f in full) { if (f < r) d++; if (f == r) isFull = true; }
            for (int c = 0; c < W; c++)
            {
                if (b.kind[r, c] == 0) continue;
                if (isFull)
                {
                    if (b.chains[r, c] > 0)
                    {
                        // A chained cell in a full row pays one chain instead of vanishing, and
                        // still falls if full rows lie below it.
                        b.chains[r, c]--;
                        if (d > 0) Drop(b, r, c, d);
                    }
                    else
                    {
                        g.Block(b.kind[r, c]);
                        b.kind[r, c] = 0;
                    }
                }
                else Drop(b, r, c, d);
            }
        }
        _ = fi;
    }

    private static void Drop(Board b, int r, int c, int d)
    {
        if (d <= 0) return;
        int target = -1;
        // Tries the full fall first. If a surviving cell blocks that place, the lowest free cell
        // between it and r is taken: from row 5 with d = 2, row 3 and then row 4. With none free
        // the cell stays.
        if (b.kind[r - d, c] == 0) target = r - d;
        else if (d >= 2)
            for (int t = r - d + 1; t <= r - 1; t++)
                if (b.kind[t, c] == 0) { target = t; break; }
        if (target < 0) return;
        b.kind[target, c] = b.kind[r, c];
        b.chains[target, c] = b.chains[r, c];
        b.kind[r, c] = 0;
        b.chains[r, c] = 0;
    }

    private static void RisingRow(Board b, System.Random rng)
    {
        int gap = rng.Next(W);
        // Goes from the top down so that a row has moved away before the one below is written into
        // its place.
        for (int r = H - 2; r >= 0; r--)
            for (int c = 0; c < W; c++)
                if (b.kind[r, c] > 0)
                {
                    b.kind[r + 1, c] = b.kind[r, c];
                    b.chains[r + 1, c] = b.chains[r, c];
                    b.kind[r, c] = 0;
                    b.chains[r, c] = 0;
                }
        for (int c = 0; c < W; c++)
            if (c != gap) { b.kind[0, c] = 9; b.chains[0, c] = 0; }
    }

    private static void DropCell(Board b, System.Random rng)
    {
        int c = rng.Next(W), t = 0;
        // t becomes the row just above the highest filled cell of the column, or 0 for an empty
        // column.
        for (int r = H - 1; r >= 0; r--) if (b.kind[r, c] > 0) { t = r + 1; break; }
        // The drop is skipped when it would land in row 16 or higher; the countdown has already
        // restarted, so it is not made up for later.
        if (t >= H - 3) return;
        int filled = 0;
        for (int cc = 0; cc < W; cc++) if (cc != c && b.kind[t, cc] > 0) filled++;
        // Skipped too when the other ten cells of the row are filled, because this cell would
        // complete a row outside a landing pass.
        if (filled == W - 1) return;
        b.kind[t, c] = 9;
    }

    /// <summary>The usual board shape terms, plus the progress the placement makes on open goals;
    /// a clear smaller than a multi-clear goal asks for is avoided while the stack is low.</summary>
    private static double Value(Board b, Goals after, Goals before, int cleared)
    {
        int agg = 0, holes = 0, bump = 0, max = 0, prev = -1;
        for (int c = 0; c < W; c++)
        {
            int h = 0;
            for (int r = H - 1; r >= 0; r--) if (b.kind[r, c] > 0) { h = r + 1; break; }
            // A hole is an empty cell with a filled one somewhere above it in the same column.
            for (int r = 0; r < h; r++) if (b.kind[r, c] == 0) holes++;
            agg += h;
            max = Math.Max(max, h);
            if (prev >= 0) bump += Math.Abs(h - prev);
            prev = h;
        }
        double v = -0.51 * agg - 0.36 * holes - 0.18 * bump - (max > 13 ? 2.0 * (max - 13) : 0);
        // A winning placement outranks all others; among several, the lowest stack is preferred.
        if (after.Done) return 1e6 - agg;
        v += 0.76 * cleared;
        v += Progress(before.t1, before.n1, after.n1, after.c1 && !before.c1) + Progress(before.t2, before.n2, after.n2, after.c2 && !before.c2);
        int multi = Math.Max(Want(before.t1, before.c1), Want(before.t2, before.c2));
        if (multi > 0)
        {
            // Keep the stack clean and a shaft open for the multi-clear.
            v -= 0.5 * holes;
            // With a four-row goal open and the stack below 11, clearing one to three rows costs
            // 30, far more than the 0.76 per row it earns. From height 11 on, small clears are
            // welcome again.
            if (cleared > 0 && cleared < multi && max < 11) v -= 30.0;
        }
        return v;
    }

    /// <summary>
    /// Rows one clear must take to serve the goal, the reverse of the mapping in Goals.Line; 0 for
    /// other types and for finished goals.
    /// </summary>
    private static int Want(int type, bool done) => done ? 0 : type switch { 3 => 2, 4 => 3, 5 => 4, _ => 0 };

    private static double Progress(int type, int before, int after, bool completed)
    {
        if (type == 0 || type == 1) return completed ? 50 : 0;
        if (completed) return 50;
        // The same step weighs more as the goal nears its end: going from 10 to 8 gives 0.8 + 1 =
        // 1.8, from 4 to 2 gives 2 + 1 = 3. Score goals earn nothing until they are complete.
        return before > after ? 4.0 * (before - after) / Math.Max(1, before) + 0.5 * (before - after) : 0;
    }
}
