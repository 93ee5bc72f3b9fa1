/*
 * Runs the preference store against real files in a temporary folder, covering round trips,
 * damaged files, folders and devices given as a path, and two stores on one file. Most tests
 * change a store, dispose it and open another on the same path, so what the second one reads must
 * have come from the disk. The dispose in between matters, because a store opened while another
 * holds the file works on memory. Results are read through MovedAsidePath, MemoryOnly and the
 * notices, which Notices collects.
 */
using System.Text;

namespace Quadfall.Desktop.Tests;

public class FilePreferenceStoreTests
{
    [Fact]
    public void Values_survive_a_restart_and_absent_keys_read_as_fresh()
    {
        using var dir = new TempFolder();
        var path = dir.File("sub/prefs"); // the folder is created on the first write
        var a = new FilePreferenceStore(path);
        Assert.Equal(0, a.GetInt("star"));
        Assert.Equal("", a.GetString("clearLevel"));
        Assert.False(a.HasKey("star"));

        a.SetInt("star", 42);
        a.SetInt("negative", int.MinValue);
        a.SetString("clearLevel", "1,1,0,");
        a.SetString("level", "x");
        a.SetInt("level", 7); // a key holds one kind: the later write wins
        a.Dispose();

        using var b = new FilePreferenceStore(path);
        Assert.Equal(42, b.GetInt("star"));
        Assert.Equal(int.MinValue, b.GetInt("negative"));
        Assert.Equal("1,1,0,", b.GetString("clearLevel"));
        Assert.Equal(7, b.GetInt("level"));
        // Asking for the wrong kind gives the fresh value: level was last set as a number, so its
        // text is empty, and clearLevel is a text, so its number is 0.
        Assert.Equal("", b.GetString("level"));
        Assert.Equal(0, b.GetInt("clearLevel"));
        Assert.Equal(0, b.GetInt("never"));
        Assert.Null(b.MovedAsidePath);
    }

    [Fact]
    public void DeleteAll_is_written_at_once()
    {
        using var dir = new TempFolder();
        var path = dir.File("prefs");
        var a = new FilePreferenceStore(path);
        a.SetInt("bgm", 1);
        a.SetString("name", "me");
        a.DeleteAll();
        a.Dispose();
        // b shows that the deletion reached the disk; c, opened after b has closed, shows that an
        // emptied file takes new values as usual.
        var b = new FilePreferenceStore(path);
        Assert.False(b.HasKey("bgm"));
        Assert.False(b.HasKey("name"));
        b.SetInt("snd", 1);
        b.Dispose();
        using var c = new FilePreferenceStore(path);
        Assert.Equal(1, c.GetInt("snd"));
    }

    /// <summary>
    /// The file holds one entry a line with tabs between fields and backslash escapes, so these
    /// cases put each of those characters into keys and texts. A lone surrogate has no UTF-8 form,
    /// and plain encoding would turn it into a replacement character.
    /// </summary>
    [Theory]
    [InlineData("line\nbreak", "two\nlines\r\n")]
    [InlineData("tab\tkey", "tab\tvalue\t")]
    [InlineData("a=b", "=x=y=")]
    [InlineData("back\\slash", "\\n is not a line break \\")]
    [InlineData("ünïcödé 中文 😀", "ça va? 日本語 🎮")]
    [InlineData("", "empty key")]
    [InlineData("control\u0001\u001f\u007f", "nul\0bell\a")]
    [InlineData("lone \ud800 surrogate", "lone \udc00 low")]
    [InlineData(" spaces ", "  ")]
    public void Any_character_in_keys_and_texts_comes_back_unchanged(string key, string value)
    {
        using var dir = new TempFolder();
        var path = dir.File("prefs");
        var a = new FilePreferenceStore(path);
        a.SetString(key, value);
        // The same key with a suffix goes into a number entry, so the escaping of keys is tested
        // for both kinds.
        a.SetInt(key + "#n", -5);
        a.SetString("next", "after"); // a neighbour that would be damaged by a leaking escape
        a.Dispose();

        using var b = new FilePreferenceStore(path);
        Assert.Equal(value, b.GetString(key));
        Assert.Equal(-5, b.GetInt(key + "#n"));
        Assert.Equal("after", b.GetString("next"));
        Assert.Null(b.MovedAsidePath);
        // One line per key plus the header and the closing line.
        Assert.Equal(5, File.ReadAllText(path).Count(c => c == '\n'));
    }

