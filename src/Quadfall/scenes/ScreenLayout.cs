using Quadfall.Platform;

namespace Quadfall.Scenes;

/// <summary>
/// The screen as every scene sees it, a function of the window's size in pixels alone: the UI space
/// is always 1280 units high and as wide as the window's shape makes it (no black bands at any
/// shape), and a window wider than tall is landscape. The desktop host draws that whole space over
/// the whole window; the scenes ask here, and again after every resize (<see cref="ScreenFollower"/>),
/// where their objects go.
/// </summary>
public readonly record struct ScreenLayout(int PixelWidth, int PixelHeight)
{
    /// <summary>UI units the screen is high (a very narrow portrait screen's play scenes use their
    /// own taller root, as they always have).</summary>
    public const float UIHeight = 1280f;

    public static ScreenLayout For(int pixelWidth, int pixelHeight) =>
        new(Math.Max(1, pixelWidth), Math.Max(1, pixelHeight));

    /// <summary>The layout for the game's view as it is now.</summary>
    public static ScreenLayout Current => For(Screen.width, Screen.height);

    /// <summary>Wider than tall: the play screens take their landscape layouts.</summary>
    public bool Landscape => PixelWidth > PixelHeight;

    public float UIWidth => PixelWidth * UIHeight / PixelHeight;
    public float HalfWidth => UIWidth / 2f;
    public const float HalfHeight = UIHeight / 2f;

    /// <summary>Window pixels per UI unit.</summary>
    public float PixelsPerUnit => PixelHeight / UIHeight;

    /// <summary>The whole screen in UI units.</summary>
    public LayoutBox Bounds => new(-HalfWidth, -HalfHeight, HalfWidth, HalfHeight);
}

/// <summary>A rectangle in UI units, y up.</summary>
public readonly record struct LayoutBox(float Left, float Bottom, float Right, float Top)
{
    public float Width => Right - Left;
    public float Height => Top - Bottom;
    public float CentreX => (Left + Right) / 2f;
    public float CentreY => (Bottom + Top) / 2f;

    public static LayoutBox Around(float cx, float cy, float w, float h) => new(cx - w / 2, cy - h / 2, cx + w / 2, cy + h / 2);

    /// <summary>They share more than a sliver (touching edges do not count).</summary>
    public bool Overlaps(LayoutBox o, float tolerance = 0.5f) =>
        Left < o.Right - tolerance && o.Left < Right - tolerance && Bottom < o.Top - tolerance && o.Bottom < Top - tolerance;

    public bool Contains(LayoutBox o, float tolerance = 0.5f) =>
        o.Left >= Left - tolerance && o.Right <= Right + tolerance && o.Bottom >= Bottom - tolerance && o.Top <= Top + tolerance;

    public LayoutBox Union(LayoutBox o) => new(Math.Min(Left, o.Left), Math.Min(Bottom, o.Bottom), Math.Max(Right, o.Right), Math.Max(Top, o.Top));

    public override string ToString() => $"[{Left:0.#}..{Right:0.#} × {Bottom:0.#}..{Top:0.#}]";
}

/// <summary>A scene object that places itself for the screen: told once the scene has started
/// (from its own Start) and again whenever the window's size changes.</summary>
public interface ILayoutFollower
{
    void ApplyLayout(ScreenLayout layout);
}

/// <summary>
/// On every scene's UI root: when the window's size changes it lets the shape factor follow and
/// tells every <see cref="ILayoutFollower"/> of the scene. Costs one comparison a frame otherwise.
/// </summary>
public sealed class ScreenFollower : Behaviour
{
    private int _seen;
    private readonly List<ILayoutFollower> _followers = new();

    public override void Awake() => _seen = Screen.sizeChanges;

    public override void Update()
    {
        if (_seen == Screen.sizeChanges) return;
        _seen = Screen.sizeChanges;
        State.Vars.fitScreen();
        var layout = ScreenLayout.Current;
        _followers.Clear();
        var roots = Engine.RootObjects;
        for (int i = 0; i < roots.Count; i++)
            if (!roots[i].IsDestroyed) roots[i].GetComponentsInChildren(_followers);
        foreach (var f in _followers) f.ApplyLayout(layout);
    }
}
