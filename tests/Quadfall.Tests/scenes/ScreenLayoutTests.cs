/*
 * Checks the size arithmetic of ScreenLayout.For alone, then a live play field taken from portrait
 * to landscape and back. Snapshot records the object tree under the UI root so that two layouts
 * can be compared; PlayLayoutTests uses it too. Each SetSize is followed by a Step before anything
 * is measured.
 */
using System.Numerics;
using Quadfall.Core;
using Quadfall.Platform;
using Quadfall.Scenes;
using Quadfall.State;
using Quadfall.Tests.core;

namespace Quadfall.Tests.scenes;

/// <summary>The UI space follows the window's shape at every resize.</summary>
public class ScreenLayoutTests
{
    /// <summary>
    /// Width is w * 1280 / h: 1920 * 1280 / 1080 = 2275.6. A square window counts as portrait.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, true, 2275.6f)]
    [InlineData(1080, 1920, false, 720f)]
    [InlineData(1000, 1000, false, 1280f)]
    public void The_ui_space_is_1280_high_and_as_wide_as_the_window(int w, int h, bool landscape, float uiWidth)
    {
        var l = ScreenLayout.For(w, h);
        Assert.Equal(landscape, l.Landscape);
        Assert.Equal(uiWidth, l.UIWidth, 1);
        Assert.Equal(h / 1280f, l.PixelsPerUnit, 4);
    }

    [Fact]
    public void A_resize_moves_the_shape_factor_and_the_buttons_and_coming_back_restores_them()
    {
        var f = new PlayField(screenWidth: 720, screenHeight: 1280);
        var before = Snapshot(f);
        // The factor is 1.6666666 / (h / w): 1280 / 720 = 1.7778 gives 0.9375, and 1920 by 1080
        // gives about 2.963.
        Assert.Equal(0.9375f, Vars.screenWid, 4);

        Screen.SetSize(1920, 1080);
        f.host.Step();
        Assert.Equal(1.6666666f / (1080f / 1920f), Vars.screenWid, 4);
        Assert.Equal(UIInput.UIWidth / 2 - 147, f.gm.lotBtn.localPosition.X, 1); // the rotate button at the right edge
        Assert.Equal(1920 * 1280f / 1080, UIInput.UIWidth, 1);

        Screen.SetSize(720, 1280);
        f.host.Step();
        // Lists compare item by item without tolerance, so positions, scales and tree order must
        // all return exactly.
        Assert.Equal(before, Snapshot(f));
    }

    /// <summary>Every object's place and size on the play screen.</summary>
    internal static List<(string, Vector3, Vector3)> Snapshot(PlayField f) => Snapshot(f.host);

    internal static List<(string, Vector3, Vector3)> Snapshot(HeadlessHost host)
    {
        var all = new List<(string, Vector3, Vector3)>();
        void walk(GameObject o)
        {
            all.Add((o.name, o.position, o.lossyScale));
            foreach (var c in o.Children) walk(c);
        }
        walk(host.Find("UI Root"));
        return all;
    }
}
