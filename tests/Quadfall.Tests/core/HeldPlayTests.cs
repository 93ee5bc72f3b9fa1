using Quadfall.Core;
using Quadfall.Platform;
using Quadfall.Screens;
using Quadfall.Services;
using Quadfall.State;

namespace Quadfall.Tests.core;

/// <summary>
/// Play is held while the pause screen, the star shop or a full-screen advert covers the board: nothing
/// falls, and no key, pad or button reaches the piece. A full-screen advert owns the keys; the back key
/// closes it once its close button is live, and play goes on where it was.
/// </summary>
public class HeldPlayTests
{
    /// <summary>
    /// Both advert flags turn true only as frames run, so this steps up to 600 frames and then
    /// asserts. Call it before the top-out or replay that should show an advert, as the frames it
    /// runs also let the piece fall.
    /// </summary>
    private static AdMobManager AdvertsReady(PlayField f)
    {
        var ads = Singleton<AdMobManager>.Instance;
        for (int i = 0; i < 600 && !(ads.IsInterstisialsAdReady && ads.IsInterstisialsAdReady2); i++) f.host.Step();
        Assert.True(ads.IsInterstisialsAdReady && ads.IsInterstisialsAdReady2);
        return ads;
    }

    /// <summary>
    /// The lookup is made anew on each read, and the same object name serves the interstitial, the
    /// continue advert and the rewarded video.
    /// </summary>
    private static bool AdvertShown => GameObject.Find(HouseAds.FullAdName) != null;

    /// <summary>What the piece and the board look like: any move, turn, drop or hold changes it.</summary>
    private static string Snapshot(PlayField f)
        => $"{f.Origin} {f.gm.moveBlock.blockNum}/{f.gm.moveBlock.rotNum} hold {f.gm.isHold} landing {f.gm.landingRunning} "
           + string.Join("|", f.Rows(19));

    /// <summary>
    /// P is among them because it would open the pause screen; the test checks that pause stays
    /// false as well as that the snapshot is unchanged.
    /// </summary>
    private static readonly KeyCode[] PlayKeys =
    {
        KeyCode.RightArrow, KeyCode.LeftArrow, KeyCode.DownArrow, KeyCode.DownArrow, KeyCode.Space,
        KeyCode.Return, KeyCode.C, KeyCode.PadRight, KeyCode.PadFaceDown, KeyCode.P,
    };

    [Fact]
    public void The_advert_after_a_replay_holds_play_and_takes_every_key_until_it_is_closed()
    {
        var f = new PlayField();
        f.host.Prefs.SetInt("betweenGamesAds", 1);    // the advert between games, turned on
        var gm = f.gm;
        AdvertsReady(f);
        f.host.Tap(KeyCode.Escape);
        Assert.True(gm.pause);
        f.host.Click("replayBtn");
        f.host.Run(0.35f);
        Assert.True(AdvertShown);
        Assert.False(gm.pause);

        var before = Snapshot(f);
        f.host.Run(1.5f);                              // gravity would have moved the piece
        foreach (var k in PlayKeys) f.host.Tap(k);
        f.host.Tap(KeyCode.Escape);                    // its close button is not live yet
        Assert.Equal(before, Snapshot(f));
        Assert.True(AdvertShown);
        Assert.False(gm.pause);
        Assert.Equal(PlayFieldController.PausePanelAway.X, gm.pausePanel.localPosition.X);

        f.host.Run(1.5f);                              // the countdown has run out
        Assert.Equal(before, Snapshot(f));
        f.host.Tap(KeyCode.Escape);
        Assert.False(AdvertShown);
        Assert.False(gm.pause);                        // the back key closed the advert only

        var row = f.Origin.row;
        f.host.Run(1.05f);                             // play goes on: one gravity step
        Assert.Equal(row - 1, f.Origin.row);
        f.host.Tap(KeyCode.RightArrow);
        Assert.Equal(6, f.Origin.col);
    }

