/*
 * Checks the play figures in two ways: through a played game that is paused, resumed, topped out
 * and replayed, and by feeding seconds and pieces straight into PlayStats to test the rounding and
 * limits of its texts.
 */
using Quadfall.Core;
using Quadfall.Platform;

namespace Quadfall.Tests.core;

/// <summary>The game's figures beside the board and on the result: time, pieces, pieces per second, rows.</summary>
public class PlayStatsTests
{
    [Fact]
    public void Pieces_rows_and_time_are_counted_in_play_not_paused_and_shown_on_the_result()
    {
        var f = new PlayField();
        var gm = f.gm;
        f.Board(
            "XXXXXXX....",
            "XXXXXXX....");
        f.Piece(4, 0, 5, 8);                          // the square fills the two rows' gap
        f.Piece(4, 0, 5, 8);
        f.host.Run(1f);
        f.host.Tap(KeyCode.Return);
        f.RunUntilSpawn();
        // The first spawn, the two pieces placed by hand and the next spawn add nothing; only the
        // landed piece is counted.
        Assert.Equal(1, gm.stats.pieces);
        Assert.Equal(gm.lines, gm.stats.rows);
        f.host.Tap(KeyCode.P);
        float t = gm.stats.seconds;
        f.host.Run(5f);                                // paused: the clock stands
        Assert.Equal(t, gm.stats.seconds, 3);
        f.host.Tap(KeyCode.P);
        f.host.Run(2f);
        Assert.InRange(gm.stats.seconds, t + 1.9f, t + 2.2f);
        Assert.Equal(PlayStats.CountText(gm.stats.pieces), gm.statPiecesTxt.text);
        Assert.Equal(PlayStats.TimeText(gm.stats.wholeSeconds), gm.statTimeTxt.text);

        // With no continue left, the top-out leads to the result instead of the continue offer.
        gm.continueCount = 0;
        f.TopOut();
        Assert.True(gm.resultStatsTxt.gameObject.activeSelf);
        Assert.Contains("Pieces " + gm.stats.pieces, gm.resultStatsTxt.text);
        Assert.Contains("Rows " + gm.stats.rows, gm.resultStatsTxt.text);
        gm.replayGame();
        f.host.Step();
        Assert.Equal((0, 0), (gm.stats.pieces, gm.stats.rows));
        Assert.Equal("0", gm.statPiecesTxt.text);
    }

    /// <summary>
    /// The rate uses the unrounded seconds: 31 / 61.9 rounds to 0.50, while 31 / 61 would give
    /// 0.51. The time text stops at 99:59 but the rate does not: 20000 / 7000 = 2.86.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, "0:00", "0.00")]
    [InlineData(61.9f, 31, "1:01", "0.50")]
    [InlineData(0.5f, 3, "0:00", "0.00")]           // under a second: no rate yet
    [InlineData(7000f, 20000, "99:59", "2.86")]
    public void The_figures_read_as_time_and_rate(float seconds, int pieces, string time, string rate)
    {
        var s = new PlayStats { seconds = seconds, pieces = pieces };
        Assert.Equal(time, PlayStats.TimeText(s.wholeSeconds));
        Assert.Equal(rate, PlayStats.RateText(s.ppsHundredths));
    }
}
