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

    /// <summary>The largest answer read: a saved game with its cover is well under a megabyte.</summary>
    public const int MaxAnswerBytes = 4 << 20;

    /// <summary>The status of an answer that came but cannot be used (larger than
    /// <see cref="MaxAnswerBytes"/>, or a redirect: our server never sends one).</summary>
    public const int UnusableAnswer = 502;

    readonly HttpClient http;

    public string playerId { get; private set; } = "";
    string secret = "";

    public ServicesClient(string baseUrl, HttpMessageHandler? handler = null)
    {
        // No redirects: a write sent on to another host would carry the player's secret there, and
        // that host's "OK" would read as a save or a score kept.
        http = new HttpClient(handler ?? new SocketsHttpHandler { AllowAutoRedirect = false });
        http.BaseAddress = new Uri(baseUrl.TrimEnd('/') + "/");
        http.Timeout = TimeSpan.FromSeconds(8);
        http.MaxResponseContentBufferSize = MaxAnswerBytes;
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
    public void Send(HttpMethod method, string path, object? body, bool signed, bool write, Action<Answer>? done)
    {
        var request = new HttpRequestMessage(method, path.TrimStart('/'));
        if (signed && hasCredentials)
            request.Headers.TryAddWithoutValidation("Authorization", $"Player {playerId}:{secret}");
        if (write)
        {
            request.Headers.Add("X-Quadfall-Nonce", Convert.ToHexString(RandomNumberGenerator.GetBytes(16)));
            request.Headers.Add("X-Quadfall-Time", DateTimeOffset.UtcNow.ToUnixTimeSeconds().ToString());
        }
        if (body != null) request.Content = JsonBody(body);
        _ = Run(request, done);
    }

    /// <summary>The body as JSON with its length (not chunked): the server can weigh it before reading it.</summary>
    public static HttpContent JsonBody(object body)
    {
        var content = new ByteArrayContent(JsonSerializer.SerializeToUtf8Bytes(body, body.GetType(), JsonSerializerOptions.Web));
        content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/json") { CharSet = "utf-8" };
        return content;
    }

    async Task Run(HttpRequestMessage request, Action<Answer>? done)
    {
        Answer answer;
        try
        {
            // One time limit for the whole answer, the body included: a server that sends its
            // headers and then trickles (or never ends) the body is given up like a silent one.
            using var limit = new CancellationTokenSource(http.Timeout);
            using var response = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            if (status is >= 300 and < 400)
            {
                Debug.Log($"game services answered with a redirect ({status}); not followed");
                answer = new Answer(UnusableAnswer, default);
            }
            else if (await ReadCapped(response.Content, limit.Token).ConfigureAwait(false) is not { } text)
            {
                Debug.Log($"game services answer larger than {MaxAnswerBytes} bytes; not read");
                answer = new Answer(UnusableAnswer, default);
            }
            else
            {
                JsonElement json = default;
                if (!string.IsNullOrWhiteSpace(text))
                {
                    try
                    {
                        using var doc = JsonDocument.Parse(text);
                        json = doc.RootElement.Clone();
                    }
                    catch (JsonException) { }
                }
                answer = new Answer(status, json);
            }
        }
        catch (Exception e)
        {
            // Whatever went wrong, the caller hears of it: a call that never answers would leave
            // a sign-in or a save waiting for ever.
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

    /// <summary>The body as text, or null when it is larger than <see cref="MaxAnswerBytes"/>.</summary>
    static async Task<string?> ReadCapped(HttpContent content, CancellationToken token)
    {
        if (content.Headers.ContentLength > MaxAnswerBytes) return null;
        using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int n;
        while ((n = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + n > MaxAnswerBytes) return null;
            buffer.Write(chunk, 0, n);
        }
        return System.Text.Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    public static string? Text(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    public static long Long(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var n) ? n : 0;

    public static bool Bool(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.True;

    /// <summary>A time in milliseconds since 1970; null when absent or outside the calendar.</summary>
    public static DateTime? Time(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var ms)
        && ms >= MinUnixMs && ms <= MaxUnixMs
            ? DateTimeOffset.FromUnixTimeMilliseconds(ms).UtcDateTime : null;

    const long MinUnixMs = -62135596800000L, MaxUnixMs = 253402300799999L;
}
