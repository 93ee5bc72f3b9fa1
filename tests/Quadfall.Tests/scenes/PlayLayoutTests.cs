using Quadfall.Battle;
using Quadfall.Core;
using Quadfall.Scenes;
using Quadfall.State;

namespace Quadfall.Tests.scenes;

/// <summary>The play screens at the window sizes players have, portrait and landscape.</summary>
public class PlayLayoutTests
{
    public static TheoryData<string, int, int> Screens() => PlayScreenAtSize.All();

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_board_takes_most_of_the_height_and_nothing_overlaps_or_leaves_the_screen(string scene, int w, int h)
    {
        var s = new PlayScreenAtSize(scene, w, h);
        var frame = s.Frame;
        float rows = PlayScreenAtSize.Pitch(s.c.blocks) * 19;
        if (w > h)
        {
            // Landscape: one board in the middle at 80 % of the height or more; two side by side at 70 %.
            Assert.True(rows >= (s.battle ? 0.7f : 0.8f) * 1280, $"the rows take {rows / 1280:P0}");
            if (!s.battle) Assert.InRange(frame.CentreX, -1f, 1f);
        }
        else
        {
            // Portrait: the board where it was always built.
            Assert.Equal(PlayLayout.BoardFrame, frame);
            Assert.Equal(42f * 19, rows, 1);
        }
        AssertNothingBreaks(s);
    }

    /// <summary>The smallest window, the narrowest and a very wide one: the board may be smaller
    /// there, but it is whole and nothing overlaps or leaves the screen.</summary>
    [Theory]
    [InlineData("Main2", 480, 400)]
    [InlineData("Multi", 480, 400)]
    [InlineData("Level2", 480, 850)]   // about the narrowest shape a window keeps (9 : 16)
    [InlineData("Multi", 480, 850)]
    [InlineData("Arcade2", 3840, 1000)]
    [InlineData("Multi", 3840, 1000)]
    public void The_smallest_and_the_oddest_windows_break_nothing(string scene, int w, int h)
    {
        var s = new PlayScreenAtSize(scene, w, h);
        AssertNothingBreaks(s);
    }

    /// <summary>The star count beside its icon, from none to the most a count can hold.</summary>
    [Theory]
    [InlineData("Main2", 1920, 1080, 99_999)]
    [InlineData("Level2", 1080, 1920, 99_999)]
    [InlineData("Arcade2", 1920, 1080, int.MaxValue)]
    [InlineData("Main2", 1080, 1920, int.MaxValue)]
    public void A_large_star_count_stays_in_its_box(string scene, int w, int h, int stars)
    {
        var s = new PlayScreenAtSize(scene, w, h, stars: stars);
        Assert.Equal(stars.ToString(), s.c.starCountTxt.text);
        AssertNothingBreaks(s);
    }

    static void AssertNothingBreaks(PlayScreenAtSize s)
    {
        var frame = s.Frame;
        Assert.True(s.screen.Contains(frame), $"board {frame} off the screen {s.screen}");
        if (s.c is BattleManager bm && Quadfall.Platform.Screen.landscape)
        {
            // The opponent's board beside the own one at the same cell size, both on screen.
            Assert.Equal(PlayScreenAtSize.Pitch(s.c.blocks), PlayScreenAtSize.Pitch(bm.g_blocks), 1);
            Assert.True(s.GuestFrame is { } g && s.screen.Contains(g) && g.Left >= frame.Right, $"guest board {s.GuestFrame}");
        }

        s.AssertApartAndOnScreen();
        Assert.Empty(s.TextsOutsideTheirBoxes());
        Assert.Empty(s.ButtonsOffScreen());
    }

    /// <summary>Hidden, the pad leaves its room to the columns; shown again, it never covers a board.</summary>
    [Theory]
    [InlineData("Main2", 1920, 1080)]
    [InlineData("Level2", 800, 600)]
    [InlineData("Arcade2", 800, 600)]
    [InlineData("Main2", 2560, 1080)]
    public void Without_the_pad_the_columns_take_the_room_and_still_fit(string scene, int w, int h)
    {
        var s = new PlayScreenAtSize(scene, w, h, TouchControlsMode.Never);
        Assert.False(s.c.boxBtn.activeSelf);
        s.AssertApartAndOnScreen();
        Assert.True(s.layout.current.ItemScale >= 1f, $"items at {s.layout.current.ItemScale}");
    }

