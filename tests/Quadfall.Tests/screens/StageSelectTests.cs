/*
 * Drives the stage select scene on a test host and checks what its panel shows, where the list
 * stands and which stage opens. A test calls open to get the running scene with a chosen number of
 * cleared stages, acts through keys, pointer, wheel or a direct call, then runs frames before
 * reading the panel where a movement or a scene change needs time. Buttons are indexed from zero
 * while Vars.selectLevel holds the stage number, so stagebtns[8] is STAGE 9 and opens as 9.
 * Screen, Input and Vars are static, so a test's actions reach the panel through shared state as
 * well as through the host.
 */
using Quadfall.Platform;
using Quadfall.Screens;
using Quadfall.State;
using Quadfall.Tests.modes;

namespace Quadfall.Tests.screens;

/// <summary>Stage select: the buttons' states, the scroll target, what is drawn, opening a stage
/// and the video button's stars.</summary>
public class StageSelectTests
{
    /// <summary>
    /// Builds the stored progress as 1500 flags, each followed by a comma, the last one too.
    /// clearList(2) starts "1,1,0,0,": the first two stages are cleared and the rest are not.
    /// </summary>
    private static string clearList(int cleared) => string.Concat(Enumerable.Range(0, 1500).Select(i => (i < cleared ? "1" : "0") + ","));

    /// <summary>
    /// The order matters: progress is stored and the screen sized before the scene loads, so the
    /// panel finds both when it starts. As stages are cleared from the first, the cleared count is
    /// also the index of the current stage. The caller owns the returned field and must dispose of
    /// it.
    /// </summary>
    private static (StageField f, SelectStagePanel p) open(int cleared, int width = 720, int height = 1280)
    {
        var f = new StageField(prefs: p => p.SetString(PrefKeys.clearLevel, clearList(cleared)));
        Screen.SetSize(width, height);
        f.host.LoadScene("StageSelect");
        f.host.Step();
        return (f, f.host.Find<SelectStagePanel>("SelectStagePanel"));
    }

    /// <summary>
    /// The numbers agree with four stages to a row and 160 units a row: index 5 is in row 1, and
    /// 160 less 40 gives 120. Index 1476 is in row 369, and 59040 less 40 gives 59000. An index of
    /// 1500, one past the last stage, must stop at that same 59000 and not run on to 59960.
    /// </summary>
    [Theory]
    [InlineData(0, 1500, 0)]
    [InlineData(5, 1500, 120)]
    [InlineData(1476, 1500, 59000)]
    [InlineData(1500, 1500, 59000)]
    public void The_list_glides_to_the_row_of_the_current_stage(int curLevel, int max, int target) =>
        Assert.Equal(target, SelectStagePanel.scrollTarget(curLevel, max));

    [Fact]
    public void Cleared_stages_are_open_the_next_is_current_and_the_rest_are_locked()
    {
        // Five cleared stages split the list in three: indexes 0 to 4 are cleared, 5 is current
        // and 6 onwards are locked.
        var (f, p) = open(5);
        using var _ = f;
        Assert.Equal(1500, p.stagebtns.Length);
        Assert.All(p.stagebtns.Take(5), b => Assert.Equal("levelselect_01", b.stageImg.spriteName));
        Assert.Equal("levelselect_02", p.stagebtns[5].stageImg.spriteName);
        Assert.All(p.stagebtns.Skip(6), b => Assert.True(b.isLock && b.stageImg.spriteName == "levelselect_03"));
        Assert.Equal("STAGE 6", p.stagebtns[5].gameObject.name);
        // 1500 stages in rows of four make 375 rows, and 375 rows of 160 units make 60000.
        Assert.Equal(60000, p.dragBg.height);
        Assert.Equal(120, p.spring.target.Y);
    }

    [Fact]
    public void All_stages_cleared_leaves_none_current()
    {
        // With everything cleared the current index would be 1500, past the end of the array, so
        // no button may show the current or the locked picture and the lookup must not fail.
        var (f, p) = open(1500);
        using var _ = f;
        Assert.All(p.stagebtns, b => Assert.Equal("levelselect_01", b.stageImg.spriteName));
    }

