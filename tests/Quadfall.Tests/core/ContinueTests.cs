/*
 * Drives a headless game into top-outs and checks what follows: the continue offer, its price in
 * stars, the advert that replaces the price, the emptying of the board and the final result. The
 * tests build a PlayField from stored preferences, bring about a top-out, call the handlers on gm
 * and run frames until the outcome can be read. Star count and adverts are shared state, held in
 * Vars and the AdMobManager singleton. The last two tests turn to pausing and replaying.
 */
using Quadfall.Core;
using Quadfall.Platform;
using Quadfall.Screens;
using Quadfall.Services;
using Quadfall.State;

namespace Quadfall.Tests.core;

public class ContinueTests
{
    /// <summary>
    /// The prices read 30, 40 and 50 while the count shown runs 3, 2, 1. The 20 stars stay
    /// untouched because an advert continue costs none. The fourth top-out finds no continue left
    /// and goes straight to the result.
    /// </summary>
    [Fact]
    public void Advert_continues_run_out_after_three_and_each_top_out_raises_the_star_price_by_10()
    {
        var f = new PlayField(prefs: p => p.SetInt("star", 20));
        var gm = f.gm;
        var prices = new List<string>();
        for (int k = 0; k < 3; k++)
        {
            f.TopOut();
            Assert.True(gm.isContinued);
            prices.Add(gm.continueCostTxt.text);
            Assert.True(gm.continueBtn_ad.activeSelf);
            Assert.False(gm.shopBtn.activeSelf);
            Assert.Equal((3 - k).ToString(), gm.continueCountTxt.text);
            // Adverts become ready by themselves as frames pass, so the flag is cleared again in
            // each round, just before the call that depends on it.
            Singleton<AdMobManager>.Instance.IsInterstisialsAdReady2 = false;
            gm.continueOk_ad();                       // no advert ready: the continue comes at once
            // Emptying the board takes about 1.4 s, so a shorter run would find the game still
            // ended.
            f.host.Run(1.5f);
            Assert.False(gm.gameEnd);
        }
        f.TopOut();
        Assert.False(gm.isContinued);
        Assert.True(gm.pause);
        Assert.Equal("GAME OVER", gm.resultTxt.text);
        Assert.Equal(new[] { "-30", "-40", "-50" }, prices);
        Assert.Equal(20, Vars.starCount);
    }

    [Fact]
    public void An_advert_continue_goes_on_when_the_continue_advert_is_closed()
    {
        var f = new PlayField();
        var gm = f.gm;
        var ads = Singleton<AdMobManager>.Instance;
        // The limit of 600 frames, 10 s, makes an advert that never loads fail the next assertion
        // instead of hanging the test.
        for (int i = 0; i < 600 && !ads.IsInterstisialsAdReady2; i++) f.host.Step();
        Assert.True(ads.IsInterstisialsAdReady2);
        f.TopOut();
        gm.continueOk_ad();
        // The continue is used up as the advert opens, not when it closes.
        Assert.Equal(2, gm.continueCount);
        f.host.Run(3.2f);
        Assert.True(gm.isContinued);              // the advert is still showing
        f.host.Click("btn_adclose");
        f.host.Run(2f);
        Assert.False(gm.gameEnd || gm.isContinued || gm.pause);
        Assert.All(f.Rows(19), r => Assert.Equal("...........", r));
    }

    [Fact]
    public void Too_few_stars_open_the_shop_and_the_offer_stays()
    {
        // The first continue costs 30, so 20 stars are too few and none are taken.
        var f = new PlayField(prefs: p => p.SetInt("star", 20));
        f.TopOut();
        f.gm.continueOk();
        Assert.True(f.gm.isShop);
        Assert.NotNull(f.host.Find("shop"));
        Assert.True(f.gm.isContinued);
        Assert.Equal(20, Vars.starCount);
    }

    [Fact]
    public void A_continue_empties_the_board_from_the_top_in_seven_groups_and_keeps_the_score()
    {
        var f = new PlayField(prefs: p => p.SetInt("star", 50));
        var gm = f.gm;
        gm.score = 1234;
        f.TopOut();
        var rows = new string[19];
        for (int k = 0; k < 19; k++) rows[k] = "X.........X";
        // The rows go in after the top-out, so all 19 hold blocks when the clearing starts.
        f.Board(rows);
        f.host.Sound.Clear();
        gm.continueOk();
        Assert.Equal(20, Vars.starCount);
        Assert.Equal(-2500, gm.continuePanel.localPosition.X);
        var start = Time.time;
        while (gm.clearingRunning) f.host.Step();
        // Seven groups in 1.4 s come to 0.2 s each; the upper bound leaves two and a half frames
        // for rounding.
        Assert.InRange(Time.time - start, 1.4f, 1.4f + 2.5f / 60);
        Assert.Equal(7, f.host.SoundsPlayed.Count(s => s.Clip == "snd_break" && s.Volume == 0.2f));
        Assert.All(f.Rows(19), r => Assert.Equal("...........", r));
        Assert.Equal(1234, gm.score);
        Assert.False(gm.gameEnd || gm.pause || gm.isContinued);
        Assert.Equal(5, f.Origin.col);
    }

    [Fact]
    public void A_top_out_from_a_landing_that_ends_under_the_pause_screen_continues_without_it()
    {
        var f = new PlayField(prefs: p => p.SetInt("star", 50));
        var gm = f.gm;
        f.BoardTop("...........", "XXXXXXXXXX.");
        f.Piece(4, 0, 5, 5);
        gm.DOWN_FAST();
        // The landing runs on under the pause screen and ends in the top-out, so the continue has
        // to clear the pause flag and move the panel away as well.
        gm.pauseGame();
        f.RunUntilSpawn();
        Assert.True(gm.isContinued);
        gm.continueOk();
        f.host.Run(1.5f);
        Assert.False(gm.pause);
        Assert.Equal(-1500, gm.pausePanel.localPosition.X);
    }

    [Fact]
    public void Pausing_the_app_pauses_a_game_in_play_but_not_after_a_replay()
    {
        var f = new PlayField();
        var gm = f.gm;
        gm.APP_PAUSE();
        Assert.True(gm.pause);
        gm.resumeGame();
        Assert.False(gm.pause);
        gm.replayGame();
        gm.APP_PAUSE();
        Assert.False(gm.pause);
        f.host.Tap(KeyCode.Escape);        // the back key still pauses
        Assert.True(gm.pause);
    }

    [Fact]
    public void A_replay_during_a_landing_starts_from_an_empty_board()
    {
        var f = new PlayField();
        var gm = f.gm;
        // Column 10 is the only gap and the piece stands in that column, so the replay interrupts
        // a landing that could still score or leave blocks behind.
        f.Board("XXXXXXXXXX.");
        f.Piece(7, 1, 10, 10);
        gm.DOWN_FAST();
        f.host.Step(5);
        gm.replayGame();
        f.host.Run(2f);
        Assert.Equal(0, gm.score);
        Assert.All(f.Rows(19), r => Assert.Equal("...........", r));
        Assert.False(gm.isPark);
    }
}