    /// <summary>Left-handed, the pad stands on the right and the rotate button on the left: the
    /// columns make room for them there.</summary>
    [Theory]
    [InlineData("Main2", 1920, 1080)]
    [InlineData("Arcade2", 800, 600)]
    [InlineData("Multi", 1366, 768)]
    public void Left_handed_the_pad_on_the_right_covers_nothing(string scene, int w, int h)
    {
        var s = new PlayScreenAtSize(scene, w, h, TouchControlsMode.Always, hand: 1);
        Assert.True(s.c.boxBtn.localPosition.X > 0, "the pad is on the right");
        s.AssertApartAndOnScreen();
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(800, 600)]
    [InlineData(3840, 2160)]
    public void The_layout_is_the_same_function_of_the_size_after_a_resize(int w, int h)
    {
        var fresh = new PlayScreenAtSize("Main2", w, h);
        var want = ScreenLayoutTests.Snapshot(fresh.host);
        var s = new PlayScreenAtSize("Main2", 1080, 1920);
        Quadfall.Platform.Screen.SetSize(w, h);
        s.host.Step(2);
        Assert.Equal(want, ScreenLayoutTests.Snapshot(s.host));
    }
}

/// <summary>What a wide window shows that a portrait one hid.</summary>
public class WideWindowTests
{
    /// <summary>Panels are hidden by parking them 1500 or 2500 units aside: on a 16:9 window that is
    /// on the screen, and the pause panel's sheet took the clicks meant for the pad.</summary>
    [Fact]
    public void A_parked_panel_is_neither_drawn_nor_touched_and_the_pad_under_it_works()
    {
        var s = new PlayScreenAtSize("Main2", 1920, 1080);
        var pad = s.c.boxBtn.position;
        Assert.True(s.c.pausePanel.localPosition.X <= -1000);
        Assert.False(PlayScreenAtSize.Shown(s.c.pausePanel));
        s.host.PointerDownAt(new System.Numerics.Vector2(pad.X, pad.Y));
        s.host.Step();
        Assert.True(s.c.btnDown, "the click reached the pad");
        s.host.PointerUp();
        s.host.Step();
        // Shown, the panel's sheet covers the whole wide screen.
        s.c.pauseGame();
        s.host.Step();
        var dim = PlayScreenAtSize.Box(s.c.pausePanel.FindChild("dim"));
        Assert.True(dim.Contains(s.screen), $"the sheet {dim} leaves part of {s.screen} uncovered");
    }

    [Fact]
    public void In_landscape_the_mission_effect_flies_to_the_mission_display_beside_the_board()
    {
        var s = new PlayScreenAtSize("Main2", 1920, 1080);
        var gm = (Quadfall.Modes.GameManager)s.c;
        var fly = EffectTemplates.Spawn(gm.missionEffect, gm.effectPanel, System.Numerics.Vector3.Zero);
        s.host.Step();
        var target = fly.GetComponent<Quadfall.Effects.EffectScript>().targetPos;
        var layer = gm.effectPanel;
        var onScreen = layer.position + target * layer.lossyScale;
        var mission = gm.missionImg.gameObject.position;
        Assert.Equal(mission.X, onScreen.X, 1);
        Assert.Equal(mission.Y, onScreen.Y, 1);
        Assert.True(mission.X < s.Frame.Left, "the mission display stands left of the board");
    }
}

/// <summary>The sky behind the play screens: never a picture pulled out of its shape.</summary>
public class PlayBackdropTests
{
    [Theory]
    [InlineData("Main2", 1920, 1080, "bg_wide")]
    [InlineData("Arcade2", 2560, 1080, "bg_wide")]
    [InlineData("Level2", 1024, 768, "bg_wide")]
    [InlineData("Multi", 3840, 2160, "bg_wide")]
    [InlineData("Main2", 1080, 1920, "bg")]
    [InlineData("Multi", 1080, 1920, "bg")]
    public void The_backdrop_fills_the_window_in_its_own_proportions(string scene, int w, int h, string picture)
    {
        var s = new PlayScreenAtSize(scene, w, h);
        AssertBackdrop(s, picture);
    }

    [Fact]
    public void A_resize_between_shapes_changes_the_sky_with_the_layout()
    {
        var s = new PlayScreenAtSize("Main2", 1080, 1920);
        AssertBackdrop(s, "bg");
        Quadfall.Platform.Screen.SetSize(2560, 1080);
        s.host.Step(2);
        AssertBackdrop(s, "bg_wide");
        Quadfall.Platform.Screen.SetSize(1080, 1920);
        s.host.Step(2);
        AssertBackdrop(s, "bg");
    }

    private static void AssertBackdrop(PlayScreenAtSize s, string picture)
    {
        var sprite = s.c.bg1.GetComponent<Quadfall.Platform.UISprite>();
        Assert.Equal(picture, sprite.spriteName);
        Assert.Equal(picture == "bg", s.c.bg2.activeSelf);
        var box = PlayScreenAtSize.Box(sprite);
        var screen = s.screen;
        Assert.True(box.Left <= screen.Left && box.Right >= screen.Right && box.Bottom <= screen.Bottom && box.Top >= screen.Top,
            $"backdrop {box} does not cover the screen {screen}");
        if (picture == "bg_wide")
        {
            // The picture is 3200 × 1280: drawn at the same shape, not stretched.
            Assert.Equal(3200f / 1280f, box.Width / box.Height, 2);
        }
    }
}
