using System.Diagnostics;
using Quadfall.Battle;

namespace Quadfall.Bench;

/// <summary>
/// The battle soak: the computer plays the computer offline through the in-process transport, match
/// after match, with both boards and both mirrors checked after every landing and message.
/// Usage: battle [matches, default 200] [minimum pieces, default 20000] [seed, default 11]
/// QF_SOAK_TRACE=N prints match N message by message with the second board and its mirror.
/// Exit code 1 when a check failed or anything threw.
/// </summary>
public static class BattleSoakBench
{
    public static int Run(string[] args)
    {
        int matches = args.Length > 0 && int.TryParse(args[0], out var m) ? m : 200;
        int minPieces = args.Length > 1 && int.TryParse(args[1], out var p) ? p : 20000;
        int seed = args.Length > 2 && int.TryParse(args[2], out var s) ? s : 11;
        if (int.TryParse(Environment.GetEnvironmentVariable("QF_SOAK_TRACE"), out int trace)) BattleSoak.traceMatch = trace;
        Console.WriteLine($"battle soak: at least {matches} matches and {minPieces} pieces, seed {seed}");
        var sw = Stopwatch.StartNew();
        var soak = BattleSoak.Run(matches, seed, minPieces, x => Console.WriteLine($"  {x.matches} matches, {x.pieces} pieces, {sw.Elapsed.TotalSeconds:0.0} s"));
        sw.Stop();
        Console.WriteLine(soak + $", {sw.Elapsed.TotalSeconds:0.0} s wall");
        foreach (var f in soak.faults) Console.WriteLine("  FAULT " + f);
        return soak.faults.Count == 0 && soak.exceptions == 0 ? 0 : 1;
    }
}
