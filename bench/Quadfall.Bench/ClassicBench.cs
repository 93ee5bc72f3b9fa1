using System.Diagnostics;
using Quadfall.Bot;
using Quadfall.Modes;
using Quadfall.Platform;
using Quadfall.Scenes;

namespace Quadfall.Bench;

/// <summary>
/// Whole games of classic mode on the headless host at 60 frames per simulated second, played by the
/// bot through the controller's own operations. Two runs:
///  1. throughput: the bot makes one operation per frame and hard-drops; simulated game seconds per
///     wall second over the whole run, landings and game overs included;
///  2. falling frames: the bot steers the piece and then leaves the fall to gravity, so most frames
///     are a piece falling; bytes allocated per frame are counted over frames with no landing and no
///     spawn, split into frames where the bot made a move and frames where it only waited.
/// The sound device is a silent one, so the headless host's sound recording does not count.
/// Usage: classic [simulated seconds per run, default 1200]
/// </summary>
public static class ClassicBench
{
    private struct Tally
    {
        public long frames, bytes, ticks;
        public void Add(long b, long t) { frames++; bytes += b; ticks += t; }
        public readonly string PerFrame => frames == 0 ? "no frames" :
            $"{(double)bytes / frames:0.##} B/frame over {frames} frames ({bytes} B), {ticks * 1e6 / Stopwatch.Frequency / frames:0.0} us/frame";
    }

    public static int Run(string[] args)
    {
        double seconds = args.Length > 0 && double.TryParse(args[0], out var s) ? s : 1200;
        const float dt = 1f / 60f;
        Console.WriteLine($"classic: bot-played games on the headless host, frame {dt:0.#####} s, {seconds:0} simulated s per run");

        // Run 1: throughput.
        {
            var (gm, bot, host) = start(seed: 1, movesPerFrame: 1, hardDrop: true);
            // Ten simulated minutes to warm up: the JIT's optimised tier comes in after a while.
            for (int i = 0; i < 10 * 60 * 60; i++) host.Step();
            int piecesBefore = bot.piecesPlaced, gamesBefore = bot.gamesFinished;
            long frames = (long)(seconds / dt);
            int gc0 = GC.CollectionCount(0), gc1 = GC.CollectionCount(1), gc2 = GC.CollectionCount(2);
            var pause0 = GC.GetTotalPauseDuration();
            var sw = Stopwatch.StartNew();
            var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            for (long i = 0; i < frames; i++) host.Step();
            sw.Stop();
            var gcLine = $"  collections gen0/1/2: {GC.CollectionCount(0) - gc0}/{GC.CollectionCount(1) - gc1}/{GC.CollectionCount(2) - gc2}, " +
                         $"pauses {(GC.GetTotalPauseDuration() - pause0).TotalMilliseconds:0.0} ms";
            var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
            // The same run again frame by frame, to see where the time goes.
            Tally botFrames = default, landingFrames = default, rest = default;
            for (long i = 0; i < frames / 4; i++)
            {
                int moves = bot.moves;
                bool landing = gm.landingRunning;
                var b0 = GC.GetAllocatedBytesForCurrentThread();
                var t0 = Stopwatch.GetTimestamp();
                host.Step();
                var t = Stopwatch.GetTimestamp() - t0;
                var b = GC.GetAllocatedBytesForCurrentThread() - b0;
                if (bot.moves != moves) botFrames.Add(b, t);
                else if (landing || gm.landingRunning) landingFrames.Add(b, t);
                else rest.Add(b, t);
            }
            double sim = frames * (double)dt;
            Console.WriteLine($"throughput: {sim:0} simulated s in {sw.Elapsed.TotalSeconds:0.000} wall s = {sim / sw.Elapsed.TotalSeconds:0} game-s per wall-s " +
                              $"({sw.Elapsed.TotalMilliseconds * 1000 / frames:0.00} us per frame); " +
                              $"{bot.piecesPlaced - piecesBefore} pieces, {bot.gamesFinished - gamesBefore} games finished, score {gm.score}, {gm.lines} lines; " +
                              $"all frames together {(double)bytes / frames:0.#} B/frame");
            Console.WriteLine(gcLine);
            Console.WriteLine($"  frames where the bot moves: {botFrames.PerFrame}");
            Console.WriteLine($"  landing frames:             {landingFrames.PerFrame}");
            Console.WriteLine($"  other frames:               {rest.PerFrame}");
            failures(host);
        }

        // Run 2: frames while a piece falls.
        {
            var (gm, bot, host) = start(seed: 2, movesPerFrame: 1, hardDrop: false);
            for (int i = 0; i < 60 * 60; i++) host.Step();
            long frames = (long)(seconds / dt);
            Tally idle = default, moving = default, other = default;
            for (long i = 0; i < frames; i++)
            {
                bool quietBefore = !gm.landingRunning && !gm.gameEnd && !gm.clearingRunning;
                int moves = bot.moves, games = bot.gamesFinished;
                var b0 = GC.GetAllocatedBytesForCurrentThread();
                var t0 = Stopwatch.GetTimestamp();
                host.Step();
                var t = Stopwatch.GetTimestamp() - t0;
                var b = GC.GetAllocatedBytesForCurrentThread() - b0;
                bool quietAfter = !gm.landingRunning && !gm.gameEnd && !gm.clearingRunning && bot.gamesFinished == games;
                if (!(quietBefore && quietAfter)) other.Add(b, t);
                else if (bot.moves != moves) moving.Add(b, t);
                else idle.Add(b, t);
            }
            Console.WriteLine($"falling, bot waiting:   {idle.PerFrame}");
            Console.WriteLine($"falling, bot moving:    {moving.PerFrame}");
            Console.WriteLine($"landing, spawn, top-out: {other.PerFrame}");
            Console.WriteLine($"({bot.piecesPlaced} pieces, {bot.gamesFinished} games finished, {bot.moves} bot operations, score {gm.score}, {gm.lines} lines)");
            failures(host);
        }
        return 0;
    }

    private static (GameManager gm, AutoPlayer bot, HeadlessHost host) start(int seed, int movesPerFrame, bool hardDrop)
    {
        var host = new HeadlessHost(seed: seed);
        SoundOutput.Device = new SilentSoundOutput();
        if (!SceneManager.Has("Main2")) SceneCatalog.RegisterAll();
        host.LoadScene("Main2");
        host.Step();
        var gm = host.Find<GameManager>("GameManager");
        var bot = AutoPlayer.Attach(gm, movesPerFrame, hardDrop);
        return (gm, bot, host);
    }

    private static void failures(HeadlessHost host)
    {
        lock (host.Log)
        {
            int n = host.Log.Count(l => l.Contains("failed"));
            if (n > 0) Console.WriteLine($"!! {n} failed lines in the log, first: {host.Log.First(l => l.Contains("failed"))}");
        }
    }
}
