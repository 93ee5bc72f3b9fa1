using Quadfall.Bench;

// Whole-model benchmarks on the headless host. Usage:
//   dotnet run -c Release --project bench/Quadfall.Bench -- <mode> [frames]
// A new benchmark is one file with a static Run(string[] args) and one line below.
var modes = new Dictionary<string, Func<string[], int>>(StringComparer.OrdinalIgnoreCase)
{
    ["battle"] = BattleSoakBench.Run,
    ["scene"] = SceneBench.Run,
    ["classic"] = ClassicBench.Run,
    ["levels"] = LevelsBench.Run,
    ["levels-dryrun"] = StageDryRun.Run,
    ["moves"] = MoveBench.Run,
    ["levelcheck"] = LevelCheck.Run,
    ["soak"] = StageSoakBench.Run,
    ["stageselect"] = StageSelectBench.Run,
    ["replay-fuzz"] = ReplayBench.Fuzz,
    ["replay-check"] = ReplayBench.Check,
    ["replay-record"] = ReplayBench.Record,
};

if (args.Length == 0 || !modes.TryGetValue(args[0], out var run))
{
    Console.Error.WriteLine("usage: Quadfall.Bench <mode> [options]   modes: " + string.Join(", ", modes.Keys));
    return 2;
}
return run(args[1..]);