    [Fact]
    public void Only_the_rows_on_screen_are_switched_on_wherever_the_list_stands()
    {
        var (f, p) = open(0);
        using var _ = f;
        int top = p.activeButtons;
        // The upper bound of 48 is twelve rows of four. It leaves room for rows partly in view,
        // yet fails if anything near the full 1500 is switched on.
        Assert.InRange(top, 1, 48);
        Assert.True(p.stagebtns[0].gameObject.activeInHierarchy);
        f.host.Tap(KeyCode.End);
        // The list glides, so time has to pass before the last rows are in view and the first ones
        // are switched off.
        f.host.Run(3f);
        Assert.Equal(1499, p.focusIndex);
        Assert.InRange(p.activeButtons, 1, 48);
        Assert.True(p.stagebtns[1499].gameObject.activeInHierarchy);
        Assert.False(p.stagebtns[0].gameObject.activeInHierarchy);
        f.host.Tap(KeyCode.Home);
        f.host.Run(3f);
        // Compared to one decimal place, since a glide may settle a fraction away from zero.
        Assert.Equal(0f, p.scrollY, 1);
    }

    [Fact]
    public void The_mouse_wheel_scrolls_the_list()
    {
        var (f, p) = open(0);
        using var _ = f;
        // A negative amount moves down the list. Three notches give 480 units, which is 160, or
        // one row, for each notch.
        Input.AddScroll(-3);
        f.host.Run(2f);
        Assert.Equal(480f, p.scrollY, 1);
    }

    [Fact]
    public void Dragging_the_list_scrolls_it_and_opens_no_stage()
    {
        // Index 8 is the current stage and can be opened, so a drag mistaken for a click would
        // leave this scene. On a locked button the test would prove nothing.
        var (f, p) = open(8);
        using var _ = f;
        // Lets the opening glide finish, so that the starting offset and the button's place are
        // both at rest.
        f.host.Run(2f);
        float before = p.scrollY;
        // The list's offset is added to the button's unscrolled position, because scrolling down
        // moves the buttons up by that amount.
        var at = SelectStagePanel.buttonPosition(8) + new System.Numerics.Vector3(0, before, 0);
        f.host.PointerDownAt(new System.Numerics.Vector2(at.X, at.Y));
        f.host.Step();
        // The pointer moves in ten steps of 30 units with a frame after each, so the panel sees a
        // drag of 300 units and not one jump.
        for (int k = 1; k <= 10; k++)
        {
            f.host.PointerMoveTo(new System.Numerics.Vector2(at.X, at.Y + 30 * k));
            f.host.Step();
        }
        f.host.PointerUp();
        f.host.Step(2);
        Assert.NotNull(f.host.Find("SelectStagePanel"));
        // The pointer travelled 300 units. Asking for more than 250 leaves room for a little lost
        // at the start of the drag or in the glide.
        Assert.True(p.scrollY > before + 250, $"scrolled from {before} to {p.scrollY}");
        // Back at the top, a plain click on the same button opens its stage.
        f.host.Tap(KeyCode.Home);
        f.host.Run(2f);
        f.host.Click("STAGE 9");
        f.host.Step(2);
        Assert.Equal(9, Vars.selectLevel);
    }

    [Fact]
    public void A_locked_stage_does_not_open_and_the_current_one_opens_stage_mode()
    {
        var (f, p) = open(2);
        using var _ = f;
        // With two stages cleared, stage 3 is current, so 10 is locked whether it is read as an
        // index or as a stage number. The panel must still be there a frame later.
        p.setStage(10);
        f.host.Step();
        Assert.NotNull(f.host.Find("SelectStagePanel"));
        f.host.Click("STAGE 3");
        f.host.Step(2);
        Assert.Equal(3, Vars.selectLevel);
        Assert.NotNull(f.host.Find("LevelManager"));
    }

    [Fact]
    public void The_keyboard_opens_the_focused_stage()
    {
        var (f, p) = open(3);
        using var _ = f;
        // The focus starts on the current stage, index 3. One step left is index 2, which is stage
        // 3, a cleared one, so this also shows that a cleared stage can be played again.
        Assert.Equal(3, p.focusIndex);
        f.host.Tap(KeyCode.LeftArrow);
        f.host.Tap(KeyCode.Return);
        f.host.Step();
        Assert.Equal(3, Vars.selectLevel);
    }

    [Fact]
    public void A_watched_video_pays_30_stars_stored_at_once()
    {
        var (f, p) = open(0);
        using var _ = f;
        Vars.starCount = 12;
        // Sends the message that ends a watched video, with no advert shown. No frame runs before
        // the checks, so the count, the stored value and the label must all change within the
        // call: 12 + 30 = 42.
        GameObject.SendMessageTo("SelectStagePanel", "adWatchComplete");
        Assert.Equal(42, Vars.starCount);
        Assert.Equal(42, PlayerPrefs.GetInt(PrefKeys.star));
        Assert.Equal("42", p.starCountTxt.text);
    }

