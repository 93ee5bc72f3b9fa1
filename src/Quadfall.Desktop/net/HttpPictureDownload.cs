using System.Net.Http.Headers;
using Quadfall.Platform;

namespace Quadfall.Desktop.Net;

/// <summary>
/// Profile pictures over HTTP. An address comes from another player, so it is outside input: only
/// http and https, no redirect to another scheme, at most 2 MB, 10 s, and only bytes that begin like
/// a PNG, JPEG, GIF or BMP picture are handed on. Nothing is cached: every request goes out. The
/// answer is posted to the frame thread, so it arrives on a later frame.
/// </summary>
public sealed class HttpPictureDownload : IPictureDownload
{
    public const int MaxBytes = 2 * 1024 * 1024;

    static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = true,
        MaxAutomaticRedirections = 3,
        ConnectTimeout = TimeSpan.FromSeconds(5),
    })
    {
        Timeout = TimeSpan.FromSeconds(10),
        MaxResponseContentBufferSize = MaxBytes,
    };

    public void GetImage(string url, Action<Texture2D?> done)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            MainThread.Post(() => done?.Invoke(null));
            return;
        }
        _ = fetch(uri, done);
    }

    static async Task fetch(Uri uri, Action<Texture2D?> done)
    {
        Texture2D? result = null;
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, uri);
            request.Headers.CacheControl = new CacheControlHeaderValue { NoCache = true };
            using var response = await Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
            var final = response.RequestMessage?.RequestUri;
            if (response.IsSuccessStatusCode && (final == null || final.Scheme == Uri.UriSchemeHttp || final.Scheme == Uri.UriSchemeHttps)
                && (response.Content.Headers.ContentLength ?? 0) <= MaxBytes)
            {
                var bytes = await readCapped(response.Content).ConfigureAwait(false);
                if (bytes != null && looksLikePicture(bytes)) result = new Texture2D(bytes);
            }
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException or InvalidOperationException)
        {
            Debug.Log("profile picture not downloaded: " + e.GetType().Name);
        }
        MainThread.Post(() => done?.Invoke(result));
    }

    static async Task<byte[]?> readCapped(HttpContent content)
    {
        await using var stream = await content.ReadAsStreamAsync().ConfigureAwait(false);
        using var ms = new MemoryStream();
        var buffer = new byte[16 * 1024];
        int n;
        while ((n = await stream.ReadAsync(buffer).ConfigureAwait(false)) > 0)
        {
            if (ms.Length + n > MaxBytes) return null;
            ms.Write(buffer, 0, n);
        }
        return ms.ToArray();
    }

    static bool looksLikePicture(byte[] b) =>
        (b.Length > 8 && b[0] == 0x89 && b[1] == (byte)'P' && b[2] == (byte)'N' && b[3] == (byte)'G')
        || (b.Length > 3 && b[0] == 0xFF && b[1] == 0xD8 && b[2] == 0xFF)
        || (b.Length > 6 && b[0] == (byte)'G' && b[1] == (byte)'I' && b[2] == (byte)'F')
        || (b.Length > 2 && b[0] == (byte)'B' && b[1] == (byte)'M');
}
