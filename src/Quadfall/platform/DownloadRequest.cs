namespace Quadfall.Platform;

/// <summary>One running download. Read it on the frame thread: <see cref="isDone"/> turns true once,
/// with either <see cref="text"/> or <see cref="error"/> set.</summary>
public sealed class DownloadRequest
{
    public readonly string url;
    public bool isDone { get; private set; }
    public string text { get; private set; }
    public string error { get; private set; }
    private Action _cancel;

    public DownloadRequest(string url, Action cancel = null)
    {
        this.url = url;
        _cancel = cancel;
    }

    /// <summary>Completes the request (frame thread). A second completion is ignored.</summary>
    public void Complete(string body, string failure)
    {
        if (isDone) return;
        text = failure == null ? body ?? "" : null;
        error = failure;
        isDone = true;
        _cancel = null;
    }

    /// <summary>Gives the request up: the download is stopped and the request fails.</summary>
    public void Cancel(string why = "cancelled")
    {
        var c = _cancel;
        Complete(null, why);
        try { c?.Invoke(); }
        catch (Exception e) { Debug.Log("download cancel failed: " + e.Message); }
    }
}
