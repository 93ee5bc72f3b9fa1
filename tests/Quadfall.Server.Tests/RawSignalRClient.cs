using System.Net.WebSockets;
using System.Text;
using System.Text.Json;

namespace Quadfall.Server.Tests;

/// <summary>
/// A hand-driven SignalR JSON client over a bare WebSocket: it sends exactly the frames a test
/// writes (also malformed ones), never pings unless asked, and can vanish without closing.
/// </summary>
public sealed class RawSignalRClient : IAsyncDisposable
{
    const char RecordSeparator = '\u001e';
    readonly ClientWebSocket socket = new();
    readonly StringBuilder pending = new();

    public WebSocketState State => socket.State;

    /// <param name="receiveBuffer">a socket receive buffer this small (bytes), to play a client that stops reading</param>
    public static async Task<RawSignalRClient> Connect(LiveServer server, int receiveBuffer = 0)
    {
        var client = new RawSignalRClient();
        // negotiate first, as every real client does; the server then tracks the connection by its token
        using var http = new HttpClient();
        var negotiation = await http.PostAsync(server.HubUrl + "/negotiate?negotiateVersion=1", null);
        negotiation.EnsureSuccessStatusCode();
        using var doc = JsonDocument.Parse(await negotiation.Content.ReadAsStringAsync());
        string token = doc.RootElement.GetProperty("connectionToken").GetString();
        var uri = new Uri(server.HubUrl.Replace("http://", "ws://") + "?id=" + Uri.EscapeDataString(token));
        if (receiveBuffer > 0)
        {
            var handler = new System.Net.Http.SocketsHttpHandler
            {
                ConnectCallback = async (context, ct) =>
                {
                    var s = new System.Net.Sockets.Socket(System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp)
                    {
                        ReceiveBufferSize = receiveBuffer,
                        NoDelay = true,
                    };
                    await s.ConnectAsync(context.DnsEndPoint, ct);
                    return new System.Net.Sockets.NetworkStream(s, ownsSocket: true);
                },
            };
            await client.socket.ConnectAsync(uri, new HttpMessageInvoker(handler), CancellationToken.None);
        }
        else await client.socket.ConnectAsync(uri, CancellationToken.None);
        await client.SendFrame("{\"protocol\":\"json\",\"version\":1}");
        var handshake = await client.Receive();
        Assert.Equal("{}", handshake);
        return client;
    }

    public Task SendFrame(string json) => SendRaw(json + RecordSeparator);

    public Task SendRaw(string text) =>
        socket.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, CancellationToken.None);

    /// <summary>A blocking invocation (with an id) of the given target and raw JSON arguments.</summary>
    public Task Invoke(string id, string target, string jsonArgs) =>
        SendFrame($"{{\"type\":1,\"invocationId\":\"{id}\",\"target\":\"{target}\",\"arguments\":{jsonArgs}}}");

    /// <summary>The next frame that is not a ping, or null when the server closed the connection.</summary>
    public async Task<string> Receive(TimeSpan? within = null)
    {
        using var cts = new CancellationTokenSource(within ?? TestPlayer.Patience);
        var buffer = new byte[8192];
        while (true)
        {
            string text = pending.ToString();
            int end = text.IndexOf(RecordSeparator);
            if (end >= 0)
            {
                pending.Remove(0, end + 1);
                string frame = text.Substring(0, end);
                if (frame.Contains("\"type\":6")) continue;   // ping
                return frame;
            }
            WebSocketReceiveResult r;
            try { r = await socket.ReceiveAsync(buffer, cts.Token); }
            catch (WebSocketException) { return null; }
            if (r.MessageType == WebSocketMessageType.Close) return null;
            pending.Append(Encoding.UTF8.GetString(buffer, 0, r.Count));
        }
    }

    /// <summary>
    /// The completion of invocation <paramref name="id"/> (skipping other frames): its error text,
    /// or its answer when that is a refusal ("Refused: ..."), else null.
    /// </summary>
    public async Task<string> CompletionError(string id)
    {
        while (true)
        {
            string frame = await Receive() ?? throw new InvalidOperationException("connection closed");
            using var doc = JsonDocument.Parse(frame);
            var root = doc.RootElement;
            if (root.GetProperty("type").GetInt32() == 3 && root.GetProperty("invocationId").GetString() == id)
            {
                if (root.TryGetProperty("error", out var e)) return e.GetString();
                if (root.TryGetProperty("result", out var r) && r.ValueKind == JsonValueKind.String &&
                    r.GetString().StartsWith("Refused: ", StringComparison.Ordinal)) return r.GetString();
                return null;
            }
        }
    }

    /// <summary>Drops the TCP connection without a closing handshake.</summary>
    public void Vanish() => socket.Abort();

    public ValueTask DisposeAsync()
    {
        socket.Abort();
        socket.Dispose();
        return ValueTask.CompletedTask;
    }
}