    [Fact]
    public void The_header_buttons_lie_below_the_top_banner_strip_and_above_the_first_row()
    {
        var (f, p) = open(0);
        using var _ = f;
        // Y grows upwards, so the strip's lower edge is its top less its 100 units.
        float bannerBottom = Quadfall.Scenes.AdPanels.TopY - 100;
        foreach (var name in new[] { "backBtn", "moreBtn" })
        {
            var b = f.host.Find<UIButton>(name);
            // The touch area is measured, not the picture, because an area reaching under the
            // banner or over a stage would take the wrong press.
            var (_, h) = b.TouchSize;
            Assert.True(b.gameObject.position.Y + h / 2 <= bannerBottom, name + " runs under the banner");
            // buttonPosition gives a button's centre, so 60, half a button, is added to reach the
            // top edge of the first row.
            Assert.True(b.gameObject.position.Y - h / 2 >= SelectStagePanel.buttonPosition(0).Y + 60, name + " covers the first row");
        }
    }

    [Fact]
    public void A_locked_stage_still_shows_its_number_so_the_end_of_the_list_reads_1500()
    {
        var (f, p) = open(0);
        using var _ = f;
        f.host.Tap(KeyCode.End);
        f.host.Run(3f);
        var last = p.stagebtns[1499];
        Assert.True(last.isLock);
        Assert.True(last.stageTxt.gameObject.activeInHierarchy && last.stageTxt.visible);
        Assert.Equal("1500", last.stageTxt.text);
        // Four digits are the widest a stage number gets, so if 1500 fits with 20 units to spare,
        // the shorter numbers should too.
        Assert.True(last.stageTxt.printedWidth <= last.stageImg.width - 20, "the number fits its button");
    }

