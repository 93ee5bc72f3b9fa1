/*
 * Opens one in-game panel at one window size and checks that it is on the screen, centred over the
 * board and holds its own sprites, buttons and texts. Panels supplies the name and size pairs, and
 * Open turns a pair into a running scene with that panel up, plus the box of the panel's
 * background. The test then measures the rest of the panel against that box. Every case builds its
 * own PlayScreenAtSize, whose constructor resets the shared Settings before the scene loads.
 */
using Quadfall.Battle;
using Quadfall.Core;
using Quadfall.Modes;
using Quadfall.Platform;
using Quadfall.Scenes;

namespace Quadfall.Tests.scenes;

/// <summary>The panels over the board, opened as the game opens them, at the window sizes players have:
/// on the screen, over the board, and nothing sticking out of them.</summary>
public class PanelLayoutTests
{
    /// <summary>
    /// Eleven names at five sizes give 55 cases. A new name needs an arm in Open's second switch,
    /// and in the first unless its panel lives in Main2: otherwise Main2 is loaded and the default
    /// case's cast to BattleManager throws.
    /// </summary>
    public static TheoryData<string, int, int> Panels()
    {
        var d = new TheoryData<string, int, int>();
        string[] panels = { "pause", "continue", "result", "shop", "preview", "clear", "review", "loadError", "nextRound", "battlePause", "battleResult" };
        foreach (var p in panels)
            foreach (var (w, h) in new[] { (800, 600), (1920, 1080), (2560, 1080), (3840, 2160), (1080, 1920) })
                d.Add(p, w, h);
        return d;
    }

    static (PlayScreenAtSize s, GameObject panel, LayoutBox back) Open(string which, int w, int h)
    {
        string scene = which switch
        {
            "preview" or "clear" or "review" or "loadError" => "Level2",
            "nextRound" => "Arcade2",
            "battlePause" or "battleResult" => "Multi",
            _ => "Main2",
        };
        var s = new PlayScreenAtSize(scene, w, h);
        var c = s.c;
        GameObject panel;
        switch (which)
        {
            case "pause": c.pauseGame(); panel = c.pausePanel; break;
            case "continue": c.gameOver(); panel = c.continuePanel; break;
            // The same gameOver call ends on continuePanel in the case above and on pausePanel
            // here, so the count must be zeroed before the call.
            case "result": c.continueCount = 0; c.gameOver(); panel = c.pausePanel; break;
            case "shop":
                c.openShop();
                s.host.Step(2);
                panel = GameObject.Find(ShopPanelTemplate.ObjectName);
                break;
            case "preview":
                var lm = (LevelManager)c;
                lm.missionPreview.SetActive(true);
                panel = lm.missionPreview;
                break;
            // Five seconds of game time pass before measuring, so the box is taken from the panel
            // as it stands after the clear sequence, not during it.
            case "clear": ((LevelManager)c).levelClear(); s.host.Run(5f); panel = c.pausePanel; break;
            case "review": ((LevelManager)c).reviewPanel.SetActive(true); panel = ((LevelManager)c).reviewPanel; break;
            case "loadError":
                var e = ((StageFieldController)c).loadErrorPanel;
                e.SetActive(true);
                ((StageFieldController)c).loadErrorTxt.text = "The stage file could not be read.";
                panel = e;
                break;
            case "nextRound": ((AcadeManager)c).nextPanel.SetActive(true); panel = ((AcadeManager)c).nextPanel; break;
            case "battlePause": ((BattleManager)c).pauseGame(); panel = c.pausePanel; break;
            default: ((BattleManager)c).lose(); s.host.Run(1f); panel = c.pausePanel; break;
        }
        s.host.Step(2);
        Assert.NotNull(panel);
        var back = panel.FindChild("panel") ?? panel.FindChild("back");
        Assert.NotNull(back);
        // The background may be built of several sprites, so their union is the box. SpritesOf
        // returns null when none is drawn, and the first sprite's own box then stands in.
        var box = PlayScreenAtSize.SpritesOf(back) ?? PlayScreenAtSize.Box(back.GetComponentInChildren<UISprite>());
        return (s, panel, box);
    }

    [Theory]
    [MemberData(nameof(Panels))]
    public void A_panel_stands_on_the_screen_over_the_board_and_nothing_sticks_out_of_it(string which, int w, int h)
    {
        var (s, panel, back) = Open(which, w, h);
        Assert.True(PlayScreenAtSize.Shown(panel), $"{which} is not shown");
        Assert.True(s.screen.Contains(back, 1f), $"{which} {back} off the screen {s.screen}");
        // Over the board (in a landscape battle, over the two boards): its middle lies on it.
        var frame = s.Frame;
        if (s.battle && s.GuestFrame is { } g) frame = frame.Union(g);
        Assert.InRange(back.CentreX, frame.Left, frame.Right);

        var outside = new List<string>();
        foreach (var sp in panel.GetComponentsInChildren<UISprite>())
        {
            var o = sp.gameObject;
            // Hidden sprites, full-screen sheets and the sprite that forms the background itself
            // are skipped; a sheet is meant to reach past the panel.
            if (!sp.visible || !PlayScreenAtSize.Shown(o) || o.GetComponent<FillScreen>() != null || back.Equals(PlayScreenAtSize.Box(sp))) continue;
            if (o == panel.FindChild("panel") || o == panel.FindChild("back") || o.name == "dim") continue;
            var b = PlayScreenAtSize.Box(sp);
            if (!back.Contains(b, 2f)) outside.Add($"{o.name} {b}");
        }
        foreach (var b in panel.GetComponentsInChildren<UIButton>())
        {
            if (!b.isEnabled || !PlayScreenAtSize.Shown(b.gameObject) || b.gameObject.GetComponent<FillScreen>() != null || b.gameObject.name == "dim") continue;
            if (b.gameObject == panel.FindChild("back")) continue;
            // Buttons are measured by the area that takes the touch, which can differ from the
            // sprite's box, with the same 2 units of tolerance.
            var t = PlayScreenAtSize.TouchBox(b);
            if (!back.Contains(t, 2f)) outside.Add($"button {b.gameObject.name} {t}");
        }
        // Offenders are collected first, so one failure names all of them.
        Assert.True(outside.Count == 0, $"{which} in {back}: " + string.Join("; ", outside));
        Assert.Empty(s.TextsOutsideTheirBoxes(panel));
    }
}
