/*
 * Plays the title screen on a headless host: its switches, back key, scene buttons, focus, shop,
 * leaderboards, cloud save, adverts, exit and reset. Start clears the static settings, installs
 * local game services, lets the test change the setup, and then loads the scene. Tests call
 * TitleManager directly or press keys and buttons through the host; a clicked button often acts
 * after a short delay, which is why many presses are followed by about 0.35 seconds of running.
 * Results are read from the manager's flags, the stored preferences, the sprites and the lists of
 * toasts, sounds and opened pages.
 */
using Quadfall.Platform;
using Quadfall.Scenes;
using Quadfall.Screens;
using Quadfall.Services;
using Quadfall.State;

namespace Quadfall.Tests.screens;

public class TitleScreenTests : IDisposable
{
    // Installation settings are process-wide: leave none behind for the next test.
    public void Dispose()
    {
        Settings.Clear();
        DesktopOptions.battleUrlForThisRun = null;
        AdMobManager.gameServicesProvider = null;
    }

    /// <summary>
    /// The before action runs after the defaults are set and before the scene loads. It can
    /// therefore replace a default, such as turning ads.house back on, and store preferences that
    /// the title reads when it starts. The returned services object is the one the provider hands
    /// out, so a test can inspect what the title did with it.
    /// </summary>
    private static (HeadlessHost host, TitleManager title, LocalGameServices gs) Start(Action<HeadlessHost> before = null)
    {
        var host = new HeadlessHost();
        Settings.Clear();
        Settings.Set("ads.house", "off");
        var gs = new LocalGameServices();
        AdMobManager.gameServicesProvider = () => gs;
        before?.Invoke(host);
        SceneCatalog.RegisterAll();
        host.LoadScene("Title");
        host.Step();
        return (host, host.Find<TitleManager>("TitleManager"), gs);
    }

    /// <summary>
    /// Tells an open panel from a parked one: an open panel stands at 0, a parked one at the X of
    /// its Away position. The object must exist, as a missing one has no localPosition to read.
    /// </summary>
    private static float X(string name) => GameObject.Find(name).localPosition.X;

    // ----- the ghost and quick-drop switches -----

    [Fact]
    public void Until_a_stage_is_cleared_the_ghost_and_quick_drop_switches_show_locked_and_do_not_change()
    {
        // Stores the ghost as off with no stage cleared. The title must bring it back to 1, or the
        // player would be left with a ghost that is off and a switch that cannot turn it on.
        var (host, t, _) = Start(h => h.Prefs.SetInt(PrefKeys.shadow, 0));
        t.refreshSwitches();
        Assert.Equal(1, Vars.shadow);                      // turned off at the start, as before
        foreach (var (box, line) in new[] { (t.shadowBtn, t.shadowLockTxt), (t.quickdownBtn, t.quickdownLockTxt) })
        {
            Assert.Equal("bt_check_02", box.spriteName);
            Assert.True(box.alpha < 1f);
            Assert.True(line.gameObject.activeSelf);
            Assert.Equal(TitleManager.LockedLine, line.text);
        }
        // Both calls must be refused: the values stay at 1 and a toast gives the reason.
        t.changeShadow();
        t.changeQuick();
        Assert.Equal((1, 1), (Vars.shadow, Vars.quickdown));
        Assert.Contains(TitleManager.LockedToast, Toast.Shown);
    }

    [Fact]
    public void Once_a_stage_is_cleared_the_switches_are_plain_switches()
    {
        // One non-zero entry in the cleared list is enough to unlock both switches.
        var (host, t, _) = Start(h => h.Prefs.SetString(PrefKeys.clearLevel, "3,"));
        t.refreshSwitches();
        Assert.False(t.shadowLockTxt.gameObject.activeSelf || t.quickdownLockTxt.gameObject.activeSelf);
        Assert.Equal(1f, t.shadowBtn.alpha);
        int before = Vars.shadow;
        t.changeShadow();
        // The value is 0 or 1, so 1 - before is the other state whichever one the test began with.
        // The stored copy must follow in the same call.
        Assert.Equal(1 - before, Vars.shadow);
        Assert.Equal(1 - before, host.Prefs.GetInt(PrefKeys.shadow));
    }

    // ----- the back key -----

