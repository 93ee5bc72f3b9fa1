using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Json;
using System.Security.Cryptography;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Quadfall.Bench.Services;
using Quadfall.Server;
using Quadfall.Server.Services;
using Quadfall.Services.Store;

// Load run of the game-services API on loopback, in one process: for each database (SQLite file,
// PostgreSQL) and each player count, N profiles are created through the API (each with one
// classic score), then W concurrent clients spend --seconds sending what players send: score
// submissions to the four mode boards (70 %) and signed reads of a board's top 20 with the
// player's own rank (30 %), after two seconds of warm-up. Reported: requests per second, p50/p99/max latency, refusals.
// The per-player rate limits are raised for the run (they are measured by the tests).
//
//   dotnet run -c Release --project bench/Quadfall.Bench.Services -- [--players 1000,10000]
//        [--seconds 10] [--clients 64] [--db sqlite,postgres]

var players = new[] { 1000, 10000 };
double seconds = 10;
int clients = 64;
var dbs = new[] { "sqlite", "postgres" };
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--players": players = args[++i].Split(',').Select(int.Parse).ToArray(); break;
        case "--seconds": seconds = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--clients": clients = int.Parse(args[++i]); break;
        case "--db": dbs = args[++i].Split(','); break;
        default: Console.Error.WriteLine("unknown option " + args[i]); return 2;
    }
}

Console.WriteLine($"services bench: {Environment.ProcessorCount} cores, {clients} clients, {seconds:0} s per step; server and clients in this process, loopback HTTP/1.1");
Console.WriteLine("db        players  sign-ups/s  requests  req/s    p50 ms  p99 ms  max ms  refused");
PostgresInstance pg = null;
int failures = 0;
try
{
    foreach (var db in dbs)
    {
        string pgFailure = null;
        if (db == "postgres" && pg == null) pg = PostgresInstance.Start(out pgFailure);
        foreach (int n in players)
        {
            if (db == "postgres" && pg == null)
            {
                Console.WriteLine($"{db,-9} {n,7}  PostgreSQL could not be started: {pgFailure}");
                failures++;
                continue;
            }
            var step = await Step.Run(db, n, seconds, clients, pg);
            Console.WriteLine(step);
        }
    }
}
finally
{
    pg?.Dispose();
}
return failures == 0 ? 0 : 1;

sealed class Step
{
    static readonly string[] Boards = { "classic", "arcade", "stage", "battle" };

    string db; int players; double signUpsPerSecond; long requests; double seconds; long refused;
    readonly List<double> latencies = new();

    public override string ToString()
    {
        latencies.Sort();
        double P(double p) => latencies.Count == 0 ? double.NaN : latencies[Math.Min(latencies.Count - 1, (int)Math.Ceiling(latencies.Count * p) - 1)];
        return $"{db,-9} {players,7}  {signUpsPerSecond,10:0}  {requests,8}  {requests / seconds,7:0}  {P(0.5),6:0.00}  {P(0.99),6:0.00}  {latencies.LastOrDefault(),6:0.0}  {refused}";
    }

