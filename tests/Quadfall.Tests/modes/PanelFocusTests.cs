/*
 * Walks the play screens' panels with keys and gamepad buttons and reads from c.menuFocus which
 * button has the focus. A test brings a panel up, lets it become ready for keys, checks the button
 * focused first, then moves, presses and checks what the game did. TopOut leads to the continue
 * offer, or to the final result when continueCount is 0. Other tests land a piece far above the
 * board to reach the stage clear or the between-rounds panel. Focus and frame are checked apart,
 * because under an advert the focus is kept while its frame is hidden.
 */
using Quadfall.Core;
using Quadfall.Modes;
using Quadfall.Platform;
using Quadfall.Screens;
using Quadfall.Services;
using Quadfall.State;

namespace Quadfall.Tests.modes;

/// <summary>
/// The play screens' panels with keys and gamepad, as on the title: a focus frame on the panel's
/// buttons, the arrows move it, Return (or the bottom face button) presses, the right face button backs.
/// </summary>
public class PanelFocusTests
{
    /// <summary>
    /// ContinueEffectsTests takes its modes from here too, so this has to stay public and static.
    /// </summary>
    public static readonly TheoryData<string> Modes = new() { "classic", "stage", "arcade" };

    /// <summary>
    /// Gives null when there is no menu or nothing is focused, so an assert on the name fails with
    /// a readable difference instead of throwing.
    /// </summary>
    private static string Focused(ModeField f) => f.c.menuFocus?.focused?.gameObject.name;

    private static bool FrameShown(ModeField f) => f.c.menuFocus.frame.GetComponent<UISprite>().visible;

    [Theory]
    [MemberData(nameof(Modes))]
    public void On_the_pause_screen_the_arrows_move_the_focus_and_Return_presses_it(string mode)
    {
        using var f = new ModeField(mode);
        var c = f.c;
        f.host.Step();
        Assert.False(FrameShown(f));                   // in play: no frame
        f.host.Tap(KeyCode.P);
        f.host.Step();
        Assert.Equal("resumeBtn", Focused(f));
        Assert.True(FrameShown(f));
        f.host.Tap(KeyCode.RightArrow);
        Assert.Equal("replayBtn", Focused(f));
        f.host.Tap(KeyCode.LeftArrow);
        // The row runs homeBtn, resumeBtn, replayBtn. From replayBtn the arrow goes back to
        // resumeBtn and the pad on to homeBtn, which shows that both devices move the same focus.
        f.host.Tap(KeyCode.PadLeft);
        Assert.Equal("homeBtn", Focused(f));
        f.host.Tap(KeyCode.PadRight);
        // The pad has just returned the focus to resumeBtn, and changeHand lies below it.
        f.host.Tap(KeyCode.DownArrow);
        Assert.Equal("changeHand", Focused(f));
        // The hand is 0 or 1, so 1 - hand is the other one whichever the test starts with.
        int hand = Vars.hand;
        f.host.Tap(KeyCode.Return);
        f.host.Run(0.3f);
        Assert.Equal(1 - hand, Vars.hand);             // the hand switch, pressed by key
        Assert.True(c.pause);
        f.host.Tap(KeyCode.UpArrow);
        Assert.Equal("resumeBtn", Focused(f));
        f.host.Tap(KeyCode.PadFaceDown);
        f.host.Run(0.4f);
        Assert.False(c.pause);
        Assert.False(FrameShown(f));

        f.host.Tap(KeyCode.P);                         // shown again: from its first button
        f.host.Step();
        Assert.Equal("resumeBtn", Focused(f));
        f.host.Tap(KeyCode.PadFaceRight);              // the gamepad's back
        Assert.False(c.pause);
    }

    [Theory]
    [MemberData(nameof(Modes))]
    public void On_the_final_result_Home_is_focused_and_Replay_is_one_key_away(string mode)
    {
        using var f = new ModeField(mode);
        var c = f.c;
        // No continue left: the final result shows at once, without the offer.
        c.continueCount = 0;
        f.TopOut();
        f.host.Run(PlayFieldController.PanelKeyDelay);  // the offer takes keys once it has been seen
        Assert.Equal("homeBtn", Focused(f));
        f.host.Tap(KeyCode.RightArrow);
        Assert.Equal("replayBtn", Focused(f));
        f.host.Tap(KeyCode.Return);
        f.host.Run(1f);
        // Read through f.c and not the c kept above, since Replay may have opened the scene again
        // with a new controller.
        Assert.False(f.c.gameEnd || f.c.pause);
    }

