/*
 * Plays levels with a bot in several child processes and sums up the results per level. Run serves
 * as both parent and child: the parent starts copies of its own executable with --worker and --of
 * added, and each copy goes to work, which prints one line per play. The parent turns those lines
 * back into values with tryLine, and report groups them, writes the chart and the markdown and
 * picks the exit code. The two sides share no memory; the printed line is their whole contract.
 * With --show, one stage is played in the process itself instead.
 */
using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Text;
using Quadfall.Bot;

namespace Quadfall.Bench;

/// <summary>
/// The proof of the level content: the bot plays every stage file and every arcade round (rounds
/// 31 to 40 replay files 20 to 29 at their faster speed) with several seeds within a piece budget,
/// continues declined, on every core (one worker process per core, since the game keeps
/// process-wide state). Reports per stage the win rate and the median pieces to win, writes a
/// markdown report and a chart of difficulty against stage number. Exit code 1 when a stage or
/// round was never won.
/// Usage: levelcheck [--seeds N] [--budget PIECES] [--workers N] [--stages A-B] [--rounds A-B]
///                   [--report FILE.md] [--chart FILE.png]
/// </summary>
public static class LevelCheck
{
    /// <summary>
    /// worker is -1 in the parent and 0 to of - 1 in a child; a value of 0 or more is what makes
    /// Run play jobs instead of starting processes.
    /// </summary>
    private sealed record Options(int seeds, int budget, int workers, int stageFrom, int stageTo, int roundFrom, int roundTo, string report, string chart, int worker, int of);

    /// <summary>
    /// One finished play. kind is 'S' for a stage or 'A' for an arcade round, as work prints it.
    /// </summary>
    private readonly record struct Line(char kind, int n, int seed, LevelRun.Outcome outcome, int pieces);

    public static int Run(string[] args)
    {
        var o = parse(args);
        // Has to come before the process loop: a child that got past this point would start
        // children of its own.
        if (o.worker >= 0) return work(o);
        int show = Array.IndexOf(args, "--show");
        // The argument right after the stage number is taken as the seed, so other options go in
        // front, as in --budget 200 --show 12 3. Without a seed, 1 is used.
        if (show >= 0) return showOne(int.Parse(args[show + 1]), args.Length > show + 2 ? int.Parse(args[show + 2]) : 1, o.budget);
        var sw = Stopwatch.StartNew();
        var lines = new List<Line>();
        var procs = new List<Process>();
        for (int k = 0; k < o.workers; k++)
        {
            // The parent's own arguments are handed on, so each child parses the same ranges,
            // seeds and budget. The added pair comes last, and parse lets the last value of an
            // option win.
            var psi = selfStart(args.Concat(new[] { "--worker", k.ToString(), "--of", o.workers.ToString() }));
            var p = Process.Start(psi)!;
            procs.Add(p);
        }
        // One reader per child empties its pipe while it runs; a child facing a full pipe would
        // block on its next write and never exit. Each task fills a list of its own, merged after
        // all have ended, so no lock is needed.
        var readers = procs.Select(p => Task.Run(() =>
        {
            var mine = new List<Line>();
            string l;
            // ReadLine gives null once the child's output is closed. Text that is not a result,
            // such as a stray message, is passed on to the error stream instead of being counted.
            while ((l = p.StandardOutput.ReadLine()) != null)
                if (tryLine(l, out var line)) mine.Add(line);
                else if (l.Length > 0) Console.Error.WriteLine(l);
            p.WaitForExit();
            return mine;
        })).ToArray();
        Task.WaitAll(readers);
        foreach (var r in readers) lines.AddRange(r.Result);
        sw.Stop();
        // ExitCode can be read only after a process has ended, which the WaitForExit in each
        // reader has ensured.
        int failedWorkers = procs.Count(p => p.ExitCode != 0);
        return report(o, lines, sw.Elapsed, failedWorkers);
    }

    /// <summary>One stage played with the board printed after every landing (for tuning).</summary>
    private static int showOne(int stage, int seed, int budget)
    {
        int landing = 0;
        var r = LevelRun.PlayStage(stage, seed, budget, c =>
        {
            landing++;
            var sb = new StringBuilder($"landing {landing} score {c.score} well {((Quadfall.Modes.LevelManager)c).mManager?.missionCount_1}\n");
            // Rows go from the highest index down, so row 0 is printed at the bottom; a cell above
            // 0 shows as filled.
            for (int row = c.h - 1; row >= 0; row--)
            {
                for (int k = 0; k < c.w; k++) sb.Append(c.grid[row, k] > 0 ? '#' : '.');
                sb.Append('\n');
            }
            Console.WriteLine(sb);
        });
        Console.WriteLine(r);
        return 0;
    }

