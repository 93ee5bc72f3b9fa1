using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Quadfall.Server.Tests.Services;

/// <summary>
/// A game-services server that answers as a broken or hostile one would: scripted raw HTTP answers
/// per request, on a free loopback port. An answer of null holds the connection open and never
/// answers. Every request is kept (method, path, headers) so a test can see what reached it.
/// </summary>
public sealed class HostileServicesServer : IAsyncDisposable
{
    public sealed record Request(string method, string path, Dictionary<string, string> headers, string body);

    readonly TcpListener listener;
    readonly CancellationTokenSource stop = new();
    readonly Func<Request, byte[]> answer;
    readonly Task loop;
    public readonly ConcurrentQueue<Request> Seen = new();

    readonly bool holdAfterAnswer;

    /// <param name="holdAfterAnswer">Keeps the connection open after the answer is written (an
    /// answer whose body is shorter than its length then never ends).</param>
    public HostileServicesServer(Func<Request, byte[]> answer, bool holdAfterAnswer = false)
    {
        this.answer = answer;
        this.holdAfterAnswer = holdAfterAnswer;
        listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        loop = Task.Run(Accept);
    }

    public string BaseUrl => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}";

    /// <summary>A whole HTTP answer with a body of the given text.</summary>
    public static byte[] Http(int status, string body, string contentType = "application/json", string extraHeaders = "")
    {
        var bytes = Encoding.UTF8.GetBytes(body ?? "");
        var head = $"HTTP/1.1 {status} X\r\nContent-Type: {contentType}\r\nContent-Length: {bytes.Length}\r\nConnection: close\r\n{extraHeaders}\r\n";
        return Encoding.ASCII.GetBytes(head).Concat(bytes).ToArray();
    }

    async Task Accept()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient c;
            try { c = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => Serve(c));
        }
    }

    async Task Serve(TcpClient c)
    {
        using var _ = c;
        try
        {
            var s = c.GetStream();
            var buffer = new List<byte>();
            var one = new byte[4096];
            int headEnd;
            while ((headEnd = IndexOfHeadEnd(buffer)) < 0)
            {
                int n = await s.ReadAsync(one, stop.Token);
                if (n == 0) return;
                buffer.AddRange(one.AsSpan(0, n).ToArray());
            }
            var head = Encoding.ASCII.GetString(buffer.ToArray(), 0, headEnd).Split("\r\n");
            var parts = head[0].Split(' ');
            var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            foreach (var line in head.Skip(1))
            {
                int colon = line.IndexOf(':');
                if (colon > 0) headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
            }
            int length = headers.TryGetValue("Content-Length", out var l) ? int.Parse(l) : 0;
            while (buffer.Count < headEnd + 4 + length)
            {
                int n = await s.ReadAsync(one, stop.Token);
                if (n == 0) break;
                buffer.AddRange(one.AsSpan(0, n).ToArray());
            }
            var body = Encoding.UTF8.GetString(buffer.ToArray(), headEnd + 4, Math.Max(0, buffer.Count - headEnd - 4));
            var request = new Request(parts[0], parts[1], headers, body);
            Seen.Enqueue(request);
            var reply = answer(request);
            if (reply == null)
            {
                // Never answers: holds the connection until the test ends.
                await Task.Delay(Timeout.Infinite, stop.Token);
                return;
            }
            await s.WriteAsync(reply, stop.Token);
            await s.FlushAsync(stop.Token);
            if (holdAfterAnswer) await Task.Delay(Timeout.Infinite, stop.Token);
        }
        catch (Exception) { }
    }

    static int IndexOfHeadEnd(List<byte> b)
    {
        for (int i = 0; i + 3 < b.Count; i++)
            if (b[i] == '\r' && b[i + 1] == '\n' && b[i + 2] == '\r' && b[i + 3] == '\n') return i;
        return -1;
    }

    public async ValueTask DisposeAsync()
    {
        stop.Cancel();
        listener.Stop();
        try { await loop; } catch (Exception) { }
    }
}
