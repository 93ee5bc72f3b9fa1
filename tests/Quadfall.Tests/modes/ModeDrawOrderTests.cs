using Quadfall.Platform;

namespace Quadfall.Tests.modes;

/// <summary>What every play screen draws in what order: the backgrounds behind the board group,
/// the pause and continue panels over it.</summary>
public class ModeDrawOrderTests
{
    [Theory]
    [InlineData("classic")]
    [InlineData("stage")]
    [InlineData("arcade")]
    public void The_backgrounds_are_drawn_behind_the_board_and_the_panels_over_it(string mode)
    {
        using var f = new ModeField(mode);
        f.host.Step();
        var root = GameObject.Find("UI Root");
        var names = root.Children.Select(c => c.name).ToList();
        int area = names.IndexOf("playArea");
        Assert.True(area >= 0);
        Assert.True(names.IndexOf("bg1") < area && names.IndexOf("bg2") < area, string.Join(",", names));
        Assert.True(names.IndexOf("pausePanel") > area && names.IndexOf("continuePanel") > area);
        // The board and its side panels are in the group.
        Assert.NotNull(root.FindChild("playArea").FindChild("scorePanel"));
    }
}
