using Quadfall.Platform;

namespace Quadfall.Effects;

/// <summary>A chain breaking: "chain01_01" to "_03" for 0.2 s each, removed at 0.6 s.</summary>
public sealed class breakChine : Behaviour
{
    public int num = 1;
    public UISprite img;

    public override void Awake()
    {
        img ??= GetComponent<UISprite>();
        motion();
    }

    public void motion()
    {
        var shown = num;
        if (img != null) img.spriteName = "chain01_0" + shown;
        num = shown + 1;
        if (shown == 4) GameObject.Destroy(gameObject);
        else Invoke(nameof(motion), 0.2f);
    }
}
