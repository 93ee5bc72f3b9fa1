using Quadfall.Platform;

namespace Quadfall.Screens;

/// <summary>
/// A panel of the game services drawn over every screen (leaderboard, achievements, the saved-game
/// chooser, the sign-in prompt). While it is up it owns the keyboard, so the screen beneath
/// gets no key a finger could not reach; the key owner before it gets the keys back when it closes.
/// </summary>
public abstract class ServicePanel : Behaviour
{
    private object _previousOwner;
    private bool _closed;
    /// <summary>Called once when the panel goes away (closed by the player or replaced).</summary>
    public Action onClosed;

    public override void Awake()
    {
        _previousOwner = Input.keyboardOwner;
        Input.keyboardOwner = this;
    }

    protected bool KeyDown(KeyCode k) => Input.GetKeyDownFor(this, k);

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
        GameObject.Destroy(gameObject);
        ReleaseKeys();
        onClosed?.Invoke();
    }

    private void ReleaseKeys()
    {
        if (Input.keyboardOwner == this)
            Input.keyboardOwner = _previousOwner is Behaviour b && (b.gameObject == null || b.gameObject.IsDestroyed) ? null : _previousOwner;
    }

    public override void OnDestroy()
    {
        _closed = true;
        ReleaseKeys();
    }

    public bool isClosed => _closed;
}