    /// <summary>Every button switched on shows at least in part between the header and the footer, both
    /// opaque and across the whole screen, so nothing scrolls into sight through or below them.</summary>
    [Theory]
    [InlineData(720, 1280)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    [InlineData(800, 600)]
    [InlineData(3840, 1080)]
    public void The_header_and_footer_hide_the_list_wherever_it_scrolls(int width, int height)
    {
        var (f, p) = open(40, width, height);
        using var _ = f;
        var sky = Quadfall.Tests.screens.ScreenCheck.Box(p.bgObj, p.bgObj.GetComponent<UISprite>());
        Assert.True(sky.Contains(Quadfall.Scenes.ScreenLayout.Current.Bounds), $"the sky {sky} leaves a band");
        foreach (var name in new[] { "header", "footer" })
        {
            var bar = f.host.Find<UISprite>(name);
            Assert.Equal(1f, bar.color.a);
            Assert.Equal("px_white", bar.spriteName);
            Assert.True(bar.width >= UIInput.UIWidth, $"{name} {bar.width} across a screen of {UIInput.UIWidth}");
        }
        // The UI is 1280 units high with zero in the middle. The header's top edge must meet 640
        // and the footer's bottom edge -640, or a strip of list would show beyond them.
        Assert.Equal(640f, f.host.Find("header").position.Y + f.host.Find<UISprite>("header").height / 2f, 1);
        Assert.Equal(-640f, f.host.Find("footer").position.Y - f.host.Find<UISprite>("footer").height / 2f, 1);
        for (int step = 0; step < 30; step++)
        {
            // Fractional notches leave rows at uneven heights, and a quarter of a second can catch
            // the list while it is still moving. Fifteen steps go down the list and fifteen part
            // of the way back, so both directions are covered.
            Input.AddScroll(step < 15 ? -1.3f : 0.9f);
            f.host.Run(0.25f);
            foreach (var b in p.stagebtns)
            {
                if (!b.gameObject.activeInHierarchy) continue;
                float y = b.gameObject.position.Y;
                // A button reaches 60 units each way from its centre. It passes if any part lies
                // between the bars, and fails once it is wholly behind one.
                Assert.True(y - 60 < SelectStagePanel.ListTop && y + 60 > SelectStagePanel.ListBottom,
                    $"{b.gameObject.name} at y {y} is switched on behind a bar");
            }
        }
    }

    [Fact]
    public void The_promotion_button_keeps_the_shape_of_its_picture()
    {
        var (f, p) = open(0);
        using var _ = f;
        var more = f.host.Find<UISprite>("moreBtn");
        var (w, h) = Assets.SpriteSize("btn_more");
        // Compares width to height with the source picture to two decimals, so the button may be
        // scaled but not stretched.
        Assert.Equal(w / (float)h, more.width / (float)more.height, 2);
        Assert.True(more.height >= 60, $"{more.height} units high: its words are too small to read");
    }

    /// <summary>The header's buttons and title and the grid's buttons are all on screen and none covers another.</summary>
    [Theory]
    [InlineData(720, 1280, 4)]
    [InlineData(1080, 1920, 4)]
    [InlineData(800, 600, 9)]
    [InlineData(1280, 720, 12)]
    [InlineData(1366, 768, 12)]
    [InlineData(1920, 1080, 12)]
    [InlineData(2560, 1080, 12)]
    [InlineData(2560, 1440, 12)]
    [InlineData(3840, 2160, 12)]
    public void A_wide_screen_gets_more_stages_to_a_row_and_everything_fits(int width, int height, int columns)
    {
        var (f, p) = open(0, width, height);
        using var _ = f;
        Assert.Equal(columns, p.columns);
        float half = UIInput.UIWidth / 2;
        var boxes = new List<(string name, float x0, float x1, float y0, float y1)>();
        foreach (var name in new[] { "backBtn", "title", "moreBtn" })
        {
            var o = f.host.Find(name);
            var s = o.GetComponent<UISprite>();
            boxes.Add((name, o.position.X - s.width / 2f, o.position.X + s.width / 2f, o.position.Y - s.height / 2f, o.position.Y + s.height / 2f));
        }
        // Two rows are enough to show overlaps both across a row and between neighbouring rows.
        foreach (var b in p.stagebtns.Take(columns * 2))
        {
            var o = b.gameObject;
            boxes.Add((o.name, o.position.X - 60, o.position.X + 60, o.position.Y - 60, o.position.Y + 60));
        }
        foreach (var a in boxes)
        {
            Assert.True(a.x0 >= -half && a.x1 <= half, $"{a.name} {a.x0}..{a.x1} off a screen {-half}..{half}");
            // The names tell the boxes apart, so a box is not compared with itself. The strict
            // comparisons let two boxes share an edge without counting as an overlap.
            foreach (var c in boxes)
                if (!ReferenceEquals(a.name, c.name) && a.name != c.name)
                    Assert.False(a.x0 < c.x1 && c.x0 < a.x1 && a.y0 < c.y1 && c.y0 < a.y1, $"{a.name} overlaps {c.name}");
        }
        // The keys walk the wider rows: down moves one row of this many stages.
        f.host.Tap(KeyCode.DownArrow);
        // The focus starts at index 0. With 12 columns, down gives 12 and the page key adds 72,
        // which makes 84, or 12 * 7.
        Assert.Equal(columns, p.focusIndex);
        f.host.Tap(KeyCode.PageDown);
        Assert.Equal(columns * 7, p.focusIndex); // a page is six rows
        f.host.Run(2f);
        // The 60 unit margins ask for the whole focused button between the bars, not just a part
        // of it.
        Assert.InRange(p.stagebtns[p.focusIndex].gameObject.position.Y, SelectStagePanel.ListBottom + 60, SelectStagePanel.ListTop - 60);
    }

    [Fact]
    public void Resizing_the_window_lays_the_grid_out_again_with_the_focused_stage_in_view()
    {
        // Index 300 is the first in its row in both layouts, row 75 with four columns and row 25
        // with twelve, so its height in the list changes greatly and an offset kept from the old
        // layout would lose it.
        var (f, p) = open(300);
        using var _ = f;
        Assert.Equal(4, p.columns);
        Screen.SetSize(1920, 1080);
        f.host.Run(2f);
        Assert.Equal(12, p.columns);
        Assert.Equal(300, p.focusIndex);
        var focused = p.stagebtns[300].gameObject;
        Assert.True(focused.activeInHierarchy);
        Assert.InRange(focused.position.Y, SelectStagePanel.ListBottom + 60, SelectStagePanel.ListTop - 60);
        Assert.Equal(SelectStagePanel.buttonPosition(300, 12).X, focused.position.X, 1);
        Screen.SetSize(720, 1280);
        f.host.Run(2f);
        Assert.Equal(4, p.columns);
        Assert.InRange(focused.position.Y, SelectStagePanel.ListBottom + 60, SelectStagePanel.ListTop - 60);
    }
}
