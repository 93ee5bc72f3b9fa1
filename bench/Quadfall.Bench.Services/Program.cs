using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Json;
using System.Security.Cryptography;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Quadfall.Bench.Services;
using Quadfall.Server;
using Quadfall.Server.Services;
using Quadfall.Services.Store;

// Load run of the game-services API on loopback, in one process: for each database (SQLite file,
// PostgreSQL) and each player count, N profiles are written straight into the store (each with a
// score on the four mode boards; --signups of them are first made through the API, which times
// the sign-up), then W concurrent clients spend --seconds on a no-op endpoint of the same server
// (the ceiling of this machine's HTTP stack) and --seconds sending what players send, in turns of
// one second each so that both meet the same load from the rest of the machine: score
// submissions to the four mode boards (70 %) and signed reads of a board's top 20 with the
// player's own rank (30 %), each after two seconds of warm-up. Reported: requests per second,
// p50/p99/max latency, refusals, the no-op's requests per second and the mix's share of it, and the
// process's CPU time per request of each (clients included: one process), which other work on the
// machine changes far less than the rates. Beside them: a no-op POST (POST /bench/noop) taking a
// submission's signed body and headers, bound but not checked, which tells what HTTP and the body
// cost a submission from the services' own work (the share stays measured against the GET no-op).
// Bodies are sent as the game sends them: JSON with its length.
// The per-player rate limits are raised for the run (they are measured by the tests).
// --preload off: the profiles written straight into the store are not read into memory as a server
// started on that database reads them, so each player's first call reads its profile.
// --replays off,on: without replays (the server takes a score as it comes), and with a real
// game's replay on every classic and arcade submission (the server plays it before it takes the
// score); the replays are bot games of 20 s to 4 min recorded before the server starts.
// --replay-workers N: the server checks them in N worker processes (0: in its own, one at a time).
//
//   dotnet run -c Release --project bench/Quadfall.Bench.Services -- [--players 1000,100000]
//        [--seconds 10] [--clients 64] [--db sqlite,postgres] [--signups 500] [--writes 70] [--warmup 2] [--preload on] [--replays off,on] [--replay-workers 0]

var players = new[] { 1000, 100000 };
int signUps = 500;
int writePercent = 70;
double warmup = 2;
bool preload = true;
double seconds = 10;
int clients = 64;
var dbs = new[] { "sqlite", "postgres" };
var replayModes = new[] { "off", "on" };
int replayWorkers = 0;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--players": players = args[++i].Split(',').Select(int.Parse).ToArray(); break;
        case "--seconds": seconds = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--clients": clients = int.Parse(args[++i]); break;
        case "--db": dbs = args[++i].Split(','); break;
        case "--signups": signUps = int.Parse(args[++i]); break;
        case "--writes": writePercent = int.Parse(args[++i]); break;
        case "--replays": replayModes = args[++i].Split(','); break;
        case "--replay-workers": replayWorkers = int.Parse(args[++i]); break;
        case "--warmup": warmup = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--preload": preload = args[++i] != "off"; break;
        default: Console.Error.WriteLine("unknown option " + args[i]); return 2;
    }
}

