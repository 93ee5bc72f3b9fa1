using Quadfall.Battle;

namespace Quadfall.Tests.Battle;

/// <summary>The short form of the battle soak (the long one: bench "battle"): the computer against the
/// computer offline, both boards and both mirrors checked after every landing and message.</summary>
public class BattleSoakTests
{
    [Fact]
    public void The_computer_plays_the_computer_and_every_mirror_stays_equal_to_its_board()
    {
        var soak = BattleSoak.Run(matchCount: 40, seed: 3);
        Assert.True(soak.faults.Count == 0, string.Join("\n", soak.faults));
        Assert.Equal(0, soak.exceptions);
        Assert.True(soak.matches >= 40);
        Assert.True(soak.pairsCompared > soak.matches * 10, soak.ToString());
    }
}
