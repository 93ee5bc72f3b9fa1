/*
 * Checks small helpers of the desktop host: settings parsing, the choice of the preferences path,
 * window-to-view coordinates, link filtering and text wrapping. Each test hands its input in
 * directly, as text lines, an environment lookup or a measuring function, so no window, font or
 * settings file is involved. The tests share no state and can run in any order.
 */
namespace Quadfall.Desktop.Tests;

public class HostFilesTests
{
    [Fact]
    public void Settings_file_reads_key_value_lines_and_skips_the_rest()
    {
        var warnings = new List<string>();
        var list = SettingsFile.Parse(new[]
        {
            "# comment", "; also a comment", "", "  battle.url = http://localhost:5000/battle  ",
            "ads.house=off", "no equals sign", "=no key", "empty=", "a=b=c",
        }, warnings.Add);
        // Spaces around key and value are trimmed, an empty value is kept, and only the first
        // equals sign splits, so a=b=c gives a and b=c.
        Assert.Equal(new KeyValuePair<string, string>[]
        {
            new("battle.url", "http://localhost:5000/battle"), new("ads.house", "off"), new("empty", ""), new("a", "b=c"),
        }, list);
        Assert.Equal(2, warnings.Count);
        Assert.Contains("line 6", warnings[0]);
    }

    [Theory]
    [InlineData("cli", "env", null, "cli")]
    [InlineData(null, "/e/prefs", "/x", "/e/prefs")]
    [InlineData(null, null, "/xdg", "/xdg/quadfall/prefs")]
    [InlineData(null, "", "relative/xdg", "~/.config/quadfall/prefs")] // relative XDG paths do not count
    [InlineData(null, null, null, "~/.config/quadfall/prefs")]
    public void Preference_file_comes_from_the_option_then_the_environment_then_the_config_folder(
        string option, string quadfallPrefs, string xdg, string expected)
    {
        if (!OperatingSystem.IsLinux()) return;
        // A null value stands for an unset variable: the lookup returns null either way.
        var env = new Dictionary<string, string> { ["QUADFALL_PREFS"] = quadfallPrefs, ["XDG_CONFIG_HOME"] = xdg };
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        // "~" is only a mark in the test data for the home folder. GetFullPath makes the bare
        // "cli" absolute against the current folder, as the result is expected to be.
        var want = Path.GetFullPath(expected.Replace("~", home));
        Assert.Equal(want, ConfigLocations.PrefsFile(option, k => env.GetValueOrDefault(k)));
    }

    /// <summary>No black bands at any shape: the game's UI space follows the window and is drawn
    /// over all of it, also after a resize to another shape.</summary>
    [Theory]
    [InlineData(1037, 1728)]   // portrait
    [InlineData(1920, 1080)]   // landscape
    [InlineData(2560, 1080)]   // very wide
    [InlineData(500, 1400)]    // very narrow
    public void The_view_is_the_whole_window_at_every_shape(int w, int h)
    {
        var v = ViewLayout.For(w, h);
        Assert.Equal((0, 0, w, h), (v.X, v.Y, v.Width, v.Height));
        // Window y runs down and view y runs up, so the window's bottom-left corner is the view's
        // origin.
        Assert.Equal(System.Numerics.Vector2.Zero, v.ToView(0, h));
    }

    [Fact]
    public void Pointer_positions_are_relative_to_the_view_with_y_up()
    {
        var v = ViewLayout.For(1920, 1080);
        Assert.Equal(new System.Numerics.Vector2(0, 1080), v.ToView(v.X, 0));         // top-left corner
        Assert.Equal(new System.Numerics.Vector2(v.Width, 0), v.ToView(v.X + v.Width, 1080));
    }

    [Theory]
    [InlineData("https://example.org/app?id=1", true)]
    [InlineData("http://example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("--help", false)]
    [InlineData("; rm -rf ~", false)]
    [InlineData("", false)]
    public void Only_web_links_are_opened(string url, bool opened) =>
        Assert.Equal(opened, BrowserLauncher.IsWebLink(url));

    [Fact]
    public void Wrapping_breaks_at_spaces_and_inside_words_too_long_for_a_line()
    {
        // A line of 100 px holds ten letters. "the quick" takes 90, and adding " brown" would make
        // 150, so it breaks there. In the second text the 25-letter word is cut after 10 and 20
        // letters, and its last five share a line with "z", 70 px in all.
        float Measure(string s) => s.Length * 10f; // 10 px a letter
        var lines = new List<string>();
        SceneRenderer.Wrap("the quick brown fox", 100, Measure, lines);
        Assert.Equal(new[] { "the quick", "brown fox" }, lines);
        lines.Clear();
        SceneRenderer.Wrap("abcdefghijklmnopqrstuvwxy z", 100, Measure, lines);
        Assert.Equal(new[] { "abcdefghij", "klmnopqrst", "uvwxy z" }, lines);
    }
}
