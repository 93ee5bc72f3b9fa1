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
        if (File.Exists(full)) return ReadCapped(full);
        if (File.Exists(full + ".txt")) return ReadCapped(full + ".txt");
        return null;
    }

    /// <summary>The most characters a text resource may hold (a level file has a few hundred).</summary>
    public const int MaxTextLength = 1 << 20;

    /// <summary>Reads a text file of at most <see cref="MaxTextLength"/>; a longer one, or one that
    /// never ends (a link to a device), is refused with an <see cref="IOException"/>.</summary>
    private static string ReadCapped(string file)
    {
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read);
        using var reader = new StreamReader(stream, detectEncodingFromByteOrderMarks: true);
        var text = new System.Text.StringBuilder();
        var chunk = new char[4096];
        int n;
        while ((n = reader.Read(chunk, 0, chunk.Length)) > 0)
        {
            text.Append(chunk, 0, n);
            if (text.Length > MaxTextLength) throw new IOException($"longer than {MaxTextLength} characters");
        }
        return text.ToString();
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
