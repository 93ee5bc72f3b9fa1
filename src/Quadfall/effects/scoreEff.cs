using Quadfall.Platform;

namespace Quadfall.Effects;

/// <summary>The row-score pop-up: plays its own animation "ScoreEff" and removes itself after 0.7 s.</summary>
public sealed class scoreEff : Behaviour
{
    public override void Awake()
    {
        GetComponent<UIAnimation>()?.Play("ScoreEff");
        Invoke(nameof(remove), 0.7f);
    }

    public void remove() => GameObject.Destroy(gameObject);
}
