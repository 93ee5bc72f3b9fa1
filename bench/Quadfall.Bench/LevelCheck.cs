/*
 * Runs the whole level check as one command that plays two roles. The parent parses the options,
 * starts copies of its own executable with a worker number added, and reads their standard output.
 * Each worker plays its share of the jobs and prints one text line per play, the only channel back
 * to the parent. The parent then pools the lines into Stat objects keyed by kind, number and
 * skill, groups the stages into Blocks, judges the rules and writes the files. The exit code
 * carries the verdict.
 */
using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Text;
using Quadfall.Bot;

namespace Quadfall.Bench;

/// <summary>
/// The proof of the level content: a player that plays as a person does (<see cref="PacedPlayer"/>),
/// at three skill levels, plays every stage file and every arcade round (rounds 31 to 40 replay
/// files 20 to 29 at their faster speed) with several seeds within a piece budget, through the real
/// modes, on up to 8 worker processes (the game keeps process-wide state). Reports per block of 100
/// stages each level's win rate and median pieces to win, checks the content's rules on them,
/// writes a markdown report, a chart and a block summary tied to the stage files by their hash.
/// Exit code 1 when a rule is not met.
/// Usage: levelcheck [--seeds N] [--budget PIECES] [--workers N] [--stages A-B] [--rounds A-B|none]
///                   [--skills casual,regular,expert] [--report FILE.md] [--chart FILE.png] [--summary FILE.tsv]
/// </summary>
public static class LevelCheck
{
    /// <summary>
    /// Both ranges are inclusive at each end, and a range whose end lies below its start means
    /// nothing to play. A worker number of -1 marks the parent process, and zero or more marks a
    /// worker out of the count in the last field.
    /// </summary>
    private sealed record Options(int seeds, int budget, int workers, int stageFrom, int stageTo, int roundFrom, int roundTo,
        string report, string chart, string summary, Skill[] skills, int worker, int of);

    /// <summary>
    /// One play as read back from a worker. The kind is 'S' for a stage and 'A' for an arcade
    /// round, and the same letters are used in the statistics keys, so the three places must agree.
    /// </summary>
    private readonly record struct Line(char kind, int n, string skill, int seed, LevelRun.Outcome outcome, int pieces);

    /// <summary>The stages whose openings must not be won in a few pieces, and how few is too few.</summary>
    public const int OpeningRuleFrom = 51, FewestPieces = 4;

    /// <summary>
    /// Returns 0 when the check passes and 1 when it does not. The worker test comes before
    /// anything else, because a worker receives the parent's full argument list and would otherwise
    /// start workers of its own.
    /// </summary>
    public static int Run(string[] args)
    {
        var o = parse(args);
        if (o.worker >= 0) return work(o);
        int one = Array.IndexOf(args, "--one");
        if (one >= 0)
        {
            // One stage at each level, for tuning: levelcheck --one STAGE [--seeds N]
            int stage = int.Parse(args[one + 1]);
            // These plays run in this process, one after another, and no report is written or rule
            // checked. With the default 4 seeds and three skills this prints 12 lines.
            foreach (var skill in o.skills)
                for (int seed = 1; seed <= o.seeds; seed++)
                {
                    var r = PacedRun.PlayStage(stage, seed, skill, o.budget);
                    // The divisor is at least 1 so that a play which placed no piece still prints
                    // a finite time per piece.
                    Console.WriteLine($"stage {stage} {skill.name} seed {seed}: {r.outcome} in {r.pieces} pieces, {r.simulatedSeconds:0.0} s played ({r.simulatedSeconds / Math.Max(1, r.pieces):0.00} s a piece)");
                }
            return 0;
        }
        var sw = Stopwatch.StartNew();
        var lines = new List<Line>();
        var procs = new List<Process>();
        // Workers get the same arguments as the parent, so that each builds the identical job
        // list; the added number and count select its share. They come last, and the parser lets a
        // later option override an earlier one.
        for (int k = 0; k < o.workers; k++)
            procs.Add(Process.Start(selfStart(args.Concat(new[] { "--worker", k.ToString(), "--of", o.workers.ToString() })))!);
        // One reader per process drains all the pipes at the same time. Reading them in turn could
        // leave a worker blocked on a full pipe while the parent waits for another. Each reader
        // fills its own list, so no lock is needed.
        var readers = procs.Select(p => Task.Run(() =>
        {
            var mine = new List<Line>();
            string l;
            // A null line means the worker has closed its output. Text that is not a result line,
            // such as a message printed during play, is passed on to the error stream instead of
            // being lost or counted.
            while ((l = p.StandardOutput.ReadLine()) != null)
                if (tryLine(l, out var line)) mine.Add(line);
                else if (l.Length > 0) Console.Error.WriteLine(l);
            p.WaitForExit();
            return mine;
        })).ToArray();
        Task.WaitAll(readers);
        foreach (var r in readers) lines.AddRange(r.Result);
        sw.Stop();
        // Exit codes may be read here because each reader waited for its process to exit before it
        // returned.
        int failedWorkers = procs.Count(p => p.ExitCode != 0);
        return report(o, lines, sw.Elapsed, failedWorkers);
    }

