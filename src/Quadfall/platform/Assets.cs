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
        set { _root = value; _sizes = null; lock (ClipLengths) { ClipLengths.Clear(); DamagedSounds.Clear(); } }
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

    /// <summary>The nine-slice border of a picture (left, top, right, bottom, in its pixels): the corners
    /// keep their size, the edges and the middle stretch. All 0 for a picture drawn stretched whole.</summary>
    public static (int l, int t, int r, int b) SpriteBorder(string name)
    {
        _ = Sizes;
        return name != null && _borders.TryGetValue(name, out var b) ? b : default;
    }

    private static Dictionary<string, (int l, int t, int r, int b)> _borders = new();

    /// <summary>Reads manifest.txt: a picture a line, "name TAB width TAB height", and for a nine-slice
    /// picture "TAB left,top,right,bottom". A border that does not fit its picture is ignored.</summary>
    private static Dictionary<string, (int w, int h)> ReadManifest()
    {
        var d = new Dictionary<string, (int, int)>();
        var borders = new Dictionary<string, (int, int, int, int)>();
        var path = Path.Combine(Root, "sprites", "manifest.txt");
        if (File.Exists(path))
        {
            foreach (var line in File.ReadLines(path))
            {
                var p = line.Split('\t');
                if (p.Length < 3 || !int.TryParse(p[1], out var w) || !int.TryParse(p[2], out var h)) continue;
                d[p[0]] = (w, h);
                if (p.Length < 4) continue;
                var n = p[3].Split(',');
                if (n.Length == 4 && int.TryParse(n[0], out var l) && int.TryParse(n[1], out var t)
                    && int.TryParse(n[2], out var r) && int.TryParse(n[3], out var b)
                    && l >= 0 && t >= 0 && r >= 0 && b >= 0 && l + r < w && t + b < h)
                    borders[p[0]] = (l, t, r, b);
                else Debug.Log($"sprite {p[0]}: border \"{p[3]}\" does not fit its {w} × {h} picture; drawn stretched");
            }
        }
        _borders = borders;
        return d;
    }

    private static readonly HashSet<string> DamagedSounds = new();

    /// <summary>Length in seconds of a sound, read from its WAV header; 1 s when unknown. A damaged
    /// file is logged once and plays as silence (<see cref="SoundPlayable"/>).</summary>
    public static float ClipLength(string name)
    {
        lock (ClipLengths)
        {
            if (ClipLengths.TryGetValue(name, out var len)) return len;
            var path = SoundPath(name);
            var read = ReadWavLength(path, out var problem);
            if (problem != null)
            {
                DamagedSounds.Add(name);
                Debug.Log($"sound {name} is damaged ({problem}); it plays as silence");
            }
            len = read ?? 1f;
            ClipLengths[name] = len;
            return len;
        }
    }

    /// <summary>False for a sound whose file is damaged: the host must not hand it to the device.</summary>
    public static bool SoundPlayable(string name)
    {
        ClipLength(name);
        lock (ClipLengths) return !DamagedSounds.Contains(name);
    }

    /// <summary>The length of a WAV file in seconds; null with a <paramref name="problem"/> when the
    /// file is damaged, null without one when it is absent or not a WAV file. Every chunk size is
    /// checked against the file, so no header can send the reader backwards or past the end.</summary>
    public static float? ReadWavLength(string path, out string problem)
    {
        problem = null;
        try
        {
            if (!File.Exists(path)) return null;
            using var f = File.OpenRead(path);
            using var r = new BinaryReader(f);
            if (f.Length < 12) { problem = "shorter than a WAV header"; return null; }
            if (new string(r.ReadChars(4)) != "RIFF") { problem = "not a RIFF file"; return null; }
            r.ReadInt32();
            if (new string(r.ReadChars(4)) != "WAVE") { problem = "not a WAVE file"; return null; }
            int byteRate = 0;
            while (f.Position + 8 <= f.Length)
            {
                var id = new string(r.ReadChars(4));
                long size = r.ReadUInt32(); // unsigned: a "negative" size is a huge one
                long rest = f.Length - f.Position;
                if (id == "fmt ")
                {
                    if (size < 16 || size > rest) { problem = $"format chunk of {size} bytes"; return null; }
                    r.ReadInt16(); r.ReadInt16(); r.ReadInt32();
                    byteRate = r.ReadInt32();
                    f.Position += size - 12;
                }
                else if (id == "data")
                {
                    if (byteRate <= 0) { problem = "no format before the samples"; return null; }
                    // A cut-off file holds fewer samples than its header says: count what is there.
                    return Math.Max(1e-3f, (float)Math.Min(size, rest) / byteRate);
                }
                else
                {
                    if (size + (size & 1) > rest) { problem = $"chunk \"{id}\" of {size} bytes in a file of {f.Length}"; return null; }
                    f.Position += size + (size & 1);
                }
            }
            problem = "no samples";
        }
        catch (IOException e) { problem = e.Message; }
        catch (UnauthorizedAccessException e) { problem = e.Message; }
        return null;
    }

    /// <summary>The largest picture the game loads: no generated picture comes near, and a larger
    /// one would take gigabytes once decoded.</summary>
    public const int MaxPictureSide = 4096;

    /// <summary>The pixel size a picture's header claims (PNG, JPEG, GIF, BMP), or null when it cannot
    /// be told from the first bytes.</summary>
    public static (int w, int h)? PictureSize(ReadOnlySpan<byte> b)
    {
        static int BE32(ReadOnlySpan<byte> s, int i) => (s[i] << 24) | (s[i + 1] << 16) | (s[i + 2] << 8) | s[i + 3];
        static int BE16(ReadOnlySpan<byte> s, int i) => (s[i] << 8) | s[i + 1];
        static int LE16(ReadOnlySpan<byte> s, int i) => s[i] | (s[i + 1] << 8);
        static int LE32(ReadOnlySpan<byte> s, int i) => s[i] | (s[i + 1] << 8) | (s[i + 2] << 16) | (s[i + 3] << 24);
        if (b.Length >= 24 && b[0] == 0x89 && b[1] == (byte)'P' && b[2] == (byte)'N' && b[3] == (byte)'G')
            return (BE32(b, 16), BE32(b, 20));
        if (b.Length >= 10 && b[0] == (byte)'G' && b[1] == (byte)'I' && b[2] == (byte)'F')
            return (LE16(b, 6), LE16(b, 8));
        if (b.Length >= 26 && b[0] == (byte)'B' && b[1] == (byte)'M')
            return (LE32(b, 18), Math.Abs(LE32(b, 22)));
        if (b.Length >= 4 && b[0] == 0xFF && b[1] == 0xD8)
        {
            for (int i = 2; i + 9 < b.Length;)
            {
                if (b[i] != 0xFF) { i++; continue; }
                int marker = b[i + 1];
                if (marker == 0xFF) { i++; continue; }
                if (marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC)
                    return (BE16(b, i + 7), BE16(b, i + 5));
                if (marker is 0xD8 or 0x01 or (>= 0xD0 and <= 0xD7)) { i += 2; continue; }
                i += 2 + BE16(b, i + 2);
            }
        }
        return null;
    }

    /// <summary>Null when a picture with this header may be loaded, else why not.</summary>
    public static string PictureProblem(ReadOnlySpan<byte> header)
    {
        if (PictureSize(header) is not var (w, h)) return null; // the decoder tells the rest
        if (w <= 0 || h <= 0 || w > MaxPictureSide || h > MaxPictureSide)
            return $"{(uint)w} × {(uint)h} pixels (at most {MaxPictureSide} a side)";
        return null;
    }

    /// <summary>Null when the picture file may be loaded, else why not (checked from its header, before
    /// anything is decoded).</summary>
    public static string PictureFileProblem(string path)
    {
        try
        {
            using var f = File.OpenRead(path);
            var buf = new byte[64 * 1024];
            int n = f.Read(buf, 0, buf.Length);
            return PictureProblem(buf.AsSpan(0, n));
        }
        catch (IOException e) { return e.Message; }
        catch (UnauthorizedAccessException e) { return e.Message; }
    }
}
