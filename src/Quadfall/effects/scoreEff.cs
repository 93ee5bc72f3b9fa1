using Quadfall.Platform;

namespace Quadfall.Effects;

/// <summary>The row-score pop-up: plays its own animation "ScoreEff" and goes after 0.7 s.</summary>
public sealed class scoreEff : PooledEffect
{
    protected override float seconds => 0.7f;
    protected override string clip => "ScoreEff";

    public override void Awake()
    {
        GetComponent<UIAnimation>()?.Play("ScoreEff");
        base.Awake();
    }
}
