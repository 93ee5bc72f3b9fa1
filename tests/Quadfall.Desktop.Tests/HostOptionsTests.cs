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
            "--seed", "-7", "--width", "640", "--height", "1000",
        });
        Assert.Equal("Main2", o.Scene);
        Assert.Equal("/tmp/x.png", o.ScreenshotFile);
        Assert.Equal(12, o.Frames);
        Assert.Equal("p", o.PrefsFile);
        Assert.True(o.Dev);
        Assert.Equal(new[] { new KeyValuePair<string, string>("battle.url", "http://h:1/battle"), new("ads.house", "off") }, o.Settings);
        Assert.Equal(-7, o.Seed);
        Assert.Equal((640, 1000), (o.Width, o.Height));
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
        Assert.True(HostOptions.Parse(new[] { "--help" }).Help);
    }

    [Theory]
    [InlineData("--frames")]                  // value missing
    [InlineData("--frames", "0")]
    [InlineData("--frames", "many")]
    [InlineData("--width", "10")]
    [InlineData("--set", "novalue")]
    [InlineData("--set", "=x")]
    [InlineData("--fullscreen")]              // unknown
    [InlineData("Title")]
    public void Bad_command_lines_are_refused_with_a_message(params string[] args)
    {
        var e = Assert.Throws<ArgumentException>(() => HostOptions.Parse(args));
        Assert.False(string.IsNullOrWhiteSpace(e.Message));
    }
}
