using System.Diagnostics;
using Quadfall.Bot;
using Quadfall.Core;
using Quadfall.Modes;
using Quadfall.State;
using Quadfall.Tests.core;
using Xunit.Abstractions;

namespace Quadfall.Tests.bot;

/// <summary>
/// The bot plays classic mode headless for many thousands of pieces. After every landing: the board's
/// occupancy agrees with what every cell shows, the board is what the rules predict from the landed
/// piece, the score is the sum of n × n × (100 + level) over the landings of the game, the landing
/// took 0.2 s + 0.2 s per full row + 0.2 s of frames, the gravity interval is the one for the game's
/// rows, the best score is stored as soon as it is beaten, and the mission level and progress moved as
/// the landing's cells and rows say. The bot declines every continue offer and starts
/// a new game after each final result.
/// </summary>
[Trait("Category", "Soak")]
public class ClassicSoakTests
{
    private readonly ITestOutputHelper _out;
    public ClassicSoakTests(ITestOutputHelper output) => _out = output;

    public sealed class Figures
    {
        public int pieces, games, rowsCleared, multiRowLandings, maxLevel, frames, replans;
    }

    /// <summary>Frames that a wait of 0.2 s lasts at this frame length (the clock resumes a wait on the
    /// first frame at or past its end).</summary>
    public static int FramesPerWait(float dt)
    {
        int k = 1;
        while ((double)dt * k + 1e-7 < 0.2f) k++;
        return k;
    }

    /// <summary>Plays one seed until <paramref name="pieces"/> pieces have landed, checking every landing.</summary>
    public static Figures Play(int seed, int pieces, float dt, double randomness, bool hardDrop = true, int movesPerFrame = 64, int rotateSetting = 0)
    {
        var f = new PlayField(seed: seed, prefs: p => p.SetInt(PrefKeys.rotate, rotateSetting));
        var gm = f.gm;
        Assert.Equal(rotateSetting, Vars.rotate);
        f.host.FrameSeconds = dt;
        gm.timer = gm.downTime; // the fixture holds gravity; this soak lets it run
        var bot = AutoPlayer.Attach(gm, movesPerFrame, hardDrop);
        bot.search.randomness = randomness;
        bot.search.Seed((ulong)seed * 7919UL + 1);

        int h = gm.h, w = gm.w, k = FramesPerWait(dt);
        var before = new int[h, w];     // board before the landing (after the previous one)
        var expected = new int[h, w];   // board the landing must leave
        var planned = new int[h, w];
        var fig = new Figures();
        int expectedScore = 0, games = bot.gamesFinished, landingFrame = 0, rows = 0, level = 0, linesBefore = 0, replansBefore = 0;
        int expectedLevel = 0, expectedCount = 0, best = gm.bestScore;
        bool landing = false;
        Copy(gm.grid, before);

        while (fig.pieces < pieces)
        {
            bool wasLanding = gm.landingRunning;
            f.host.Step();
            fig.frames++;
            if (bot.gamesFinished != games)
            {
                // A new game: empty board, no points.
                games = bot.gamesFinished;
                expectedScore = 0;
                Assert.Equal(0, gm.score);
                Copy(gm.grid, before);
                Assert.All(Flat(before), v => Assert.Equal(0, v));
            }
            if (!wasLanding && gm.landingRunning)
            {
                // The landing's first step has written the piece: where the bot planned it?
                landing = true;
                landingFrame = fig.frames;
                level = Vars.level;
                linesBefore = gm.lines;
                // Gravity may land a piece before the bot has it in place; a dropped piece must be where planned.
                if (hardDrop && bot.replans == replansBefore)
                {
                    Copy(before, planned);
                    var p = bot.plan;
                    BoardRules.Write(planned, PieceShapes.Get(p.num, p.rotNum, Vars.rotate != 1), p.landingRow, p.originCol);
                    AssertSame(planned, gm.grid, $"seed {seed} piece {fig.pieces}: the piece is not where the bot planned it ({p})");
                }
                replansBefore = bot.replans;
                Copy(gm.grid, expected);
                predictMission(gm, expected, out expectedLevel, out expectedCount);
                rows = BoardRules.ClearFullRows(expected);
            }
            if (wasLanding && !gm.landingRunning)
            {
                Assert.True(landing);
                landing = false;
                fig.pieces++;
                Assert.Equal((rows + 2) * k, fig.frames - landingFrame);
                AssertSame(expected, gm.grid, $"seed {seed} piece {fig.pieces}: board after the landing");
                AssertCellsShowTheBoard(gm);
                Assert.Equal(linesBefore + rows, gm.lines);
                expectedScore += rows * rows * (100 + level);
                Assert.Equal(expectedScore, gm.score);
                // The best score follows at once, in the record and in the store.
                best = Math.Max(best, expectedScore);
                Assert.Equal(best, gm.bestScore);
                Assert.Equal(best, f.host.Prefs.GetInt(PrefKeys.bestScore));
                Assert.Equal(intervalAfter(gm.lines), gm.downTime);
                Assert.Equal((expectedLevel, expectedCount), (Vars.level, Vars.levelCount));
                fig.rowsCleared += rows;
                if (rows >= 2) fig.multiRowLandings++;
                fig.maxLevel = Math.Max(fig.maxLevel, Vars.level);
                Copy(gm.grid, before);
            }
            if (fig.frames % 4096 == 0) AssertNoFailures(f);
        }
        AssertNoFailures(f);
        fig.games = bot.gamesFinished;
        fig.replans = bot.replans;
        return fig;
    }

