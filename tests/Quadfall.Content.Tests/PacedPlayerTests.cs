using Quadfall.Bench;

namespace Quadfall.Content.Tests;

/// <summary>The level checker's player plays the real stage mode as a person does: no press before
/// its reaction time, never more presses than its hands allow, and at a stage's real gravity a slow
/// player's pieces land before they get where they were meant to go. (One class: the game's
/// headless runs share process-wide state, so these run one after another.)</summary>
public class PacedPlayerTests
{
    [Theory]
    [InlineData("casual")]
    [InlineData("regular")]
    [InlineData("expert")]
    public void Presses_wait_for_the_reaction_time_and_keep_to_the_rate(string name)
    {
        var skill = Skill.Named(name);
        var presses = new List<(double t, int k)>();
        PacedPlayer player = null;
        var result = PacedRun.PlayStage(12, 3, skill, 15, p => { player = p; p.pressed = (t, k) => presses.Add((t, k)); });
        Assert.True(player.piecesPlaced >= 5, $"{result}");
        Assert.True(presses.Count > 3 * player.piecesPlaced / 2, $"{presses.Count} presses for {player.piecesPlaced} pieces");
        double frame = PacedRun.FrameSeconds;
        foreach (var (t, k) in presses)
        {
            Assert.True(t >= skill.reactionSeconds - 1e-6, $"press {k} at {t:0.000} s, before the reaction time");
            Assert.True(k - 1 <= (t - skill.reactionSeconds + 1e-6) * skill.inputsPerSecond, $"press {k} at {t:0.000} s: faster than {skill.inputsPerSecond} a second");
        }
        // The presses come as fast as allowed, not slower: the k-th no later than a frame after its time.
        Assert.Contains(presses, p => p.k >= 3 && p.t <= skill.reactionSeconds + (p.k - 1) / skill.inputsPerSecond + frame + 1e-6);
    }

    [Fact]
    public void Gravity_keeps_running_while_the_player_reacts_and_presses()
    {
        (int early, int pieces) Play(float? rowSeconds)
        {
            PacedPlayer player = null;
            PacedRun.PlayStage(1, 2, Skill.Casual, 12, p =>
            {
                player = p;
                if (rowSeconds is float s) p.target.downTime = s;
            });
            return (player.landedEarly, player.piecesPlaced);
        }
        // Stage 1 falls a row a second: every piece gets where it was meant to go.
        Assert.Equal(0, Play(null).early);
        // At a row every 0.06 s (the fastest the game goes) a piece is down in about a second, and
        // the casual player's 0.7 s reaction and 4 presses a second do not always get it there.
        var (early, pieces) = Play(0.06f);
        Assert.True(early > 0 && early < pieces, $"{early} of {pieces} pieces landed early");
    }
}
