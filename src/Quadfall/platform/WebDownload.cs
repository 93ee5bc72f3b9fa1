namespace Quadfall.Platform;

/// <summary>The web download of this process; the host installs one (none in the headless tests
/// unless a test does).</summary>
public static class WebDownload
{
    public static IWebDownload Service { get; set; }
}
