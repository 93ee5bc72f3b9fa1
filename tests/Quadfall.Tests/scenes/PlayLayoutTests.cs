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
        Assert.True(s.screen.Contains(frame), $"board {frame} off the screen {s.screen}");
        if (s.c is BattleManager bm && w > h)
        {
            // The opponent's board beside the own one at the same cell size, both on screen.
            Assert.Equal(PlayScreenAtSize.Pitch(s.c.blocks), PlayScreenAtSize.Pitch(bm.g_blocks), 1);
            Assert.True(s.GuestFrame is { } g && s.screen.Contains(g) && g.Left >= frame.Right, $"guest board {s.GuestFrame}");
        }

        var blocks = s.Blocks();
        foreach (var (name, box) in blocks)
            Assert.True(s.screen.Contains(box, 1f), $"{name} {box} off the screen {s.screen}");
        for (int i = 0; i < blocks.Count; i++)
            for (int j = i + 1; j < blocks.Count; j++)
                Assert.False(blocks[i].box.Overlaps(blocks[j].box, 1f), $"{blocks[i].name} {blocks[i].box} overlaps {blocks[j].name} {blocks[j].box}");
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
        var blocks = s.Blocks();
        for (int i = 0; i < blocks.Count; i++)
        {
            Assert.True(s.screen.Contains(blocks[i].box, 1f), $"{blocks[i].name} off the screen");
            for (int j = i + 1; j < blocks.Count; j++)
                Assert.False(blocks[i].box.Overlaps(blocks[j].box, 1f), $"{blocks[i].name} overlaps {blocks[j].name}");
        }
        Assert.True(s.layout.current.ItemScale >= 1f, $"items at {s.layout.current.ItemScale}");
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
