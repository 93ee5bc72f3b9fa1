using Quadfall.Platform;
using Quadfall.State;

namespace Quadfall.Screens;

/// <summary>Before its first frame, switches its sprite to the Korean or Japanese variant of its
/// picture (title becomes title_kr) at that picture's own size. English keeps the plain picture.</summary>
public sealed class Img_local : Behaviour
{
    public override void Start()
    {
        var code = Vars.countryCode ?? "";
        if (!code.Contains("kr") && !code.Contains("jp")) return;
        var sprite = GetComponent<UISprite>();
        if (sprite == null) return;
        sprite.spriteName = sprite.spriteName + "_" + code;
        sprite.MakePixelPerfect();
    }
}
