namespace Quadfall.Platform;

/// <summary>
/// Scenes by name and build index. A scene is a builder that creates its objects. Loading happens at
/// the end of the frame: every object not marked to survive scene loads is destroyed, then the new
/// scene is built; its behaviours start before the next frame's Update.
/// </summary>
public static class SceneManager
{
    private sealed record Entry(string Name, int Index, Action Build);

    private static readonly List<Entry> Registry = new();
    private static Entry _pending;

    public static string ActiveSceneName { get; private set; } = "";
    public static int ActiveSceneIndex { get; private set; } = -1;

    /// <summary>Raised after a scene has been built (the host uses it, e.g. for the window title).</summary>
    public static event Action<string> SceneLoaded;

    public static void Register(string name, int buildIndex, Action build)
    {
        Registry.RemoveAll(e => e.Name == name);
        Registry.Add(new Entry(name, buildIndex, build));
    }

    /// <summary>Forgets a scene (tests: a build without that mode).</summary>
    public static void Unregister(string name) => Registry.RemoveAll(e => e.Name == name);

    public static bool Has(string name) => Registry.Exists(e => e.Name == name);

    public static IEnumerable<string> Names => Registry.Select(e => e.Name);

    public static void LoadScene(string name)
    {
        var e = Registry.Find(x => x.Name == name);
        if (e == null) { Debug.Log($"no scene named {name}"); return; }
        _pending = e;
    }

    public static void LoadScene(int buildIndex)
    {
        // The latest registration of an index wins, as it does for a name.
        var e = Registry.FindLast(x => x.Index == buildIndex);
        if (e == null) { Debug.Log($"no scene with build index {buildIndex}"); return; }
        _pending = e;
    }

    /// <summary>Loads at once (hosts and tests, before or between frames).</summary>
    public static void LoadSceneNow(string name)
    {
        LoadScene(name);
        RunPendingLoad();
    }

    internal static void RunPendingLoad()
    {
        if (_pending == null) return;
        var e = _pending;
        _pending = null;
        Engine.DestroySceneObjects();
        ActiveSceneName = e.Name;
        ActiveSceneIndex = e.Index;
        e.Build();
        SceneLoaded?.Invoke(e.Name);
    }

    internal static void ResetState()
    {
        _pending = null;
        ActiveSceneName = "";
        ActiveSceneIndex = -1;
    }
}