    [Fact]
    public void Enter_on_the_title_under_an_advert_starts_nothing()
    {
        var host = new HeadlessHost();
        host.Prefs.SetInt("betweenGamesAds", 1);    // the advert between games, turned on
        Settings.Clear();
        Quadfall.Scenes.SceneCatalog.RegisterAll();
        host.LoadScene("Title");
        host.Step();
        var ads = AdMobManager.Instance;
        host.Run(1.6f);
        Assert.True(ads.IsInterstisialsAdReady);
        ads.ShowInterstitialAd();
        host.Step();
        Assert.True(AdvertShown);

        host.Tap(KeyCode.Return);
        host.Run(0.5f);
        Assert.Equal("Title", SceneManager.ActiveSceneName);

        host.Run(3f);
        host.Tap(KeyCode.Escape);
        Assert.False(AdvertShown);
        host.Tap(KeyCode.Return);
        host.Run(0.4f);
        Assert.Equal("Main2", SceneManager.ActiveSceneName);
    }

    [Theory]
    [InlineData(KeyCode.RightArrow)]
    [InlineData(KeyCode.LeftArrow)]
    [InlineData(KeyCode.DownArrow)]
    [InlineData(KeyCode.Space)]
    [InlineData(KeyCode.X)]          // the hard drop (Return presses the focused Resume)
    [InlineData(KeyCode.C)]
    [InlineData(KeyCode.PadLeft)]
    [InlineData(KeyCode.PadFaceLeft)]
    public void Keys_under_the_pause_screen_move_nothing(KeyCode key)
    {
        var f = new PlayField();
        var gm = f.gm;
        f.Piece(4, 0, 2, 5);                            // two soft drops from landing
        f.host.Tap(KeyCode.P);
        Assert.True(gm.pause);
        var before = Snapshot(f);
        // Three taps are one more than the soft drops needed to land, so a down key that got
        // through would show as a landing or a new piece. The second that follows gives gravity
        // its chance too.
        for (int i = 0; i < 3; i++) f.host.Tap(key);
        f.host.Run(1f);
        Assert.Equal(before, Snapshot(f));
        Assert.False(gm.gameEnd);
        Assert.False(gm.isContinued);

        // This is the counter-check: if the key did nothing in this position even in play, the
        // equal snapshots above would prove nothing.
        f.host.Tap(KeyCode.P);                          // resumed, the same key acts again
        f.host.Tap(key);
        Assert.NotEqual(before, Snapshot(f));
    }

    [Fact]
    public void Buttons_and_calls_under_the_pause_screen_move_nothing()
    {
        var f = new PlayField();
        var gm = f.gm;
        gm.pauseGame();
        var before = Snapshot(f);
        // Calling the methods directly passes by the key and touch handling, so each of them has
        // to respect the pause itself.
        gm.LEFT(); gm.RIGHT(); gm.DOWN(); gm.ROTATE_PRESS(); gm.hold(); gm.DOWN_FAST();
        f.host.Run(1f);
        Assert.Equal(before, Snapshot(f));
    }

    [Theory]
    [InlineData(0)]   // no continue left: the final result
    [InlineData(3)]   // the continue offer
    public void A_pause_pressed_at_the_end_of_the_landing_that_tops_out_arrives_to_nothing(int continuesLeft)
    {
        var f = new PlayField(prefs: p => p.SetInt("star", 50));
        var gm = f.gm;
        gm.continueCount = continuesLeft;
        f.BoardTop("...........", "XXXXXXXXXX.");
        f.Piece(4, 0, 5, 5);
        gm.DOWN_FAST();
        f.host.Run(0.2f);
        gm.pauseClick();                               // acts 0.3 s later, after the top-out
        f.host.Run(1f);
        Assert.True(gm.gameEnd);
        if (continuesLeft == 0)
        {
            Assert.Equal("GAME OVER", gm.resultTxt.text);
            Assert.True(gm.resultObj.activeSelf);
            Assert.False(gm.resumeBtn.activeSelf);
            gm.resumeGame();                           // a late resume changes nothing either
            Assert.True(gm.pause);
            Assert.Equal(0, gm.pausePanel.localPosition.X);
        }
        else
        {
            Assert.True(gm.isContinued);
            Assert.False(gm.pause);
            Assert.Equal(PlayFieldController.PausePanelAway.X, gm.pausePanel.localPosition.X);
            gm.continueOk();
            f.host.Run(2f);
            Assert.False(gm.gameEnd || gm.pause);
        }
    }

