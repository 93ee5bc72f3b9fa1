using System.Numerics;

namespace Quadfall.Effects;

/// <summary>A flying effect that launches itself before its first frame towards the mission
/// display at (249, −200), a little faster than the attack effect.</summary>
public sealed class EffectScript : FlyingEffect
{
    protected override float StepFactor => 1.2f;

    public override void Start() => setTarget();

    public void setTarget()
    {
        targetPos = new Vector3(249f, -200f, 0f);
        attack();
    }
}
