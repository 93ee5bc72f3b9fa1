namespace Quadfall.Platform;

public enum FillDirection { Horizontal, Vertical }

/// <summary>A picture by name. Filled sprites show only <see cref="fillAmount"/> of the picture.</summary>
public sealed class UISprite : Widget
{
    public string spriteName;
    public bool filled;
    public float fillAmount = 1f;
    public FillDirection fillDirection = FillDirection.Horizontal;
    public bool invertFill;

    /// <summary>Sets the widget to the picture's own pixel size.</summary>
    public void MakePixelPerfect()
    {
        var (w, h) = Assets.SpriteSize(spriteName);
        width = w;
        height = h;
    }

    /// <summary>Shows another picture, keeping the widget size.</summary>
    public void SetSprite(string name) => spriteName = name;
}
