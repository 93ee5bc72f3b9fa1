using System.Diagnostics.CodeAnalysis;
using System.Collections.Concurrent;
using System.Text.RegularExpressions;
using Quadfall.Platform;
using Entry = Quadfall.Desktop.PrefsFileFormat.Entry;

namespace Quadfall.Desktop;

/// <summary>
/// The player's preferences in one file. Every change is written at once and atomically: the whole
/// state goes to a temporary file in the same folder, is flushed to the disk, renamed over the old
/// file, and the folder is flushed too, so a crash, a kill or a power loss at any moment leaves
/// either the old or the new state.
///
/// Nothing the player had is ever destroyed: a damaged file is moved aside (prefs.bad-&lt;time&gt;)
/// after every entry that still reads correctly is taken from it; a file that cannot be read (no
/// access, too large, not a regular file) is never written over, and the game runs on memory only.
/// One copy of the game writes a preference file at a time (a lock on prefs.lock beside it); a
/// second copy reads it and runs on memory only. What the player should know of this is queued as
/// a notice for the screen (<see cref="TryTakeNotice"/>), each once.
/// </summary>
public sealed class FilePreferenceStore : IPreferenceStore, IDisposable
{
    /// <summary>Larger than any real preference file by far; a larger one is not ours.</summary>
    public const long MaxFileBytes = 8 * 1024 * 1024;

    public const string NoticeUnreadable = "Your saved progress could not be read. Nothing will be saved in this game.";
    public const string NoticeInUse = "Quadfall is already open. Progress in this window will not be saved.";
    public const string NoticeSomeReset = "Some settings could not be read and were reset.";
    public const string NoticeCannotWrite = "Progress cannot be saved: the settings file cannot be written.";

    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly object _lock = new();
    private readonly ConcurrentQueue<string> _notices = new();
    private readonly Regex _ownTemp;
    private FileStream? _lockFile;
    private bool _writeFailureTold;

    public string FilePath { get; }
    /// <summary>Where a damaged file was moved at start, or null.</summary>
    public string? MovedAsidePath { get; private set; }
    /// <summary>Why the file is never written in this run, or null when it is.</summary>
    public string? MemoryOnlyReason { get; private set; }
    public bool MemoryOnly => MemoryOnlyReason != null;

    /// <summary>Opens the preference file at <paramref name="path"/>; throws
    /// <see cref="ArgumentException"/> with a message for the player when the path names a folder.</summary>
    public FilePreferenceStore(string path)
    {
        if (string.IsNullOrEmpty(path)) throw new ArgumentException("the preference file needs a name");
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (EndsInSeparator(path) || EndsInSeparator(full) || FileKind.Of(full) == FileKind.Kind.Folder
            || string.IsNullOrEmpty(Path.GetFileName(full)) || folder == null)
            throw new ArgumentException($"the preference file \"{path}\" names a folder; give a file name, for example \"{Path.Combine(path, "prefs")}\"");
        FilePath = full;
        Folder = folder;
        _ownTemp = new Regex("^" + Regex.Escape(Path.GetFileName(FilePath)) + @"\.(\d+)-[0-9a-f]{32}\.tmp$", RegexOptions.CultureInvariant);
        if (TakeLock()) CleanStaleTemporaries();
        else GoMemoryOnly($"another copy of the game is using {FilePath}", NoticeInUse);
        Load();
    }

    private static bool EndsInSeparator(string p) =>
        p.EndsWith(Path.DirectorySeparatorChar) || p.EndsWith(Path.AltDirectorySeparatorChar);

    private string Folder { get; }
    public string LockPath => FilePath + ".lock";

    /// <summary>The next thing the player should be told, once.</summary>
    public bool TryTakeNotice([NotNullWhen(true)] out string? text) => _notices.TryDequeue(out text);

    private void Tell(string text)
    {
        if (!_notices.Contains(text)) _notices.Enqueue(text);
    }

    private void GoMemoryOnly(string reason, string notice)
    {
        if (MemoryOnly) return;
        MemoryOnlyReason = reason;
        Debug.Log($"preferences: {reason}; the file is left alone and nothing is saved in this run");
        Tell(notice);
    }

