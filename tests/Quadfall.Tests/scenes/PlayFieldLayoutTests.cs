/*
 * Checks positions and visibility on a freshly built play field. Preferences are passed in as a
 * callback, because the hand and the level have to be stored before the field is built from them.
 * Edges are worked out from sprite centres and sizes in UI units.
 */
using Quadfall.Core;
using Quadfall.Platform;
using Quadfall.State;
using Quadfall.Tests.core;

namespace Quadfall.Tests.scenes;

/// <summary>What the play screen shows around the board, in either hand's layout.</summary>
public class PlayFieldLayoutTests
{
    /// <summary>Left and right edge of a sprite in UI units.</summary>
    private static (float left, float right) Span(GameObject o)
    {
        // The position is the sprite's centre: a sprite 100 wide at x = 50 runs from 0 to 100.
        var s = o.GetComponent<UISprite>();
        var x = o.position.X;
        return (x - s.width / 2f, x + s.width / 2f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_pad_ring_never_reaches_above_the_board_bottom_edge(int hand)
    {
        var f = new PlayField(prefs: p => p.SetInt(PrefKeys.hand, hand));
        Assert.Equal(hand, Vars.hand);
        var ring = f.gm.boxBtn.GetComponent<UISprite>();
        // What counts is the part drawn. A vertical fill that is not inverted grows from the
        // bottom, so a ring 200 high filled to 0.75 ends 150 above its lower edge; otherwise the
        // full height counts.
        float bottom = f.gm.boxBtn.position.Y - ring.height / 2f;
        float top = ring.filled && ring.fillDirection == FillDirection.Vertical && !ring.invertFill
            ? bottom + ring.height * ring.fillAmount
            : bottom + ring.height;
        // Half a cell below BoardBottom is taken as the board's edge. The ring may pass it by 0.5
        // for rounding and end at most 10 below it.
        Assert.True(top <= PlayFieldController.BoardBottom - GRID.size / 2f + 0.5f, $"ring top {top}");
        Assert.True(top >= PlayFieldController.BoardBottom - GRID.size / 2f - 10f, $"ring top {top}"); // not cut shorter
    }

    [Fact]
    public void The_pause_panel_covers_the_whole_board_width()
    {
        var f = new PlayField();
        f.gm.pauseGame();
        var (boardLeft, boardRight) = Span(f.host.Find("boardFrame"));
        var (left, right) = Span(f.gm.pausePanel.FindChild("panel"));
        Assert.True(left <= boardLeft && right >= boardRight, $"panel {left}..{right}, board {boardLeft}..{boardRight}");
        Assert.True(right - left <= UIInput.UIWidth, "the panel fits the screen");
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(7, true)]
    [InlineData(120, true)]
    public void The_mission_level_number_shows_with_its_picture_and_not_alone_at_level_0(int level, bool shown)
    {
        // The label's text is set at level 0 too; only its visibility differs.
        var f = new PlayField(prefs: p => p.SetInt(PrefKeys.level, level));
        Assert.Equal(shown, f.gm.missionNumTxt.visible);
        Assert.Equal(shown, f.gm.missionLevel.visible);
        Assert.Equal(level.ToString(), f.gm.missionNumTxt.text);
    }
}
