namespace Quadfall.Platform;

/// <summary>
/// Marks a full-screen panel (an advert, the star shop …) that owns the screen while it is shown:
/// active and standing on the screen rather than parked aside. Meanwhile touches reach only its own
/// buttons, no key reaches anything behind it, and the back key presses its <see cref="backButton"/>
/// once that button is live. Screens with play hold it while <see cref="AnyShown"/>.
/// </summary>
public sealed class UIModal : Behaviour
{
    // In the order the panels came: the last one shown is on top.
    private static readonly List<UIModal> Live = new();

    /// <summary>What the back key presses: the panel's close button, when it is active and enabled.</summary>
    public UIButton backButton;

    static UIModal() => Engine.OnReset(() => Live.Clear());

    public override void Awake()
    {
        if (!Live.Contains(this)) Live.Add(this);
    }

    public override void OnDestroy() => Live.Remove(this);

    /// <summary>Active, not removed, and standing on the screen: panels are hidden by parking them
    /// far to the side, so one whose centre is off the visible width does not count.</summary>
    public bool isShown
    {
        get
        {
            var o = gameObject;
            if (dead || !enabled || o == null || o.IsDestroyed || !o.activeInHierarchy) return false;
            return Math.Abs(o.position.X) < UIInput.UIWidth / 2;
        }
    }

    /// <summary>The panel that owns the screen now, or null.</summary>
    public static UIModal Top
    {
        get
        {
            for (int i = Live.Count - 1; i >= 0; i--)
                if (Live[i].isShown) return Live[i];
            return null;
        }
    }

    public static bool AnyShown => Top != null;

    /// <summary>Whether the object is this panel or inside it.</summary>
    public bool Holds(GameObject o)
    {
        for (; o != null; o = o.parent)
            if (o == gameObject) return true;
        return false;
    }

    /// <summary>The back key on this panel: presses the back button if it can be pressed.</summary>
    internal void Back()
    {
        var b = backButton;
        if (b == null || !b.isEnabled || b.gameObject == null || !b.gameObject.activeInHierarchy) return;
        b.Fire(b.onClick);
    }
}
