using Quadfall.Platform;
using Entry = Quadfall.Desktop.PrefsFileFormat.Entry;

namespace Quadfall.Desktop;

/// <summary>
/// The player's preferences in one file. Every change is written at once and atomically: the whole
/// state goes to a temporary file in the same folder, is flushed to the disk, and is renamed over the
/// old file, so a crash or a kill at any moment leaves either the old or the new state. A file that
/// cannot be read is moved aside (prefs.bad-&lt;time&gt;) and the game starts fresh.
/// </summary>
public sealed class FilePreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly object _lock = new();

    public string FilePath { get; }
    /// <summary>Where a damaged file was moved at start, or null.</summary>
    public string MovedAsidePath { get; private set; }

    public FilePreferenceStore(string path)
    {
        FilePath = Path.GetFullPath(path);
        CleanStaleTemporaries();
        Load();
    }

    private string Folder => Path.GetDirectoryName(FilePath);
    private string TempPrefix => Path.GetFileName(FilePath) + ".";
    private const string TempSuffix = ".tmp";

    private void Load()
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(FilePath)) return;
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.Log($"preferences {FilePath} could not be read ({e.Message}); starting with defaults, the file is left alone");
            return;
        }
        try
        {
            foreach (var (k, v) in PrefsFileFormat.Read(bytes)) _entries[k] = v;
        }
        catch (PrefsFileFormat.FormatException e)
        {
            _entries.Clear();
            MoveAside(e.Message);
        }
    }

    private void MoveAside(string reason)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss");
        var target = $"{FilePath}.bad-{stamp}";
        for (int n = 2; File.Exists(target); n++) target = $"{FilePath}.bad-{stamp}-{n}";
        try
        {
            File.Move(FilePath, target);
            MovedAsidePath = target;
            Debug.Log($"preferences {FilePath} are damaged ({reason}); moved aside to {target}, starting fresh");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.Log($"preferences {FilePath} are damaged ({reason}) and could not be moved aside ({e.Message}); starting fresh");
        }
    }

    /// <summary>Temporary files left by a writer that died: removed unless their process still runs.</summary>
    private void CleanStaleTemporaries()
    {
        try
        {
            if (!Directory.Exists(Folder)) return;
            foreach (var f in Directory.EnumerateFiles(Folder, TempPrefix + "*" + TempSuffix))
            {
                var middle = Path.GetFileName(f)[TempPrefix.Length..^TempSuffix.Length];
                var pidText = middle.Split('-')[0];
                if (int.TryParse(pidText, out var pid) && pid != Environment.ProcessId && IsRunning(pid)) continue;
                try { File.Delete(f); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (Exception) { return false; }
    }

    private void Save()
    {
        var bytes = PrefsFileFormat.Write(_entries);
        var temp = Path.Combine(Folder, $"{TempPrefix}{Environment.ProcessId}-{Guid.NewGuid():N}{TempSuffix}");
        try
        {
            Directory.CreateDirectory(Folder);
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            // Readable by this user only: the file keeps the game-services secret.
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(temp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            File.Move(temp, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.Log($"preferences could not be written to {FilePath}: {e.Message}");
            try { File.Delete(temp); } catch (Exception) { }
        }
    }

    public int GetInt(string key)
    {
        lock (_lock) return _entries.TryGetValue(key ?? "", out var e) && e.IsInt ? e.Int : 0;
    }

    public string GetString(string key)
    {
        lock (_lock) return _entries.TryGetValue(key ?? "", out var e) && !e.IsInt ? e.Text : "";
    }

    public bool HasKey(string key)
    {
        lock (_lock) return _entries.ContainsKey(key ?? "");
    }

    public void SetInt(string key, int value) => Put(key, new Entry(true, value, null));

    public void SetString(string key, string value) => Put(key, new Entry(false, 0, value ?? ""));

    private void Put(string key, Entry e)
    {
        key ??= "";
        lock (_lock)
        {
            if (_entries.TryGetValue(key, out var old) && old == e) return;
            _entries[key] = e;
            Save();
        }
    }

    public void DeleteAll()
    {
        lock (_lock)
        {
            _entries.Clear();
            Save();
        }
    }
}
