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

        var b = new FilePreferenceStore(path);
        Assert.Equal(42, b.GetInt("star"));
        Assert.Equal(int.MinValue, b.GetInt("negative"));
        Assert.Equal("1,1,0,", b.GetString("clearLevel"));
        Assert.Equal(7, b.GetInt("level"));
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
        var b = new FilePreferenceStore(path);
        Assert.False(b.HasKey("bgm"));
        Assert.False(b.HasKey("name"));
        b.SetInt("snd", 1);
        Assert.Equal(1, new FilePreferenceStore(path).GetInt("snd"));
    }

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
        a.SetInt(key + "#n", -5);
        a.SetString("next", "after"); // a neighbour that would be damaged by a leaking escape

        var b = new FilePreferenceStore(path);
        Assert.Equal(value, b.GetString(key));
        Assert.Equal(-5, b.GetInt(key + "#n"));
        Assert.Equal("after", b.GetString("next"));
        Assert.Null(b.MovedAsidePath);
        // One line per key plus the header and the closing line.
        Assert.Equal(5, File.ReadAllText(path).Count(c => c == '\n'));
    }

    public static TheoryData<byte[]> DamagedFiles()
    {
        var good = PrefsFileFormat.Write(new Dictionary<string, PrefsFileFormat.Entry>
        {
            ["star"] = new(true, 3, null),
            ["clearLevel"] = new(false, 0, "1,0,"),
        });
        var text = Encoding.UTF8.GetString(good);
        byte[] B(string s) => Encoding.UTF8.GetBytes(s);
        return new TheoryData<byte[]>
        {
            Array.Empty<byte>(),
            B("garbage that is not a preference file"),
            B(text.Replace("quadfall-prefs 1", "quadfall-prefs 9")),          // unknown version
            good[..(good.Length / 2)],                                           // cut off mid-way
            good[..^1],                                                          // last line break missing
            B(text.Replace("end\t2", "end\t3")),                                // count does not match
            B(text.Replace("1,0,", "1\\q0,")),                                  // unknown escape
            B(text.Replace("i\tstar\t3", "i\tstar\tthree")),                   // not a number
            B(text.Replace("i\tstar\t3", "i\tstar")),                          // missing field
            B(text.Replace("i\tstar\t3", "i\tclearLevel\t3")),                 // key twice
            B(text + "s\tlate\tx\n"),                                           // text after the end
            good.Take(20).Concat(new byte[] { 0xC3, 0x28 }).Concat(good.Skip(20)).ToArray(), // not UTF-8
        };
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_moved_aside_and_the_game_starts_fresh(byte[] content)
    {
        using var dir = new TempFolder();
        var path = dir.File("prefs");
        File.WriteAllBytes(path, content);

        var store = new FilePreferenceStore(path);

        Assert.False(store.HasKey("star"));
        Assert.NotNull(store.MovedAsidePath);
        Assert.StartsWith(path + ".bad-", store.MovedAsidePath);
        Assert.Equal(content, File.ReadAllBytes(store.MovedAsidePath)); // kept as it was, for a look
        Assert.False(File.Exists(path));

        store.SetInt("star", 9);
        var again = new FilePreferenceStore(path);
        Assert.Equal(9, again.GetInt("star"));
        Assert.Null(again.MovedAsidePath);
    }

    [Fact]
    public void Temporary_files_of_dead_writers_are_removed_and_do_not_count()
    {
        using var dir = new TempFolder();
        var path = dir.File("prefs");
        new FilePreferenceStore(path).SetInt("star", 1);
        // A writer killed before its rename leaves its temporary file (no process has that number).
        var stale = dir.File("prefs.999999999-deadbeef.tmp");
        File.WriteAllText(stale, "half a fi");

        var store = new FilePreferenceStore(path);

        Assert.Equal(1, store.GetInt("star"));
        Assert.False(File.Exists(stale));
        Assert.Equal(new[] { "prefs" }, Directory.GetFiles(dir.Path).Select(Path.GetFileName));
    }
}
