using Quadfall.Platform;

namespace Quadfall.Battle;

/// <summary>Pulses its object while it is shown: the searching indicator is visibly alive.</summary>
public sealed class Spinner : Behaviour
{
    private readonly float period = 1.2f;

    public override void Update()
    {
        float t = (float)(Time.timeAsDouble % period) / period;
        float s = 0.9f + 0.12f * MathF.Sin(t * MathF.PI * 2);
        gameObject.localScale = new System.Numerics.Vector3(s, s, 1);
    }
}
