namespace Quadfall.Platform;

/// <summary>
/// Where the generated assets live, and what the game needs to know of them without loading them:
/// the pixel size of each picture (from sprites/manifest.txt) and the length of each sound.
/// </summary>
public static class Assets
{
    private static string _root;
    private static Dictionary<string, (int w, int h)> _sizes;
    private static readonly Dictionary<string, float> ClipLengths = new();
    private static readonly HashSet<string> ReportedMissing = new();

    /// <summary>The assets folder: set by the host, else found beside the program or above the
    /// working folder.</summary>
    public static string Root
    {
        get => _root ??= Locate();
        set { _root = value; _sizes = null; ClipLengths.Clear(); }
    }

    private static string Locate()
    {
        var env = Environment.GetEnvironmentVariable("QUADFALL_ASSETS");
        if (!string.IsNullOrEmpty(env) && Directory.Exists(env)) return Path.GetFullPath(env);
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
            {
                var candidate = Path.Combine(d.FullName, "assets");
                if (File.Exists(Path.Combine(candidate, "sprites", "manifest.txt"))) return candidate;
            }
        }
        return Path.Combine(AppContext.BaseDirectory, "assets");
    }

    /// <summary>Full path of a relative asset path, or null when it would leave the assets folder.</summary>
    public static string ResolveInside(string relative)
    {
        if (string.IsNullOrEmpty(relative)) return null;
        var root = Path.GetFullPath(Root);
        var full = Path.GetFullPath(Path.Combine(root, relative));
        var rootWithSep = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        return full.StartsWith(rootWithSep, StringComparison.Ordinal) ? full : null;
    }

    public static string SpritePath(string name) => Path.Combine(Root, "sprites", name + ".png");
    public static string SoundPath(string name) => Path.Combine(Root, "sounds", name + ".wav");

    public static bool HasSprite(string name) => Sizes.ContainsKey(name ?? "");

    /// <summary>The picture's own pixel size; (42, 42) for an unknown picture, which is logged once.</summary>
    public static (int w, int h) SpriteSize(string name)
    {
        if (name != null && Sizes.TryGetValue(name, out var s)) return s;
        ReportMissing(name);
        return (42, 42);
    }

    public static void ReportMissing(string name)
    {
        lock (ReportedMissing)
            if (ReportedMissing.Add(name ?? "(none)")) Debug.Log($"missing picture: {name}");
    }

    public static IEnumerable<string> SpriteNames => Sizes.Keys;

    private static Dictionary<string, (int w, int h)> Sizes => _sizes ??= ReadManifest();

    private static Dictionary<string, (int w, int h)> ReadManifest()
    {
        var d = new Dictionary<string, (int, int)>();
        var path = Path.Combine(Root, "sprites", "manifest.txt");
        if (!File.Exists(path)) return d;
        foreach (var line in File.ReadLines(path))
        {
            var p = line.Split('\t');
            if (p.Length >= 3 && int.TryParse(p[1], out var w) && int.TryParse(p[2], out var h)) d[p[0]] = (w, h);
        }
        return d;
    }

    /// <summary>Length in seconds of a sound, read from its WAV header; 1 s when unknown.</summary>
    public static float ClipLength(string name)
    {
        lock (ClipLengths)
        {
            if (ClipLengths.TryGetValue(name, out var len)) return len;
            len = ReadWavLength(SoundPath(name)) ?? 1f;
            ClipLengths[name] = len;
            return len;
        }
    }

    private static float? ReadWavLength(string path)
    {
        try
        {
            if (!File.Exists(path)) return null;
            using var f = File.OpenRead(path);
            using var r = new BinaryReader(f);
            if (new string(r.ReadChars(4)) != "RIFF") return null;
            r.ReadInt32();
            if (new string(r.ReadChars(4)) != "WAVE") return null;
            int byteRate = 0;
            while (f.Position + 8 <= f.Length)
            {
                var id = new string(r.ReadChars(4));
                var size = r.ReadInt32();
                if (id == "fmt ")
                {
                    r.ReadInt16(); r.ReadInt16(); r.ReadInt32();
                    byteRate = r.ReadInt32();
                    f.Position += size - 12;
                }
                else if (id == "data")
                {
                    return byteRate > 0 ? (float)size / byteRate : null;
                }
                else f.Position += size + (size & 1);
            }
        }
        catch (IOException) { }
        return null;
    }
}
