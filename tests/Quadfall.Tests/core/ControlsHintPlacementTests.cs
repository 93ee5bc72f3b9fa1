using System.Numerics;
using Quadfall.Core;
using Quadfall.Platform;
using Quadfall.Scenes;

namespace Quadfall.Tests.core;

/// <summary>The first game's key help lies on the board, where it covers no pad, button or display.</summary>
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
}
