/*
 * Serves answers from a loopback HttpListener and steps the engine until HttpPictureDownload calls
 * back. Fetch builds the host, starts one request and runs frames for up to ten seconds. It
 * returns whether the callback ran as well as the picture, so a refusal, which calls back with
 * null, is not mistaken for silence. Server counts the requests that reach it, which shows whether
 * a repeat was sent.
 */
using System.Net;
using System.Net.Sockets;
using Quadfall.Desktop.Net;
using Quadfall.Platform;

namespace Quadfall.Desktop.Tests;

/// <summary>
/// Profile pictures over HTTP from a local server: the picture comes on a later frame, every time it
/// is asked for (nothing cached), and an address that is not a web address, an answer that is not a
/// picture or one that is too large gives nothing.
/// </summary>
// The frame loop is process-wide: the classes that step it share one collection.
[Collection("engine")]
public class HttpPictureDownloadTests
{
    static readonly byte[] Png = { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 13 };

    sealed class Server : IDisposable
    {
        readonly HttpListener listener = new();
        public readonly string Root;
        /// <summary>
        /// Raised on the server's task, hence the interlocked increment.
        /// </summary>
        public int hits;

        public Server(Func<string, byte[]> answer)
        {
            // Port 0 lets the system choose a free port. The HttpListener prefix needs the actual
            // number, so the probe learns it and is stopped before the listener takes it over.
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            int port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            Root = $"http://127.0.0.1:{port}/";
            listener.Prefixes.Add(Root);
            listener.Start();
            _ = Task.Run(async () =>
            {
                while (listener.IsListening)
                {
                    HttpListenerContext ctx;
                    // Closing the listener makes the waiting call throw, and that ends the loop.
                    try { ctx = await listener.GetContextAsync(); } catch { return; }
                    Interlocked.Increment(ref hits);
                    var body = answer(ctx.Request.Url!.AbsolutePath);
                    try
                    {
                        ctx.Response.ContentLength64 = body.Length;
                        await ctx.Response.OutputStream.WriteAsync(body);
                        ctx.Response.Close();
                    }
                    catch { }
                }
            });
        }

        public void Dispose() => listener.Close();
    }

    static async Task<(bool done, Texture2D picture)> Fetch(string url, bool checkNotAtOnce = false)
    {
        new HeadlessHost();
        bool done = false;
        Texture2D got = null;
        new HttpPictureDownload().GetImage(url, t => { done = true; got = t; });
        // No frame has run yet, so the callback must still be waiting.
        if (checkNotAtOnce) Assert.False(done);
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!done && DateTime.UtcNow < until)
        {
            Engine.Frame(1f / 60f);
            await Task.Delay(5);
        }
        return (done, got);
    }

    [Fact]
    public async Task A_picture_comes_on_a_later_frame_and_every_request_goes_out()
    {
        using var server = new Server(_ => Png);
        var (done, picture) = await Fetch(server.Root + "a.png", checkNotAtOnce: true);
        Assert.True(done);
        Assert.Equal(Png, picture.encoded);
        (done, picture) = await Fetch(server.Root + "a.png");
        Assert.NotNull(picture);
        Assert.Equal(2, server.hits);
    }

    [Theory]
    [InlineData("/text")]
    [InlineData("/huge")]
    public async Task An_answer_that_is_not_a_picture_or_too_large_gives_nothing(string path)
    {
        // The huge answer starts with the same bytes as the accepted picture and is 12 bytes over
        // MaxBytes, so its size is the only ground for refusing it.
        using var server = new Server(p => p == "/huge"
            ? Png.Concat(new byte[HttpPictureDownload.MaxBytes]).ToArray()
            : "<html>not a picture</html>"u8.ToArray());
        var (done, picture) = await Fetch(server.Root.TrimEnd('/') + path);
        Assert.True(done);
        Assert.Null(picture);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/a.png")]
    [InlineData("not an address")]
    public async Task Only_web_addresses_are_fetched(string url)
    {
        // A refused address also calls back on a later frame, so the caller sees the same timing
        // as for a real download.
        var (done, picture) = await Fetch(url, checkNotAtOnce: true);
        Assert.True(done);
        Assert.Null(picture);
    }
}
