/*
 * Loads the StageSelect scene in a headless host and checks what SelectStagePanel makes of a given
 * number of cleared stages. The scene tests begin with open, which seeds the stored clear list,
 * loads the scene, runs one frame and hands back the field and the panel; the test then owns the
 * field and disposes it. Input goes through the host or straight into a panel method, and the
 * outcome is read from the panel, the static Vars or the loaded scene. Button indexes count from
 * 0, while button names and Vars.selectLevel count from 1.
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
    /// Builds the stored form: 1500 flags, each followed by a comma, the last one included. With
    /// cleared = 2 it starts "1,1,0,0,".
    /// </summary>
    private static string clearList(int cleared) => string.Concat(Enumerable.Range(0, 1500).Select(i => (i < cleared ? "1" : "0") + ","));

    private static (StageField f, SelectStagePanel p) open(int cleared)
    {
        // The callback puts the list into the prefs before LoadScene, so the panel finds it when
        // it sets up its buttons.
        var f = new StageField(prefs: p => p.SetString(PrefKeys.clearLevel, clearList(cleared)));
        f.host.LoadScene("StageSelect");
        f.host.Step();
        return (f, f.host.Find<SelectStagePanel>("SelectStagePanel"));
    }

    /// <summary>
    /// The figures fit three stages to a row and 120 units to a row: index 5 is in row 1, hence
    /// 120. Index 1476 is in row 492, which would give 59040, but the target stops at 59000, and so
    /// does 1500, when no stage is left to play.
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
        // Five cleared stages fill indexes 0 to 4, so index 5 is current and carries the name
        // STAGE 6; indexes 6 to 1499 are locked.
        var (f, p) = open(5);
        using var _ = f;
        Assert.Equal(1500, p.stagebtns.Length);
        Assert.All(p.stagebtns.Take(5), b => Assert.Equal("levelselect_01", b.stageImg.spriteName));
        Assert.Equal("levelselect_02", p.stagebtns[5].stageImg.spriteName);
        Assert.All(p.stagebtns.Skip(6), b => Assert.True(b.isLock && b.stageImg.spriteName == "levelselect_03" && !b.stageTxt.gameObject.activeSelf));
        Assert.Equal("STAGE 6", p.stagebtns[5].gameObject.name);
        Assert.Equal(60000, p.dragBg.height);
        Assert.Equal(120, p.spring.target.Y);
    }

    [Fact]
    public void All_stages_cleared_leaves_none_current()
    {
        var (f, p) = open(1500);
        using var _ = f;
        // The current stage would be index 1500, one past the last button, so no button may show
        // levelselect_02.
        Assert.All(p.stagebtns, b => Assert.Equal("levelselect_01", b.stageImg.spriteName));
    }

    [Fact]
    public void Only_the_rows_on_screen_are_switched_on_wherever_the_list_stands()
    {
        var (f, p) = open(0);
        using var _ = f;
        int top = p.activeButtons;
        Assert.InRange(top, 1, 48);
        Assert.True(p.stagebtns[0].gameObject.activeInHierarchy);
        f.host.Tap(KeyCode.End);
        // The list glides rather than jumps, so it gets three seconds to arrive before the active
        // buttons are counted.
        f.host.Run(3f);
        Assert.Equal(1499, p.focusIndex);
        Assert.InRange(p.activeButtons, 1, 48);
        Assert.True(p.stagebtns[1499].gameObject.activeInHierarchy);
        Assert.False(p.stagebtns[0].gameObject.activeInHierarchy);
        f.host.Tap(KeyCode.Home);
        f.host.Run(3f);
        Assert.Equal(0f, p.scrollY, 1);
    }

    [Fact]
    public void The_mouse_wheel_scrolls_the_list()
    {
        var (f, p) = open(0);
        using var _ = f;
        // A negative wheel value moves down the list: three notches give 480 units, 160 a notch.
        Input.AddScroll(-3);
        f.host.Run(2f);
        Assert.Equal(480f, p.scrollY, 1);
    }

    [Fact]
    public void Dragging_the_list_scrolls_it_and_opens_no_stage()
    {
        var (f, p) = open(8);
        using var _ = f;
        // The list first glides to the current stage's row; reading scrollY earlier would count
        // part of that glide as dragging.
        f.host.Run(2f);
        float before = p.scrollY;
        // buttonPosition is the place in the unscrolled list, so the scroll offset is added to hit
        // the button where it now stands.
        var at = SelectStagePanel.buttonPosition(8) + new System.Numerics.Vector3(0, before, 0);
        f.host.PointerDownAt(new System.Numerics.Vector2(at.X, at.Y));
        f.host.Step();
        // Ten moves of 30 units, one frame each, drag 300 units upwards; the check below asks for
        // more than 250.
        for (int k = 1; k <= 10; k++)
        {
            f.host.PointerMoveTo(new System.Numerics.Vector2(at.X, at.Y + 30 * k));
            f.host.Step();
        }
        f.host.PointerUp();
        f.host.Step(2);
        Assert.NotNull(f.host.Find("SelectStagePanel"));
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
        // Calls the panel directly, without a click. With two stages cleared only index 2 is
        // current, so 10 is locked whether read as an index or as a number.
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
        Assert.Equal(3, p.focusIndex);
        // Focus goes from index 3 to index 2, a cleared stage whose number is 3. Without this move
        // Return would open stage 4.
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
        // No frame runs between the message and the checks, so the handler itself must add the 30,
        // write the prefs and refresh the label.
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
        float bannerBottom = Quadfall.Scenes.AdPanels.TopY - 100;
        foreach (var name in new[] { "backBtn", "moreBtn" })
        {
            var b = f.host.Find<UIButton>(name);
            var (_, h) = b.TouchSize;
            Assert.True(b.gameObject.position.Y + h / 2 <= bannerBottom, name + " runs under the banner");
            // Y grows upwards and positions are centres: the button's lower edge must stay 60
            // units, half a row step, above the centre of the first row.
            Assert.True(b.gameObject.position.Y - h / 2 >= SelectStagePanel.buttonPosition(0).Y + 60, name + " covers the first row");
        }
    }
}
