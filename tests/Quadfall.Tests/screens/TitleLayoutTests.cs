/*
 * Loads the title and the games scene at each size in ScreenCheck.Sizes and measures the laid out
 * objects with ScreenCheck. The title is checked first with its panels parked, then with each
 * panel brought to the centre in turn. Settings and the services provider are static, so Start
 * sets them before the scene loads and Dispose clears them afterwards.
 */
using System.Numerics;
using Quadfall.Platform;
using Quadfall.Scenes;
using Quadfall.Screens;
using Quadfall.Services;
using Quadfall.State;

namespace Quadfall.Tests.screens;

/// <summary>The title screen and its panels at every window shape: the sky fills the window, every
/// button is on screen and clear of the others, every text fits, and parked panels stay out of sight.</summary>
public class TitleLayoutTests : IDisposable
{
    public void Dispose()
    {
        Settings.Clear();
        AdMobManager.gameServicesProvider = null;
    }

    private static (HeadlessHost host, TitleManager title) Start(int w, int h)
    {
        var host = new HeadlessHost(w, h);
        Settings.Clear();
        // House adverts are off so that no banner or video panel joins the objects being measured.
        Settings.Set("ads.house", "off");
        var gs = new LocalGameServices();
        AdMobManager.gameServicesProvider = () => gs;
        SceneCatalog.RegisterAll();
        host.LoadScene("Title");
        host.Step();
        return (host, host.Find<TitleManager>("TitleManager"));
    }

    public static TheoryData<int, int> Sizes => ScreenCheck.Sizes;

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_title_and_each_of_its_panels_fit_the_window(int w, int h)
    {
        var (host, t) = Start(w, h);
        var screen = ScreenLayout.Current.Bounds;
        Assert.True(ScreenCheck.Box(t.bg, t.bg.GetComponent<UISprite>()).Contains(screen), "the sky leaves a band");
        ScreenCheck.AssertClean(t.menu, "the title's buttons");
        ScreenCheck.AssertCaptionsClearOfFrames(t.menu, "the title");
        var panels = new[] { t.settingPanel, t.keysPanel, t.selectRankPanel, t.exitPanel, t.resetPanel };
        foreach (var p in panels) ScreenCheck.AssertOutOfSight(p);
        // Each panel is moved to the centre by hand, given a frame to settle, measured, and put
        // back before the next one, so two panels are not in view together.
        foreach (var p in panels)
        {
            var away = p.localPosition;
            p.localPosition = Vector3.Zero;
            host.Step();
            ScreenCheck.AssertClean(p, p.name);
            ScreenCheck.AssertCaptionsClearOfFrames(p, p.name);
            p.localPosition = away;
        }
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_games_panel_fits_the_window(int w, int h)
    {
        // Sets up its own host, because Start loads the title and this test needs the More scene.
        var host = new HeadlessHost(w, h);
        Settings.Clear();
        SceneCatalog.RegisterAll();
        host.LoadScene("More");
        host.Step();
        var more = host.Find<MoreManager>("MoreManager");
        Assert.True(ScreenCheck.Box(more.bg, more.bg.GetComponent<UISprite>()).Contains(ScreenLayout.Current.Bounds), "the sky leaves a band");
        ScreenCheck.AssertClean(host.Find("UI Root"), "the games panel");
        ScreenCheck.AssertCaptionsClearOfFrames(host.Find("UI Root"), "the games panel");
    }
}
