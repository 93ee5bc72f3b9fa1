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
        // On a landscape screen the mission display stands on the board's other side: fly to where it is.
        if (Platform.Screen.landscape && Platform.GameObject.Find("missionImg") is { } mission && gameObject.parent is { } layer)
        {
            var s = layer.lossyScale;
            var at = (mission.position - layer.position);
            if (s.X != 0 && s.Y != 0) targetPos = new Vector3(at.X / s.X, at.Y / s.Y, 0f);
        }
        attack();
    }
}
