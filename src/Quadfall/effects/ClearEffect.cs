namespace Quadfall.Effects;

/// <summary>The flash on a cleared cell; goes after 1 s.</summary>
public sealed class ClearEffect : PooledEffect
{
    protected override float seconds => 1f;
    protected override string clip => null;
}
