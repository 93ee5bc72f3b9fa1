namespace Quadfall.Platform;

/// <summary>The application as a whole: pause and resume (window focus), quitting, opening links.</summary>
public static class Application
{
    public static bool isPaused { get; private set; }
    public static bool quitRequested { get; private set; }

    /// <summary>
    /// Whether the app keeps running while it is paused: its frames, its timers and its network go
    /// on. True on the desktop, where "paused" only means the window lost the focus or was
    /// minimised; false on a phone, where a paused app is suspended and stops answering. Screens
    /// that only pause to be polite (the single-player games) pause either way; what must not stop
    /// (a match against another player) asks this before treating a pause as leaving.
    /// </summary>
    public static bool runInBackground { get; set; }

    /// <summary>Opens a link in the system browser; set by the host (headless: recorded only).</summary>
    public static Action<string> UrlOpener = url => OpenedUrls.Add(url);
    public static readonly List<string> OpenedUrls = new();

    public static void OpenURL(string url) => UrlOpener(url);

    public static void Quit() => quitRequested = true;

    /// <summary>Host: the app went to the background (window lost focus, minimised) or came back.
    /// Every behaviour with an operation "OnApplicationPause" hears it, with the new state.</summary>
    public static void SetPaused(bool paused)
    {
        if (paused == isPaused) return;
        isPaused = paused;
        foreach (var r in Engine.RootObjects.ToArray())
            Broadcast(r, paused);
    }

    private static void Broadcast(GameObject o, bool paused)
    {
        if (o.IsDestroyed) return;
        o.SendMessage("OnApplicationPause", paused);
        for (int i = 0; i < o.childCount; i++) Broadcast(o.GetChild(i), paused);
    }

    internal static void Reset()
    {
        isPaused = false;
        quitRequested = false;
        runInBackground = false;
        OpenedUrls.Clear();
    }
}
