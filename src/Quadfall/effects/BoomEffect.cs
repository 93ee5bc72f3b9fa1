using System.Numerics;
using Quadfall.Platform;

namespace Quadfall.Effects;

/// <summary>The explosion on a cell hit by an attack: the template's picture, then
/// "eff_present_2_2" to "_5" for 0.07 s each; gone 0.35 s after it was created.</summary>
public sealed class BoomEffect : Behaviour
{
    public UISprite img;
    public int imgNum { get; private set; } = 1;

    private static readonly Vector3 Scale = new(0.3f, 0.3f, 1f);

    public override void Awake()
    {
        img ??= GetComponent<UISprite>();
        if (img != null) img.gameObject.localScale = Scale;
        Invoke(nameof(changeImg), 0.07f);
    }

    public void changeImg()
    {
        var n = imgNum;
        imgNum = n + 1;
        if (n == 5)
        {
            GameObject.Destroy(gameObject);
            return;
        }
        if (img != null)
        {
            img.spriteName = "eff_present_2_" + (n + 1);
            img.MakePixelPerfect();
            img.gameObject.localScale = Scale;
        }
        Invoke(nameof(changeImg), 0.07f);
    }
}
