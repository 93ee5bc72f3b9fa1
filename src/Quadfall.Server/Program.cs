using Quadfall.Server;

// dotnet run --project src/Quadfall.Server [--urls http://127.0.0.1:5107] [--Battle:ClientTimeoutSeconds=30 ...]
BattleServer.Create(args).Run();
