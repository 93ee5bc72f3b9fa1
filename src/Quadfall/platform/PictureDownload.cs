namespace Quadfall.Platform;

/// <summary>Downloads a picture by its web address. The answer comes on the frame thread, on a later
/// frame than the request; null when the download failed or the data is not a picture.</summary>
public interface IPictureDownload
{
    void GetImage(string url, Action<Texture2D> done);
}

/// <summary>The picture download of this process; the host installs it at start-up (none: nothing is fetched).</summary>
public static class PictureDownload
{
    public static IPictureDownload Service { get; set; }

    /// <summary>Asks for the picture; false when there is no download service.</summary>
    public static bool GetImage(string url, Action<Texture2D> done)
    {
        var s = Service;
        if (s == null || string.IsNullOrEmpty(url)) return false;
        s.GetImage(url, done);
        return true;
    }
}