    /// <summary>
    /// Each row is a damaged file and the keys that must survive it. Most rows are made by
    /// replacing text in a good file, so if the written format changes and a pattern no longer
    /// matches, Replace returns the good file and the test fails because nothing is moved aside.
    /// </summary>
    public static TheoryData<byte[], string> DamagedFiles()
    {
        // The rows rely on clearLevel being written before star, though it is added second. The
        // header takes 17 bytes, so offset 20 falls in the first entry and the bad bytes there
        // cost clearLevel only. The file is 50 bytes long, so the half cut at 25 also ends inside
        // that entry, before star.
        var good = PrefsFileFormat.Write(new Dictionary<string, PrefsFileFormat.Entry>
        {
            ["star"] = new(true, 3, null),
            ["clearLevel"] = new(false, 0, "1,0,"),
        });
        var text = Encoding.UTF8.GetString(good);
        byte[] B(string s) => Encoding.UTF8.GetBytes(s);
        // The second column lists the entries that still read correctly and are kept.
        return new TheoryData<byte[], string>
        {
            { Array.Empty<byte>(), "" },
            { B("garbage that is not a preference file"), "" },
            { B(text.Replace("quadfall-prefs 1", "quadfall-prefs 9")), "" },             // unknown version: no line is trusted
            { good[..(good.Length / 2)], "" },                                              // cut off mid-way through an entry
            { good[..^1], "clearLevel star" },                                              // last line break missing
            { B(text.Replace("end\t2", "end\t3")), "clearLevel star" },                   // count does not match
            { B(text.Replace("\n", "\r\n")), "clearLevel star" },                         // written with CR LF
            { B(text.Replace("1,0,", "1\\q0,")), "star" },                                // unknown escape
            { B(text.Replace("i\tstar\t3", "i\tstar\tthree")), "clearLevel" },         // not a number
            { B(text.Replace("i\tstar\t3", "i\tstar")), "clearLevel" },                 // missing field
            { B(text.Replace("i\tstar\t3", "i\tclearLevel\t3")), "clearLevel" },       // key twice: the first counts
            { B(text + "s\tlate\tx\n"), "clearLevel late star" },                          // text after the end
            { good.Take(20).Concat(new byte[] { 0xC3, 0x28 }).Concat(good.Skip(20)).ToArray(), "star" }, // not UTF-8
        };
    }

    /// <summary>
    /// Only the CR LF row contains a carriage return, so it alone expects no notice, although its
    /// file is moved aside like the others.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_moved_aside_and_every_entry_that_reads_is_kept(byte[] content, string kept)
    {
        using var dir = new TempFolder();
        var path = dir.File("prefs");
        File.WriteAllBytes(path, content);

        var store = new FilePreferenceStore(path);

        Assert.NotNull(store.MovedAsidePath);
        Assert.StartsWith(path + ".bad-", store.MovedAsidePath);
        Assert.Equal(content, File.ReadAllBytes(store.MovedAsidePath)); // kept as it was, for a look
        // The player is told, unless nothing was lost.
        Assert.Equal(content.Contains((byte)'\r') ? Array.Empty<string>() : new[] { FilePreferenceStore.NoticeSomeReset }, Notices(store));
        var keys = kept.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        foreach (var k in new[] { "star", "clearLevel", "late" }) Assert.Equal(keys.Contains(k), store.HasKey(k));
        if (keys.Contains("star")) Assert.Equal(3, store.GetInt("star"));
        if (keys.Contains("clearLevel")) Assert.Equal("1,0,", store.GetString("clearLevel"));
        Assert.False(store.MemoryOnly);

        store.SetInt("more", 9);
        store.Dispose();
        using var again = new FilePreferenceStore(path);
        Assert.Equal(9, again.GetInt("more"));
        Assert.Equal(keys.Contains("star"), again.HasKey("star"));
        // The store has replaced the damaged file with a sound one, so the second open finds
        // nothing to repair or report.
        Assert.Null(again.MovedAsidePath);
        Assert.Empty(Notices(again));
    }

    [Fact]
    public void The_entries_kept_from_a_damaged_file_are_on_the_disk_before_any_change()
    {
        using var dir = new TempFolder();
        var path = dir.File("prefs");
        File.WriteAllText(path, "quadfall-prefs 1\r\ni\tstar\t12\r\ni\tscore\tlots\r\nend\t2\r\n");
        // Nothing is set here. The damaged file is moved aside on opening, so unless the store
        // itself writes star back, the next open finds no file and reads 0.
        new FilePreferenceStore(path).Dispose();
        using var again = new FilePreferenceStore(path);
        Assert.Equal(12, again.GetInt("star"));
        Assert.Null(again.MovedAsidePath);
    }

    /// <summary>
    /// Takes notices until none is left, which also empties the store's list: a second call returns
    /// only what was added since.
    /// </summary>
    private static List<string> Notices(FilePreferenceStore store)
    {
        var list = new List<string>();
        while (store.TryTakeNotice(out var t)) list.Add(t);
        return list;
    }

    [Fact]
    public void Only_our_own_temporary_files_of_dead_writers_are_removed()
    {
        using var dir = new TempFolder();
        var path = dir.File("prefs");
        using (var first = new FilePreferenceStore(path)) first.SetInt("star", 1);
        // A writer killed before its rename leaves its temporary file (no process has that number).
        var stale = dir.File($"prefs.999999999-{Guid.NewGuid():N}.tmp");
        // The stale name is prefs, a process number, a dash and the 32 hex digits of a Guid in N
        // format. Of the look-alikes, prefs.999999999-deadbeef.tmp comes closest, differing only
        // in having 8 hex digits.
        File.WriteAllText(stale, "half a fi");
        // The player's own files that merely look alike stay.
        var theirs = new[] { ".draft.tmp", ".notes-2024.tmp", "prefs.notes.tmp", "prefs.1-2.tmp", "prefs.999999999-deadbeef.tmp" };
        foreach (var f in theirs) File.WriteAllText(dir.File(f), "mine");

        using var store = new FilePreferenceStore(path);

        Assert.Equal(1, store.GetInt("star"));
        Assert.False(File.Exists(stale));
        foreach (var f in theirs) Assert.Equal("mine", File.ReadAllText(dir.File(f)));
    }