    public static async Task<Step> Run(string db, int players, double seconds, int clients, PostgresInstance pg)
    {
        var step = new Step { db = db, players = players };
        var args = new List<string>
        {
            "--urls", "http://127.0.0.1:0",
            "--Logging:LogLevel:Default=Warning",
            "--Services:SignUpBurst=1000000", "--Services:SignUpsPerHour=100000000",
            "--Services:ScoreBurst=100000", "--Services:ScoresPerMinute=100000000",
        };
        string folder = null;
        if (db == "postgres") args.Add("--Services:PostgresConnection=" + pg.ConnectionString("bench_" + players + "_" + Guid.NewGuid().ToString("N")[..6]));
        else
        {
            folder = Path.Combine(Path.GetTempPath(), "quadfall-bench-sqlite-" + Guid.NewGuid().ToString("N")[..8]);
            args.Add("--Services:DataFolder=" + folder);
        }
        var app = BattleServer.Create(args.ToArray(), b => b.AddGameServices()).MapGameServices();
        await app.StartAsync();
        try
        {
            var handler = new SocketsHttpHandler { MaxConnectionsPerServer = clients, PooledConnectionLifetime = TimeSpan.FromMinutes(10) };
            using var http = new HttpClient(handler) { BaseAddress = new Uri(app.Urls.First().TrimEnd('/') + "/"), Timeout = TimeSpan.FromSeconds(60) };

            // ----- the players sign up, each with one classic score -----
            var ids = new string[players];
            var secrets = new string[players];
            int next = -1;
            var clock = Stopwatch.StartNew();
            await Task.WhenAll(Enumerable.Range(0, clients).Select(async _ =>
            {
                int i;
                while ((i = Interlocked.Increment(ref next)) < players)
                {
                    var r = await http.PostAsJsonAsync("api/profiles", new { name = "Player " + i });
                    r.EnsureSuccessStatusCode();
                    var p = await r.Content.ReadFromJsonAsync<JsonElement>();
                    ids[i] = p.GetProperty("playerId").GetString();
                    secrets[i] = p.GetProperty("secret").GetString();
                    using var s = Signed(HttpMethod.Post, "api/leaderboards/classic/scores", new { score = Random.Shared.Next(0, 200000) }, ids[i], secrets[i]);
                    (await http.SendAsync(s)).EnsureSuccessStatusCode();
                }
            }));
            step.signUpsPerSecond = players / clock.Elapsed.TotalSeconds;

            // ----- the load: two seconds to warm up (compiled code, pools, caches), then measured -----
            await Load(http, ids, secrets, 2, clients, players + 1);
            var (perClient, count, refusedCount, took) = await Load(http, ids, secrets, seconds, clients, players);
            step.seconds = took;
            step.requests = count;
            step.refused = refusedCount;
            foreach (var l in perClient) step.latencies.AddRange(l);
        }
        finally
        {
            await app.StopAsync();
            await app.DisposeAsync();
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Npgsql.NpgsqlConnection.ClearAllPools();
            if (folder != null) try { Directory.Delete(folder, true); } catch (Exception) { }
        }
        return step;
    }

    static async Task<(List<double>[] latencies, long count, long refused, double seconds)> Load(
        HttpClient http, string[] ids, string[] secrets, double seconds, int clients, int seed)
    {
        int players = ids.Length;
        var perClient = new List<double>[clients];
        long refusedCount = 0, count = 0;
        var end = Stopwatch.GetTimestamp() + (long)(seconds * Stopwatch.Frequency);
        var clock = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, clients).Select(async c =>
        {
            var mine = perClient[c] = new List<double>(100_000);
            var rng = new Random(c * 7919 + seed);
            while (Stopwatch.GetTimestamp() < end)
            {
                int p = rng.Next(players);
                var board = Boards[rng.Next(Boards.Length)];
                HttpRequestMessage m;
                if (rng.Next(10) < 7)
                {
                    long score = board == "stage" ? rng.Next(0, 1501) : rng.Next(0, 500000);
                    m = Signed(HttpMethod.Post, $"api/leaderboards/{board}/scores", new { score }, ids[p], secrets[p]);
                }
                else
                {
                    m = new HttpRequestMessage(HttpMethod.Get, $"api/leaderboards/{board}?count=20");
                    m.Headers.TryAddWithoutValidation("Authorization", $"Player {ids[p]}:{secrets[p]}");
                }
                long t0 = Stopwatch.GetTimestamp();
                using (m)
                using (var r = await http.SendAsync(m))
                {
                    await r.Content.ReadAsByteArrayAsync();
                    mine.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                    if (!r.IsSuccessStatusCode) Interlocked.Increment(ref refusedCount);
                }
                Interlocked.Increment(ref count);
            }
        }));
        return (perClient, count, refusedCount, clock.Elapsed.TotalSeconds);
    }

    static HttpRequestMessage Signed(HttpMethod method, string path, object body, string id, string secret)
    {
        var m = new HttpRequestMessage(method, path);
        m.Headers.TryAddWithoutValidation("Authorization", $"Player {id}:{secret}");
        m.Headers.Add(PlayerAuth.NonceHeader, Convert.ToHexString(RandomNumberGenerator.GetBytes(12)));
        m.Headers.Add(PlayerAuth.TimeHeader, DateTimeOffset.UtcNow.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture));
        m.Content = JsonContent.Create(body);
        return m;
    }
}
