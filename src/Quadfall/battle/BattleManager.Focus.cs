using Quadfall.Platform;
using Quadfall.Screens;
using Quadfall.State;

namespace Quadfall.Battle;

/// <summary>
/// The battle's screens without a mouse: the arrows (or the d-pad) move a focus frame over the
/// buttons of the topmost panel (ranking, matchmaking, pause or result, menu), Return (or the
/// gamepad's bottom face button) presses the focused one, Escape (or the right face button) goes
/// back. During play the frame is hidden and the keys move the piece.
/// </summary>
public sealed partial class BattleManager
{
    /// <summary>The result card takes key presses this long after it came up: the hard drop key (or
    /// button) pressed as the match ends does not press a button of the card nor leave it.</summary>
    public const float ResultKeyDelay = 0.8f;

    public FocusNavigator focus;
    private double _panelKeysFrom;

    private void buildFocus()
    {
        var root = (menuPanel ?? pausePanel)?.parent;
        if (!isLocalPlayer || root == null) return;
        // The replay button greys after its press: a hard drop key pressed on and on as the match
        // ends must not go on to the home button and out of the battle.
        focus = new FocusNavigator(root, focusLayer) { keepTurnedOffFocus = true };
        if (menuPanel != null) focus.firstFocus[menuPanel] = "matchStartBtn";
        if (connectPanel != null) focus.firstFocus[connectPanel] = "exitBtn";
        if (rankPanel != null) focus.firstFocus[rankPanel] = "closeBtn";
    }

    /// <summary>The play field's own panel focus is not used here: the battle's panels (its pause
    /// and result card among them) take the keys through <see cref="focus"/> alone, so one frame shows.</summary>
    public override GameObject menuLayer() => null;

    /// <summary>The panel whose buttons take the focus now, or null while the piece is in play or a
    /// full-screen panel (an advert) owns the screen.</summary>
    public GameObject focusLayer()
    {
        if (!isLocalPlayer || UIModal.AnyShown) return null;
        if (isRank && onScreen(rankPanel)) return rankPanel;
        if (onScreen(connectPanel)) return connectPanel;
        if (isStart && pause && onScreen(pausePanel)) return pausePanel;
        if (!isStart && onScreen(menuPanel)) return menuPanel;
        return null;
    }

    /// <summary>The menu is left through <paramref name="button"/>: when the menu comes back, the
    /// focus is on that button again.</summary>
    private void leftMenuBy(string button)
    {
        if (focus != null && onScreen(menuPanel)) focus.firstFocus[menuPanel] = button;
    }

    /// <summary>The pause or result panel came up: the focus starts on its main button.</summary>
    private void focusPausePanel(string button, float keyDelay)
    {
        if (focus == null || pausePanel == null) return;
        focus.firstFocus[pausePanel] = button;
        focus.Focus(button);
        _panelKeysFrom = Time.timeAsDouble + keyDelay;
    }

    /// <summary>The keys on the battle's panels: back, pause, then the focus frame.</summary>
    private void readPanelKeys()
    {
        // A panel that has just come up drops the keys pressed before it showed.
        var layer = focus != null ? focus.Notice() : focusLayer();
        // The gamepad's back is its hard drop in play: just after the result card came up it is
        // still the drop pressed as the match ended, and does not leave the result.
        bool settling = layer == pausePanel && Time.timeAsDouble < _panelKeysFrom;
        // Keys pressed on and on as the match ended keep the card waiting: it takes a press once
        // they have been quiet a moment.
        if (settling && Input.anyRawKeyDownButBack) _panelKeysFrom = Time.timeAsDouble + ResultKeyDelay;
        if (Input.GetKeyDown(KeyCode.Escape) || (layer != null && !settling && Input.GetKeyDown(KeyCode.PadFaceRight)))
        {
            battleBack();
            return;
        }
        // The pause keys the player chose (and the gamepad's start), as in play.
        if (KeyBindings.Down(GameAction.Pause)) { pauseKey(); return; }
        if (focus == null) return;
        if (layer == null || settling) { focus.Hide(); return; }
        if (layer == rankPanel) rankPanel.GetComponent<Panel_Rank>()?.readScrollKeys();
        focus.Update();
    }
}
