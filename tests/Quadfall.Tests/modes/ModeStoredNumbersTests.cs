using Quadfall.Platform;
using Quadfall.State;

namespace Quadfall.Tests.modes;

/// <summary>Stored numbers that pick a layout or a table entry are held in range where the modes read
/// them, and the store is repaired (a damaged file or a restored cloud save can carry anything).</summary>
public class ModeStoredNumbersTests
{
    [Theory]
    [InlineData("classic", 7, 1)]
    [InlineData("stage", 7, 1)]
    [InlineData("arcade", 7, 1)]
    [InlineData("classic", -3, 0)]
    [InlineData("stage", -3, 0)]
    [InlineData("arcade", int.MinValue, 0)]
    public void A_damaged_hand_is_held_to_right_or_left_and_the_hand_button_still_switches_it(string mode, int stored, int held)
    {
        using var f = new ModeField(mode, prefs: p => p.SetInt(PrefKeys.hand, stored));
        Assert.Equal(held, Vars.hand);
        Assert.Equal(held, PlayerPrefs.GetInt(PrefKeys.hand));
        var c = f.c;
        // The layout follows the hand: the rotate button on the other side from the pad.
        Assert.Equal(held == 0, c.lotBtn.localPosition.X > 0);
        c.changeHand();
        Assert.Equal(1 - held, Vars.hand);
        Assert.Equal(1 - held, PlayerPrefs.GetInt(PrefKeys.hand));
    }
}