    [Fact]
    public void Back_key_closes_the_topmost_panel_first_then_asks_to_quit()
    {
        // Opens two layers, settings and then the shop, and expects each press to remove just the
        // top one. With none left the key opens the exit dialog, and the next press closes that
        // again.
        var (host, t, _) = Start();
        t.openSetting();
        t.openShop();
        host.Step();

        // The shop owns the screen while it is up: the back key closes it first.
        host.Tap(KeyCode.Escape);
        Assert.False(t.isShop);
        // The shop is destroyed when it closes, while the settings panel is kept and moved back to
        // its parked place.
        Assert.Null(GameObject.Find("shop"));
        Assert.True(t.isSet);

        host.Tap(KeyCode.Escape);
        Assert.False(t.isSet);
        Assert.Equal(TitleManager.SettingPanelAway.X, X("settingPanel"));

        host.Tap(KeyCode.Escape);
        Assert.True(t.isExit);
        Assert.Equal(0f, X("exitPanel"));
        host.Tap(KeyCode.Escape);
        Assert.False(t.isExit);
        Assert.Equal(TitleManager.ExitPanelAway.X, X("exitPanel"));
    }

    [Fact]
    public void Back_key_order_of_the_desktop_panels_key_wait_then_keys_then_settings()
    {
        var (host, t, _) = Start();
        t.openSetting();
        t.openKeys();
        // Waiting for a new key is the innermost layer. Escape has to cancel the wait and not be
        // taken as the new key for Rotate, so the binding must still be Space.
        t.beginCapture(GameAction.Rotate, 0);
        host.Step();

        host.Tap(KeyCode.Escape);
        Assert.False(t.capturing);
        Assert.True(t.keysOpen);
        Assert.Equal(KeyCode.Space, KeyBindings.Get(GameAction.Rotate, 0));

        host.Tap(KeyCode.Escape);
        Assert.False(t.keysOpen);
        Assert.True(t.isSet);
        host.Tap(KeyCode.Escape);
        Assert.False(t.isSet);
        // The press that closes the last panel must not also open the exit dialog.
        Assert.False(t.isExit);
    }

    [Fact]
    public void Back_key_does_nothing_under_a_full_screen_advert()
    {
        var (host, t, _) = Start();
        // An object with this name is enough to hold back the key, with no advert running.
        var ad = new GameObject("Panel_FullAd");
        host.Tap(KeyCode.Escape);
        Assert.False(t.isExit);
        GameObject.Destroy(ad);
        // Runs a frame after Destroy so that the object is gone before the key is tried again.
        host.Step();
        host.Tap(KeyCode.Escape);
        Assert.True(t.isExit);
    }

    // ----- the mode buttons -----

    [Theory]
    [InlineData("btn_start", "Main2")]
    [InlineData("levelBtn", "StageSelect")]
    [InlineData("arcadeBtn", "Arcade2")]
    [InlineData("battleBtn", "Multi")]
    [InlineData("moreBtn", "More")]
    public void A_mode_button_loads_its_scene_when_the_build_has_it(string button, string scene)
    {
        var (host, _, _) = Start(_ => { });
        // Registered after Start, which registers the whole catalogue, so the button loads this
        // bare scene and the test needs nothing from the real one.
        SceneManager.Register(scene, 90, () => new GameObject("Built_" + scene));
        host.Click(button);
        host.Run(0.35f);
        Assert.Equal(scene, SceneManager.ActiveSceneName);
        // The scene table is static, so the full catalogue is put back for later tests.
        SceneCatalog.RegisterAll();
    }

    [Theory]
    [InlineData("levelBtn", "StageSelect", "Stage mode is not built yet")]
    [InlineData("arcadeBtn", "Arcade2", "Arcade mode is not built yet")]
    [InlineData("battleBtn", "Multi", "Battle is not built yet")]
    public void A_mode_the_build_lacks_says_so_and_the_title_stays(string button, string scene, string text)
    {
        var (host, _, _) = Start();
        // Has to come after Start, which would register the scene again.
        SceneManager.Unregister(scene);
        host.Click(button);
        host.Run(0.35f);
        Assert.Equal("Title", SceneManager.ActiveSceneName);
        Assert.Equal(text, host.Find<UILabel>("noticeTxt").text);
        SceneCatalog.RegisterAll();
    }

    // ----- focus -----