    /// <summary>
    /// Both sides of the 30-star price are tried: 10 stars cannot pay for a continue, 50 can, and a
    /// stray press must do nothing in either case.
    /// </summary>
    [Theory]
    [InlineData("classic", 10)]
    [InlineData("stage", 50)]
    [InlineData("arcade", 10)]
    public void A_key_pressed_as_the_offer_comes_up_presses_nothing_there_until_pressed_again(string mode, int stars)
    {
        using var f = new ModeField(mode, prefs: p => p.SetInt("star", stars));
        var c = f.c;
        f.TopOut();
        // The hard drop, the gamepad's drop (its back key on a panel) and a turn, all down in the
        // frame the offer first shows: pressed for the game, not for the offer.
        foreach (var k in new[] { KeyCode.Return, KeyCode.PadFaceRight, KeyCode.PadFaceDown, KeyCode.DownArrow }) f.host.KeyDown(k);
        f.host.Step();
        // The keys stay down through this second, so waiting alone must not turn a held key into a
        // press.
        f.host.Run(1f);
        Assert.True(c.isContinued);
        // Unchanged stars and count show that no continue was bought. The focus on continueClose
        // shows that the held DownArrow did not move it to continueOk either.
        Assert.Equal(stars, Vars.starCount);
        Assert.Equal(3, c.continueCount);
        Assert.Equal("continueClose", Focused(f));
        foreach (var k in new[] { KeyCode.Return, KeyCode.PadFaceRight, KeyCode.PadFaceDown, KeyCode.DownArrow }) f.host.KeyUp(k);
        // One frame with the keys up, so that the next Return is seen as a new press.
        f.host.Step();
        f.host.Tap(KeyCode.Return);                    // let go and pressed again: it presses
        f.host.Run(0.5f);
        Assert.False(c.isContinued);
        Assert.True(c.gameEnd && c.pause);             // declined: the result
        Assert.Equal("homeBtn", Focused(f));
    }

    [Fact]
    public void The_advert_beside_the_pause_screen_is_reached_with_the_keys()
    {
        using var f = new ModeField("classic", adverts: true);
        var ads = Singleton<AdMobManager>.Instance;
        // The cast gives access to view, the banner's object on the screen, which the focus is
        // compared with.
        var medium = (HouseBanner)ads.banner2;
        for (int i = 0; i < 600 && !medium.isLoaded; i++) f.host.Step();
        f.host.Tap(KeyCode.P);
        f.host.Step();
        Assert.NotNull(medium.view);
        Assert.Equal("resumeBtn", Focused(f));
        // Stops as soon as the focus is inside the advert. Four presses are the limit, so an
        // advert that cannot be reached fails the assert below instead of looping on.
        for (int i = 0; i < 4 && !IsIn(f.c.menuFocus.focused?.gameObject, medium.view); i++) f.host.Tap(KeyCode.UpArrow);
        Assert.True(IsIn(f.c.menuFocus.focused?.gameObject, medium.view), "the advert's button is not reached: " + Focused(f));
        f.host.Tap(KeyCode.DownArrow);
        Assert.False(IsIn(f.c.menuFocus.focused?.gameObject, medium.view));
    }

    /// <summary>
    /// Climbs from o through its parents. The root itself counts as inside, and a null o, meaning
    /// that nothing is focused, gives false.
    /// </summary>
    private static bool IsIn(GameObject o, GameObject root)
    {
        for (; o != null; o = o.parent) if (o == root) return true;
        return false;
    }

    [Theory]
    [MemberData(nameof(Modes))]
    public void The_drop_key_pressed_on_and_on_through_the_end_presses_nothing_until_it_rests(string mode)
    {
        using var f = new ModeField(mode, prefs: p => p.SetInt("star", 50));
        var c = f.c;
        f.TopOut();
        // Unlike keys held down, these are let go and pressed afresh on each turn, so ignoring
        // held keys is not enough. The panel has to stay closed to keys for as long as the tapping
        // lasts.
        for (int i = 0; i < 20; i++)                   // 3 s of taps, about seven a second
        {
            f.host.Tap(KeyCode.Return);
            f.host.Tap(KeyCode.PadFaceRight);
            f.host.Step(5);
        }
        Assert.True(c.isContinued);
        Assert.Equal(50, Vars.starCount);
        f.host.Run(PlayFieldController.PanelKeyDelay);  // the player stops and looks
        // The first key after the rest is taken again and moves from continueClose to continueOk.
        f.host.Tap(KeyCode.DownArrow);
        Assert.Equal("continueOk", Focused(f));
        f.host.Tap(KeyCode.Return);
        f.host.Run(3f);
        Assert.False(c.gameEnd);
        Assert.Equal(20, Vars.starCount);
    }

