using System.Numerics;
using Quadfall.Platform;

namespace Quadfall.Screens;

/// <summary>A two-state button picture: pictures come in pairs ending in 1 (off) and 2 (on).</summary>
public sealed class ButtonImg : Behaviour
{
    public UISprite target;

    public override void Start()
    {
        target ??= GetComponent<UISprite>();
    }

    public void ON() => Switch('2', new Vector3(1.1f, 1.1f, 1f));

    public void OFF() => Switch('1', Vector3.One);

    /// <summary>Presses are handled by the pad itself.</summary>
    public void OnPress(bool isPressed) { }

    private void Switch(char last, Vector3 scale)
    {
        // ON/OFF may arrive before the first frame of a freshly built pad.
        target ??= GetComponent<UISprite>();
        // The pad sends OFF on every release: a picture already in that state keeps its name
        // instead of a new copy of it.
        if (target != null && !string.IsNullOrEmpty(target.spriteName) && target.spriteName[^1] != last)
            target.spriteName = target.spriteName[..^1] + last;
        gameObject.localScale = scale;
    }
}