    /// <summary>
    /// Builds the command that starts this same program again with its output piped to the parent.
    /// Arguments go through ArgumentList, so paths with spaces need no quoting.
    /// </summary>
    private static ProcessStartInfo selfStart(IEnumerable<string> args)
    {
        var exe = Environment.ProcessPath!;
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, UseShellExecute = false };
        // Under the dotnet host the process path is dotnet itself, which needs the assembly's path
        // as its first argument; the program's own executable does not.
        if (Path.GetFileNameWithoutExtension(exe).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
        {
            psi.FileName = exe;
            psi.ArgumentList.Add(Assembly.GetEntryAssembly()!.Location);
        }
        else psi.FileName = exe;
        // Run gets its arguments without the mode name, so it is put back here for the entry point
        // to choose this mode again.
        psi.ArgumentList.Add("levelcheck");
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }

    /// <summary>
    /// Reads pairs of option and value over the defaults. Unknown words are skipped, a later option
    /// overrides an earlier one, and a value that is not a number throws.
    /// </summary>
    private static Options parse(string[] a)
    {
        int seeds = 5, budget = 400, workers = Environment.ProcessorCount, worker = -1, of = 1;
        int sf = 1, st = 1500, rf = 1, rt = 40;
        string report = "docs/levels-report.md", chart = "docs/levels-difficulty.png";
        // The bound leaves room for a value, so an option name in last place is ignored; a[++i]
        // also moves past the value, which is then not read as a name.
        for (int i = 0; i + 1 < a.Length; i++)
        {
            switch (a[i])
            {
                case "--seeds": seeds = int.Parse(a[++i]); break;
                case "--budget": budget = int.Parse(a[++i]); break;
                case "--workers": workers = Math.Max(1, int.Parse(a[++i])); break;
                case "--worker": worker = int.Parse(a[++i]); break;
                case "--of": of = int.Parse(a[++i]); break;
                case "--stages": (sf, st) = range(a[++i]); break;
                case "--rounds": (rf, rt) = range(a[++i]); break;
                case "--report": report = a[++i]; break;
                case "--chart": chart = a[++i]; break;
            }
        }
        return new Options(seeds, budget, workers, sf, st, rf, rt, report, chart, worker, of);
    }

    /// <summary>
    /// "5-20" gives (5, 20) and "7" gives (7, 7). "1-0" gives a range with nothing in it, which
    /// leaves that kind of level out.
    /// </summary>
    private static (int, int) range(string s)
    {
        var p = s.Split('-');
        int a = int.Parse(p[0]);
        return (a, p.Length > 1 ? int.Parse(p[1]) : a);
    }

    /// <summary>A worker: every job whose index is its own modulo the number of workers.</summary>
    private static int work(Options o)
    {
        // Each child has to build this list in the same order, or levels would be skipped or
        // played twice. With 4 workers, worker 1 takes indexes 1, 5, 9 and so on, which spreads
        // neighbouring stages over the processes.
        var jobs = new List<(char kind, int n)>();
        for (int n = o.stageFrom; n <= o.stageTo && o.stageTo > 0; n++) jobs.Add(('S', n));
        for (int n = o.roundFrom; n <= o.roundTo && o.roundTo > 0; n++) jobs.Add(('A', n));
        var output = Console.Out;
        // The game's own log lines go nowhere here; only result lines are printed.
        for (int j = o.worker; j < jobs.Count; j += o.of)
        {
            var (kind, n) = jobs[j];
            for (int seed = 1; seed <= o.seeds; seed++)
            {
                var r = kind == 'S' ? LevelRun.PlayStage(n, seed, o.budget) : LevelRun.PlayArcadeRound(n, seed, o.budget);
                // Six fields parted by single spaces, for example "R S 12 3 Won 87" for stage 12
                // with seed 3. A change here needs the same change in tryLine.
                output.WriteLine($"R {kind} {n} {seed} {r.outcome} {r.pieces}");
            }
        }
        output.Flush();
        return 0;
    }

    /// <summary>
    /// Anything without six fields and a leading R is refused with false. A line that passes this
    /// test but holds a bad number or an unknown outcome throws, which fails the reader task and
    /// comes out of Task.WaitAll in Run.
    /// </summary>
    private static bool tryLine(string l, out Line line)
    {
        line = default;
        var p = l.Split(' ');
        if (p.Length != 6 || p[0] != "R") return false;
        line = new Line(p[1][0], int.Parse(p[2]), int.Parse(p[3]), Enum.Parse<LevelRun.Outcome>(p[4]), int.Parse(p[5]));
        return true;
    }