    /// <summary>
    /// Builds the command that starts this same program again. Only standard output is redirected,
    /// so a worker's error messages go straight to the parent's error stream.
    /// </summary>
    private static ProcessStartInfo selfStart(IEnumerable<string> args)
    {
        var exe = Environment.ProcessPath!;
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, UseShellExecute = false };
        // When the program was started through the dotnet host, the process path is the host
        // itself, which needs the assembly's path as its first argument. Otherwise the executable
        // is the program and takes the arguments directly.
        if (Path.GetFileNameWithoutExtension(exe).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
        {
            psi.FileName = exe;
            psi.ArgumentList.Add(Assembly.GetEntryAssembly()!.Location);
        }
        else psi.FileName = exe;
        // The command word must come before the options, since it selects this check in the new
        // process.
        psi.ArgumentList.Add("levelcheck");
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }

    /// <summary>
    /// Reads the options over the defaults. Words it does not know are skipped, which lets --one
    /// and its number pass through here, and an option in last place with no value after it is
    /// ignored. A value that is not a number throws.
    /// </summary>
    private static Options parse(string[] a)
    {
        int seeds = 4, budget = 400, workers = Math.Min(8, Environment.ProcessorCount), worker = -1, of = 1;
        int sf = 1, st = 1500, rf = 1, rt = 40;
        string report = "docs/levels-report.md", chart = "docs/levels-difficulty.png", summary = "docs/levels-proof.tsv";
        var skills = Skill.All;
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
                case "--summary": summary = a[++i]; break;
                case "--skills": skills = a[++i].Split(',').Select(Skill.Named).ToArray(); break;
            }
        }
        return new Options(seeds, budget, workers, sf, st, rf, rt, report, chart, summary, skills, worker, of);
    }

    /// <summary>
    /// Reads "20-40" as (20, 40) and a single "7" as (7, 7).
    /// </summary>
    private static (int, int) range(string s)
    {
        // An empty range: loops from 1 to 0 run no times, and the count of expected results comes
        // to 0 - 1 + 1 = 0.
        if (s == "none") return (1, 0);
        var p = s.Split('-');
        int a = int.Parse(p[0]);
        return (a, p.Length > 1 ? int.Parse(p[1]) : a);
    }

    /// <summary>A worker: every job whose index is its own modulo the number of workers.</summary>
    private static int work(Options o)
    {
        var jobs = new List<(char kind, int n, Skill skill)>();
        for (int n = o.stageFrom; n <= o.stageTo; n++) foreach (var s in o.skills) jobs.Add(('S', n, s));
        for (int n = o.roundFrom; n <= o.roundTo; n++) foreach (var s in o.skills) jobs.Add(('A', n, s));
        var output = Console.Out;
        // Striding through the list spreads the skills and the stage numbers over the workers.
        // With 8 workers and three skills, worker 0 takes jobs 0, 8 and 16: stage 1 casual, stage
        // 3 expert, stage 6 regular. All seeds of a job stay with one worker.
        for (int j = o.worker; j < jobs.Count; j += o.of)
        {
            var (kind, n, skill) = jobs[j];
            for (int seed = 1; seed <= o.seeds; seed++)
            {
                var r = kind == 'S' ? PacedRun.PlayStage(n, seed, skill, o.budget) : PacedRun.PlayArcadeRound(n, seed, skill, o.budget);
                // The result format that tryLine reads: seven fields parted by single spaces, for
                // example "R S 12 casual 1 Won 87". A skill name containing a space would break
                // the field count, and a change here must be made there too.
                output.WriteLine($"R {kind} {n} {skill.name} {seed} {r.outcome} {r.pieces}");
            }
        }
        output.Flush();
        return 0;
    }

    /// <summary>
    /// Tells a result line from other output by its first field and its seven parts. On false the
    /// line is left at its default and the caller forwards the text.
    /// </summary>
    private static bool tryLine(string l, out Line line)
    {
        line = default;
        var p = l.Split(' ');
        if (p.Length != 7 || p[0] != "R") return false;
        line = new Line(p[1][0], int.Parse(p[2]), p[3], int.Parse(p[4]), Enum.Parse<LevelRun.Outcome>(p[5]), int.Parse(p[6]));
        return true;
    }

    /// <summary>
    /// Counts for any group of plays: one stage at one skill, a block of stages, or one place in
    /// the sets of ten. Piece counts are kept for wins only, so the median and the fewest describe
    /// successful tries and say nothing about the lost ones.
    /// </summary>
    private sealed class Stat
    {
        /// <summary>
        /// Each play adds to the runs and to exactly one of the other four, so an unreadable play
        /// still lowers the win rate and raises the loss rate.
        /// </summary>
        public int runs, wins, losses, outOfPieces, unreadable;
        public readonly List<int> winPieces = new();
        public double winRate => runs == 0 ? 0 : (double)wins / runs;
        /// <summary>Tries not won: topped out or out of pieces.</summary>
        public double lossRate => runs == 0 ? 0 : 1 - winRate;
        public int median => Median(winPieces);
        /// <summary>
        /// The value -1 stands for no win at all, here and in the median; callers filter out
        /// negative values before they take a minimum or draw.
        /// </summary>
        public int fewest => winPieces.Count == 0 ? -1 : winPieces.Min();

        public void Add(Line l)
        {
            runs++;
            switch (l.outcome)
            {
                case LevelRun.Outcome.Won: wins++; winPieces.Add(l.pieces); break;
                case LevelRun.Outcome.Lost: losses++; break;
                case LevelRun.Outcome.OutOfPieces: outOfPieces++; break;
                default: unreadable++; break;
            }
        }

        /// <summary>
        /// Pools the raw piece counts rather than combining medians, so a block's median is taken
        /// over all its winning plays.
        /// </summary>
        public void Add(Stat s)
        {
            runs += s.runs; wins += s.wins; losses += s.losses; outOfPieces += s.outOfPieces; unreadable += s.unreadable;
            winPieces.AddRange(s.winPieces);
        }
    }

    /// <summary>
    /// Sorts a copy and takes the middle element, the upper of the two when the count is even: 10,
    /// 20, 30, 40 gives index 2, which is 30. An empty list gives -1.
    /// </summary>
    private static int Median(List<int> v)
    {
        if (v.Count == 0) return -1;
        var s = v.OrderBy(x => x).ToList();
        return s[s.Count / 2];
    }

    /// <summary>One block of a hundred stages at one skill level.</summary>
    private sealed record Block(int block, string skill, Stat all, int fewestLate, List<int> neverWon)
    {
        /// <summary>
        /// Derived from the block index alone: block 0 is 1 to 100 and block 14 is 1401 to 1500,
        /// even when only some of those stages were played.
        /// </summary>
        public int first => 100 * block + 1;
        public int last => 100 * block + 100;
    }

    /// <summary>
    /// Turns the plays into statistics, blocks and rule results, prints them, writes the files and
    /// returns the exit code. The files are written whether or not the rules are met.
    /// </summary>
    private static int report(Options o, List<Line> lines, TimeSpan took, int failedWorkers)
    {
        var stats = new SortedDictionary<(char, int, string), Stat>();
        foreach (var l in lines)
        {
            if (!stats.TryGetValue((l.kind, l.n, l.skill), out var s)) stats[(l.kind, l.n, l.skill)] = s = new Stat();
            s.Add(l);
        }
        var skills = o.skills.Select(s => s.name).ToList();
        var blocks = new List<Block>();
        // Subtracting 1 before the division keeps stage 100 in block 0 and puts stage 101 in block
        // 1. Arcade rounds are left out, so the rules judge stages only.
        foreach (var skill in skills)
            foreach (var g in stats.Where(kv => kv.Key.Item1 == 'S' && kv.Key.Item3 == skill).GroupBy(kv => (kv.Key.Item2 - 1) / 100))
            {
                var all = new Stat();
                foreach (var kv in g) all.Add(kv.Value);
                // The fewest pieces of any win in the block, counting only stages from 51 on that
                // were won at least once. In the first block that means stages 51 to 100. It is -1
                // when there is no such win.
                var late = g.Where(kv => kv.Key.Item2 >= OpeningRuleFrom && kv.Value.fewest >= 0).Select(kv => kv.Value.fewest).DefaultIfEmpty(-1).Min();
                blocks.Add(new Block(g.Key, skill, all, late, g.Where(kv => kv.Value.wins == 0).Select(kv => kv.Key.Item2).ToList()));
            }
        // One statistics entry is due per stage or round and skill: by default (1500 + 40) * 3 =
        // 4620. An entry exists once a single seed has reported, so the difference counts
        // combinations with no result at all.
        int expected = (Math.Max(0, o.stageTo - o.stageFrom + 1) + Math.Max(0, o.roundTo - o.roundFrom + 1)) * skills.Count;
        int missing = expected - stats.Count;
        var rules = Rules(blocks, skills);
        int stageCount = stats.Keys.Where(k => k.Item1 == 'S').Select(k => k.Item2).Distinct().Count();
        int roundCount = stats.Keys.Where(k => k.Item1 == 'A').Select(k => k.Item2).Distinct().Count();
        var summary = $"{lines.Count} plays: {stageCount} stages and {roundCount} arcade rounds at {skills.Count} skill levels, {o.seeds} seeds each, " +
                      $"budget {o.budget} pieces, {o.workers} workers: {took.TotalSeconds:0} s";
        Console.WriteLine(summary);
        foreach (var b in blocks.Where(b => b.skill == "regular"))
            Console.WriteLine($"  {b.first}-{b.last} regular: lost {b.all.lossRate:P1}, median {b.all.median}");
        foreach (var r in rules) Console.WriteLine((r.ok ? "  ok   " : "  FAIL ") + r.text);
        if (!string.IsNullOrEmpty(o.chart)) chart(o.chart, stats, skills);
        if (!string.IsNullOrEmpty(o.report)) writeReport(o, stats, blocks, rules, skills, summary);
        // The summary is tied to a hash over all 1500 stage files, so a run over part of them must
        // not replace it.
        if (!string.IsNullOrEmpty(o.summary) && o.stageFrom == 1 && o.stageTo == 1500) writeSummary(o, blocks);
        // Missing results or a failed worker fail the run even when every rule holds, since the
        // rules then judged incomplete data.
        return rules.All(r => r.ok) && missing == 0 && failedWorkers == 0 ? 0 : 1;
    }

    /// <summary>
    /// Judges the blocks and words each result, naming the offenders when a rule fails. A rule that
    /// the chosen stages or skills give no basis for is left out, so a partial run is not failed by
    /// it.
    /// </summary>
    private static List<(bool ok, string text)> Rules(List<Block> blocks, List<string> skills)
    {
        var rules = new List<(bool, string)>();
        // A block without a late win carries -1 and must not count as quick. Three pieces break
        // the rule and four meet it.
        var quick = blocks.Where(b => b.fewestLate >= 0 && b.fewestLate < FewestPieces).ToList();
        rules.Add((quick.Count == 0, $"no stage from {OpeningRuleFrom} on is won in fewer than {FewestPieces} pieces at any level" +
            (quick.Count == 0 ? "" : ": " + string.Join(", ", quick.Select(b => $"{b.first}-{b.last} {b.skill} ({b.fewestLate})")))));
        var reg = blocks.Where(b => b.skill == "regular").OrderBy(b => b.block).ToList();
        if (reg.Count > 1)
        {
            // Pairs each block with the one after it. Both figures must rise strictly, so an equal
            // median is already a failure, and so is a following block without wins, whose median
            // is -1.
            var flat = reg.Zip(reg.Skip(1)).Where(p => p.Second.all.median <= p.First.all.median || p.Second.all.lossRate <= p.First.all.lossRate).ToList();
            rules.Add((flat.Count == 0, "the regular player's median pieces and loss rate rise from each block of 100 stages to the next" +
                (flat.Count == 0 ? "" : ": not from " + string.Join(", ", flat.Select(p => $"{p.First.first} to {p.Second.first}")))));
        }
        var lastReg = reg.LastOrDefault();
        // Applies only when the highest block played is the one that ends at stage 1500.
        if (lastReg != null && lastReg.last == 1500)
            rules.Add((lastReg.all.lossRate >= 1 / 3.0, $"the regular player loses the last 100 stages at least a third of the time ({lastReg.all.lossRate:P0})"));
        var never = blocks.Where(b => b.skill == "expert").SelectMany(b => b.neverWon).ToList();
        // The message names at most 40 stages, but the rule fails on any.
        if (skills.Contains("expert"))
            rules.Add((never.Count == 0, "the expert wins every stage at least once" + (never.Count == 0 ? "" : ": never " + string.Join(", ", never.Take(40)))));
        return rules;
    }

    /// <summary>The hash of the stage files in order, so that a summary can be tied to the files it measured.</summary>
    public static string StagesHash(string assetsDir)
    {
        using var sha = System.Security.Cryptography.SHA256.Create();
        // The files are fed into one running hash in numeric order, so the digest equals that of
        // all their bytes joined together. Changing one byte or swapping two differing files
        // changes it, and a missing file throws.
        for (int n = 1; n <= 1500; n++)
        {
            var bytes = File.ReadAllBytes(Path.Combine(assetsDir, "map", "LEVEL", n.ToString()));
            sha.TransformBlock(bytes, 0, bytes.Length, null, 0);
        }
        // The hash value can be read only after a final block; an empty one closes it without
        // adding bytes.
        sha.TransformFinalBlock(Array.Empty<byte>(), 0, 0);
        return Convert.ToHexString(sha.Hash!).ToLowerInvariant();
    }

    /// <summary>
    /// Climbs from the program's own directory to the first parent that holds the level files, so
    /// the build output may lie at any depth below it. If none does, the assets directory under the
    /// current one is used.
    /// </summary>
    private static string assetsDir()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (Directory.Exists(Path.Combine(d.FullName, "assets", "map", "LEVEL"))) return Path.Combine(d.FullName, "assets");
        return Path.Combine(Directory.GetCurrentDirectory(), "assets");
    }

    /// <summary>
    /// Writes tab-separated text with fixed line ends and invariant formatting, so equal results
    /// give equal bytes on every system. Two lines starting with # come before the column names.
    /// </summary>
    private static void writeSummary(Options o, List<Block> blocks)
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append("# stages-sha256\t").Append(StagesHash(assetsDir())).Append('\n');
        sb.Append($"# seeds\t{o.seeds}\tbudget\t{o.budget}\n");
        sb.Append("first\tlast\tskill\tplays\twins\ttopped_out\tout_of_pieces\tmedian_pieces\tfewest_pieces_from_51\tnever_won\n");
        // Rows follow the fixed order of the skill list, whatever order the skills were asked for
        // in.
        foreach (var b in blocks.OrderBy(b => b.block).ThenBy(b => Array.FindIndex(Skill.All, s => s.name == b.skill)))
            sb.Append(string.Format(inv, "{0}\t{1}\t{2}\t{3}\t{4}\t{5}\t{6}\t{7}\t{8}\t{9}\n", b.first, b.last, b.skill, b.all.runs, b.all.wins,
                b.all.losses, b.all.outOfPieces, b.all.median, b.fewestLate, b.neverWon.Count));
        File.WriteAllText(o.summary, sb.ToString());
    }

    /// <summary>A table's head: its first column, two columns per skill (won, median pieces), its last column.</summary>
    private static void TableHead(StringBuilder sb, string first, List<string> skills, string last)
    {
        sb.Append($"| {first} |");
        foreach (var s in skills) sb.Append($" {s}: won | {s}: median pieces |");
        sb.AppendLine($" {last} |");
        sb.Append("|---|");
        foreach (var _ in skills) sb.Append("---|---|");
        sb.AppendLine("---|");
    }

    /// <summary>
    /// Builds the whole markdown text in memory and writes it once at the end. The tables share one
    /// pattern: a row opens with its first cell, then each skill adds exactly two cells, so the
    /// columns follow the order in which the skills were requested.
    /// </summary>
    private static void writeReport(Options o, SortedDictionary<(char, int, string), Stat> stats, List<Block> blocks,
        List<(bool ok, string text)> rules, List<string> skills, string summary)
    {
        var sb = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        sb.AppendLine("# Level content report");
        sb.AppendLine();
        sb.AppendLine("Written by the level checker: every stage file and every arcade round is played headless through the");
        sb.AppendLine("real stage and arcade modes, continues declined, by a player that plays as a person does: it reads");
        sb.AppendLine("a new piece for a reaction time, then presses at most so many keys a second (turns first, side");
        sb.AppendLine("steps next, then the drop) while the stage's gravity and speed-ups keep running, and now and then");
        sb.AppendLine("it slips (a random reachable placement), more often the faster the piece falls: the slip share");
        sb.AppendLine("below is at one row a second and grows as 1 s / row time. Three skill levels:");
        sb.AppendLine();
        sb.AppendLine("| level | reaction | presses a second | slips | drop |");
        sb.AppendLine("|---|---|---|---|---|");
        // Only the skills that played are listed. The slip share printed is the base value; the
        // player divides it by the row time, so the regular 1.2 % becomes 6 % at 0.2 s a row.
        foreach (var s in Skill.All.Where(s => skills.Contains(s.name)))
            sb.AppendLine(string.Format(inv, "| {0} | {1:0.00} s | {2:0} | {3:0.0%} of pieces | {4} |", s.name, s.reactionSeconds, s.inputsPerSecond, s.slips, s.hardDrop ? "hard drop" : "soft drop, one row a press"));
        sb.AppendLine();
        sb.AppendLine("A try is lost when the stack tops out or the budget of pieces is spent. Made with");
        sb.AppendLine();
        sb.AppendLine($"    dotnet run -c Release --project bench/Quadfall.Bench -- levelcheck --seeds {o.seeds} --budget {o.budget} --workers {o.workers}");
        sb.AppendLine();
        sb.AppendLine(summary + $" (machine: {Environment.ProcessorCount} cores, shared; load average at the end {loadAverage()}).");
        sb.AppendLine("The block summary with the hash of the stage files it measured is `docs/levels-proof.tsv`; the content");
        sb.AppendLine("tests check the rules below on it and fail when the files have changed since.");
        sb.AppendLine();
        sb.AppendLine("## The rules");
        sb.AppendLine();
        foreach (var r in rules) sb.AppendLine((r.ok ? "- met: " : "- NOT MET: ") + r.text);
        sb.AppendLine();
        // The link holds the file name alone, so it resolves when the chart lies in the same
        // directory as the report.
        sb.AppendLine("![difficulty against stage number](" + Path.GetFileName(o.chart) + ")");
        sb.AppendLine();
        sb.AppendLine("The chart, one point per stage and level (grey lines every 100 stages): above, the median pieces to win, " +
                      "the mean over 25 stages, casual orange, regular blue, expert green; below, the share of tries lost (0 to 100 %), the same way.");
        sb.AppendLine();
        sb.AppendLine("## Stages in blocks of 100");
        sb.AppendLine();
        TableHead(sb, "stages", skills, "fewest pieces to win (from stage 51)");
        foreach (var g in blocks.GroupBy(b => b.block).OrderBy(g => g.Key))
        {
            sb.Append($"| {100 * g.Key + 1}–{100 * g.Key + 100} |");
            foreach (var s in skills)
            {
                var b = g.FirstOrDefault(x => x.skill == s);
                // A skill with no plays in this block still fills two empty cells, which keeps the
                // later columns in place.
                sb.Append(b == null ? " | |" : string.Format(inv, " {0:0.0%} | {1} |", b.all.winRate, b.all.median));
            }
            // The lowest value over the skills shown; -1 remains when none of them has a late win,
            // and is printed as a dash.
            var few = g.Where(b => b.fewestLate >= 0).Select(b => b.fewestLate).DefaultIfEmpty(-1).Min();
            sb.AppendLine($" {(few < 0 ? "—" : few.ToString(inv))} |");
        }
        sb.AppendLine();
        sb.AppendLine("## By place in the set of ten");
        sb.AppendLine();
        sb.AppendLine("Stages come in sets of ten with a hard run on the 8th and 9th and a breather on the 10th (docs/levels.md).");
        sb.AppendLine();
        sb.Append("| place |");
        foreach (var s in skills) sb.Append($" {s}: won | {s}: median pieces |");
        sb.AppendLine();
        sb.Append("|---|");
        foreach (var _ in skills) sb.Append("---|---|");
        sb.AppendLine();
        for (int place = 1; place <= 10; place++)
        {
            sb.Append($"| {place} |");
            foreach (var s in skills)
            {
                var all = new Stat();
                // The place runs from 1 to 10: stage 28 gives 27 % 10 + 1 = 8, and stage 30 gives
                // 10. All stages with that place are pooled over the whole run.
                foreach (var kv in stats.Where(kv => kv.Key.Item1 == 'S' && kv.Key.Item3 == s && (kv.Key.Item2 - 1) % 10 + 1 == place)) all.Add(kv.Value);
                sb.Append(string.Format(inv, " {0:0%} | {1} |", all.winRate, all.median));
            }
            sb.AppendLine();
        }
        sb.AppendLine();
        sb.AppendLine("## Arcade rounds");
        sb.AppendLine();
        sb.Append("| round | file |");
        foreach (var s in skills) sb.Append($" {s}: won | {s}: median pieces |");
        sb.AppendLine();
        sb.Append("|---|---|");
        foreach (var _ in skills) sb.Append("---|---|");
        sb.AppendLine();
        foreach (var round in stats.Keys.Where(k => k.Item1 == 'A').Select(k => k.Item2).Distinct().OrderBy(x => x))
        {
            // The file column shows which arcade file a round plays, since several rounds can
            // share one.
            sb.Append($"| {round} | {Quadfall.Modes.AcadeManager.fileOf(round)} |");
            foreach (var s in skills)
            {
                var st = stats.GetValueOrDefault(('A', round, s));
                sb.Append(st == null ? " | |" : string.Format(inv, " {0:0%} | {1} |", st.winRate, st.median < 0 ? "—" : st.median.ToString(inv)));
            }
            sb.AppendLine();
        }
        sb.AppendLine();
        sb.AppendLine("## Every stage");
        sb.AppendLine();
        TableHead(sb, "stage", skills, "fewest pieces to win");
        foreach (var n in stats.Keys.Where(k => k.Item1 == 'S').Select(k => k.Item2).Distinct().OrderBy(x => x))
        {
            sb.Append($"| {n} |");
            foreach (var s in skills)
            {
                var st = stats.GetValueOrDefault(('S', n, s));
                sb.Append(st == null ? " | |" : string.Format(inv, " {0}/{1} | {2} |", st.wins, st.runs, st.median < 0 ? "—" : st.median.ToString(inv)));
            }
            // A skill without an entry for this stage counts as -1, like one that never won, and
            // both are dropped before the minimum.
            var few = skills.Select(s => stats.GetValueOrDefault(('S', n, s))?.fewest ?? -1).Where(f => f >= 0).DefaultIfEmpty(-1).Min();
            sb.AppendLine(few < 0 ? " — |" : $" {few} |");
        }
        var dir = Path.GetDirectoryName(o.report);
        // A bare file name has an empty directory part, and there is nothing to create then.
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllText(o.report, sb.ToString());
    }

    /// <summary>
    /// Reads the first figure of the Linux load file. Where that file does not exist, the exception
    /// is a kind of IOException, so other systems report "unknown" and the report is still written.
    /// </summary>
    private static string loadAverage()
    {
        try { return File.ReadAllText("/proc/loadavg").Split(' ')[0]; }
        catch (IOException) { return "unknown"; }
        catch (UnauthorizedAccessException) { return "unknown"; }
    }

    /// <summary>
    /// Ordered as the skill list is: casual orange, regular blue, expert green. The report's text
    /// names these colours.
    /// </summary>
    private static readonly (byte, byte, byte)[] Colours = { (230, 130, 20), (30, 80, 200), (20, 150, 60) };

    /// <summary>Two panels, one column per stage: above, the median pieces to win, below, the share
    /// of tries lost, each as the mean over 25 stages, one line per skill level. Grey lines every
    /// 100 stages and at quarters of each scale.</summary>
    private static void chart(string path, SortedDictionary<(char, int, string), Stat> stats, List<string> skills)
    {
        var stages = stats.Keys.Where(k => k.Item1 == 'S').Select(k => k.Item2).ToList();
        if (stages.Count == 0) return;
        // The width follows the highest stage number, not the count, so a run that starts late
        // leaves the left part without lines.
        int n = stages.Max();
        int colW = n <= 500 ? 2 : 1, H = 220, gap = 16, top = 10, left = 10;
        // With 1500 stages at one pixel each, the image is 1500 + 20 wide and 440 + 16 + 20 = 476
        // high.
        var img = new PngImage(n * colW + 2 * left, 2 * H + gap + 2 * top, (250, 250, 252));
        var meds = stats.Where(kv => kv.Key.Item1 == 'S' && kv.Value.median >= 0).Select(kv => kv.Value.median).OrderBy(x => x).ToList();
        // The top of the scale is the median at the 99 % position, so a few extreme stages do not
        // flatten the rest; values above it are drawn at the top edge. The lower bound of 1 keeps
        // the later division sound.
        double scale = meds.Count == 0 ? 1 : Math.Max(1, meds[Math.Min(meds.Count - 1, (int)(meds.Count * 0.99))]);
        // Draws one panel with its top at y0: the grid first, so that the lines cover it. The
        // value function returns a negative number for a stage that has nothing to show.
        void panel(int y0, Func<Stat, double> value, double max)
        {
            for (int s = 0; s <= n; s += 100) img.Fill(left + s * colW, y0, 1, H, (215, 215, 220));
            for (int q = 0; q <= 4; q++) img.Fill(left, y0 + q * H / 4, n * colW, 1, (225, 225, 230));
            for (int k = 0; k < skills.Count; k++)
            {
                // The colour goes by the skill's place in the full list, so a skill keeps its
                // colour when others are left out of the run.
                var colour = Colours[Math.Min(Colours.Length - 1, Array.FindIndex(Skill.All, s => s.name == skills[k]))];
                for (int st = 1; st <= n; st++)
                {
                    double sum = 0; int cnt = 0;
                    // The window covers 12 stages on either side and is cut at the ends, so stage
                    // 1 averages stages 1 to 13. Stages without data are skipped, not counted as
                    // zero.
                    for (int j = Math.Max(1, st - 12); j <= Math.Min(n, st + 12); j++)
                        if (stats.TryGetValue(('S', j, skills[k]), out var s) && value(s) >= 0) { sum += value(s); cnt++; }
                    if (cnt == 0) continue;
                    // Image rows grow downwards, so the height is taken from the panel's bottom: a
                    // mean of half the maximum lies 110 rows above it. The mark is three rows
                    // high, centred on that row.
                    int yy = y0 + H - (int)Math.Round(Math.Min(1, sum / cnt / max) * H);
                    img.Fill(left + (st - 1) * colW, yy - 1, colW, 3, colour);
                }
            }
        }
        // A stage never won has a median of -1 and drops out of the upper panel, while its loss
        // rate of 1 still counts in the lower one.
        panel(top, s => s.median, scale);
        panel(top + H + gap, s => s.lossRate, 1.0);
        var dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        img.Save(path);
    }
}
