namespace Quadfall.Platform;

public enum Pivot { Center, Left, Right, Top, Bottom, TopLeft, TopRight, BottomLeft, BottomRight }

/// <summary>Something drawn: a rectangle of <see cref="width"/> × <see cref="height"/> UI units
/// (before scale) around the object's position, with a tint whose alpha fades it.</summary>
public abstract class Widget : Component
{
    public int width = 42;
    public int height = 42;
    public Color color = Color.white;
    public Pivot pivot = Pivot.Center;
    /// <summary>Drawing order among widgets: the tree order, then this (higher on top). Kept 0 normally.</summary>
    public int depth;
    public bool visible = true;

    public float alpha
    {
        get => color.a;
        set => color.a = value;
    }
}
