/*
 * Runs the title scene in a headless host and checks what it loads, how it draws its background
 * and how it leads into the game. The scenes have to be registered before one is loaded, and a
 * step after the load gives the new scene its first frame. Starting the game is delayed, so those
 * tests run the clock past the delay before they look at the active scene.
 */
using Quadfall.Platform;
using Quadfall.Scenes;

namespace Quadfall.Tests.scenes;

public class TitleSceneTests
{
    /// <summary>
    /// Uses the host's default window; tests that need another size or stored values build their
    /// own host.
    /// </summary>
    private static HeadlessHost Start(string scene)
    {
        var host = new HeadlessHost();
        SceneCatalog.RegisterAll();
        host.LoadScene(scene);
        host.Step();
        return host;
    }

    [Fact]
    public void Start_button_leads_to_the_classic_mode_after_a_short_delay()
    {
        var host = Start("Title");
        Assert.NotNull(host.Find<UIRoot>("UI Root"));
        Assert.Same(host.Find("UI Root"), Engine.RootObjects[0]);

        host.Click("btn_start");
        // 0.2 s is short of the 0.3 s delay; the second run brings the total to 0.4 s, past it.
        host.Run(0.2f);
        Assert.Equal("Title", SceneManager.ActiveSceneName); // the button acts 0.3 s after the click
        host.Run(0.2f);
        Assert.Equal("Main2", SceneManager.ActiveSceneName);
    }

    [Fact]
    public void The_title_as_first_screen_loads_the_stored_record_and_starts_the_services()
    {
        var host = new HeadlessHost(1080, 1920);
        // Stored before the scene loads, since the title copies the record into Vars as it starts.
        host.Prefs.SetInt("star", 70);
        SceneCatalog.RegisterAll();
        host.LoadScene("Title");
        host.Step();

        Assert.Equal(0.9375f, Quadfall.State.Vars.screenWid);
        Assert.Equal(70, Quadfall.State.Vars.starCount);
        Assert.True(Quadfall.Services.AdMobManager.Instance.isInit);
    }

    [Theory]
    [InlineData(KeyCode.Return)]
    [InlineData(KeyCode.PadStart)]
    public void Enter_or_the_pad_start_button_start_the_game(KeyCode key)
    {
        var host = Start("Title");
        host.Tap(key);
        host.Run(0.4f);
        Assert.Equal("Main2", SceneManager.ActiveSceneName);
    }

    [Theory]
    [InlineData(720, 1280)]   // the layout's own shape
    [InlineData(1152, 1280)]  // a wide window
    public void Title_background_covers_the_whole_width(int w, int h)
    {
        // The wide window has a width to height ratio of 0.9 against 0.5625 for the layout, so a
        // background kept at the layout's width would leave its sides bare.
        var host = new HeadlessHost(w, h);
        SceneCatalog.RegisterAll();
        host.LoadScene("Title");
        host.Step();
        var bg = host.Find<UISprite>("bg");
        Assert.True(bg.width >= UIInput.UIWidth, $"{bg.width} < {UIInput.UIWidth}");
        Assert.Equal(0, SceneManager.ActiveSceneIndex);
    }
}