Console.WriteLine($"services bench: {Environment.ProcessorCount} cores, {clients} clients, {seconds:0} s per step; server and clients in this process, loopback HTTP/1.1");
ReplayPool pool = replayModes.Contains("on") ? ReplayPool.Record() : null;
if (pool != null) Console.WriteLine(pool);
Console.WriteLine("db        players replays  sign-ups/s  requests  req/s    p50 ms  p99 ms  max ms  refused  no-op req/s  no-op p99  share  cpu us/no-op  cpu us/req  post no-op req/s  cpu us/post");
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
            Step.WritePercent = writePercent;
            Step.ReplayWorkers = replayWorkers;
            Step.Warmup = warmup;
            Step.Preload = preload;
            foreach (var rm in replayModes)
            {
                var step = await Step.Run(db, n, seconds, clients, pg, signUps, rm == "on" ? pool : null);
                Console.WriteLine(step);
            }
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
    public static int WritePercent = 70;
    public static bool Preload = true;
    public static double Warmup = 2;
    public static int ReplayWorkers;

    string db; int players; double signUpsPerSecond; long requests; double seconds; long refused;
    bool replays;
    static ReplayPool Pool;
    readonly List<double> latencies = new();
    double noopPerSecond; long noopRequests; double noopCpu, mixCpu; readonly List<double> noopLatencies = new();
    double postPerSecond; long postRequests; double postCpu;

    static double P(List<double> l, double p) => l.Count == 0 ? double.NaN : l[Math.Min(l.Count - 1, (int)Math.Ceiling(l.Count * p) - 1)];

    public override string ToString()
    {
        latencies.Sort();
        noopLatencies.Sort();
        double perSecond = requests / seconds;
        return $"{db,-9} {players,7} {(replays ? "on" : "off"),-7}  {signUpsPerSecond,10:0}  {requests,8}  {perSecond,7:0}  {P(latencies, 0.5),6:0.00}  {P(latencies, 0.99),6:0.00}  {latencies.LastOrDefault(),6:0.0}  {refused,7}"
               + $"  {noopPerSecond,11:0}  {P(noopLatencies, 0.99),9:0.00}  {100 * perSecond / noopPerSecond,4:0} %"
               + $"  {1000 * noopCpu / Math.Max(1, noopRequests),7:0}  {1000 * mixCpu / Math.Max(1, requests),7:0}"
               + $"  {postPerSecond,13:0}  {1000 * postCpu / Math.Max(1, postRequests),7:0}";
    }

    public static async Task<Step> Run(string db, int players, double seconds, int clients, PostgresInstance pg, int signUps, ReplayPool pool)
    {
        var step = new Step { db = db, players = players, replays = pool != null };
        Pool = pool;
        var args = new List<string>
        {
            "--urls", "http://127.0.0.1:0",
            "--Logging:LogLevel:Default=Warning",
            "--Services:SignUpBurst=1000000", "--Services:SignUpsPerHour=100000000",
            "--Services:ScoreBurst=100000", "--Services:ScoresPerMinute=100000000",
            "--Services:RequireReplays=" + (pool != null ? "true" : "false"),
            "--Services:MaxReplayStorageBytes=100000000",
            "--Services:ReplayWorkers=" + ReplayWorkers,
        };
        string folder = null;
        if (db == "postgres") args.Add("--Services:PostgresConnection=" + pg.ConnectionString("bench_" + players + "_" + Guid.NewGuid().ToString("N")[..6]));
        else
        {
            folder = Path.Combine(Path.GetTempPath(), "quadfall-bench-sqlite-" + Guid.NewGuid().ToString("N")[..8]);
            args.Add("--Services:DataFolder=" + folder);
        }
        var app = BattleServer.Create(args.ToArray(), b => b.AddGameServices()).MapGameServices();
        // the same server's cheapest answer: routing, a tiny JSON body, nothing else
        app.MapGet("/bench/noop", () => Results.Ok(new { ok = true }));
        // the same with a submission's signed body and headers, read and bound but not checked: what
        // HTTP and the body cost a submission before any of the services' own work
        app.MapPost("/bench/noop", (LeaderboardsApi.ScoreRequest body) => Results.Ok(new { ok = body.score != null }));
        await app.StartAsync();
        try
        {
            var handler = new SocketsHttpHandler { MaxConnectionsPerServer = clients, PooledConnectionLifetime = TimeSpan.FromMinutes(10) };
            using var http = new HttpClient(handler) { BaseAddress = new Uri(app.Urls.First().TrimEnd('/') + "/"), Timeout = TimeSpan.FromSeconds(60) };

            // ----- a few players sign up through the API (timed), the rest are written into the store -----
            var ids = new string[players];
            var secrets = new string[players];
            int viaApi = Math.Min(signUps, players);
            int next = -1;
            var clock = Stopwatch.StartNew();
            await Task.WhenAll(Enumerable.Range(0, clients).Select(async _ =>
            {
                int i;
                while ((i = Interlocked.Increment(ref next)) < viaApi)
                {
                    var r = await http.PostAsJsonAsync("api/profiles", new { name = "Player " + i });
                    r.EnsureSuccessStatusCode();
                    var p = await r.Content.ReadFromJsonAsync<JsonElement>();
                    ids[i] = p.GetProperty("playerId").GetString();
                    secrets[i] = p.GetProperty("secret").GetString();
                }
            }));
            step.signUpsPerSecond = viaApi / clock.Elapsed.TotalSeconds;
            await Seed(app, ids, secrets, viaApi);

            // ----- warm-up (compiled code, pools, caches), then the no-op and the load in turns of one
            // second each, so that both meet the same machine (others' work comes and goes) -----
            await Load(http, ids, secrets, 2, clients, players + 2, noop: true);
            await Load(http, ids, secrets, Warmup, clients, players + 1);
            await Load(http, ids, secrets, 1, clients, players + 4, noop: true, post: true);
            var perClient = new List<double>[0];
            long count = 0, refusedCount = 0, noopCount = 0, postCount = 0;
            double took = 0, noopTook = 0, postTook = 0;
            var cpu = System.Diagnostics.Process.GetCurrentProcess();
            for (int turn = 0; turn < Math.Max(1, (int)Math.Round(seconds)); turn++)
            {
                var cpu0 = cpu.TotalProcessorTime;
                var (nl, nc, _, nt) = await Load(http, ids, secrets, 1, clients, players + 3 + turn, noop: true);
                cpu.Refresh();
                step.noopCpu += (cpu.TotalProcessorTime - cpu0).TotalMilliseconds;
                var cpu1 = cpu.TotalProcessorTime;
                var (ml, mc, mr, mt) = await Load(http, ids, secrets, 1, clients, players + 100 + turn);
                cpu.Refresh();
                step.mixCpu += (cpu.TotalProcessorTime - cpu1).TotalMilliseconds;
                var cpu2 = cpu.TotalProcessorTime;
                var (_, pc, _, pt) = await Load(http, ids, secrets, 1, clients, players + 200 + turn, noop: true, post: true);
                cpu.Refresh();
                step.postCpu += (cpu.TotalProcessorTime - cpu2).TotalMilliseconds;
                postCount += pc; postTook += pt;
                foreach (var l in nl) step.noopLatencies.AddRange(l);
                perClient = perClient.Concat(ml).ToArray();
                noopCount += nc; noopTook += nt;
                count += mc; refusedCount += mr; took += mt;
            }
            step.noopPerSecond = noopCount / noopTook;
            step.noopRequests = noopCount;
            step.postPerSecond = postCount / postTook;
            step.postRequests = postCount;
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

    /// <summary>Players from <paramref name="from"/> on, written straight into the store: a profile
    /// with a secret and a score on each of the four mode boards, in batches.</summary>
    static async Task Seed(WebApplication app, string[] ids, string[] secrets, int from)
    {
        var rng = new Random(17);
        long now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        for (int start = from; start < ids.Length; start += 5000)
        {
            using var scope = app.Services.CreateScope();
            var db = scope.ServiceProvider.GetRequiredService<ServicesDb>();
            db.ChangeTracker.AutoDetectChangesEnabled = false;
            for (int i = start; i < Math.Min(ids.Length, start + 5000); i++)
            {
                ids[i] = ServicesStore.NewPlayerId();
                secrets[i] = PlayerAuth.NewSecret();
                db.Profiles.Add(new Profile { Id = ids[i], Name = "Player " + i, SecretHash = PlayerAuth.HashSecret(secrets[i]), CreatedAt = now });
                foreach (var board in Boards)
                    db.Scores.Add(new BoardScore { Board = board, PlayerId = ids[i], Score = board == "stage" ? rng.Next(0, 1501) : rng.Next(0, 200000), UpdatedAt = now - rng.Next(1_000_000) });
            }
            await db.SaveChangesAsync();
        }
        // the stores that count a board or keep its top rows start from what is there now
        app.Services.GetRequiredService<ServicesStore>().Forget();
        // and, as a server started on this database, knows its profiles (--preload off: each
        // player's first call reads the profile)
        if (Preload) GameServicesSetup.PreloadPlayers(app.Services, 500_000);
    }

    static async Task<(List<double>[] latencies, long count, long refused, double seconds)> Load(
        HttpClient http, string[] ids, string[] secrets, double seconds, int clients, int seed, bool noop = false, bool post = false)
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
                if (noop && !post) m = new HttpRequestMessage(HttpMethod.Get, "bench/noop");
                else if (post || rng.Next(100) < WritePercent)
                {
                    long score = board == "stage" ? rng.Next(0, 1501) : rng.Next(0, 500000);
                    // A classic or arcade score is a real game's, with its replay, when replays are on.
                    object body = Pool != null && board is "classic" or "arcade" ? Pool.For(board, rng) : new { score };
                    m = Signed(HttpMethod.Post, post ? "bench/noop" : $"api/leaderboards/{board}/scores", body, ids[p], secrets[p]);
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
        m.Headers.Add(PlayerAuth.NonceHeader, Convert.ToHexString(RandomNumberGenerator.GetBytes(16)));
        m.Headers.Add(PlayerAuth.TimeHeader, DateTimeOffset.UtcNow.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture));
        // as the game sends it: the JSON with its length
        var content = new ByteArrayContent(JsonSerializer.SerializeToUtf8Bytes(body, body.GetType(), JsonSerializerOptions.Web));
        content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/json") { CharSet = "utf-8" };
        m.Content = content;
        return m;
    }
}

