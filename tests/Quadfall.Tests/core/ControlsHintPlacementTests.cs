using System.Numerics;
using Quadfall.Core;
using Quadfall.Platform;
using Quadfall.Scenes;

namespace Quadfall.Tests.core;

/// <summary>The first game's key help: upright on the board, where it covers no pad, button or
/// display; wide, beside the board; gone once the keys have been used, and upright at the first
/// cleared row.</summary>
public class ControlsHintPlacementTests
{
    private readonly record struct Box(float left, float right, float bottom, float top)
    {
        public bool Overlaps(Box o) => left < o.right && o.left < right && bottom < o.top && o.bottom < top;
        public bool Inside(Box o) => left >= o.left && right <= o.right && bottom >= o.bottom && top <= o.top;
    }

    /// <summary>The extent of every picture and touch area of <paramref name="o"/> and its children.</summary>
    private static Box Extent(GameObject o)
    {
        float l = float.MaxValue, r = float.MinValue, b = float.MaxValue, t = float.MinValue;
        void add(Vector3 p, float w, float h)
        {
            l = Math.Min(l, p.X - w / 2); r = Math.Max(r, p.X + w / 2);
            b = Math.Min(b, p.Y - h / 2); t = Math.Max(t, p.Y + h / 2);
        }
        foreach (var w in o.GetComponentsInChildren<Widget>()) add(w.gameObject.position, w.width, w.height);
        foreach (var u in o.GetComponentsInChildren<UIButton>())
            if (u.touchWidth > 0) add(u.gameObject.position, u.touchWidth, u.touchHeight);
        return new Box(l, r, b, t);
    }

    [Fact]
    public void The_key_help_lies_on_the_board_clear_of_every_control_and_under_the_pieces()
    {
        var f = new PlayField();
        var hint = f.host.Find("controlsHint");
        Assert.True(hint.activeSelf);
        var h = Extent(hint);

        var board = Extent(f.host.Find("boardFrame"));
        Assert.True(h.Inside(board), $"the key help {h} runs out of the board {board}");
        var controls = new[] { f.gm.boxBtn, f.gm.l_btn, f.gm.r_btn, f.gm.d_btn, f.gm.fastDownBtn, f.gm.lotBtn, f.gm.holdBtn,
            f.host.Find("pauseBtn"), f.host.Find("nextBox"), f.host.Find("holdBox"), f.host.Find("scorePanel") };
        foreach (var c in controls)
            Assert.False(h.Overlaps(Extent(c)), $"the key help {h} covers {c.name} {Extent(c)}");
        // Below the rows a new piece comes in at.
        Assert.True(h.top < f.gm.spawnPosition.Y - 2 * GRID.size, $"the key help {h} covers the spawn rows");

        // Drawn before the falling piece and its ghost, in the group that grows with the board.
        var group = hint.parent;
        var blockPanel = f.gm.moveBlock.gameObject.parent;
        Assert.Same(group, blockPanel.parent);
        var order = group.Children.ToList();
        Assert.True(order.IndexOf(hint) < order.IndexOf(blockPanel));
        // The keys are all named and each line fits the board (the long gamepad line included).
        var text = hint.FindChild("text").GetComponent<UILabel>().text;
        Assert.Contains("Space rotate", text);
        Assert.Contains("SETTINGS > KEYS", text);
    }

    [Fact]
    public void The_key_help_goes_once_the_player_has_moved_turned_and_dropped()
    {
        var f = new PlayField();
        var hint = f.host.Find("controlsHint");
        f.host.Tap(KeyCode.RightArrow);
        f.host.Tap(KeyCode.Space);
        Assert.True(hint.activeSelf, "gone before a drop");
        f.host.Tap(KeyCode.Return);
        f.host.Step();
        Assert.False(hint.activeSelf);
    }

    [Fact]
    public void On_the_board_the_key_help_goes_at_the_first_cleared_row()
    {
        var f = new PlayField();
        var hint = f.host.Find("controlsHint");
        f.host.Step();
        Assert.True(hint.activeSelf);
        f.gm.lines++; // a row is being cleared under it
        f.host.Step();
        Assert.False(hint.activeSelf);
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    [InlineData(3840, 2160)]
    public void On_a_wide_screen_the_key_help_stands_beside_the_board_and_stays_until_the_keys_are_used(int w, int h)
    {
        var s = new Quadfall.Tests.scenes.PlayScreenAtSize("Main2", w, h, Quadfall.State.TouchControlsMode.Never);
        var hint = s.host.Find("controlsHint");
        var help = hint.GetComponent<ControlsHint>();
        Assert.True(help.besideBoard);
        var box = Quadfall.Tests.scenes.PlayScreenAtSize.Box(hint.FindChild("back"));
        Assert.False(box.Overlaps(s.Frame), $"the key help {box} lies on the board {s.Frame}");
        Assert.True(s.screen.Contains(box), $"the key help {box} runs off the screen {s.screen}");
        foreach (var item in s.layout.figures.Concat(s.layout.side))
            if (item.obj.activeInHierarchy && Quadfall.Tests.scenes.PlayScreenAtSize.SpritesOf(item.obj) is { } b)
                Assert.False(box.Overlaps(b), $"the key help {box} covers {item.obj.name} {b}");
        s.host.Run(ControlsHint.Seconds + 1f);
        s.c.lines++;
        s.host.Step();
        Assert.True(hint.activeSelf, "beside the board it covers nothing and stays");
        s.host.Tap(KeyCode.LeftArrow);
        s.host.Tap(KeyCode.Z);
        s.host.Tap(KeyCode.DownArrow);
        s.host.Step();
        Assert.False(hint.activeSelf);
    }
}
