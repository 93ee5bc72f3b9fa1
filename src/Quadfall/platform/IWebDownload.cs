namespace Quadfall.Platform;

/// <summary>Downloads one address into a text. The request completes on a later frame, on the
/// frame thread: the implementation hands its result over through <see cref="MainThread"/>.</summary>
public interface IWebDownload
{
    /// <summary>Starts an HTTP GET of <paramref name="url"/>; the bodies longer than
    /// <paramref name="maxBytes"/> fail rather than fill memory.</summary>
    DownloadRequest GetText(string url, TimeSpan timeout, int maxBytes);
}
