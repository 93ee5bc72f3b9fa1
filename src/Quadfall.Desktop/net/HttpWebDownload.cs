/*
 * Downloads a text for a caller who gets a DownloadRequest at once and its outcome later on the
 * frame thread. GetText checks the address and starts Fetch without waiting for it; Fetch reads
 * the body under the size limit and turns network errors into a failure text. One cancellation
 * source per request carries both the time limit and the caller's cancel, and the path that ends
 * the request disposes it.
 */
using System.Net.Http;
using System.Text;
using Quadfall.Platform;

namespace Quadfall.Desktop.Net;

/// <summary>The web download on the desktop: HttpClient, with the result handed to the frame
/// thread. Only http and https addresses are fetched, no redirect leaves them, and a body larger
/// than the caller's limit fails instead of filling memory.</summary>
public sealed class HttpWebDownload : IWebDownload
{
    /// <summary>
    /// Shared by all requests so connections can be reused. Connecting gives up after 10 s even
    /// when the caller allows longer.
    /// </summary>
    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = true,
        MaxAutomaticRedirections = 3,
        ConnectTimeout = TimeSpan.FromSeconds(10),
    })
    {
        // Each request carries its own limit (a cancellation token).
        Timeout = Timeout.InfiniteTimeSpan,
    };

    public DownloadRequest GetText(string url, TimeSpan timeout, int maxBytes)
    {
        // The clock starts here, so the limit covers connecting, headers and body together.
        var cts = new CancellationTokenSource(timeout);
        // A cancel can come after the source was disposed; it is then ignored.
        var request = new DownloadRequest(url, () => { try { cts.Cancel(); } catch (ObjectDisposedException) { } });
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            MainThread.Post(() => request.Complete(null, "not a web address"));
            cts.Dispose();
            return request;
        }
        _ = Fetch(uri, maxBytes, cts, request);
        return request;
    }

    private static async Task Fetch(Uri uri, int maxBytes, CancellationTokenSource cts, DownloadRequest request)
    {
        string? body = null, failure = null;
        try
        {
            // Returns once the headers are in, so an oversized body can be refused before it is
            // read.
            using var response = await Client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                failure = $"HTTP {(int)response.StatusCode} {response.ReasonPhrase}";
            else if (response.Content.Headers.ContentLength > maxBytes)
                failure = $"the answer is larger than {maxBytes} bytes";
            else
            {
                await using var stream = await response.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false);
                var buffer = new MemoryStream();
                var chunk = new byte[16384];
                int n;
                while ((n = await stream.ReadAsync(chunk, cts.Token).ConfigureAwait(false)) > 0)
                {
                    // A missing Content-Length passes the check above, so the bytes are counted as
                    // they arrive, before they are stored. With maxBytes 20000 and 16384 held,
                    // 3616 more fit and 3617 fail.
                    if (buffer.Length + n > maxBytes) { failure = $"the answer is larger than {maxBytes} bytes"; break; }
                    buffer.Write(chunk, 0, n);
                }
                if (failure == null)
                {
                    // GetBuffer avoids a copy but may be longer than the content, hence the
                    // explicit length. Invalid UTF-8 becomes replacement characters instead of
                    // throwing.
                    body = new UTF8Encoding(false, false).GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
                    // GetString keeps a leading byte order mark, which would otherwise reach the
                    // caller as the first character.
                    if (body.Length > 0 && body[0] == '\uFEFF') body = body[1..];
                }
            }
        }
        catch (OperationCanceledException) { failure = "timed out or cancelled"; }
        catch (HttpRequestException e) { failure = e.Message; }
        catch (IOException e) { failure = e.Message; }
        finally { cts.Dispose(); }
        MainThread.Post(() => request.Complete(body, failure));
    }
}
