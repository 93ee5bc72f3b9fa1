/*
 * Drives the three single-player screens through ModeField and checks what may change while
 * something lies over play or the game has ended. The usual path is to build the field, bring up
 * the pause, advert, shop or sign-in sheet, take a Snapshot, set c.timer low so that a gravity
 * step is near, send keys, and compare with a second Snapshot. Tests of a hold then go on to show
 * that a key or a gravity step works again, so dead input cannot pass for held input. Stage and
 * arcade tests that need other goals write their level files first and then open the scene again.
 */
using Quadfall.Core;
using Quadfall.Modes;
using Quadfall.Platform;
using Quadfall.Scenes;
using Quadfall.Screens;
using Quadfall.Services;
using Quadfall.State;

namespace Quadfall.Tests.modes;

/// <summary>
/// The held-play rules in every single-player mode: under the pause screen, a full-screen advert or
/// the star shop nothing falls and no key reaches the piece; a pause or resume that arrives after
/// the end changes nothing; hold and the back key wait while the board is emptied after a continue.
/// </summary>
public class ModeHeldPlayTests
{
    public static readonly TheoryData<string> Modes = new() { "classic", "stage", "arcade" };

    /// <summary>
    /// Looked up by name at each read, so it follows the object as it comes and goes. The
    /// interstitial and the rewarded video are both found this way.
    /// </summary>
    private static bool AdvertShown => GameObject.Find(HouseAds.FullAdName) != null;

    /// <summary>
    /// Steps up to 600 frames until both interstitials are loaded, because showing one before that
    /// would leave the test without its advert. Gravity is stopped again at the end, so the caller
    /// starts with a piece that stays where it is.
    /// </summary>
    private static void AdvertsReady(ModeField f)
    {
        var ads = Singleton<AdMobManager>.Instance;
        for (int i = 0; i < 600 && !(ads.IsInterstisialsAdReady && ads.IsInterstisialsAdReady2); i++) f.host.Step();
        Assert.True(ads.IsInterstisialsAdReady && ads.IsInterstisialsAdReady2);
        f.c.timer = float.MaxValue;
    }

    /// <summary>
    /// Pairs each mode with each key, 3 x 6 = 18 cases, so a failure names the one key that got
    /// through.
    /// </summary>
    public static IEnumerable<object[]> ModesAndKeys()
    {
        // Return and the right face button press the focused button and back (tested with the focus).
        var keys = new[] { KeyCode.X, KeyCode.DownArrow, KeyCode.Space, KeyCode.C, KeyCode.PadRightShoulder, KeyCode.PadFaceLeft };
        foreach (var m in new[] { "classic", "stage", "arcade" })
            foreach (var k in keys) yield return new object[] { m, k };
    }

    [Theory]
    [MemberData(nameof(ModesAndKeys))]
    public void Under_the_pause_screen_nothing_falls_and_no_key_moves_the_piece(string mode, KeyCode key)
    {
        using var f = new ModeField(mode);
        // Placed by hand on an empty board, so that the key under test has something to change
        // once play goes on.
        f.Piece(4, 0, 2, 5);
        // Less than the second run below: without the pause a gravity step would fall due and
        // change the snapshot.
        f.c.timer = 0.3f;
        f.host.Tap(KeyCode.P);
        Assert.True(f.c.pause);
        var before = f.Snapshot();
        for (int i = 0; i < 3; i++) f.host.Tap(key);
        f.host.Run(1f);
        Assert.Equal(before, f.Snapshot());
        Assert.False(f.c.gameEnd || f.c.isContinued);

        f.host.Tap(KeyCode.P);
        // Gravity is stopped before the last tap, so the change seen is the key's own. Without
        // this half, a key that does nothing in play would pass the test.
        f.c.timer = float.MaxValue;
        f.host.Tap(key);
        Assert.NotEqual(before, f.Snapshot());
    }