    [Theory]
    [InlineData("classic", 50)]
    [InlineData("stage", 50)]
    [InlineData("arcade", 50)]
    [InlineData("classic", 10)]
    [InlineData("arcade", 10)]
    public void On_the_continue_offer_the_close_button_is_focused_and_the_ways_on_are_a_key_away(string mode, int stars)
    {
        using var f = new ModeField(mode, prefs: p => p.SetInt("star", stars));
        var c = f.c;
        f.TopOut();
        f.host.Run(PlayFieldController.PanelKeyDelay);  // the offer takes keys once it has been seen
        Assert.Equal("continueClose", Focused(f));     // it spends nothing and plays no video
        f.host.Tap(KeyCode.DownArrow);
        Assert.Equal("continueOk", Focused(f));
        // Below the price, the next stop under continueOk is the video; with 60 stars, as in the
        // shop test, it is openShop. Two steps up lead back to continueClose, where Return
        // declines.
        if (stars < 30)
        {
            f.host.Tap(KeyCode.DownArrow);             // the video
            Assert.Equal("continueOk_ad", Focused(f));
            f.host.Tap(KeyCode.UpArrow);
            f.host.Tap(KeyCode.UpArrow);
            Assert.Equal("continueClose", Focused(f));
            f.host.Tap(KeyCode.Return);
            f.host.Run(0.3f);
            Assert.False(c.isContinued);
            Assert.Equal("homeBtn", Focused(f));
            return;
        }
        f.host.Tap(KeyCode.Return);
        f.host.Run(3f);
        Assert.False(c.gameEnd || c.isContinued);
        // Only the 50-star cases come this far, and they end with 50 - 30 = 20.
        Assert.Equal(stars - 30, Vars.starCount);
    }

    [Theory]
    [MemberData(nameof(Modes))]
    public void The_shop_over_the_offer_takes_the_focus_and_gives_it_back(string mode)
    {
        using var f = new ModeField(mode, prefs: p => p.SetInt("star", 60));
        var c = f.c;
        f.TopOut();
        f.host.Run(PlayFieldController.PanelKeyDelay);  // the offer takes keys once it has been seen
        f.host.Tap(KeyCode.DownArrow);
        f.host.Tap(KeyCode.DownArrow);
        Assert.Equal("openShop", Focused(f));
        f.host.Tap(KeyCode.Return);
        f.host.Run(0.3f);
        Assert.True(c.isShop);
        f.host.Step();
        // The parent is checked as well as the button's name, to show that the focus has left the
        // offer and is in the shop.
        Assert.Equal("shop", f.c.menuFocus.focused.gameObject.parent.name);
        Assert.Equal("closeBtn", Focused(f));          // not the video
        f.host.Tap(KeyCode.Return);
        f.host.Step();
        Assert.False(c.isShop);
        Assert.True(c.isContinued);
        // A frame for the focus to return to the offer, where it starts at continueClose again and
        // not at openShop, from which the shop was opened.
        f.host.Step();
        Assert.Equal("continueClose", Focused(f));
    }

    [Fact]
    public void Stage_clear_focuses_Next_and_the_rating_prompt_takes_the_keys()
    {
        // One short of five, so the single Next pressed below is the one that brings up the
        // prompt.
        using var f = new ModeField("stage", prefs: p => p.SetInt(PrefKeys.nextTime, 4));
        f.stage.WriteStage(1, StageField.File_(StageField.PlainStatus, "{\"mission1\":\"0_0\",\"mission2\":\"0_0\"}"));
        var lm = f.stage.OpenStage(1);
        // Far above the top row, so the piece fills no cell. Parking it is enough to have the
        // goals checked, and these are met at once.
        lm.moveBlock.gameObject.localPosition = new System.Numerics.Vector3(0, 1500, 0);
        lm.parkBlock();
        f.stage.RunLanding();
        f.host.Run(2f);
        Assert.NotEqual("nextStage", Focused(f));       // not before the result shows
        // 2 s + 3 s = 5 s after the landing, by which time the result is up and has taken the
        // focus.
        f.host.Run(3f);
        Assert.Equal("nextStage", Focused(f));
        f.host.Tap(KeyCode.Return);
        f.host.Run(0.3f);
        Assert.True(lm.isReview);                      // the 5th Next asks for a rating
        f.host.Step();
        Assert.Equal("reviewNo", Focused(f));          // later: no browser on a key pressed on
        f.host.Tap(KeyCode.Return);
        f.host.Run(1f);
        Assert.False(lm.isReview);
        // Declining the rating still carries out the Next that was pressed.
        Assert.Equal(2, lm.stageNum);
    }