    /// <summary>
    /// The tally of one level over its seeds. The four outcome counts add up to runs, and winPieces
    /// has one entry per win, so pieces used in other tries do not touch the median.
    /// </summary>
    private sealed class Stat
    {
        public int runs, wins, losses, outOfPieces, unreadable;
        public readonly List<int> winPieces = new();
        public double winRate => runs == 0 ? 0 : (double)wins / runs;
        public double lossRate => runs == 0 ? 0 : (double)losses / runs;
        /// <summary>
        /// With an even count the upper middle value is taken: 30, 40, 50, 60 gives 50. Without a
        /// win it is -1, which has to be filtered out before averaging or ranking.
        /// </summary>
        public int median
        {
            get
            {
                if (winPieces.Count == 0) return -1;
                var s = winPieces.OrderBy(x => x).ToList();
                return s[s.Count / 2];
            }
        }
    }

    private static int report(Options o, List<Line> lines, TimeSpan took, int failedWorkers)
    {
        // Sorted by kind and then by number, so the stage and round lists below come out in
        // ascending order; the block rows in writeReport take their first and last stage from that
        // order.
        var stats = new SortedDictionary<(char, int), Stat>();
        foreach (var l in lines)
        {
            if (!stats.TryGetValue((l.kind, l.n), out var s)) stats[(l.kind, l.n)] = s = new Stat();
            s.runs++;
            switch (l.outcome)
            {
                case LevelRun.Outcome.Won: s.wins++; s.winPieces.Add(l.pieces); break;
                case LevelRun.Outcome.Lost: s.losses++; break;
                case LevelRun.Outcome.OutOfPieces: s.outOfPieces++; break;
                default: s.unreadable++; break;
            }
        }
        var stages = stats.Where(kv => kv.Key.Item1 == 'S').ToList();
        var rounds = stats.Where(kv => kv.Key.Item1 == 'A').ToList();
        // Lists only levels that have at least one result; those with none are caught by missing.
        var neverWon = stats.Where(kv => kv.Value.wins == 0).Select(kv => (kv.Key.Item1 == 'S' ? "stage " : "round ") + kv.Key.Item2).ToList();
        // A level without any result line has no entry in stats, so it shows only in the count:
        // stages 1-100 and rounds 1-40 make 140 expected levels.
        int expected = Math.Max(0, o.stageTo - o.stageFrom + 1) + Math.Max(0, o.roundTo - o.roundFrom + 1);
        var missing = expected - stats.Count;

        var summary = $"{lines.Count} plays of {stats.Count} levels ({stages.Count} stages, {rounds.Count} arcade rounds) with {o.seeds} seeds, " +
                      $"budget {o.budget} pieces, {o.workers} workers: {took.TotalSeconds:0.0} s; never won: {neverWon.Count}";
        Console.WriteLine(summary);
        if (neverWon.Count > 0) Console.WriteLine("never won: " + string.Join(", ", neverWon.Take(60)));

        if (!string.IsNullOrEmpty(o.chart)) chart(o.chart, stages);
        if (!string.IsNullOrEmpty(o.report)) writeReport(o, stages, rounds, neverWon, summary, took);
        // All three must hold for 0. A worker that failed makes the run fail even when each level
        // it reported was won.
        return neverWon.Count == 0 && missing == 0 && failedWorkers == 0 ? 0 : 1;
    }

