using System.Net;
using System.Net.Http.Json;
using System.Security.Cryptography;
using System.Text.Json;
using Quadfall.Platform;
using Quadfall.State;

namespace Quadfall.Desktop.Net;

/// <summary>
/// The HTTP side of our game-services server: the player's id and secret (kept in the preference
/// file, never logged), signed requests with a fresh nonce for every write, and answers handed to
/// the frame thread. No answer at all (server down, no network, a timeout) reads as status 0.
/// </summary>
public sealed class ServicesClient
{
    public sealed record Answer(int status, JsonElement body)
    {
        public bool ok => status is >= 200 and < 300;
        public bool unreachable => status == 0;
    }

    readonly HttpClient http;

    public string playerId { get; private set; } = "";
    string secret = "";

    public ServicesClient(string baseUrl, HttpMessageHandler handler = null)
    {
        http = handler == null ? new HttpClient() : new HttpClient(handler);
        http.BaseAddress = new Uri(baseUrl.TrimEnd('/') + "/");
        http.Timeout = TimeSpan.FromSeconds(8);
    }

    public bool hasCredentials => playerId.Length > 0 && secret.Length > 0;

    /// <summary>Frame thread: the id and secret of an earlier sign-in on this computer.</summary>
    public void LoadCredentials()
    {
        playerId = PlayerPrefs.GetString(PrefKeys.servicesPlayer) ?? "";
        secret = PlayerPrefs.GetString(PrefKeys.servicesSecret) ?? "";
    }

    /// <summary>Frame thread: keeps a new profile's id and secret.</summary>
    public void StoreCredentials(string id, string newSecret)
    {
        playerId = id ?? "";
        secret = newSecret ?? "";
        PlayerPrefs.SetString(PrefKeys.servicesPlayer, playerId);
        PlayerPrefs.SetString(PrefKeys.servicesSecret, secret);
    }

    /// <summary>Frame thread: sign-out forgets them on this computer.</summary>
    public void ForgetCredentials()
    {
        playerId = secret = "";
        PlayerPrefs.SetString(PrefKeys.servicesPlayer, "");
        PlayerPrefs.SetString(PrefKeys.servicesSecret, "");
    }

    /// <summary>Sends the call; <paramref name="done"/> runs on the frame thread on a later frame.</summary>
    public void Send(HttpMethod method, string path, object body, bool signed, bool write, Action<Answer> done)
    {
        var request = new HttpRequestMessage(method, path.TrimStart('/'));
        if (signed && hasCredentials)
            request.Headers.TryAddWithoutValidation("Authorization", $"Player {playerId}:{secret}");
        if (write)
        {
            request.Headers.Add("X-Quadfall-Nonce", Convert.ToHexString(RandomNumberGenerator.GetBytes(16)));
            request.Headers.Add("X-Quadfall-Time", DateTimeOffset.UtcNow.ToUnixTimeSeconds().ToString());
        }
        if (body != null) request.Content = JsonContent.Create(body);
        _ = Run(request, done);
    }

    async Task Run(HttpRequestMessage request, Action<Answer> done)
    {
        Answer answer;
        try
        {
            using var response = await http.SendAsync(request).ConfigureAwait(false);
            var text = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
            JsonElement json = default;
            if (!string.IsNullOrWhiteSpace(text))
            {
                try { json = JsonDocument.Parse(text).RootElement.Clone(); }
                catch (JsonException) { }
            }
            answer = new Answer((int)response.StatusCode, json);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
        {
            // The message names the address at most; the request with its secret is never logged.
            Debug.Log("game services not reached: " + e.GetType().Name);
            answer = new Answer(0, default);
        }
        finally
        {
            request.Dispose();
        }
        if (done != null) MainThread.Post(() => done(answer));
    }

    public static string Text(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    public static long Long(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var n) ? n : 0;

    public static bool Bool(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.True;

    public static DateTime? Time(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var ms)
            ? DateTimeOffset.FromUnixTimeMilliseconds(ms).UtcDateTime : null;
}