    /// <summary>An advisory lock held while the game runs; false when another copy holds it. A
    /// folder where no lock file can be made does not stop the game (it is read-only anyway, and
    /// the first write says so).</summary>
    private bool TakeLock()
    {
        try
        {
            if (!Directory.Exists(Folder)) return true; // nothing to share yet; taken on the first write
            _lockFile = new FileStream(LockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return true;
        }
        catch (IOException) when (File.Exists(LockPath) && IsLockedByOther()) { return false; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return true; }
    }

    private bool IsLockedByOther()
    {
        // The open above also fails on a read-only disk; a shared open fails only under a lock.
        try
        {
            using var probe = new FileStream(LockPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            return false;
        }
        catch (IOException) { return true; }
        catch (Exception) { return false; }
    }

    private void Load()
    {
        switch (FileKind.Of(FilePath))
        {
            case FileKind.Kind.Missing: return;
            case FileKind.Kind.Regular: break;
            default:
                GoMemoryOnly($"{FilePath} is not a regular file", NoticeUnreadable);
                return;
        }
        byte[] bytes;
        try { bytes = ReadCapped(FilePath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GoMemoryOnly($"{FilePath} could not be read ({e.Message})", NoticeUnreadable);
            return;
        }
        try
        {
            foreach (var (k, v) in PrefsFileFormat.Read(bytes)) _entries[k] = v;
        }
        catch (PrefsFileFormat.FormatException e)
        {
            var kept = PrefsFileFormat.Salvage(bytes, out bool complete);
            if (MemoryOnly)
            {
                // Another copy owns the file: take what reads, leave the file to it.
                foreach (var (k, v) in kept) _entries[k] = v;
                return;
            }
            if (!MoveAside(e.Message, kept.Count))
            {
                // Without a copy kept, the damaged file is not written over either.
                foreach (var (k, v) in kept) _entries[k] = v;
                GoMemoryOnly($"{FilePath} is damaged and could not be moved aside", NoticeUnreadable);
                return;
            }
            foreach (var (k, v) in kept) _entries[k] = v;
            if (!complete) Tell(NoticeSomeReset); // a file only written differently (CR LF) lost nothing
            if (_entries.Count > 0) Save(); // the good entries must not wait for the next change
        }
    }

    private static byte[] ReadCapped(string path)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        if (fs.CanSeek && fs.Length > MaxFileBytes) throw new IOException($"larger than {MaxFileBytes / (1024 * 1024)} MB");
        var ms = new MemoryStream();
        var buf = new byte[64 * 1024];
        for (int got; (got = fs.Read(buf, 0, buf.Length)) > 0;)
        {
            if (ms.Length + got > MaxFileBytes) throw new IOException($"larger than {MaxFileBytes / (1024 * 1024)} MB");
            ms.Write(buf, 0, got);
        }
        return ms.ToArray();
    }

    private bool MoveAside(string reason, int kept)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss");
        var target = $"{FilePath}.bad-{stamp}";
        for (int n = 2; File.Exists(target); n++) target = $"{FilePath}.bad-{stamp}-{n}";
        try
        {
            File.Move(FilePath, target);
            MovedAsidePath = target;
            Debug.Log($"preferences {FilePath} are damaged ({reason}); moved aside to {target}, {kept} entries kept");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.Log($"preferences {FilePath} are damaged ({reason}) and could not be moved aside ({e.Message})");
            return false;
        }
    }

    /// <summary>Our own temporary files left by a writer that died: removed unless their process
    /// still runs. Nothing else in the folder is touched.</summary>
    private void CleanStaleTemporaries()
    {
        try
        {
            if (!Directory.Exists(Folder)) return;
            foreach (var f in Directory.EnumerateFiles(Folder, Path.GetFileName(FilePath) + ".*.tmp"))
            {
                var m = _ownTemp.Match(Path.GetFileName(f));
                if (!m.Success) continue;
                if (int.TryParse(m.Groups[1].Value, out var pid) && pid != Environment.ProcessId && IsRunning(pid)) continue;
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
        if (MemoryOnly) return;
        var bytes = PrefsFileFormat.Write(_entries);
        var temp = Path.Combine(Folder, $"{Path.GetFileName(FilePath)}.{Environment.ProcessId}-{Guid.NewGuid():N}.tmp");
        try
        {
            CreatePrivateFolder(Folder);
            if (_lockFile == null && !TakeLock())
            {
                GoMemoryOnly($"another copy of the game is using {FilePath}", NoticeInUse);
                return;
            }
            // Whatever appeared at the path since the start: only a regular file is replaced.
            var kind = FileKind.Of(FilePath);
            if (kind is not (FileKind.Kind.Missing or FileKind.Kind.Regular))
            {
                GoMemoryOnly($"{FilePath} is not a regular file", NoticeUnreadable);
                return;
            }
            using (var fs = CreatePrivateFile(temp))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: true);
            FileKind.FlushFolder(Folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.Log($"preferences could not be written to {FilePath}: {e.Message}");
            try { File.Delete(temp); } catch (Exception) { }
            if (!_writeFailureTold)
            {
                _writeFailureTold = true;
                Tell(NoticeCannotWrite);
            }
        }
    }

    /// <summary>A new file readable by this user only from the moment it exists (it keeps the
    /// game-services secret): the mode is given to the create call, not set after the writing.</summary>
    public static FileStream CreatePrivateFile(string path)
    {
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        return new FileStream(path, options);
    }

    /// <summary>The config folder, made for this user only when it is missing (a folder that
    /// exists keeps its mode: the player may have chosen it).</summary>
    public static void CreatePrivateFolder(string folder)
    {
        if (Directory.Exists(folder)) return;
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(folder);
        else Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    public int GetInt(string key)
    {
        lock (_lock) return _entries.TryGetValue(key ?? "", out var e) && e.IsInt ? e.Int : 0;
    }

    public string GetString(string key)
    {
        lock (_lock) return _entries.TryGetValue(key ?? "", out var e) && !e.IsInt ? e.Text ?? "" : "";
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

    /// <summary>Lets go of the lock (the game's end; a test's next copy).</summary>
    public void Dispose()
    {
        lock (_lock)
        {
            _lockFile?.Dispose();
            _lockFile = null;
        }
    }
}
