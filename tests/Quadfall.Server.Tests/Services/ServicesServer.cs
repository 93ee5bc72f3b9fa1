/*
 * Starts the real server inside the test process and talks to it over HTTP as players would. Start
 * turns its arguments into command-line settings, builds and starts the app, and only then fills
 * in BaseUrl and Http, so an instance is to be had from Start alone. SignUp yields a Player whose
 * id and secret Signed puts into the request headers; Send and Submit build on that, while Board
 * reads with at most the Authorization header. Disposal stops the server before it removes a
 * folder made here.
 */
using System.Net.Http.Json;
using System.Security.Cryptography;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Logging;
using Quadfall.Server.Services;

namespace Quadfall.Server.Tests.Services;

/// <summary>
/// The real server (battle hub and services API) on a free loopback port with a fresh database:
/// an SQLite file in a new temp folder, or a new database on the test PostgreSQL.
/// </summary>
public sealed class ServicesServer : IAsyncDisposable
{
    public WebApplication App { get; private set; }
    public HttpClient Http { get; private set; }
    public string BaseUrl { get; private set; }
    public LogCapture Log { get; } = new();
    public string DataFolder { get; private set; }
    /// <summary>
    /// True only when Start made the temp folder itself; a folder passed in by the caller outlives
    /// this server, so another one can be started on the same data.
    /// </summary>
    bool ownsFolder;

    public sealed record Player(string playerId, string secret, string name);

    public static async Task<ServicesServer> Start(string postgres, string dataFolder = null, params string[] settings)
    {
        var s = new ServicesServer { DataFolder = dataFolder };
        var args = new List<string> { "--urls", "http://127.0.0.1:0" };
        if (postgres != null) args.Add("--Services:PostgresConnection=" + postgres);
        else
        {
            if (s.DataFolder == null)
            {
                s.DataFolder = Path.Combine(Path.GetTempPath(), "quadfall-svc-" + Guid.NewGuid().ToString("N")[..8]);
                s.ownsFolder = true;
            }
            args.Add("--Services:DataFolder=" + s.DataFolder);
        }
        // Most tests are about other things than replays; the replay tests ask for them.
        args.Add("--Services:RequireReplays=false");
        // These come last because the last of two equal command-line keys wins:
        // "Services:RequireReplays=true" overrides the line above.
        foreach (var x in settings) args.Add("--" + x);
        s.App = BattleServer.Create(args.ToArray(), b =>
        {
            b.Logging.ClearProviders();
            b.Logging.AddProvider(s.Log);
            // Log therefore receives warnings and worse, not information messages.
            b.Logging.SetMinimumLevel(LogLevel.Warning);
            b.AddGameServices();
        }).MapGameServices();
        await s.App.StartAsync();
        // Port 0 lets the system pick a free port, so the real address is known only after
        // StartAsync.
        s.BaseUrl = s.App.Urls.First().TrimEnd('/');
        s.Http = new HttpClient { BaseAddress = new Uri(s.BaseUrl) };
        return s;
    }

    public async Task<Player> SignUp(string name = "Ann")
    {
        var r = await Http.PostAsJsonAsync("/api/profiles", new { name });
        Assert.Equal(System.Net.HttpStatusCode.Created, r.StatusCode);
        return await r.Content.ReadFromJsonAsync<Player>();
    }

    public static string NewNonce() => Convert.ToHexString(RandomNumberGenerator.GetBytes(12));

    /// <summary>A request signed as <paramref name="p"/> (or with the given id and secret).</summary>
    public static HttpRequestMessage Signed(HttpMethod method, string path, object body, string id, string secret,
        string nonce = null, long? time = null)
    {
        var m = new HttpRequestMessage(method, path);
        // With a null id the request goes out without credentials but still carries nonce and
        // time; skipping validation lets malformed ids and secrets reach the server.
        if (id != null) m.Headers.TryAddWithoutValidation("Authorization", $"Player {id}:{secret}");
        m.Headers.Add(PlayerAuth.NonceHeader, nonce ?? NewNonce());
        m.Headers.Add(PlayerAuth.TimeHeader, (time ?? DateTimeOffset.UtcNow.ToUnixTimeSeconds()).ToString());
        if (body != null) m.Content = JsonContent.Create(body);
        return m;
    }

    /// <summary>
    /// A null player sends unsigned; passing the same nonce twice makes a replayed request, since
    /// otherwise each call draws a new one.
    /// </summary>
    public Task<HttpResponseMessage> Send(HttpMethod method, string path, object body, Player p, string nonce = null, long? time = null) =>
        Http.SendAsync(Signed(method, path, body, p?.playerId, p?.secret, nonce, time));

    public Task<HttpResponseMessage> Submit(Player p, string board, long score) =>
        Send(HttpMethod.Post, $"/api/leaderboards/{board}/scores", new { score }, p);

    public async Task<JsonElement> Json(HttpResponseMessage r)
    {
        var text = await r.Content.ReadAsStringAsync();
        // The clone does not depend on its JsonDocument, so callers may keep it.
        return JsonDocument.Parse(text).RootElement.Clone();
    }

    /// <summary>
    /// The query is appended as it stands, so it must bring its own "?".
    /// </summary>
    public async Task<JsonElement> Board(string board, Player me = null, string query = "")
    {
        var m = new HttpRequestMessage(HttpMethod.Get, $"/api/leaderboards/{board}{query}");
        if (me != null) m.Headers.TryAddWithoutValidation("Authorization", $"Player {me.playerId}:{me.secret}");
        var r = await Http.SendAsync(m);
        r.EnsureSuccessStatusCode();
        return await Json(r);
    }

    public async ValueTask DisposeAsync()
    {
        Http?.Dispose();
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(5));
        await App.StopAsync(cts.Token);
        await App.DisposeAsync();
        // Pooled connections keep the SQLite file open, which can block the delete below.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        if (ownsFolder) try { Directory.Delete(DataFolder, true); } catch (IOException) { }
    }
}
