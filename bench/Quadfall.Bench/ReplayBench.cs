/*
 * Records bot games on the spot and puts them through the replay code, with three entry points
 * that take their own arguments and return the process's exit code. Fuzz hands a small corpus of
 * recordings to the fuzzer and reports its figures; Record saves games to a folder; Check reads
 * and plays one long classic game again and again, then steps through it once more to split the
 * time. The entry points share no state, so each can run alone.
 */
using System.Diagnostics;
using Quadfall.Replays;

namespace Quadfall.Bench;

/// <summary>
/// replay-fuzz [cases] [seed]: hostile replays against the reader and the player (figures for the
/// notes). replay-check [minutes] [runs]: the check of a long classic game, as the server makes it.
/// </summary>
public static class ReplayBench
{
    /// <summary>
    /// Modes rotate with the index while seed and stage climb with it, so the games differ: of 12
    /// games, numbers 1, 4, 7 and 10 are stage games, on stages 38, 149, 260 and 371.
    /// </summary>
    public static List<byte[]> Corpus(int games, int maxFrames)
    {
        var corpus = new List<byte[]>();
        var modes = new[] { ReplayMode.Classic, ReplayMode.Stage, ReplayMode.Arcade };
        for (int i = 0; i < games; i++)
            corpus.Add(ReplayBotGame.Record(modes[i % 3], 100 + i, stage: 1 + i * 37, maxFrames: maxFrames).bytes);
        return corpus;
    }

    /// <summary>
    /// Progress goes to the error stream and the report to standard output, so the report can be
    /// redirected alone.
    /// </summary>
    public static int Fuzz(string[] args)
    {
        int cases = args.Length > 0 ? int.Parse(args[0]) : 100_000;
        int seed = args.Length > 1 ? int.Parse(args[1]) : 1;
        var corpus = Corpus(12, 60 * 60);
        var fuzz = new ReplayFuzzer(seed, corpus);
        var clock = Stopwatch.StartNew();
        // About twenty progress lines whatever the count: 100,000 cases run 5,000 at a time. Below
        // 20 cases the division gives 0, and the floor of 1 keeps the loop moving.
        int step = Math.Max(1, cases / 20);
        for (int done = 0; done < cases; done += step)
        {
            // The last round is cut to what is left, so exactly the asked number of cases is
            // requested.
            fuzz.Run(Math.Min(step, cases - done));
            Console.Error.WriteLine($"  {fuzz.figures.cases} cases, {clock.Elapsed.TotalSeconds:0} s");
        }
        var f = fuzz.figures;
        Console.WriteLine($"replay fuzz, seed {seed}: {f} in {clock.Elapsed.TotalSeconds:0.0} s");
        foreach (var (why, n) in f.reasons.OrderByDescending(kv => kv.Value)) Console.WriteLine($"  {n,7}  {why}");
        foreach (var note in f.faultNotes) Console.WriteLine("  FAULT " + note);
        // The budget is checked every 256 frames: a playback may pass its time by those frames, no more.
        bool slow = f.maxPlayMs > ReplayFuzzer.Figures.SlowestAllowedMs(fuzz.budget);
        if (slow) Console.WriteLine($"  SLOW the slowest playback took {f.maxPlayMs:0} ms, over {ReplayFuzzer.Figures.SlowestAllowedMs(fuzz.budget):0} ms");
        // Only faults or a slow playback fail the run; the reasons listed above do not affect the
        // exit code.
        return f.faults == 0 && !slow ? 0 : 1;
    }

    /// <summary>replay-record DIR [games]: bot games of every mode written to a replay folder (for pictures and trials).</summary>
    public static int Record(string[] args)
    {
        var folder = new ReplayFolder(args.Length > 0 ? args[0] : "replays");
        int games = args.Length > 1 ? int.Parse(args[1]) : 6;
        var modes = new[] { ReplayMode.Classic, ReplayMode.Stage, ReplayMode.Arcade };
        for (int i = 0; i < games; i++)
        {
            var g = ReplayBotGame.Record(modes[i % 3], 500 + i, stage: 1 + i * 11, maxFrames: 3 * 3600);
            // Start times are spread ten minutes apart, oldest first: of six games the first is
            // dated an hour ago and the last ten minutes ago. This must be set before Save, which
            // is given the replay.
            g.replay.startedUnixMs = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() - (games - i) * 600_000L;
            folder.Save(g.replay, out var path);
            Console.WriteLine($"{path}: {Replay.ModeName(g.replay.mode)}, {g.replay.pieces} pieces, score {g.replay.score}");
        }
        return 0;
    }

    public static int Check(string[] args)
    {
        int minutes = args.Length > 0 ? int.Parse(args[0]) : 10;
        int runs = args.Length > 1 ? int.Parse(args[1]) : 20;
        // A long classic game: the bot plays with gravity and gives in at the end.
        ReplayBotGame game = null;
        // Seeds are tried in turn until a game lasts the asked time, 35,999 frames or more for ten
        // minutes. If none does, the last one recorded is measured, and the line printed below
        // shows its real length.
        for (int seed = 1; seed < 200; seed++)
        {
            game = ReplayBotGame.Record(ReplayMode.Classic, seed, maxFrames: minutes * 3600, tune: b =>
            {
                b.search.randomness = 0;
                b.idle = 0.05;
                b.holds = 0;
            });
            if (game.replay.frames >= minutes * 3600 - 1) break;
        }
        var r = ReplayFormat.Read(game.bytes);
        Console.WriteLine($"classic game: {r.frames} frames ({r.seconds / 60:0.0} min), {r.pieces} pieces, score {r.score}, {r.events.Count} inputs, {game.bytes.Length} bytes");
        var times = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            var clock = Stopwatch.StartNew();
            // The bytes are read anew in each run, so the time covers reading as well as playing.
            var o = ReplayPlayer.Play(ReplayFormat.Read(game.bytes), new ReplayBudget { maxFrames = ReplayFormat.MaxFrames, maxPieces = 100_000, maxCpuMilliseconds = 60_000 });
            times.Add(clock.Elapsed.TotalMilliseconds);
            // One playback that does not reproduce the game ends the check with exit code 1,
            // before any timings are printed.
            if (!o.reproduced) { Console.WriteLine("NOT REPRODUCED: " + o.reason); return 1; }
        }
        times.Sort();
        {
            // Where a check's time goes: the scene's set-up, then the frames.
            var p = new ReplayPlayer(ReplayFormat.Read(game.bytes));
            var c0 = Stopwatch.StartNew();
            p.Begin(fresh: true);
            while (!p.started) p.Step();
            double setup = c0.Elapsed.TotalMilliseconds;
            // Counted after the set-up time is taken and before the clock restarts, so the count
            // falls in neither figure.
            int behaviours = Quadfall.Platform.Engine.FindAll<Quadfall.Platform.Behaviour>().Count;
            c0.Restart();
            while (!p.done) p.Step();
            p.End();
            Console.WriteLine($"  set-up {setup:0.0} ms, {p.frame} frames in {c0.Elapsed.TotalMilliseconds:0.0} ms ({c0.Elapsed.TotalMilliseconds * 1000 / p.frame:0.00} µs a frame), {behaviours} behaviours");
        }
        // The list is sorted by now, so best and worst are its ends; with 20 runs the median is
        // the eleventh fastest.
        Console.WriteLine($"check (read + play): median {times[times.Count / 2]:0.0} ms, best {times[0]:0.0} ms, worst {times[^1]:0.0} ms over {runs} runs");
        return 0;
    }
}