    [Theory]
    [MemberData(nameof(Modes))]
    public void A_full_screen_advert_holds_play_takes_the_keys_and_play_goes_on_after_it(string mode)
    {
        using var f = new ModeField(mode, adverts: true);
        AdvertsReady(f);
        var c = f.c;
        Singleton<AdMobManager>.Instance.ShowInterstitialAd();
        f.host.Step();
        Assert.True(AdvertShown);
        // Set only once the advert is up, so the whole 0.3 s is still left when it closes.
        c.timer = 0.3f;
        var before = f.Snapshot();
        f.host.Run(1f);
        foreach (var k in new[] { KeyCode.RightArrow, KeyCode.DownArrow, KeyCode.Space, KeyCode.Return, KeyCode.C, KeyCode.P })
            f.host.Tap(k);
        f.host.Tap(KeyCode.Escape);                    // its close button is not live yet
        Assert.True(AdvertShown);
        Assert.Equal(before, f.Snapshot());
        Assert.False(c.pause);

        // Together with the second already run, this brings the advert to the point where its
        // close button answers the back key.
        f.host.Run(2.5f);
        f.host.Tap(KeyCode.Escape);
        Assert.False(AdvertShown);
        Assert.False(c.pause || c.gameEnd);
        Assert.Equal(before, f.Snapshot());
        var row = f.Origin.row;
        f.host.Run(0.35f);                             // the gravity step that was due
        // The countdown stood still under the advert. The 0.3 s that were left run out within the
        // 0.35 s, which gives one step down and no catching up for the time covered.
        Assert.Equal(row - 1, f.Origin.row);
    }

    [Theory]
    [MemberData(nameof(Modes))]
    public void A_pause_or_resume_after_the_final_result_changes_nothing(string mode)
    {
        using var f = new ModeField(mode);
        var c = f.c;
        // With no continues left, TopOut leads straight to the final result and not to the offer.
        c.continueCount = 0;
        f.TopOut();
        Assert.False(c.isContinued);
        var text = c.resultTxt.text;
        bool img = c.resultImg.gameObject.activeSelf, card = c.resultObj.activeSelf;
        // Pause and resume are called directly as well as through the button's handler, so the
        // rule has to hold in the methods themselves.
        c.pauseGame();
        c.resumeGame();
        c.pauseClick();
        f.host.Run(0.5f);
        Assert.Equal(text, c.resultTxt.text);
        Assert.Equal(img, c.resultImg.gameObject.activeSelf);
        Assert.Equal(card, c.resultObj.activeSelf);
        Assert.False(c.resumeBtn.activeSelf);
        Assert.True(c.replayBtn.activeSelf && c.homeBtn.activeSelf);
        // X 0 is the panel's place on the screen; a resume that took effect would have sent it
        // away.
        Assert.Equal(0, c.pausePanel.localPosition.X);
    }

    [Theory]
    [MemberData(nameof(Modes))]
    public void Hold_is_off_while_the_board_is_emptied_after_a_continue(string mode)
    {
        // A continue costs 30 stars, so 50 pay for it without the shop opening.
        using var f = new ModeField(mode, prefs: p => p.SetInt("star", 50));
        var c = f.c;
        f.TopOut();
        // Read before the continue: a hold during the clearing would use this piece up and bring
        // in the one after it.
        int next = c.nextBlock.blockNum;
        c.continueOk();
        f.host.Step(3);
        Assert.True(c.clearingRunning);
        // Three ways to the same action: the button, the key and the method itself.
        f.host.Click("holdBtn");
        f.host.Tap(KeyCode.C);
        c.hold();
        Assert.False(c.isHold);
        while (c.clearingRunning) f.host.Step();
        Assert.False(c.gameEnd);
        Assert.Equal(next, c.moveBlock.blockNum);      // the next piece was not skipped
        // The clearing loop above let time run, so gravity is stopped again before hold is tried
        // for real.
        c.timer = float.MaxValue;
        f.host.Tap(KeyCode.C);
        Assert.True(c.isHold);
    }

