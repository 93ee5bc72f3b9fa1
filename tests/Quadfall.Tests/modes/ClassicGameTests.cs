using Quadfall.Core;
using Quadfall.Platform;
using Quadfall.Screens;
using Quadfall.Services;
using Quadfall.State;
using Quadfall.Tests.core;

namespace Quadfall.Tests.modes;

public class ClassicGameTests
{
    [Fact]
    public void A_whole_game_starts_plays_tops_out_continues_with_stars_and_ends_on_the_result()
    {
        var f = new PlayField(seed: 3, prefs: p => p.SetInt("star", 100));
        var gm = f.gm;
        Assert.True(gm.isStart);
        Assert.Equal(100, Vars.starCount);
        Assert.Equal("100", gm.starCountTxt.text);

        // Drop pieces straight down until the stack reaches the top.
        int pieces = 0;
        while (!gm.gameEnd && pieces < 200)
        {
            f.host.Tap(KeyCode.Return);
            f.RunUntilSpawn();
            pieces++;
        }
        Assert.True(gm.gameEnd);
        Assert.True(gm.isContinued);
        Assert.Equal(0, gm.continuePanel.localPosition.X);
        Assert.Equal("-30", gm.continueCostTxt.text);
        int scoreAtTopOut = gm.score;

        // Continue with stars: 30 are paid, the board is emptied from the top, play goes on.
        gm.continueOk();
        Assert.Equal(70, Vars.starCount);
        Assert.Equal(70, f.host.Prefs.GetInt("star"));
        f.host.Run(1.5f);
        Assert.False(gm.gameEnd);
        Assert.False(gm.isContinued);
        Assert.Equal(scoreAtTopOut, gm.score);
        int filled = 0;
        foreach (var v in gm.grid) filled += v;
        Assert.Equal(0, filled);

        // Top out again: the price is now 40; decline and see the result.
        pieces = 0;
        while (!gm.gameEnd && pieces < 200)
        {
            f.host.Tap(KeyCode.Return);
            f.RunUntilSpawn();
            pieces++;
        }
        Assert.True(gm.isContinued);
        Assert.Equal("-40", gm.continueCostTxt.text);
        f.host.Run(PlayFieldController.PanelKeyDelay);  // the offer takes keys once it has been seen
        f.host.Tap(KeyCode.Escape);
        Assert.False(gm.isContinued);
        Assert.True(gm.pause);
        Assert.Equal(0, gm.pausePanel.localPosition.X);
        Assert.Equal("GAME OVER", gm.resultTxt.text);
        Assert.False(gm.resumeBtn.activeSelf);
        Assert.Equal(gm.score.ToString(), gm.resultObj.FindChild("curScore").GetComponent<UILabel>().text);
        Assert.Equal(1, f.Played("snd_gameover"));
        Assert.DoesNotContain(f.host.Log, l => l.Contains("failed"));
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(4, false)]
    public void A_game_start_shows_the_between_games_advert_only_at_play_counter_3(int counter, bool shown)
    {
        var f = new PlayField();
        f.host.Prefs.SetInt("betweenGamesAds", 1);    // the advert between games, turned on
        var ads = Singleton<AdMobManager>.Instance;
        for (int i = 0; i < 600 && !ads.IsInterstisialsAdReady; i++) f.host.Step();
        Assert.True(ads.IsInterstisialsAdReady);
        Vars.playTime = counter;
        f.gm.gameReset();
        f.host.Step();
        Assert.Equal(shown, GameObject.Find("Panel_FullAd") != null);
        // The advert starts the count again; the game start counts itself either way.
        Assert.Equal(shown ? 1 : counter + 1, Vars.playTime);
    }
}