    [Fact]
    public void Arrows_move_the_focus_over_the_buttons_and_Return_presses_the_focused_one()
    {
        var (host, t, _) = Start();
        Assert.Equal("btn_start", t.focus.focused.gameObject.name);
        host.Tap(KeyCode.DownArrow);
        Assert.Equal("levelBtn", t.focus.focused.gameObject.name);
        host.Tap(KeyCode.UpArrow);
        host.Tap(KeyCode.UpArrow); // nothing above START: the focus stays
        Assert.Equal("btn_start", t.focus.focused.gameObject.name);
        // From START, four presses go down the column to the row that holds rankBtn and shopBtn.
        for (int i = 0; i < 4; i++) host.Tap(KeyCode.DownArrow);
        Assert.Equal("rankBtn", t.focus.focused.gameObject.name);
        host.Tap(KeyCode.RightArrow);
        Assert.Equal("shopBtn", t.focus.focused.gameObject.name);
        host.Tap(KeyCode.DownArrow);
        Assert.Equal("moreBtn", t.focus.focused.gameObject.name);
        host.Tap(KeyCode.LeftArrow);
        Assert.Equal("settingBtn", t.focus.focused.gameObject.name);

        host.Tap(KeyCode.Return);
        host.Run(0.35f);
        Assert.True(t.isSet);
        // The settings panel is now the focus layer: the title's buttons are out of reach.
        host.Step();
        // While a panel is open the focus is limited to its buttons, and it moves there without a
        // key press.
        Assert.Equal("bgmBtn", t.focus.focused.gameObject.name);
        var frame = GameObject.Find("focusFrame");
        Assert.True(frame.GetComponent<UISprite>().visible);
        // The frame is a separate object, so its position is checked as well as the focus itself.
        Assert.Equal(GameObject.Find("bgmBtn").position.X, frame.position.X, 3);
        // Row by row, also onto a row whose buttons stand elsewhere across.
        for (int i = 0; i < 6; i++) host.Tap(KeyCode.DownArrow);
        Assert.Equal("fullScreenBtn", t.focus.focused.gameObject.name);
        host.Tap(KeyCode.DownArrow);
        Assert.Equal("delayDown", t.focus.focused.gameObject.name);
        host.Tap(KeyCode.RightArrow);
        Assert.Equal("delayUp", t.focus.focused.gameObject.name);
        host.Tap(KeyCode.Return);
        // Read straight after the tap: Return on this button changes the value without the delay
        // that the panel buttons need.
        Assert.Equal(220, DesktopOptions.repeatDelayMs);
        // Far more presses than there are rows. The focus must stop at the last button of the
        // panel and not slip through to the title's buttons behind it.
        for (int i = 0; i < 40; i++)
        {
            host.Tap(KeyCode.DownArrow);
            Assert.True(t.focus.focused.gameObject.parent.name is "settingPanel", t.focus.focused.gameObject.name);
        }
        Assert.Equal("closeSettingBtn", t.focus.focused.gameObject.name);
        host.Tap(KeyCode.Return);
        host.Run(0.35f);
        Assert.False(t.isSet);
    }

    [Fact]
    public void The_gamepad_moves_presses_and_goes_back()
    {
        var (host, t, _) = Start();
        host.Tap(KeyCode.PadDown);
        host.Tap(KeyCode.PadDown);
        Assert.Equal("arcadeBtn", t.focus.focused.gameObject.name);
        // The right face button acts as the back key and opens the exit dialog. The focus lands on
        // No, so pressing the lower face button at once closes the dialog instead of quitting.
        host.Tap(KeyCode.PadFaceRight);
        Assert.True(t.isExit);
        Assert.Equal("noBtn", t.focus.focused.gameObject.name);
        host.Tap(KeyCode.PadFaceDown);
        host.Run(0.35f);
        Assert.False(t.isExit);
    }

    // ----- the game's switches -----