    [Theory]
    [MemberData(nameof(Modes))]
    public void The_back_key_while_the_board_is_emptied_keeps_the_paid_continue(string mode)
    {
        using var f = new ModeField(mode, prefs: p => p.SetInt("star", 50));
        var c = f.c;
        f.TopOut();
        c.continueOk();
        // The 30 stars are taken when the continue is accepted, before the board is emptied (50 -
        // 30 = 20). Ending the game during the clearing would therefore lose a continue already
        // paid for.
        Assert.Equal(20, Vars.starCount);
        f.host.Step(3);
        f.host.Tap(KeyCode.Escape);
        f.host.Tap(KeyCode.P);
        Assert.True(c.clearingRunning);
        while (c.clearingRunning) f.host.Step();
        // One frame more, so that a pause or an end put off until the clearing was over would show
        // here.
        f.host.Step();
        Assert.False(c.gameEnd || c.pause || c.isContinued);
        Assert.Equal(20, Vars.starCount);
    }

    /// <summary>
    /// Goals that count as met at the first landing, unlike ModeField.NeverDone, which the field
    /// starts with.
    /// </summary>
    private const string DoneAtOnce = "{\"mission1\":\"0_0\",\"mission2\":\"0_0\"}";

    /// <summary>
    /// Ends a piece's fall without filling the board: by the formula in Piece, y 1500 is about row
    /// 43 ((1500 + 337) / 42), far above the 19 rows. Parking it starts the landing passes in which
    /// the goals are checked. It needs f.stage, which is null in classic mode.
    /// </summary>
    private static void landOffBoard(ModeField f)
    {
        f.c.moveBlock.gameObject.localPosition = new System.Numerics.Vector3(0, 1500, 0);
        f.c.parkBlock();
        f.stage.RunLanding();
    }

    [Fact]
    public void A_pause_arriving_on_the_stage_clear_result_leaves_next_and_the_clear_picture()
    {
        using var f = new ModeField("stage");
        // The constructor has already opened stage 1 with the unreachable goal, so the file is
        // replaced and the stage opened again to read it.
        f.stage.WriteStage(1, StageField.File_(StageField.PlainStatus, DoneAtOnce));
        var lm = f.stage.OpenStage(1);
        landOffBoard(f);
        f.host.Run(5f);
        Assert.Equal("CLEAR!!", lm.resultTxt.text);
        lm.pauseClick();
        f.host.Tap(KeyCode.P);
        f.host.Run(0.5f);
        Assert.Equal("CLEAR!!", lm.resultTxt.text);
        Assert.True(lm.nextBtn.activeSelf && lm.resultImg.gameObject.activeSelf);
        Assert.False(lm.resumeBtn.activeSelf);
        f.host.Tap(KeyCode.Return);                    // Next still works
        f.host.Run(0.5f);
        Assert.Equal(2, lm.stageNum);
    }

    [Fact]
    public void A_pause_arriving_on_the_between_rounds_panel_changes_nothing()
    {
        using var f = new ModeField("arcade");
        for (int n = 1; n <= 3; n++) f.stage.WriteArcade(n, StageField.File_(StageField.PlainStatus, "{\"mission1\":\"2_0\"}"));
        var am = f.stage.OpenArcade();
        Vars.playTime = 5;
        landOffBoard(f);
        f.host.Run(4.5f);
        Assert.True(am.isCheckNext);
        am.pauseClick();
        f.host.Tap(KeyCode.P);
        f.host.Run(0.5f);
        Assert.False(am.pause);
        Assert.True(am.nextPanel.activeSelf);
        // Still at its resting place off the screen, so the pause panel did not come in even for a
        // moment that was then undone.
        Assert.Equal(PlayFieldController.PausePanelAway.X, am.pausePanel.localPosition.X);
    }

