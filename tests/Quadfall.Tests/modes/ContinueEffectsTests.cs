/*
 * Tops the board out, takes the continue and checks about four seconds later that effectPanel has
 * no active child left, in each mode.
 */
using Quadfall.Platform;

namespace Quadfall.Tests.modes;

/// <summary>The sparkles of a continue's clearing go once they have played, in every mode.</summary>
public class ContinueEffectsTests
{
    [Theory]
    [MemberData(nameof(PanelFocusTests.Modes), MemberType = typeof(PanelFocusTests))]
    public void No_sparkle_is_left_on_the_board_after_a_continue(string mode)
    {
        using var f = new ModeField(mode, prefs: p => p.SetInt("star", 100));
        // The last column stays open, so none of these rows is full.
        f.BoardTop("XXXXXXXXXX.", "XXXXXXXXXX.", "XXXXXXXXXX.");
        f.c.makeMoveBlock();
        Assert.True(f.c.isContinued);
        f.host.Step();
        f.c.continueOk();
        f.host.Run(1f);
        f.host.Run(3f);
        Assert.False(f.c.gameEnd);
        Assert.DoesNotContain(f.c.effectPanel.Children, e => e.activeSelf);
    }
}
