using Quadfall.Server;
using Quadfall.Server.Services;

// dotnet run --project src/Quadfall.Server [--urls http://127.0.0.1:5107] [--Battle:ClientTimeoutSeconds=30 ...]
//   [--Services:DataFolder=data | --Services:PostgresConnection="Host=...;Database=quadfall;..."]
//   --replay-worker: a worker that checks score replays for a server (Services:ReplayWorkers)
// before anything borrows a buffer or opens a socket (the settings file is read after the buffer pool is sized)
BattleServer.TuneRuntime(inlineSocketCompletions: !BattleServer.ServicesOnPostgres(args));
if (args.Length == 1 && args[0] == "--replay-worker") return ReplayWorkers.RunWorker();
BattleServer.Create(args, b => b.AddGameServices()).MapGameServices().Run();
return 0;