    /// <summary>
    /// Collects the whole text in memory and writes it at the end, replacing an earlier report.
    /// Table rows are formatted with the invariant culture, so the machine's locale does not change
    /// their decimal sign.
    /// </summary>
    private static void writeReport(Options o, List<KeyValuePair<(char, int), Stat>> stages, List<KeyValuePair<(char, int), Stat>> rounds,
        List<string> neverWon, string summary, TimeSpan took)
    {
        var sb = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        sb.AppendLine("# Level content report");
        sb.AppendLine();
        sb.AppendLine("Written by the level checker: the bot plays every stage file and every arcade round headless,");
        sb.AppendLine("continues declined, with several seeds and a piece budget per try. Made with");
        sb.AppendLine();
        sb.AppendLine($"    dotnet run -c Release --project bench/Quadfall.Bench -- levelcheck --seeds {o.seeds} --budget {o.budget}");
        sb.AppendLine();
        sb.AppendLine(summary + $". Machine: {Environment.ProcessorCount} cores.");
        sb.AppendLine();
        sb.AppendLine(neverWon.Count == 0 ? "Every stage and every round was won in at least one try." : "Never won: " + string.Join(", ", neverWon));
        sb.AppendLine();
        // Links by bare file name, which resolves when the chart lies in the same folder as the
        // report.
        sb.AppendLine("![difficulty against stage number](" + Path.GetFileName(o.chart) + ")");
        sb.AppendLine();
        sb.AppendLine("The chart, one column per stage (grey lines every 100 stages): above, the median pieces to win, light blue per stage and the mean over 25 stages in dark blue, scaled from 0 to the 99th percentile of all stages (" + scaleOf(stages) + " pieces), black where a stage was never won; below, the share of tries lost, 0 to 100 %, light red per stage and dark red over 25 stages.");
        sb.AppendLine();
        sb.AppendLine("## Stages in blocks of 50");
        sb.AppendLine();
        sb.AppendLine("| stages | win rate | loss rate | median pieces to win (mean of the block) | hardest stage (median pieces) |");
        sb.AppendLine("|---|---|---|---|---|");
        // Subtracting 1 puts stages 1 to 50 in block 0 and 51 to 100 in block 1. The row is
        // labelled with the stages really present, so a run over 60-70 shows 60–70.
        foreach (var block in stages.GroupBy(kv => (kv.Key.Item2 - 1) / 50))
        {
            var l = block.ToList();
            double win = l.Average(kv => kv.Value.winRate), loss = l.Average(kv => kv.Value.lossRate);
            // Stages never won are left out of the mean; if that leaves none, DefaultIfEmpty
            // supplies a 0, where Average would otherwise throw.
            var med = l.Where(kv => kv.Value.median >= 0).Select(kv => (double)kv.Value.median).DefaultIfEmpty(0).Average();
            // A stage never won ranks above any median. The sort is stable, so on a tie the lowest
            // stage number is named.
            var hard = l.OrderByDescending(kv => kv.Value.median < 0 ? int.MaxValue : kv.Value.median).First();
            sb.AppendLine(string.Format(inv, "| {0}–{1} | {2:0%} | {3:0%} | {4:0.0} | {5} ({6}) |",
                l.First().Key.Item2, l.Last().Key.Item2, win, loss, med, hard.Key.Item2, hard.Value.median < 0 ? "never won" : hard.Value.median.ToString(inv)));
        }
        sb.AppendLine();
        sb.AppendLine("## By place in the set of ten");
        sb.AppendLine();
        sb.AppendLine("Stages come in sets of ten with a hard run on the 8th and 9th and a breather on the 10th (docs/levels.md).");
        sb.AppendLine();
        sb.AppendLine("| place | win rate | loss rate | median pieces to win (mean) |");
        sb.AppendLine("|---|---|---|---|");
        // Stage 10 gets place 10 and stage 11 place 1. Groups appear in the order first met, so a
        // range starting at stage 8 needs the sort.
        foreach (var place in stages.GroupBy(kv => (kv.Key.Item2 - 1) % 10 + 1).OrderBy(g => g.Key))
        {
            var l = place.ToList();
            var med = l.Where(kv => kv.Value.median >= 0).Select(kv => (double)kv.Value.median).DefaultIfEmpty(0).Average();
            sb.AppendLine(string.Format(inv, "| {0} | {1:0%} | {2:0%} | {3:0.0} |", place.Key, l.Average(kv => kv.Value.winRate), l.Average(kv => kv.Value.lossRate), med));
        }
        sb.AppendLine();
        sb.AppendLine("Stages that the checker finds never won are eased one by one through `StageAdjust` in");
        sb.AppendLine("`tools/Quadfall.Content/maps/LevelPlan.cs` (the content tool then remakes only those files).");
        sb.AppendLine();
        sb.AppendLine("## Arcade rounds");
        sb.AppendLine();
        sb.AppendLine("| round | file | win rate | loss rate | median pieces to win |");
        sb.AppendLine("|---|---|---|---|---|");
        foreach (var kv in rounds)
            sb.AppendLine(string.Format(inv, "| {0} | {1} | {2:0%} | {3:0%} | {4} |", kv.Key.Item2, Quadfall.Modes.AcadeManager.fileOf(kv.Key.Item2),
                kv.Value.winRate, kv.Value.lossRate, kv.Value.median < 0 ? "—" : kv.Value.median.ToString(inv)));
        sb.AppendLine();
        sb.AppendLine("## Every stage");
        sb.AppendLine();
        sb.AppendLine("| stage | win rate | median pieces to win | lost | out of pieces |");
        sb.AppendLine("|---|---|---|---|---|");
        foreach (var kv in stages)
            sb.AppendLine(string.Format(inv, "| {0} | {1:0%} | {2} | {3} | {4} |", kv.Key.Item2, kv.Value.winRate,
                kv.Value.median < 0 ? "—" : kv.Value.median.ToString(inv), kv.Value.losses, kv.Value.outOfPieces));
        var dir = Path.GetDirectoryName(o.report);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllText(o.report, sb.ToString());
    }