    /// <summary>
    /// A trailing slash marks a folder even where none exists, as in {dir}/new/, while {dir}
    /// without one is known only because the folder is there.
    /// </summary>
    [Theory]
    [InlineData("/")]
    [InlineData("{dir}/")]
    [InlineData("{dir}")]
    [InlineData("{dir}/new/")]
    public void A_path_that_names_a_folder_is_refused_and_nothing_in_it_is_touched(string pattern)
    {
        using var dir = new TempFolder();
        // With a path that ends in a slash the file name is empty, and the store's temporary names
        // would then start with a bare dot, as these do.
        foreach (var f in new[] { ".draft.tmp", ".notes-2024.tmp", "..tmp" }) File.WriteAllText(dir.File(f), "mine");
        var e = Assert.Throws<ArgumentException>(() => new FilePreferenceStore(pattern.Replace("{dir}", dir.Path)));
        Assert.Contains("folder", e.Message);
        Assert.Equal(3, Directory.GetFiles(dir.Path).Length);
    }

    [Fact]
    public void A_file_too_large_to_be_ours_is_never_written_over()
    {
        using var dir = new TempFolder();
        var path = dir.File("prefs");
        using (var f = File.Create(path)) f.SetLength(FilePreferenceStore.MaxFileBytes + 1); // sparse

        using var store = new FilePreferenceStore(path);
        store.SetInt("star", 5);

        Assert.True(store.MemoryOnly);
        Assert.Equal(5, store.GetInt("star")); // the game goes on, on memory
        Assert.Equal(FilePreferenceStore.MaxFileBytes + 1, new FileInfo(path).Length);
        Assert.Null(store.MovedAsidePath);
        Assert.Equal(new[] { FilePreferenceStore.NoticeUnreadable }, Notices(store));
        // The lock file is made even for a file the store then refuses; there is no temporary file
        // and no .bad- copy.
        Assert.Equal(new[] { "prefs", "prefs.lock" }, Directory.GetFiles(dir.Path).Select(Path.GetFileName).Order());
    }

    /// <summary>
    /// /dev/null reads as empty, which would pass for a damaged file and be moved aside; /dev/zero
    /// never ends. Both report a length of 0, so a size check does not stop them.
    /// </summary>
    [Theory]
    [InlineData("/dev/null")]
    [InlineData("/dev/zero")]
    public void A_device_is_never_read_moved_or_replaced(string device)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempFolder();
        var path = dir.File("prefs");
        File.CreateSymbolicLink(path, device);

        using var store = new FilePreferenceStore(path);
        store.SetInt("star", 5);

        Assert.True(store.MemoryOnly);
        Assert.Null(store.MovedAsidePath);
        // Replacing a file by renaming would put an ordinary file where the link was, so an
        // unchanged target shows that the link itself was left alone.
        Assert.Equal(device, new FileInfo(path).LinkTarget);
        Assert.Equal(new[] { FilePreferenceStore.NoticeUnreadable }, Notices(store));
    }

    [Fact]
    public void A_second_copy_on_the_same_file_runs_on_memory_and_leaves_the_file_to_the_first()
    {
        using var dir = new TempFolder();
        var path = dir.File("prefs");
        using var first = new FilePreferenceStore(path);
        first.SetInt("star", 1);

        using (var second = new FilePreferenceStore(path))
        {
            Assert.True(second.MemoryOnly);
            Assert.Equal(1, second.GetInt("star")); // it starts from the saved progress
            second.SetInt("star", 99);
            second.SetInt("other", 2);
            Assert.Equal(new[] { FilePreferenceStore.NoticeInUse }, Notices(second));
        }
        first.SetInt("coins", 3);
        Assert.Empty(Notices(first));
        // Closes first ahead of its using, which disposes it again at the end, so Dispose has to
        // allow a second call.
        first.Dispose();

        using var later = new FilePreferenceStore(path); // the first has closed: this one writes
        Assert.False(later.MemoryOnly);
        Assert.Equal((1, 3, false), (later.GetInt("star"), later.GetInt("coins"), later.HasKey("other")));
    }

    [Fact]
    public void A_file_that_cannot_be_written_is_told_to_the_player_once()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("blocker"), "a file where the folder should be");
        // The parent of prefs is an ordinary file, so the folder cannot be created and the store
        // has nowhere to save.
        using var store = new FilePreferenceStore(dir.File("blocker/prefs"));

        store.SetInt("star", 1);
        store.SetInt("star", 2);
        store.SetString("name", "x");

        Assert.Equal(2, store.GetInt("star"));
        Assert.Equal(new[] { FilePreferenceStore.NoticeCannotWrite }, Notices(store));
    }
}