    [Fact]
    public void The_goal_preview_of_a_stage_opened_behind_an_advert_waits_for_its_close()
    {
        using var f = new ModeField("stage", adverts: true, prefs: p => p.SetInt(PrefKeys.playTime, 5));
        AdvertsReady(f);
        f.stage.WriteStage(1, StageField.File_(StageField.PlainStatus, DoneAtOnce));
        var lm = f.stage.OpenStage(1);
        // Waited for once more after the scene is opened again, since the advert has to be ready
        // when Return presses Next.
        AdvertsReady(f);
        landOffBoard(f);
        f.host.Run(5f);
        Assert.Equal("CLEAR!!", lm.resultTxt.text);
        f.host.Tap(KeyCode.Return);
        f.host.Run(0.5f);
        Assert.Equal(2, lm.stageNum);
        Assert.True(AdvertShown);
        f.host.Run(4f);                                // longer than the preview
        Assert.True(lm.isShowPreview && lm.missionPreview.activeSelf);
        f.host.Tap(KeyCode.Escape);
        Assert.False(AdvertShown);
        f.host.Run(2.5f);
        Assert.True(lm.isShowPreview);                 // the whole preview, after the advert
        // The preview lasts about 3 s. It is still up after 2.5 s and gone after 2.5 + 0.6 = 3.1
        // s, both counted from the advert's close, so the 4 s spent under the advert took nothing
        // from it.
        f.host.Run(0.6f);
        Assert.False(lm.isShowPreview || lm.missionPreview.activeSelf);
    }

    [Theory]
    [MemberData(nameof(Modes))]
    public void The_rewarded_video_over_the_shop_over_the_offer_each_take_the_back_key_in_turn(string mode)
    {
        // 10 stars are below the price of 30, which is what sends continueOk to the shop.
        using var f = new ModeField(mode, adverts: true, prefs: p => p.SetInt("star", 10));
        AdvertsReady(f);
        var ads = Singleton<AdMobManager>.Instance;
        for (int i = 0; i < 600 && !ads.isRewardLoaded; i++) f.host.Step();
        var c = f.c;
        f.TopOut();
        c.continueOk();                                // too few stars: the shop
        f.host.Step();
        Assert.True(c.isShop);
        var before = f.Snapshot();
        // The play keys reach nothing (Return would press the shop's focused close button).
        foreach (var k in new[] { KeyCode.RightArrow, KeyCode.Space, KeyCode.C, KeyCode.P }) f.host.Tap(k);
        Assert.Equal(before, f.Snapshot());
        Assert.True(c.isShop && c.isContinued);
        f.host.Click("adBtn");
        Assert.True(AdvertShown);
        f.host.Run(1f);
        // Each back key may close only the topmost layer: first the video, then the shop, then the
        // offer. After each one the layer below is checked to be still open.
        f.host.Tap(KeyCode.Escape);
        Assert.False(AdvertShown);
        Assert.True(c.isShop);
        f.host.Tap(KeyCode.Escape);
        Assert.False(c.isShop);
        Assert.True(c.isContinued);
        f.host.Tap(KeyCode.Escape);
        Assert.False(c.isContinued);
        Assert.True(c.gameEnd);
        // The video was closed early and the offer declined, so nothing was earned and nothing
        // spent.
        Assert.Equal(10, Vars.starCount);
    }

    [Theory]
    [MemberData(nameof(Modes))]
    public void A_game_services_screen_over_play_holds_it_and_takes_keys_text_and_clicks(string mode)
    {
        using var f = new ModeField(mode);
        var c = f.c;
        // A value the callback would not give by itself, so that the null checked below proves
        // that the prompt answered.
        string name = "none";
        var prompt = ServicePanels.OpenSignIn("", n => name = n);
        f.host.Step();
        c.timer = 0.3f;
        var before = f.Snapshot();
        f.host.Run(1f);
        foreach (var k in new[] { KeyCode.RightArrow, KeyCode.Space, KeyCode.C, KeyCode.P }) f.host.Tap(k);
        f.host.Click("pauseBtn");                      // under the sheet: not reached
        f.host.Type("Ann");
        f.host.Run(0.5f);
        Assert.Equal(before, f.Snapshot());
        Assert.False(c.pause);
        Assert.StartsWith("Ann", prompt.nameTxt.text);
        f.host.Tap(KeyCode.Escape);                    // the prompt's own back key: signed out
        Assert.Null(name);
        Assert.Null(UIModal.Top);
        Assert.False(c.pause);
        var row = f.Origin.row;
        // The sheet held the countdown at 0.3 s, so one step falls due in this run.
        f.host.Run(0.35f);
        Assert.Equal(row - 1, f.Origin.row);
        f.host.Tap(KeyCode.P);
        Assert.True(c.pause);
    }
}
