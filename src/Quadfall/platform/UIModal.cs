namespace Quadfall.Platform;

/// <summary>
/// Marks a full-screen panel (an advert, the star shop, a game-services screen …) that owns the
/// screen while it is shown: active and standing on the screen rather than parked aside. Meanwhile
/// touches reach only its own buttons, no key or typed text reaches anything behind it, and the back
/// key presses its <see cref="backButton"/> once that button is live. The panel on top reads the keys
/// and the typed text itself (<see cref="KeyDown"/>, <see cref="typed"/>). Screens with play hold it
/// while <see cref="AnyShown"/>.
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

    // Shown since it last came up; a panel uncovered again (an advert over it gone) is not new.
    private bool _noticed;

    /// <summary>Engine, each frame: whether a panel came up on top since the last frame (not one
    /// that the panel over it uncovered again).</summary>
    internal static bool NoticeNewTop()
    {
        var top = Top;
        bool fresh = top != null && !top._noticed;
        // One shown under another came up with it: uncovered later, it is not new either.
        foreach (var m in Live) m._noticed = m.isShown;
        return fresh;
    }

    /// <summary>Whether this panel is the one on top, the one that the keys reach.</summary>
    public bool ownsKeys => Top == this;

    /// <summary>The key went down this frame and this panel owns the keys.</summary>
    public bool KeyDown(KeyCode k) => ownsKeys && Input.GetRawKeyDown(k);

    /// <summary>The text typed this frame, when this panel owns the keys.</summary>
    public string typed => ownsKeys ? Input.rawInputString : "";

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
