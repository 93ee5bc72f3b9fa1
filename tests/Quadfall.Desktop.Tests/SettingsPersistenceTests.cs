/*
 * Works the title's settings panel with clicks and keys on a headless host and checks what is
 * kept. Run starts the game over the one preference file in _dir, so a second call in the same
 * test acts as a restart: Settings is cleared and the store is opened anew on what the first run
 * wrote. Settings, PlayerPrefs.Store and the services provider are static, so Dispose puts them
 * back for the tests that follow.
 */
using System.Numerics;
using Quadfall.Platform;
using Quadfall.Scenes;
using Quadfall.Screens;
using Quadfall.Services;
using Quadfall.State;

namespace Quadfall.Desktop.Tests;

/// <summary>The title's settings written to the real preference file, read back by a new run.</summary>
[Collection("engine")]
public class SettingsPersistenceTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose()
    {
        Settings.Clear();
        AdMobManager.gameServicesProvider = null;
        // The memory store takes over before the folder is deleted, so that no later write goes to
        // a file in a removed folder.
        PlayerPrefs.Store = new MemoryPreferenceStore();
        _dir.Dispose();
    }

    /// <summary>One run of the game up to its title: what Program and DesktopHost do at start.</summary>
    private HeadlessHost Run(string servicesUrl = null)
    {
        var host = new HeadlessHost();
        Settings.Clear();
        Settings.Set("ads.house", "off"); // the installation's settings.ini
        if (servicesUrl != null) Settings.Set("services.url", servicesUrl);
        AdMobManager.gameServicesProvider = () => new LocalGameServices();
        // The store and the installation's values are in place before DesktopOptions.Apply and the
        // scene load, so both start from the file under test.
        PlayerPrefs.Store = new FilePreferenceStore(_dir.File("prefs"));
        DesktopOptions.Apply();
        SceneCatalog.RegisterAll();
        host.LoadScene("Title");
        host.Step();
        return host;
    }

    [Fact]
    public void Every_setting_changed_on_the_panel_is_there_after_a_restart()
    {
        var host = Run();
        var t = host.Find<TitleManager>("TitleManager");
        t.openSetting();
        host.Step();
        // The number of presses gives the values expected after the restart: three on musicDown
        // take 100% to 70%, one on effectsDown gives 90%. sndBtn is left alone, so its sprite must
        // still show sound on.
        foreach (var button in new[]
                 {
                     "bgmBtn", "leftBtn", "rotateBtn", "shadowBtn", "musicDown", "musicDown", "musicDown", "effectsDown",
                     "delayUp", "rateUp", "touchBtn", "houseAdsBtn", "fullScreenBtn",
                 })
            host.Click(button);
        host.Click("battleUrlBtn");
        host.KeyDown(KeyCode.Backspace);
        host.Step();
        host.KeyUp(KeyCode.Backspace);
        host.Step();
        // More presses than the field has characters, so the typed address stands alone and is not
        // added to the old one.
        for (int i = 0; i < 40; i++) host.Tap(KeyCode.Backspace);
        host.Type("http://10.0.0.5:5107/battle");
        host.Tap(KeyCode.Return);
        // Bound by a direct call and not on the panel; null is the answer for an accepted key,
        // which the second run reads back.
        Assert.Null(KeyBindings.Bind(GameAction.Rotate, 1, KeyCode.UpArrow));
        Assert.Equal("http://10.0.0.5:5107/battle", Settings.Get("battle.url"));

        // The title manager has to be looked up again, as the old reference belongs to the first
        // run's scene.
        host = Run();
        t = host.Find<TitleManager>("TitleManager");
        Assert.Equal("bt_soundoff", host.Find<UISprite>("bgmBtn").spriteName);
        Assert.Equal("bt_soundon", host.Find<UISprite>("sndBtn").spriteName);
        Assert.Equal("bt_check_01", host.Find<UISprite>("leftBtn").spriteName);
        Assert.Equal(-1f, host.Find("rotateBtn").localScale.X);
        Assert.Equal(1, Vars.rotate);
        Assert.Equal("70%", host.Find<UILabel>("musicTxt").text);
        Assert.Equal("90%", host.Find<UILabel>("effectsTxt").text);
        Assert.Equal(0.7f, SoundMixer.musicVolume, 3);
        Assert.Equal("0.22 s", host.Find<UILabel>("delayTxt").text);
        Assert.Equal("0.06 s", host.Find<UILabel>("rateTxt").text);
        Assert.Equal(TouchControlsMode.Always, DesktopOptions.touchControls);   // one press from the default
        Assert.Equal("on", Settings.Get("ads.house"));          // the player's choice over the installation's
        Assert.True(Screen.fullScreen);
        Assert.Equal("http://10.0.0.5:5107/battle", Settings.Get("battle.url"));
        Assert.Equal("http://10.0.0.5:5107/battle", t.battleUrlTxt.text);
        Assert.Equal(KeyCode.UpArrow, KeyBindings.Get(GameAction.Rotate, 1));
    }

    [Fact]
    public void A_typed_text_that_is_no_server_address_is_refused_and_an_empty_one_goes_back_to_the_installation()
    {
        // This address plays the installation's part: it is set before the title loads and is what
        // a refused, dropped or emptied edit must leave in force.
        var host = Run("http://services.example:5107");
        var t = host.Find<TitleManager>("TitleManager");
        t.openSetting();
        host.Step();
        host.Click("servicesUrlBtn");
        // The address has 28 characters, so 40 presses empty the field and the surplus ones must
        // do no harm.
        for (int i = 0; i < 40; i++) host.Tap(KeyCode.Backspace);
        host.Type("file:///etc/passwd");
        host.Tap(KeyCode.Return);
        Assert.Equal("http://services.example:5107", Settings.Get("services.url"));
        Assert.Contains("Not a server address: file:///etc/passwd", Toast.Shown);

        host.Click("servicesUrlBtn");
        // Typed without emptying the field first, which does not matter because the edit is
        // dropped.
        host.Type("https://play.example/api");
        host.Tap(KeyCode.Escape); // Escape drops the edit
        Assert.Equal("http://services.example:5107", Settings.Get("services.url"));
        Assert.True(t.isSet); // only the edit, not the panel

        host.Click("servicesUrlBtn");
        for (int i = 0; i < 40; i++) host.Tap(KeyCode.Backspace);
        host.Type("https://play.example/api");
        host.Tap(KeyCode.Return);
        // The setting changes at once, while the toast tells the player that the server itself
        // changes only at the next start.
        Assert.Equal("https://play.example/api", Settings.Get("services.url"));
        Assert.Contains("The services server changes at the next start", Toast.Shown);
        host.Click("servicesUrlBtn");
        for (int i = 0; i < 40; i++) host.Tap(KeyCode.Backspace);
        host.Tap(KeyCode.Return);
        Assert.Equal("http://services.example:5107", Settings.Get("services.url"));
        // No address of the player's is left in the preference to override the installation's.
        Assert.Equal("", PlayerPrefs.GetString(PrefKeys.servicesUrl));
    }
}
