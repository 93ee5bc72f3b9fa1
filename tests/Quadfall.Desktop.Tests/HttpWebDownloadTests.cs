/*
 * Runs real downloads against a local socket server while stepping the headless host on the test's
 * thread. Serve starts the server in the background and returns its address, its task and the
 * source that stops it; Wait steps frames until the request is done. Each test then cancels the
 * source and awaits the task, so no listener outlives it. The last test drives the level loader
 * over the same path and changes process-wide settings and the download service, which it puts
 * back at the end.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Quadfall.Desktop.Net;
using Quadfall.LevelData;
using Quadfall.Platform;

namespace Quadfall.Desktop.Tests;

/// <summary>Tests that run the headless engine's frames: alone, since other tests reset the engine.</summary>
[CollectionDefinition("frame clock", DisableParallelization = true)]
public sealed class FrameClockCollection { }

/// <summary>The desktop web download against a tiny HTTP server on the loopback address.</summary>
[Collection("frame clock")]
public class HttpWebDownloadTests
{
    /// <summary>Answers each connection with <paramref name="answer"/> (null: keeps it open, silent).</summary>
    private static (string url, Task server, CancellationTokenSource stop) Serve(string answer, int connections = 1)
    {
        // Port 0 lets the system pick a free port; the real number can be read only after Start.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        // Ends the server even if a test fails before cancelling it. The limit is longer than the
        // 15 seconds the tests wait for a result.
        var stop = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        var url = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/";
        var server = Task.Run(async () =>
        {
            try
            {
                for (int i = 0; i < connections; i++)
                {
                    using var client = await listener.AcceptTcpClientAsync(stop.Token);
                    var stream = client.GetStream();
                    var buf = new byte[4096];
                    // Reading the request before closing matters: closing a socket with unread
                    // data can reset the connection and lose the answer.
                    int got = await stream.ReadAsync(buf, stop.Token); // the request; its content does not matter
                    _ = got;
                    // The delay ends only by cancellation, which throws, so the client stays
                    // connected until the test stops the server.
                    if (answer == null) { await Task.Delay(Timeout.Infinite, stop.Token); continue; }
                    await stream.WriteAsync(Encoding.UTF8.GetBytes(answer), stop.Token);
                }
            }
            catch (OperationCanceledException) { }
            finally { listener.Stop(); }
        });
        return (url, server, stop);
    }

    /// <summary>
    /// Sleeping gives the network threads time, and Step runs a frame on the calling thread. After
    /// 15 seconds the request is returned even if unfinished, so callers have to check its state.
    /// </summary>
    private static DownloadRequest Wait(HeadlessHost host, DownloadRequest r)
    {
        var until = DateTime.UtcNow.AddSeconds(15);
        while (!r.isDone && DateTime.UtcNow < until)
        {
            Thread.Sleep(5);
            host.Step();
        }
        return r;
    }

    /// <summary>
    /// Content-Length counts UTF-8 bytes, not characters: the byte-order mark used below is one
    /// character but three bytes.
    /// </summary>
    private static string Http(string status, string body) =>
        $"HTTP/1.1 {status}\r\nContent-Type: text/plain\r\nContent-Length: {Encoding.UTF8.GetByteCount(body)}\r\nConnection: close\r\n\r\n{body}";

    [Fact]
    public async Task A_download_hands_its_text_to_the_frame_thread()
    {
        var host = new HeadlessHost();
        var (url, server, stop) = Serve(Http("200 OK", "\uFEFF{\"startSpeed\":5}\n"));
        var r = Wait(host, new HttpWebDownload().GetText(url + "FALLGRID2/1.txt", TimeSpan.FromSeconds(5), 1 << 20));
        Assert.True(r.isDone);
        Assert.Null(r.error);
        Assert.Equal("{\"startSpeed\":5}\n", r.text); // the byte-order mark is dropped
        stop.Cancel();
        await server;
    }

    /// <summary>
    /// The second case sends ten bytes against a limit of four. In both, the text must stay null so
    /// that no partial or error body is taken for a level.
    /// </summary>
    [Theory]
    [InlineData("404 Not Found", "no such file", 1 << 20, "HTTP 404")]
    [InlineData("200 OK", "0123456789", 4, "larger than 4 bytes")]
    public async Task A_refused_or_oversized_answer_fails(string status, string body, int maxBytes, string error)
    {
        var host = new HeadlessHost();
        var (url, server, stop) = Serve(Http(status, body));
        var r = Wait(host, new HttpWebDownload().GetText(url, TimeSpan.FromSeconds(5), maxBytes));
        Assert.Null(r.text);
        Assert.Contains(error, r.error);
        stop.Cancel();
        await server;
    }

    [Fact]
    public async Task A_server_that_never_answers_times_out_and_a_non_web_address_is_not_fetched()
    {
        var host = new HeadlessHost();
        var (url, server, stop) = Serve(null);
        // The one-second timeout runs out well before the 15 seconds of Wait, so the error comes
        // from the download itself.
        var r = Wait(host, new HttpWebDownload().GetText(url, TimeSpan.FromSeconds(1), 1 << 20));
        Assert.True(r.isDone);
        Assert.Contains("timed out", r.error);
        stop.Cancel();
        await server;

        // The server has already stopped, and this request must end with its own error rather than
        // a network one.
        var file = Wait(host, new HttpWebDownload().GetText("file:///etc/passwd", TimeSpan.FromSeconds(1), 1 << 20));
        Assert.Equal("not a web address", file.error);
    }

    /// <summary>
    /// Records the calls in order, with the reason for a failure, so a failed load shows its cause
    /// in the assertion.
    /// </summary>
    private sealed class Arcade : Behaviour, ILevelReceiver
    {
        public readonly List<string> calls = new();
        public void gameReset() => calls.Add("gameReset");
        public void levelError(string why) => calls.Add("levelError: " + why);
    }

    [Fact]
    public async Task In_test_mode_the_loader_downloads_an_arcade_round_and_starts_it_on_a_later_frame()
    {
        // Settings are static, so values left by another test would otherwise reach the loader.
        Settings.Clear();
        var host = new HeadlessHost();
        // Two JSON lines and then one row of eleven cells. The asserts below expect 30 in column 0
        // to load as 3, and 95 in column 10 as 9, both in row 18.
        var file = "{\"startSpeed\":10,\"lineUp\":0,\"makeBlock\":0}\r\n{\"mission1\":\"2_12\"}\r\n30,0,0,0,0,0,0,0,0,0,95,\r\n";
        var (url, server, stop) = Serve(Http("200 OK", file));
        try
        {
            Settings.Set(Levels.TestSetting, "on");
            // Given without its last slash; the source checked below has just one slash before the
            // folder name.
            Settings.Set(Levels.UrlSetting, url.TrimEnd('/'));
            WebDownload.Service = new HttpWebDownload();
            var arcade = new GameObject("AcadeManager").AddComponent<Arcade>();
            Levels.Instance.Load(4);
            // Load must return before it reports anything: the receiver is called only once frames
            // run.
            Assert.Empty(arcade.calls);
            var until = DateTime.UtcNow.AddSeconds(15);
            // Any call ends the loop, levelError included, so a failed load is reported at once
            // instead of after 15 seconds.
            while (arcade.calls.Count == 0 && DateTime.UtcNow < until)
            {
                Thread.Sleep(5);
                host.Step();
            }
            Assert.Equal(new[] { "gameReset" }, arcade.calls);
            Assert.Equal(3, Levels.Instance.cubes[18, 0]);
            Assert.Equal(9, Levels.Instance.cubes[18, 10]);
            Assert.Equal(url + "FALLGRID2/4.txt", Levels.Instance.source);
        }
        finally
        {
            // Static state is put back first, so later tests do not inherit it even if awaiting
            // the server throws.
            WebDownload.Service = null;
            Settings.Clear();
            stop.Cancel();
            await server;
        }
    }
}
