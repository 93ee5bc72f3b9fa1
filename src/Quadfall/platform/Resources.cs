namespace Quadfall.Platform;

/// <summary>
/// Loadable resources: text files under the assets folder by path, and stored object templates by
/// name (registered by the code that builds them).
/// </summary>
public static class Resources
{
    private static readonly Dictionary<string, Func<GameObject>> TemplateBuilders = new();
    private static readonly Dictionary<string, GameObject> Templates = new();

    static Resources() => Engine.OnReset(() => Templates.Clear());

    /// <summary>The text at assets/<paramref name="path"/> (".txt" added when the bare path does
    /// not exist), or null when there is none. Paths may not leave the assets folder.</summary>
    public static string LoadText(string path)
    {
        var full = Assets.ResolveInside(path);
        if (full == null) return null;
        if (File.Exists(full)) return File.ReadAllText(full);
        if (File.Exists(full + ".txt")) return File.ReadAllText(full + ".txt");
        return null;
    }

    public static void RegisterTemplate(string name, Func<GameObject> build) => TemplateBuilders[name] = build;

    /// <summary>The stored template of that name, built on first use; null when unknown.</summary>
    public static GameObject LoadTemplate(string name)
    {
        if (Templates.TryGetValue(name, out var t) && !t.IsDestroyed) return t;
        if (!TemplateBuilders.TryGetValue(name, out var build)) return null;
        t = build();
        Templates[name] = t;
        return t;
    }
}
