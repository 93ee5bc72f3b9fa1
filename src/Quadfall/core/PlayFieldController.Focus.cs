using Quadfall.Platform;
using Quadfall.Screens;

namespace Quadfall.Core;

// The keys and the gamepad on the screen's panels (pause, result, continue offer, star shop, and a
// mode's own): a focus frame that the arrows move, Return presses, as on the title.
public abstract partial class PlayFieldController
{
    /// <summary>The focus over the buttons of the panel now up; null until the first frame.</summary>
    public FocusNavigator menuFocus { get; private set; }

    /// <summary>Whether a panel is parked on the screen (panels are hidden by parking them aside).</summary>
    protected static bool onScreen(GameObject panel)
        => panel != null && !panel.IsDestroyed && panel.activeInHierarchy && Math.Abs(panel.localPosition.X) < 1f;

    /// <summary>The panel whose buttons the keys reach now, the topmost one; null while playing.</summary>
    public virtual GameObject menuLayer()
    {
        if (isShop)
        {
            var shop = GameObject.Find("shop");
            if (shop != null) return shop;
        }
        if (isContinued && onScreen(continuePanel)) return continuePanel;
        if (onScreen(pausePanel)) return pausePanel;
        return null;
    }

    /// <summary>The button focused first on a panel: one that costs nothing and starts nothing, so
    /// a key pressed on and on as the panel comes up spends no stars, starts no video and no new game.
    /// The pause screen: Resume; the result: Home; the continue offer: its close button; the shop:
    /// its close button.</summary>
    protected virtual string firstButtonOf(GameObject panel)
    {
        if (panel == pausePanel)
        {
            if (resumeBtn != null && resumeBtn.activeInHierarchy) return resumeBtn.name;
            return homeBtn?.name;
        }
        if (panel == continuePanel) return nameof(continueClose);
        if (panel != null && panel.name == "shop") return "closeBtn";
        return null;
    }

    /// <summary>The seconds a panel takes no key once it is up: the two that the game's end puts up
    /// (the continue offer, the result) wait <see cref="PanelKeyDelay"/>, so a drop key pressed on
    /// and on as the game ended presses none of their buttons before the player has seen them.
    /// The others take keys at once.</summary>
    protected virtual float keyDelayOf(GameObject panel, GameObject before)
    {
        if (!gameEnd) return 0f;
        // Over play; not when the shop over it goes.
        if (panel == continuePanel) return before == null ? PanelKeyDelay : 0f;
        if (panel == pausePanel && pause && (resumeBtn == null || !resumeBtn.activeInHierarchy)) return PanelKeyDelay;
        return 0f;
    }

    public const float PanelKeyDelay = 0.5f;

    /// <summary>The advert the pause screen shows beside its panel: its button is reached with the
    /// keys too (up from the panel's buttons).</summary>
    private GameObject besideOf(GameObject panel)
    {
        if (panel != pausePanel) return null;
        return (ads?.banner2 as Quadfall.Services.HouseBanner)?.view;
    }

    /// <summary>The panels' keys, read before the play keys. The gamepad's right face button is the
    /// back key there, as on the title. True when a panel was up this frame.</summary>
    protected bool readMenuKeys()
    {
        if (menuFocus == null)
        {
            var root = GameObject.Find("UI Root");
            if (root == null) return false;
            menuFocus = new FocusNavigator(root, menuLayer) { firstFocusOf = firstButtonOf, settleOf = keyDelayOf, alsoOf = besideOf };
        }
        var layer = menuFocus.Notice();
        if (layer == null)
        {
            menuFocus.Update();                        // hides the frame, forgets the panel
            return false;
        }
        // An advert over the panel takes the keys itself.
        var top = UIModal.Top;
        if (top != null && !top.Holds(layer)) { menuFocus.Hide(); return true; }
        if (Input.GetKeyDown(KeyCode.PadFaceRight)) { backKey(); return true; }
        menuFocus.Update();
        return true;
    }
}