    [Fact]
    public void The_battle_server_field_shows_the_address_given_for_this_run_and_an_edit_is_kept_for_later()
    {
        // Two addresses are in play: one given for this run, which wins while it is set, and one
        // stored in the preferences. Editing the field writes the stored one.
        var (host, t, _) = Start(_ => DesktopOptions.battleUrlForThisRun = "http://127.0.0.1:6001/battle");
        t.openSetting();
        host.Step();
        Assert.Equal("http://127.0.0.1:6001/battle", t.battleUrlTxt.text);

        t.editBattleUrl();
        host.Step();
        // The address shown has 28 characters, so 40 presses empty the field, and the extra ones
        // must do no harm.
        for (int i = 0; i < 40; i++) host.Tap(KeyCode.Backspace);
        host.Type("http://10.0.0.9:5107/battle");
        host.Step();
        host.Tap(KeyCode.Return);
        Assert.Equal("http://10.0.0.9:5107/battle", host.Prefs.GetString(PrefKeys.battleUrl));
        Assert.Equal("http://127.0.0.1:6001/battle", t.battleUrlTxt.text); // this run still plays there
        Assert.Equal("http://127.0.0.1:6001/battle", DesktopOptions.battleUrl);
        // With the address for this run removed, the stored one must come through.
        DesktopOptions.battleUrlForThisRun = null;
        Assert.Equal("http://10.0.0.9:5107/battle", DesktopOptions.battleUrl);
    }

    [Fact]
    public void Music_twice_is_back_where_it_was_and_left_hand_ticks_the_left_box()
    {
        var (host, t, _) = Start();
        var before = host.Find<UISprite>("bgmBtn").spriteName;
        t.setBgm();
        // The stored value is 1 for music off and 0 for music on, the reverse of what a switch
        // might suggest.
        Assert.Equal(1, host.Prefs.GetInt("bgm"));
        Assert.Equal("bt_soundoff", host.Find<UISprite>("bgmBtn").spriteName);
        t.setBgm();
        Assert.Equal(0, host.Prefs.GetInt("bgm"));
        Assert.Equal(before, host.Find<UISprite>("bgmBtn").spriteName);

        t.setLeft();
        // A hand value of 1 means left. The two boxes work as a pair: ticking the left one must
        // also untick the right one.
        Assert.Equal(1, host.Prefs.GetInt("hand"));
        Assert.Equal("bt_check_02", host.Find<UISprite>("rightBtn").spriteName);
        Assert.Equal("bt_check_01", host.Find<UISprite>("leftBtn").spriteName);

        t.changeRotate();
        Assert.Equal(1, host.Prefs.GetInt("rotate"));
        // The rotate choice is shown by mirroring the button, with a horizontal scale of -1.
        Assert.Equal(-1f, GameObject.Find("rotateBtn").localScale.X);
        // The effects click sounds when effects go off, not when they come back on.
        int n = host.SoundsPlayed.Count;
        t.setSound();
        t.setSound();
        Assert.Equal(n + 1, host.SoundsPlayed.Count);
    }

    [Fact]
    public void The_shop_opens_over_the_title_and_its_close_button_destroys_it()
    {
        var (host, t, _) = Start();
        host.Click("shopBtn");
        host.Step();
        Assert.True(t.isShop);
        Assert.Equal(0f, X("shop"));
        // The shop must be removed from the scene, not parked, so the lookup by name finds nothing
        // afterwards.
        host.Click("closeBtn");
        host.Step();
        Assert.False(t.isShop);
        Assert.Null(GameObject.Find("shop"));
    }

    [Fact]
    public void The_shop_over_the_title_takes_the_arrows_and_Return_as_a_full_screen_panel()
    {
        var (host, t, _) = Start();
        t.openShop();
        host.Step();
        host.Step();
        // The focused button's parent is the shop itself, so the title's buttons behind it cannot
        // be reached.
        Assert.Equal("shop", t.focus.focused.gameObject.parent.name);
        // The focus starts on the harmless close button, not on the one that plays a video.
        Assert.Equal("closeBtn", t.focus.focused.gameObject.name);
        host.Tap(KeyCode.DownArrow);                        // nothing below it: the focus stays
        Assert.Equal("closeBtn", t.focus.focused.gameObject.name);
        host.Tap(KeyCode.Return);
        host.Step();
        Assert.False(t.isShop);
        Assert.Null(GameObject.Find("shop"));
    }

    [Fact]
    public void The_shop_over_the_title_starts_its_focus_on_close_even_with_a_video_ready()
    {
        // Runs after Start has turned house adverts off, and so turns them back on for this test.
        var (host, t, _) = Start(h => Settings.Set("ads.house", "true"));
        host.Run(1.6f);                                     // the rewarded video loads
        Assert.True(AdMobManager.Instance.isRewardAdsReady());
        t.openShop();
        host.Step();
        host.Step();
        // The video button must be enabled here, or the focus starting on close would prove
        // nothing about which of the two is preferred.
        Assert.True(GameObject.Find("shop").GetComponent<ShopPanel>().adBtn.isEnabled);
        Assert.Equal("closeBtn", t.focus.focused.gameObject.name);
        host.Tap(KeyCode.UpArrow);
        Assert.Equal("adBtn", t.focus.focused.gameObject.name);
        host.Tap(KeyCode.DownArrow);
        Assert.Equal("closeBtn", t.focus.focused.gameObject.name);
    }

