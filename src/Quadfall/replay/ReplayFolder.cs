using System.Globalization;

namespace Quadfall.Replays;

/// <summary>A replay on the list: its file, and what its header says (read without playing it).</summary>
public sealed record ReplayEntry(string path, bool kept, Replay replay, string refusal = null);

/// <summary>
/// The replays of this computer: a folder "replays" beside the preference file. Each finished game
/// is written there at once and atomically (a temporary file, flushed, then renamed); the last
/// <see cref="Keep"/> games are kept and older ones removed, except those the player keeps for
/// good, which move to "replays/kept" and stay until the player removes them.
/// </summary>
public sealed class ReplayFolder
{
    public const int Keep = 100;
    public const string Extension = ".qfr";

    public readonly string folder;
    public string keptFolder => Path.Combine(folder, "kept");

    /// <summary>The folder of the running game (the host sets it), or null when replays are not kept.</summary>
    public static ReplayFolder Current;

    public ReplayFolder(string folder) => this.folder = folder;

    /// <summary>Writes the replay; false (with the reason logged) when the folder cannot be written.</summary>
    public bool Save(Replay r, out string path)
    {
        path = null;
        try
        {
            Directory.CreateDirectory(folder);
            var when = DateTimeOffset.FromUnixTimeMilliseconds(Math.Clamp(r.startedUnixMs, 0, 253402300799999)).UtcDateTime;
            var name = when.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + "-" + Replay.ModeName(r.mode) + Extension;
            path = Path.Combine(folder, name);
            for (int n = 2; File.Exists(path); n++)
                path = Path.Combine(folder, Path.GetFileNameWithoutExtension(name) + "-" + n + Extension);
            WriteAtomically(path, ReplayFormat.Write(r));
            Prune();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Platform.Debug.Log($"the replay could not be written to {folder}: {e.Message}");
            return false;
        }
    }

    private static void WriteAtomically(string path, byte[] bytes)
    {
        var temp = path + ".tmp";
        using (var f = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            f.Write(bytes);
            f.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>Removes all but the newest <see cref="Keep"/> games (the kept ones are elsewhere).</summary>
    public void Prune()
    {
        if (!Directory.Exists(folder)) return;
        var files = Directory.GetFiles(folder, "*" + Extension);
        Array.Sort(files, StringComparer.Ordinal);
        for (int i = 0; i < files.Length - Keep; i++)
        {
            try { File.Delete(files[i]); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        // A temporary file left by a game that was killed while it wrote.
        foreach (var t in Directory.GetFiles(folder, "*" + Extension + ".tmp"))
        {
            try { File.Delete(t); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>The replays, newest first; a file that cannot be read is left out (and left alone),
    /// or with <paramref name="withRefused"/> listed with the reason it cannot be played.</summary>
    public List<ReplayEntry> List(int max = 200, bool withRefused = false)
    {
        var list = new List<ReplayEntry>();
        void add(string dir, bool kept)
        {
            if (!Directory.Exists(dir)) return;
            foreach (var f in Directory.GetFiles(dir, "*" + Extension))
            {
                if (ReadFile(f, out var r, out var why)) list.Add(new ReplayEntry(f, kept, r));
                else if (withRefused) list.Add(new ReplayEntry(f, kept, null, why));
            }
        }
        add(folder, false);
        add(keptFolder, true);
        // Newest first; the file's name is its start time, so a refused one sorts by its name.
        list.Sort((a, b) => string.CompareOrdinal(Path.GetFileName(b.path), Path.GetFileName(a.path)));
        if (list.Count > max) list.RemoveRange(max, list.Count - max);
        return list;
    }

    /// <summary>The newest replay of the mode that scored <paramref name="score"/> (not made with the
    /// developer keys), its file's bytes; null when there is none. Reads newest first and stops at the
    /// first, so the usual case (the best is a recent game) reads a file or two.</summary>
    public byte[] Find(ReplayMode mode, long score)
    {
        var suffix = "-" + Replay.ModeName(mode) + Extension;
        var files = new List<string>();
        foreach (var dir in new[] { folder, keptFolder })
            if (Directory.Exists(dir))
                foreach (var f in Directory.GetFiles(dir, "*" + Extension))
                    if (f.EndsWith(suffix, StringComparison.Ordinal)) files.Add(f);
        files.Sort((a, b) => string.CompareOrdinal(Path.GetFileName(b), Path.GetFileName(a)));
        foreach (var f in files)
        {
            var bytes = ReadBytes(f, out _);
            if (bytes != null && ReplayFormat.TryRead(bytes, out var r, out _) && r.mode == mode && r.score == score && !r.dev) return bytes;
        }
        return null;
    }

    /// <summary>Reads a replay file, refusing one too large before reading it.</summary>
    public static bool ReadFile(string path, out Replay replay, out string reason)
    {
        replay = null;
        var bytes = ReadBytes(path, out reason);
        return bytes != null && ReplayFormat.TryRead(bytes, out replay, out reason);
    }

    /// <summary>A replay file's bytes, or null with the reason. Only a file with something in it is
    /// opened, and no more than its size (at most <see cref="ReplayFormat.MaxFileBytes"/>) is read:
    /// a link to a device such as /dev/zero, or a named pipe, reports no size; reading the first
    /// never ended, and opening the second waited for a writer for ever.</summary>
    public static byte[] ReadBytes(string path, out string reason)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) { reason = "the replay file is gone"; return null; }
            if (info.Length > ReplayFormat.MaxFileBytes) { reason = $"the replay is too large ({info.Length} bytes)"; return null; }
            if (info.Length == 0) { reason = "not a replay (an empty file, or not a file)"; return null; }
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            var bytes = new byte[info.Length];
            int n = 0, got;
            while (n < bytes.Length && (got = f.Read(bytes, n, bytes.Length - n)) > 0) n += got;
            if (n < bytes.Length) Array.Resize(ref bytes, n); // cut while we read: the reader says so
            reason = null;
            return bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The file is named on its row: the message need not spell out where it lives.
            reason = "the replay file cannot be read: " + e.Message.Replace(path, Path.GetFileName(path));
            return null;
        }
    }

    /// <summary>Keeps a replay for good: it moves out of the last-games list.</summary>
    public bool KeepForGood(ReplayEntry e, out string path)
    {
        path = e.path;
        if (e.kept) return true;
        try
        {
            Directory.CreateDirectory(keptFolder);
            path = Path.Combine(keptFolder, Path.GetFileName(e.path));
            File.Move(e.path, path, overwrite: false);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Platform.Debug.Log($"the replay could not be kept: {ex.Message}");
            path = e.path;
            return false;
        }
    }
}
