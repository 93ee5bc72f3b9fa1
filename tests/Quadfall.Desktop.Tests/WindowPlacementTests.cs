namespace Quadfall.Desktop.Tests;

/// <summary>The window's place kept for the next start, and the first window of a new install.</summary>
public class WindowPlacementTests
{
    [Theory]
    [InlineData(1920, 1080, true)]
    [InlineData(2560, 1440, true)]
    [InlineData(1366, 768, true)]
    [InlineData(3840, 2160, true)]
    [InlineData(1080, 1920, false)]
    public void A_new_install_uses_most_of_the_height_in_the_screens_own_shape(int mw, int mh, bool landscape)
    {
        var p = WindowPlacement.First(mw, mh);
        Assert.Equal(landscape, p.Width > p.Height);
        Assert.True(p.Height >= 0.8f * mh && p.Height <= mh, $"{p.Width} × {p.Height}");
        Assert.True(p.Width <= mw && p.X >= 0 && p.Y >= 0 && p.X + p.Width <= mw && p.Y + p.Height <= mh);
        Assert.False(p.Maximised);
    }

    [Fact]
    public void The_kept_text_reads_back_and_a_damaged_one_is_ignored()
    {
        var p = new WindowPlacement(-1200, 40, 1600, 900, true);
        Assert.Equal(p, WindowPlacement.Parse(p.Format()));
        foreach (var bad in new[] { "", "1,2,3", "a,b,c,d,e", "0,0,0,700,0", "0,0,-5,700,0", "0,0,999999,700,0", "1,2,3,4,5,6" })
            Assert.Null(WindowPlacement.Parse(bad));
    }

    [Theory]
    [InlineData(100, 80, 1600, 900, 100, 80, 1600, 900)]    // on the monitor: as it was
    [InlineData(5000, 80, 1600, 900, 160, 90, 1600, 900)]   // its monitor is gone: back, centred
    [InlineData(0, 0, 4000, 3000, 0, 0, 1920, 1080)]        // larger than the monitor: no larger
    [InlineData(100, 100, 100, 50, 100, 100, 480, 400)]     // below the minimum: the minimum
    [InlineData(100, 0, 480, 1000, 100, 0, 563, 1000)]      // narrower than 9 : 16: widened
    public void A_kept_place_is_fitted_to_the_monitor_it_comes_back_to(int x, int y, int w, int h, int ex, int ey, int ew, int eh)
    {
        var p = new WindowPlacement(x, y, w, h, false).FitTo(0, 0, 1920, 1080);
        Assert.Equal((ex, ey, ew, eh), (p.X, p.Y, p.Width, p.Height));
    }
}