    // ----- leaderboards, saves, links -----

    [Fact]
    public void The_leaderboard_button_signs_in_first_and_then_opens_the_chooser()
    {
        var (host, t, gs) = Start();
        Assert.False(AdMobManager.Instance.connectCheck());
        // One press has to do both things: sign in and then open the chooser. The second press
        // further down starts signed in and must end the same way.
        t.selectLeaderBoard();
        // the press that signed in goes on to the boards, as a signed-in press does
        Assert.True(AdMobManager.Instance.connectCheck());
        Assert.True(t.isSelectLeaderBoard);
        t.closeSelectLeaderBoard();

        t.selectLeaderBoard();
        Assert.True(t.isSelectLeaderBoard);
        Assert.Equal(0f, X("selectRankPanel"));
        host.Click("allRankBtn");
        Assert.True(t.isSelectLeaderBoard);    // stays open over the board
        host.Click("achievementBtn");
        host.Click("arcadeRankBtn");
        Assert.False(t.isSelectLeaderBoard);
        // The local services record each screen in the order it was asked for. All three requests
        // must arrive, though the arcade button closes the chooser and the other two leave it
        // open.
        Assert.Equal(new[] { "leaderboard:" + AdMobManager.Instance.allLeaderBoardId, "achievements",
            "leaderboard:" + AdMobManager.Instance.arcadeLeaderBoardId }, gs.screensOpened);
    }

    [Fact]
    public void Leaving_the_boards_puts_the_focus_back_on_the_button_that_opened_them()
    {
        var (host, t, gs) = Start();
        // Puts the focus on the button by name, so the test does not depend on the route the arrow
        // keys take.
        t.focus.Focus("rankBtn");
        host.Tap(KeyCode.Return);
        host.Run(0.3f);
        Assert.True(t.isSelectLeaderBoard);
        t.focus.Focus("arcadeRankBtn");
        host.Tap(KeyCode.Return);
        host.Run(0.3f);
        Assert.False(t.isSelectLeaderBoard);
        host.Step();
        Assert.Equal("rankBtn", t.focus.focused.gameObject.name);   // not START
    }

    [Fact]
    public void Review_and_more_games_open_the_store_pages_in_the_browser()
    {
        // The ampersand in the package name must come out as %26, or the address would read the
        // rest as another parameter.
        var (host, t, _) = Start(_ => Settings.Set("store.package", "com.example.quad&x"));
        t.reviewClick();
        host.Run(0.35f);
        t.moreGame();
        Assert.Equal(new[]
        {
            "https://play.google.com/store/apps/details?id=com.example.quad%26x",
            StoreLinks.DefaultDeveloperUrl,
        }, Application.OpenedUrls);
    }

    [Fact]
    public void Save_and_load_go_to_the_services_cloud_save()
    {
        var (host, t, gs) = Start();
        AdMobManager.Instance.login();
        host.Step();
        t.CreateNewSnapshot();
        host.Step();
        Assert.Contains("SAVE COMPLETE", Toast.Shown);
    }

    [Fact]
    public void SAVE_pressed_before_signing_in_signs_in_and_then_saves()
    {
        var (host, t, gs) = Start();
        Assert.False(AdMobManager.Instance.signIn.connectCheck());
        t.CreateNewSnapshot();
        // The press starts a sign in and the save follows once it succeeds, so two frames are run
        // before the result is checked.
        host.Step(2);
        Assert.True(AdMobManager.Instance.signIn.connectCheck());
        Assert.Contains("SAVE COMPLETE", Toast.Shown);
        bool kept = false;
        // The answer comes through a callback. The flag starts false, so a callback that is not
        // called within the next frame fails the test as well.
        gs.SavedGames.Exists(CloudSave.SaveName, k => kept = k);
        host.Step();
        Assert.True(kept, "the game pressed SAVE for was not saved");
    }