    [Fact]
    public void The_between_rounds_panel_and_the_load_message_press_their_button_with_Return()
    {
        using var f = new ModeField("arcade");
        // Replaces the unreachable goals written by ModeField. The files have to be in place
        // before OpenArcade, which loads the first round again.
        for (int n = 1; n <= 3; n++) f.stage.WriteArcade(n, StageField.File_(StageField.PlainStatus, "{\"mission1\":\"2_0\"}"));
        var am = f.stage.OpenArcade();
        Vars.playTime = 5;
        am.moveBlock.gameObject.localPosition = new System.Numerics.Vector3(0, 1500, 0);
        am.parkBlock();
        f.stage.RunLanding();
        f.host.Run(4.5f);
        Assert.True(am.isCheckNext);
        Assert.Equal("clearClick", Focused(f));
        f.host.Tap(KeyCode.PadFaceDown);
        f.host.Run(1.5f);
        Assert.Equal(2, am.stageNum);
        Assert.False(am.gameEnd);

        // Round 4 has no file: the message's button is the only one, and Return presses it.
        am.stageNum = 3;
        am.gameEnd = true;
        am.loadLevel(4);
        f.host.Step();
        Assert.True(am.loadErrorShowing);
        Assert.Equal("loadErrorBack", Focused(f));
        f.host.Tap(KeyCode.Return);
        f.host.Step();
        // StageField registers a plain Title scene if there is none, so leaving the mode can be
        // seen by the active scene's name.
        Assert.Equal("Title", SceneManager.ActiveSceneName);
    }

    [Fact]
    public void Under_an_advert_the_clear_result_takes_no_key_and_after_it_Return_goes_on()
    {
        using var f = new ModeField("stage", adverts: true);
        var ads = Singleton<AdMobManager>.Instance;
        for (int i = 0; i < 600 && !ads.IsInterstisialsAdReady; i++) f.host.Step();
        f.stage.WriteStage(1, StageField.File_(StageField.PlainStatus, "{\"mission1\":\"0_0\",\"mission2\":\"0_0\"}"));
        var lm = f.stage.OpenStage(1);
        // Waited for again after the stage is opened, because ShowInterstitialAd below needs a
        // loaded advert to put over the result.
        for (int i = 0; i < 600 && !ads.IsInterstisialsAdReady; i++) f.host.Step();
        lm.moveBlock.gameObject.localPosition = new System.Numerics.Vector3(0, 1500, 0);
        lm.parkBlock();
        f.stage.RunLanding();
        f.host.Run(5f);
        Assert.Equal("nextStage", Focused(f));
        ads.ShowInterstitialAd();
        f.host.Step();
        Assert.NotNull(GameObject.Find(HouseAds.FullAdName));
        // Each key would do something on the bare result: move the focus, press Next or go back.
        // The stage number and the later focus on nextStage show that none of them reached it.
        f.host.Tap(KeyCode.RightArrow);
        f.host.Tap(KeyCode.Return);
        f.host.Tap(KeyCode.PadFaceRight);
        f.host.Run(0.5f);
        Assert.Equal(1, lm.stageNum);
        Assert.False(FrameShown(f));                   // the frame is not drawn over the advert
        // Long enough for the advert's close button to answer the back key.
        f.host.Run(3f);
        f.host.Tap(KeyCode.Escape);
        Assert.Null(GameObject.Find(HouseAds.FullAdName));
        f.host.Step();
        Assert.Equal("nextStage", Focused(f));
        f.host.Tap(KeyCode.Return);
        f.host.Run(0.5f);
        Assert.Equal(2, lm.stageNum);
    }
}
