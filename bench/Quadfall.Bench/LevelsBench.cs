using System.Diagnostics;
using Quadfall.LevelData;
using Quadfall.Platform;

namespace Quadfall.Bench;

/// <summary>
/// Parses every stage and arcade file (map/LEVEL/1..1500, map/Arcade/1..30). Reports the first
/// cold pass (files read from disk and parsed), then the best of several warm passes of parsing
/// alone. Usage: levels [passes]
/// </summary>
public static class LevelsBench
{
    public static int Run(string[] args)
    {
        int passes = args.Length > 0 && int.TryParse(args[0], out var p) ? p : 20;
        var paths = Enumerable.Range(1, 1500).Select(n => ("map/LEVEL/" + n, false))
            .Concat(Enumerable.Range(1, 30).Select(n => ("map/Arcade/" + n, true))).ToArray();

        var sw = Stopwatch.StartNew();
        var texts = new string[paths.Length];
        int bad = 0;
        for (int i = 0; i < paths.Length; i++)
        {
            texts[i] = Resources.LoadText(paths[i].Item1);
            if (LevelParser.Parse(texts[i], paths[i].Item2, out _) == null) bad++;
        }
        double cold = sw.Elapsed.TotalMilliseconds;
        if (bad > 0) Console.Error.WriteLine($"{bad} files missing or unreadable under {Assets.Root}");

        double best = double.MaxValue;
        for (int pass = 0; pass < passes; pass++)
        {
            sw.Restart();
            foreach (var (t, i) in texts.Select((t, i) => (t, i)))
                LevelParser.Parse(t, paths[i].Item2, out _);
            best = Math.Min(best, sw.Elapsed.TotalMilliseconds);
        }
        Console.WriteLine($"{paths.Length} level files: read + parse (cold) {cold:0.0} ms, parse only (best of {passes}) {best:0.00} ms, {best * 1000 / paths.Length:0.0} µs per file");
        return bad == 0 ? 0 : 1;
    }
}