/// <summary>Bot games recorded before the server starts (the game's scene model is one per process),
/// sent as the scores of the load: classic and arcade games of 20 s to 4 minutes.</summary>
sealed class ReplayPool
{
    public sealed record Game(long score, string replay, int bytes, double seconds);
    readonly List<Game> classic = new(), arcade = new(), shortOnes = new();

    public static ReplayPool Record()
    {
        var pool = new ReplayPool();
        for (int i = 0; i < 12; i++)
        {
            int frames = (20 + i * 20) * 60;
            var c = Quadfall.Replays.ReplayBotGame.Record(Quadfall.Replays.ReplayMode.Classic, 900 + i, maxFrames: frames);
            pool.classic.Add(new Game(c.replay.score, Convert.ToBase64String(c.bytes), c.bytes.Length, c.replay.seconds));
            var a = Quadfall.Replays.ReplayBotGame.Record(Quadfall.Replays.ReplayMode.Arcade, 950 + i, maxFrames: frames);
            pool.arcade.Add(new Game(a.replay.score, Convert.ToBase64String(a.bytes), a.bytes.Length, a.replay.seconds));
        }
        for (int i = 0; i < 8; i++)
        {
            var s = Quadfall.Replays.ReplayBotGame.Record(Quadfall.Replays.ReplayMode.Classic, 990 + i, maxFrames: 600);
            pool.shortOnes.Add(new Game(s.replay.score, Convert.ToBase64String(s.bytes), s.bytes.Length, s.replay.seconds));
        }
        return pool;
    }

    public object For(string board, Random rng)
    {
        var list = board == "arcade" ? arcade : classic;
        var g = list[rng.Next(list.Count)];
        return new { score = g.score, replay = g.replay };
    }

    public object Short(int i)
    {
        var g = shortOnes[i % shortOnes.Count];
        return new { score = g.score, replay = g.replay };
    }

    public override string ToString()
    {
        var all = classic.Concat(arcade).ToList();
        return $"replays: {all.Count} games of {all.Min(g => g.seconds):0} to {all.Max(g => g.seconds):0} s, {all.Min(g => g.bytes)} to {all.Max(g => g.bytes)} bytes (mean {all.Average(g => g.bytes):0})";
    }
}