    /// <summary>The 99th percentile of the stages' median pieces to win: the top of the chart's scale.</summary>
    private static int scaleOf(List<KeyValuePair<(char, int), Stat>> stages)
    {
        // With 150 won stages the index is (int)148.5 = 148, the 149th smallest, so a few extreme
        // stages do not flatten the rest. The result is at least 1 because the chart divides by
        // it.
        var sorted = stages.Where(kv => kv.Value.median >= 0).Select(kv => kv.Value.median).OrderBy(x => x).ToList();
        return sorted.Count == 0 ? 1 : Math.Max(1, sorted[Math.Min(sorted.Count - 1, (int)(sorted.Count * 0.99))]);
    }

    /// <summary>Two panels, one column per stage: above, the median pieces to win (light columns, black
    /// where never won) with its mean over 25 stages as a dark line, on a scale of 0 to the 99th
    /// percentile; below, the share of tries lost (0 to 100 %), the same way in red. Grey lines
    /// every 100 stages and at quarters of each scale.</summary>
    private static void chart(string path, List<KeyValuePair<(char, int), Stat>> stages)
    {
        // No stages means no picture: Max would throw on an empty list.
        if (stages.Count == 0) return;
        // The width follows the highest stage number, not the count, so a run over 900-1000 leaves
        // the columns before 900 blank.
        int n = stages.Max(kv => kv.Key.Item2);
        int colW = n <= 500 ? 2 : 1, H = 200, gap = 16, top = 10, left = 10;
        var img = new PngImage(n * colW + 2 * left, 2 * H + gap + 2 * top, (250, 250, 252));
        // Indexed by stage number, with slot 0 unused. have is needed because a stage that was not
        // played would otherwise look like one with a loss rate of 0.
        var med = new double[n + 1];
        var loss = new double[n + 1];
        var have = new bool[n + 1];
        foreach (var kv in stages)
        {
            med[kv.Key.Item2] = kv.Value.median;
            loss[kv.Key.Item2] = kv.Value.lossRate;
            have[kv.Key.Item2] = true;
        }
        double scale = scaleOf(stages);
        // Draws one panel whose top edge is y0. Grid lines come first, then the columns, then the
        // mean, each over the last; y grows downwards, so heights are subtracted from y0 + H.
        void panel(int y0, Func<int, double> value, (byte, byte, byte) light, (byte, byte, byte) dark, double max, bool markNever)
        {
            for (int s = 0; s <= n; s += 100) img.Fill(left + s * colW, y0, 1, H, (215, 215, 220));
            for (int q = 0; q <= 4; q++) img.Fill(left, y0 + q * H / 4, n * colW, 1, (225, 225, 230));
            for (int st = 1; st <= n; st++)
            {
                if (!have[st]) continue;
                int x = left + (st - 1) * colW;
                double v = value(st);
                // A negative value is the median of a stage never won. It takes the full height in
                // black and skips the scaling below.
                if (v < 0) { if (markNever) img.Fill(x, y0, colW, H, (0, 0, 0)); continue; }
                // Values above max are cut to the full height: with max 80, a value of 40 gives
                // 100 pixels and 120 gives 200.
                int hgt = (int)Math.Round(Math.Min(1, v / max) * H);
                img.Fill(x, y0 + H - hgt, colW, hgt, light);
            }
            for (int st = 1; st <= n; st++)
            {
                // The window reaches 12 stages to each side and is cut at the ends, so stage 1
                // averages stages 1 to 13. k counts only stages that were played and have a value.
                double sum = 0; int k = 0;
                for (int j = Math.Max(1, st - 12); j <= Math.Min(n, st + 12); j++)
                    if (have[j] && value(j) >= 0) { sum += value(j); k++; }
                if (k == 0) continue;
                int yy = y0 + H - (int)Math.Round(Math.Min(1, sum / k / max) * H);
                img.Fill(left + (st - 1) * colW, yy - 1, colW, 3, dark);
            }
        }
        panel(top, st => med[st], (160, 190, 235), (20, 50, 140), scale, true);
        panel(top + H + gap, st => loss[st], (240, 170, 165), (160, 20, 20), 1.0, false);
        var dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        img.Save(path);
    }
}