    [Fact]
    public void The_bot_plays_twenty_thousand_pieces_of_classic_mode_and_every_landing_keeps_board_score_and_timing()
    {
        var sw = Stopwatch.StartNew();
        var total = new Figures();
        // (seed, pieces, frame length, chance of a random placement): strong play with long games at the
        // game's usual 60 frames per second, and weaker play with many game overs at 20 frames per
        // second, where each wait of 0.2 s is still a whole number of frames.
        var runs = new (int seed, int pieces, float dt, double randomness)[]
        {
            (1, 2500, 1f / 60f, 0.0),
            (2, 2500, 1f / 60f, 0.0),
            (3, 2500, 1f / 60f, 0.02),
            (4, 2500, 1f / 60f, 0.05),
            (5, 2500, 1f / 20f, 0.0),
            (6, 2500, 1f / 20f, 0.1),
            (7, 2500, 1f / 20f, 0.2),
            (8, 2500, 1f / 20f, 0.3),
        };
        foreach (var r in runs)
        {
            var fig = Play(r.seed, r.pieces, r.dt, r.randomness);
            report(r.seed, r.dt, r.randomness, "hard drops", fig);
            add(total, fig);
            Assert.Equal(0, fig.replans);
        }
        // Landings started by gravity, with the bot steering one move per frame as the piece falls.
        var gravity = Play(9, 600, 1f / 20f, 0.1, hardDrop: false, movesPerFrame: 1);
        report(9, 1f / 20f, 0.1, "gravity", gravity);
        add(total, gravity);
        // The rotate button turning counterclockwise.
        var ccw = Play(10, 1000, 1f / 20f, 0.05, rotateSetting: 1);
        report(10, 1f / 20f, 0.05, "hard drops, counterclockwise", ccw);
        Assert.Equal(0, ccw.replans);
        add(total, ccw);
        _out.WriteLine($"total: {total.pieces} pieces, {total.games} finished games, {total.rowsCleared} rows, {total.multiRowLandings} multi-row landings in {sw.Elapsed.TotalSeconds:0.0} s");
        Assert.True(total.pieces >= 20000);
        Assert.True(total.games >= 5, $"{total.games} games finished");
        Assert.True(total.multiRowLandings > 100);
    }

    private static void add(Figures total, Figures fig)
    {
        total.pieces += fig.pieces;
        total.games += fig.games;
        total.rowsCleared += fig.rowsCleared;
        total.multiRowLandings += fig.multiRowLandings;
        total.replans += fig.replans;
    }