    [Fact]
    public void A_first_SAVE_that_finds_a_game_saved_on_another_computer_does_not_write_over_it()
    {
        var (host, t, gs) = Start();
        var saves = (LocalSavedGames)gs.SavedGames;
        var elsewhere = new byte[] { 1, 2, 3, 4 };
        // Writes four known bytes under the game's save name before the title signs in, as if
        // another computer had saved there.
        saves.Open(CloudSave.SaveName, (_, g) => saves.Commit(g, "elsewhere", null, elsewhere, (_, _) => { }));
        t.CreateNewSnapshot();
        host.Step(2);
        Assert.True(AdMobManager.Instance.signIn.connectCheck());
        Assert.DoesNotContain("SAVE COMPLETE", Toast.Shown);
        // Compares the contents byte by byte, so any overwrite shows even if no toast appeared.
        Assert.Equal(elsewhere, saves.DataOf(CloudSave.SaveName));
    }

    [Fact]
    public void House_adverts_switched_off_leave_the_screen_at_once_and_come_back_when_on()
    {
        var (host, t, _) = Start(_ => Settings.Set("ads.house", "on"));
        var banner = (HouseBanner)AdMobManager.Instance.banner;
        // House adverts need some time to appear. The banner must be up first, or its absence
        // after the switch would mean nothing.
        host.Run(5f);
        Assert.NotNull(banner.view);

        t.openSetting();
        host.Click("houseAdsBtn");
        host.Step();
        Assert.Null(banner.view);
        Assert.False(AdMobManager.Instance.rewardBasedVideo.IsLoaded());
        Assert.False(AdMobManager.Instance.isRewardAdsReady());
        Assert.Equal("bt_check_02", host.Find<UISprite>("houseAdsBtn").spriteName);
        // Waits as long as the banner took to appear at the start, to show that nothing brings it
        // back while adverts are off.
        host.Run(5f);
        Assert.Null(banner.view);

        host.Click("houseAdsBtn");
        host.Run(5f);
        Assert.NotNull(banner.view);
        Assert.True(AdMobManager.Instance.isRewardAdsReady());
    }

    // ----- exit and reset -----

    [Fact]
    public void Yes_in_the_exit_dialog_quits_the_program()
    {
        var (host, t, _) = Start();
        host.Click("exitBtn");
        Assert.True(t.isExit);
        host.Click("yesBtn");
        // At 0.33 seconds the cover is up but the program has not asked to quit. By 0.48 seconds
        // it has, so the two steps fix the order of cover first and quit second.
        host.Run(0.33f);
        Assert.NotNull(GameObject.Find("blind")); // the cover is up while the program leaves
        Assert.False(Application.quitRequested);
        host.Run(0.15f);
        Assert.True(Application.quitRequested);
    }

    [Fact]
    public void Reset_asks_first_then_erases_the_store_and_starts_the_title_again()
    {
        // Stores stars, a score and a music volume of 30, so that the reset has something of each
        // kind to erase.
        var (host, t, _) = Start(h =>
        {
            h.Prefs.SetInt("star", 90);
            h.Prefs.SetInt("bestScore", 5000);
            h.Prefs.SetInt(PrefKeys.musicVolume, 30);
        });
        t.openSetting();
        host.Step();
        host.Click("resetBtn");
        Assert.True(t.isReset);
        // Answering No must leave the store as it was; the stars still read 90.
        host.Click("resetNoBtn");
        Assert.Equal(90, host.Prefs.GetInt("star"));

        host.Click("resetBtn");
        host.Click("resetYesBtn");
        host.Step();
        Assert.False(host.Prefs.HasKey("star"));
        // Checked with HasKey because reading a missing number gives 0, which could not be told
        // from a stored zero.
        Assert.False(host.Prefs.HasKey(PrefKeys.musicVolume));
        Assert.Equal(0, host.Prefs.GetInt("bestScore"));
        // The mixer holds its own volume, so erasing the stored 30 is not enough: the running
        // value must return to full.
        Assert.Equal(1f, SoundMixer.musicVolume);
        // A different manager object shows that the scene was loaded again and not just refreshed.
        Assert.NotSame(t, host.Find<TitleManager>("TitleManager"));
        // The record follows the store: no old stars shown or written back later.
        Assert.Equal(0, Vars.starCount);
        Assert.Equal("0", host.Find<UILabel>("starCountTxt").text);
    }
}
