using Quadfall.Bot;
using Quadfall.Platform;
using Quadfall.Screens;
using Quadfall.Services;
using Quadfall.Tests.core;

namespace Quadfall.Tests.bot;

public class AutoPlayerTests
{
    [Theory]
    [InlineData(8, true)]
    [InlineData(2, true)]
    [InlineData(0, true)]
    [InlineData(8, false)] // with gravity doing the fall, a held direction left behind would repeat past the well
    [InlineData(2, false)]
    public void The_bot_steers_a_bar_into_a_well_through_the_controller_and_clears_four_rows(int wellCol, bool hardDrop)
    {
        var f = new PlayField(seed: 2);
        var gm = f.gm;
        var row = new string('#', 11).ToCharArray();
        row[wellCol] = '.';
        var line = new string(row);
        f.Board(line, line, line, line);
        f.Piece(7, 0, 17, 5);
        gm.timer = gm.downTime;
        var bot = AutoPlayer.Attach(gm, movesPerFrame: 1, hardDrop: hardDrop);

        int frames = 0;
        while (!gm.isPark && frames < 2000) { f.host.Step(); frames++; }
        Assert.True(gm.isPark);
        // The standing bar fills the well's four rows (written at the landing's start).
        for (int i = 0; i < 4; i++) Assert.Equal(1, gm.grid[i, wellCol]);
        Assert.Equal(1, bot.piecesPlaced);
        Assert.Equal(0, bot.replans);
        // One operation per frame: a turn, the side steps, and the drop when the bot drops.
        int steps = Math.Abs(wellCol - 5);
        if (hardDrop) Assert.Equal(1 + steps + 1, frames);
        Assert.Equal(1 + steps + (hardDrop ? 1 : 0), bot.moves);
        f.RunUntilSpawn();
        Assert.Equal(4, gm.lines);
        Assert.Equal(16 * 100, gm.score);
        Assert.DoesNotContain(f.host.Log, l => l.Contains("failed"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Under_an_advert_the_bot_waits_and_closes_it_once_it_can_unless_told_to_leave_it(bool closeAdverts)
    {
        var f = new PlayField(seed: 2);
        f.host.Prefs.SetInt("betweenGamesAds", 1);    // the advert between games, turned on
        var ads = Singleton<AdMobManager>.Instance;
        for (int i = 0; i < 600 && !ads.IsInterstisialsAdReady; i++) f.host.Step();
        var bot = AutoPlayer.Attach(f.gm, movesPerFrame: 1);
        bot.closeAdverts = closeAdverts;
        ads.ShowInterstitialAd();
        f.host.Run(2.5f);
        Assert.Equal(0, bot.moves);                    // play is held: nothing to do yet
        Assert.NotNull(UIModal.Top);
        f.host.Run(1f);
        Assert.Equal(closeAdverts, UIModal.Top == null);
        f.host.Run(0.5f);
        Assert.Equal(closeAdverts, bot.moves > 0);
    }

    [Fact]
    public void A_step_that_the_board_refuses_makes_the_bot_plan_again_from_where_the_piece_stands()
    {
        var f = new PlayField(seed: 2);
        var gm = f.gm;
        var line = "########.##";
        f.Board(line, line, line, line);
        f.Piece(7, 0, 17, 5);
        var bot = AutoPlayer.Attach(gm, movesPerFrame: 1);
        f.host.Step(); // the bar stands up
        f.host.Step(); // one step towards the well: column 6
        Assert.Equal((1, 17, 6), (gm.moveBlock.rotNum, f.Origin.row, f.Origin.col));
        // A wall appears in column 7 across the rows the bar stands in: the next step is refused.
        for (int i = 14; i < 19; i++) gm.setCell(i, 7, 3);
        int frames = 0;
        while (!gm.isPark && frames < 20) { f.host.Step(); frames++; }
        Assert.True(gm.isPark);
        Assert.True(bot.replans >= 1);
        // The bar landed on this side of the wall.
        for (int i = 0; i < 14; i++)
            for (int j = 8; j < 11; j++) Assert.Equal(line[j] == '#' && i < 4 ? 1 : 0, gm.grid[i, j]);
    }

    [Fact]
    public void At_a_top_out_the_bot_declines_the_continue_and_starts_a_new_game()
    {
        var f = new PlayField(seed: 4);
        var gm = f.gm;
        // Added by hand, the bot finds the controller on its object.
        var bot = gm.gameObject.AddComponent<AutoPlayer>();
        bot.movesPerFrame = 8;
        // A board full up to the spawn rows, with no full row: the next spawn tops out.
        var line = "#########.#";
        f.Board(line, line, line, line, line, line, line, line, line, line, line, line, line, line, line, line, line);
        int frames = 0;
        while (bot.gamesFinished == 0 && frames < 600) { f.host.Step(); frames++; }
        Assert.Equal(1, bot.gamesFinished);
        Assert.False(gm.gameEnd);
        Assert.False(gm.isContinued);
        Assert.False(gm.pause);
        Assert.Equal(0, gm.score);
        int filled = 0;
        foreach (var v in gm.grid) filled += v;
        Assert.Equal(0, filled);
    }
}
