/*
 * Checks how HostOptions turns a command line into settings and where it refuses one. Parse throws
 * an ArgumentException for what it can judge by itself. The scene names and the screen size are
 * passed in by the caller, so CheckScene and CheckWindowFits run on the parsed options and return
 * a message, or null when all is well.
 */
namespace Quadfall.Desktop.Tests;

public class HostOptionsTests
{
    [Fact]
    public void Every_option_is_read()
    {
        var o = HostOptions.Parse(new[]
        {
            "--scene", "Main2", "--screenshot", "/tmp/x.png", "--frames", "12", "--prefs", "p",
            "--dev", "--set", "battle.url=http://h:1/battle", "--set", " ads.house = off ",
            "--seed", "-7", "--width", "640", "--height", "1000", "--fps", "0",
        });
        Assert.Equal("Main2", o.Scene);
        Assert.Equal("/tmp/x.png", o.ScreenshotFile);
        Assert.Equal(12, o.Frames);
        Assert.Equal("p", o.PrefsFile);
        Assert.True(o.Dev);
        // Repeated --set options keep their order, and the spaces around key and value are
        // dropped: " ads.house = off " becomes ads.house and off.
        Assert.Equal(new[] { new KeyValuePair<string, string>("battle.url", "http://h:1/battle"), new("ads.house", "off") }, o.Settings);
        // A value may begin with a dash, so -7 is not taken for an option.
        Assert.Equal(-7, o.Seed);
        Assert.Equal((640, 1000), (o.Width, o.Height));
        Assert.Equal(0, o.Fps); // uncapped
        Assert.False(o.Help);
    }

    [Fact]
    public void Defaults_start_at_the_title()
    {
        var o = HostOptions.Parse(Array.Empty<string>());
        Assert.Equal("Title", o.Scene);
        Assert.Null(o.ScreenshotFile);
        Assert.False(o.Dev);
        Assert.Null(o.Seed);
        Assert.Equal(60, o.Fps);
        Assert.True(HostOptions.Parse(new[] { "--help" }).Help);
    }

    /// <summary>
    /// Parse must reject a missing value, a number out of range, an unknown option and a bare word
    /// such as Title.
    /// </summary>
    [Theory]
    [InlineData("--frames")]                  // value missing
    [InlineData("--frames", "0")]
    [InlineData("--frames", "many")]
    [InlineData("--width", "10")]
    [InlineData("--width", "2147483647")]     // would crash the window system
    [InlineData("--height", "100000")]
    [InlineData("--fps", "-1")]
    [InlineData("--set", "novalue")]
    [InlineData("--set", "=x")]
    [InlineData("--fullscreen")]              // unknown
    [InlineData("Title")]
    public void Bad_command_lines_are_refused_with_a_message(params string[] args)
    {
        var e = Assert.Throws<ArgumentException>(() => HostOptions.Parse(args));
        Assert.False(string.IsNullOrWhiteSpace(e.Message));
    }

    [Fact]
    public void A_battle_url_without_a_value_says_so()
    {
        var e = Assert.Throws<ArgumentException>(() => HostOptions.Parse(new[] { "--battle-url" }));
        Assert.Equal("--battle-url needs a value", e.Message);
    }

    [Fact]
    public void An_unknown_scene_is_an_error_that_names_the_scenes()
    {
        var scenes = new[] { "Title", "Main2" };
        Assert.Null(HostOptions.Parse(new[] { "--scene", "Main2" }).CheckScene(scenes));
        // Parse takes the unknown name without complaint, since only CheckScene is given the list.
        var message = HostOptions.Parse(new[] { "--scene", "Nonexistent" }).CheckScene(scenes);
        Assert.Contains("Nonexistent", message);
        Assert.Contains("Title, Main2", message);
        Assert.Contains("Scenes: Title, Main2", HostOptions.UsageWith(scenes));
    }

    /// <summary>
    /// The bounds are inclusive: 1200 by 1600 just fits a screen of that size, and one pixel more
    /// in either direction is refused with the option's name.
    /// </summary>
    [Theory]
    [InlineData(1200, 1600, null)]
    [InlineData(1201, 1000, "--width 1201")]
    [InlineData(800, 1601, "--height 1601")]
    public void The_window_must_fit_the_screen(int w, int h, string refused)
    {
        var o = HostOptions.Parse(new[] { "--width", w.ToString(), "--height", h.ToString() });
        var message = o.CheckWindowFits(1200, 1600);
        if (refused == null) Assert.Null(message);
        else Assert.StartsWith(refused, message);
        Assert.Null(o.CheckWindowFits(0, 0)); // a screen of unknown size: only the fixed bound holds
    }
}
