using Quadfall.Platform;

namespace Quadfall.Screens;

/// <summary>
/// A panel of the game services drawn over every screen (leaderboard, achievements, the saved-game
/// chooser, the sign-in prompt). It is a full-screen panel (<see cref="UIModal"/>): while it is up
/// it alone gets the keys, the typed text and the touches, and play beneath it is held; the panel
/// under it (or the screen) gets them back when it closes. It reads the back key itself.
/// </summary>
public abstract class ServicePanel : Behaviour
{
    private UIModal _modal;
    private bool _closed;
    /// <summary>Called once when the panel goes away (closed by the player or replaced).</summary>
    public Action onClosed;

    public override void Awake()
    {
        _modal = gameObject.GetComponent<UIModal>() ?? gameObject.AddComponent<UIModal>();
    }

    protected bool KeyDown(KeyCode k) => _modal != null && _modal.KeyDown(k);

    /// <summary>The keys over the panel's own buttons, as on the title: the arrows (d-pad) move a
    /// focus frame, Return (bottom face button) presses the focused button.</summary>
    public FocusNavigator focus;

    /// <summary>Depth of the focus frame among the panel's parts (all drawn below it).</summary>
    public const int FrameDepth = Quadfall.Services.HouseAds.Depth + 100;

    /// <summary>The button the focus starts on.</summary>
    protected virtual string firstButton => "btn_close";

    /// <summary>Moves the focus and presses with Return; call from Update after the panel's own keys.</summary>
    protected void readFocus()
    {
        if (isClosed) return;
        if (focus == null)
        {
            focus = new FocusNavigator(gameObject, () => isClosed ? null : gameObject);
            focus.firstFocusOf = _ => firstButton;
            // Siblings draw in depth order: above the card and the rows (depth 1), not under them.
            focus.frame.GetComponent<UISprite>().depth = FrameDepth;
        }
        focus.Update();
    }

    /// <summary>The text typed this frame, while this panel is on top.</summary>
    protected string Typed => _modal != null ? _modal.typed : "";

    /// <summary>The sheet under the card covers the whole window, also after it was resized.</summary>
    protected void FitSheet()
    {
        var sheet = gameObject.GetComponent<UISprite>();
        if (sheet == null) return;
        sheet.width = (int)Math.Ceiling(UIInput.UIWidth) + 4;
        sheet.height = UIInput.UIHeight + 4;
    }

    public override void Update() => FitSheet();

    /// <summary>Escape, the gamepad's select, or the close button.</summary>
    public virtual void Close()
    {
        if (_closed) return;
        _closed = true;
        // Off the screen at once (its removal waits for the end of the frame): the keys go back now.
        if (_modal != null) _modal.enabled = false;
        GameObject.Destroy(gameObject);
        onClosed?.Invoke();
    }

    public override void OnDestroy() => _closed = true;

    public bool isClosed => _closed;
}
