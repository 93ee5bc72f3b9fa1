using System.Diagnostics;
using Quadfall.Bot;

namespace Quadfall.Bench;

/// <summary>
/// The long soak of stage and arcade mode: the bot plays stage mode from stage 1 on and arcade mode
/// through round 40, every landing checked (board, pictures and chains, no full row, score).
/// Usage: soak [pieces per mode, default 20000] [seed]
/// </summary>
public static class StageSoakBench
{
    public static int Run(string[] args)
    {
        int pieces = args.Length > 0 && int.TryParse(args[0], out var p) ? p : 20000;
        int seed = args.Length > 1 && int.TryParse(args[1], out var s) ? s : 1;
        int bad = 0;
        var sw = Stopwatch.StartNew();
        var stage = StageSoak.Stage(seed, pieces);
        Console.WriteLine($"stage mode: {stage} in {sw.Elapsed.TotalSeconds:0.0} s");
        foreach (var pr in stage.problems) Console.WriteLine("  " + pr);
        bad += stage.problems.Count;
        sw.Restart();
        var arcade = StageSoak.Arcade(seed, pieces);
        Console.WriteLine($"arcade mode: {arcade} in {sw.Elapsed.TotalSeconds:0.0} s");
        foreach (var pr in arcade.problems) Console.WriteLine("  " + pr);
        bad += arcade.problems.Count;
        return bad == 0 ? 0 : 1;
    }
}