    [Fact]
    public void Hold_is_off_while_the_board_is_cleared_after_a_continue()
    {
        var f = new PlayField(prefs: p => p.SetInt("star", 50));
        var gm = f.gm;
        f.TopOut();
        int next = gm.nextBlock.blockNum;
        gm.continueOk();
        f.host.Step(3);
        Assert.True(gm.clearingRunning);
        Assert.False(gm.holdBtn.GetComponent<UIButton>().isEnabled);
        f.host.Click("holdBtn");
        f.host.Tap(KeyCode.C);
        Assert.False(gm.isHold);
        Assert.False(gm.holdBlock.gameObject.activeSelf);
        while (gm.clearingRunning) f.host.Step();
        Assert.Equal(next, gm.moveBlock.blockNum);     // the next piece was not skipped
        Assert.True(gm.holdBtn.GetComponent<UIButton>().isEnabled);
        f.host.Tap(KeyCode.C);                         // in play again, hold works
        Assert.True(gm.isHold);
        Assert.Equal(next, gm.holdBlock.blockNum);
    }

    [Fact]
    public void The_back_key_while_the_board_is_cleared_keeps_the_paid_continue()
    {
        var f = new PlayField(prefs: p => p.SetInt("star", 50));
        var gm = f.gm;
        f.TopOut();
        gm.continueOk();
        Assert.Equal(20, Vars.starCount);
        f.host.Step(3);
        f.host.Tap(KeyCode.Escape);
        Assert.True(gm.clearingRunning);
        f.host.Run(2f);
        Assert.False(gm.gameEnd || gm.pause || gm.isContinued);
        Assert.NotEqual("GAME OVER", gm.resultTxt.text);
        Assert.All(f.Rows(19), r => Assert.Equal("...........", r));
        Assert.Equal(20, Vars.starCount);
    }

    [Fact]
    public void The_back_key_closes_the_continue_advert_once_it_can_and_the_continue_goes_on()
    {
        var f = new PlayField(prefs: p => p.SetInt("star", 10));
        var gm = f.gm;
        AdvertsReady(f);
        f.TopOut();
        gm.continueOk_ad();
        Assert.True(AdvertShown);
        f.host.Run(1f);
        f.host.Tap(KeyCode.Escape);                    // too early: the advert stays, the offer too
        Assert.True(AdvertShown);
        Assert.True(gm.isContinued);
        Assert.NotEqual("GAME OVER", gm.resultTxt.text);
        f.host.Run(2.2f);
        f.host.Tap(KeyCode.Escape);
        Assert.False(AdvertShown);
        f.host.Run(2f);
        Assert.False(gm.gameEnd || gm.isContinued || gm.pause);
        Assert.All(f.Rows(19), r => Assert.Equal("...........", r));
    }

    [Fact]
    public void The_rewarded_video_over_the_shop_takes_the_back_key_first_then_the_shop_and_the_offer()
    {
        var f = new PlayField(prefs: p => p.SetInt("star", 10));
        var gm = f.gm;
        var ads = AdvertsReady(f);
        for (int i = 0; i < 600 && !ads.isRewardLoaded; i++) f.host.Step();
        f.TopOut();
        gm.openShop();
        f.host.Step();
        f.host.Click("adBtn");
        Assert.True(AdvertShown);
        f.host.Run(1f);
        f.host.Tap(KeyCode.Escape);                    // a video can be closed at once, unpaid
        Assert.False(AdvertShown);
        Assert.True(gm.isShop);
        f.host.Run(1f);
        Assert.Equal(10, Vars.starCount);
        f.host.Tap(KeyCode.Escape);                    // then the shop
        Assert.False(gm.isShop);
        Assert.True(gm.isContinued);
        f.host.Tap(KeyCode.Escape);                    // then the offer: declined
        Assert.Equal("GAME OVER", gm.resultTxt.text);
    }
}