    private void report(int seed, float dt, double randomness, string drops, Figures fig) =>
        _out.WriteLine($"seed {seed} dt {dt:0.####} random {randomness} {drops}: {fig.pieces} pieces, {fig.games} finished games, {fig.rowsCleared} rows ({fig.multiRowLandings} multi-row landings), level {fig.maxLevel}, {fig.frames} frames, {fig.replans} replans");

    /// <summary>The gravity interval of a game after this many rows: from 1 s, shortened at every
    /// fifth row by a fifth, a tenth, a fifteenth, a twentieth or a twenty-fifth as it gets shorter.</summary>
    public static float intervalAfter(int lines)
    {
        float d = 1f;
        for (int n = 5; n <= lines; n += 5)
        {
            float k = d > 0.5f ? 5f : d > 0.3f ? 10f : d > 0.2f ? 15f : d > 0.15f ? 20f : d > 0.1f ? 25f : 0f;
            if (k > 0) d = d + d / -k;
        }
        return d;
    }

    /// <summary>The mission level and progress after a landing, from the board as the landing wrote it
    /// (full rows still in place, cell kinds on the cells): cells of the mission's colour in full rows
    /// count for a colour mission, a landing of exactly the asked rows for a rows mission, and a
    /// complete mission moves up one level with the progress back at 0.</summary>
    private static void predictMission(PlayFieldController gm, int[,] written, out int level, out int count)
    {
        level = Vars.level;
        count = Vars.levelCount;
        if (level >= Vars.maxLevel) return;
        var f = Mission.target[level].Split('_');
        int colour = int.Parse(f[1]), rowsAsked = int.Parse(f[2]), needed = int.Parse(f[3]);
        int full = 0;
        for (int i = 0; i < gm.h; i++)
        {
            bool isFull = true;
            for (int j = 0; j < gm.w; j++) isFull &= written[i, j] == 1;
            if (!isFull) continue;
            full++;
            if (f[0].Contains("single"))
                for (int j = 0; j < gm.w; j++) if (gm.blocks[i, j].blockNum == colour) count++;
        }
        if (f[0].Contains("lines") && full == rowsAsked) count++;
        if (count >= needed) { level++; count = 0; }
    }

    private static void AssertNoFailures(PlayField f)
    {
        lock (f.host.Log)
        {
            var failed = f.host.Log.FirstOrDefault(l => l.Contains("failed"));
            Assert.True(failed == null, failed);
        }
    }

    /// <summary>Classic mode keeps 1 in the board for a filled cell and shows its kind in the cell.</summary>
    private static void AssertCellsShowTheBoard(PlayFieldController gm)
    {
        for (int i = 0; i < gm.h; i++)
            for (int j = 0; j < gm.w; j++)
            {
                int v = gm.grid[i, j], kind = gm.blocks[i, j].blockNum;
                if (v != (v & 1) || (kind > 0) != (v == 1))
                    Assert.Fail($"cell [{i}, {j}]: board {v}, shows kind {kind}");
            }
    }

    private static void AssertSame(int[,] expected, int[,] actual, string what)
    {
        for (int i = 0; i < expected.GetLength(0); i++)
            for (int j = 0; j < expected.GetLength(1); j++)
                if (expected[i, j] != actual[i, j])
                    Assert.Fail($"{what}: cell [{i}, {j}] is {actual[i, j]}, expected {expected[i, j]}\n{Show(expected)}\n---\n{Show(actual)}");
    }

    private static string Show(int[,] g)
    {
        var sb = new System.Text.StringBuilder();
        for (int i = g.GetLength(0) - 1; i >= 0; i--)
        {
            for (int j = 0; j < g.GetLength(1); j++) sb.Append(g[i, j] == 0 ? '.' : '#');
            sb.Append('\n');
        }
        return sb.ToString();
    }

    private static void Copy(int[,] from, int[,] to) => Array.Copy(from, to, from.Length);

    private static IEnumerable<int> Flat(int[,] g) => g.Cast<int>();
}
