using System.Numerics;
using Quadfall.Platform;

namespace Quadfall.Effects;

/// <summary>
/// What the two flying effects share: a launch that bends the path out towards a random point up to
/// 500 units from the start and brings it to rest on the target, and a flight that advances a fixed
/// step per frame (not per second), so a flight always lasts the same number of frames.
/// </summary>
public abstract class FlyingEffect : Behaviour
{
    public Bezier myBezier { get; private set; }
    public float t;
    public float addTime { get; private set; } = 0.02f;
    public float lifeTime = 0.5f;
    public Vector3 targetPos;
    public bool start;
    public bool test;

    /// <summary>How much of <see cref="addTime"/> one frame advances.</summary>
    protected abstract float StepFactor { get; }

    /// <summary>Builds the curve from where the object stands now and starts flying.</summary>
    public void attack()
    {
        start = true;
        addTime = (float)(Dist(gameObject.localPosition, targetPos) * -0.002 / 250 + 0.02);
        myBezier = new Bezier(gameObject.localPosition, Platform.Random.insideUnitSphere * 500f, Platform.Random.insideUnitSphere * 0f, targetPos);
    }

    /// <summary>Distance in the screen plane; z is ignored.</summary>
    public double Dist(Vector3 P1, Vector3 P2)
    {
        double dx = P1.X - P2.X, dy = P1.Y - P2.Y;
        return Math.Sqrt(dx * dx + dy * dy);
    }

    public override void Update()
    {
        if (!start) return;
        gameObject.localPosition = myBezier.GetPointAtTime(t);
        t += addTime * StepFactor;
        if (lifeTime < t)
        {
            if (test)
            {
                start = false;
                gameObject.localPosition = new Vector3(Platform.Random.Range(0, 300), Platform.Random.Range(0, 400), 0);
            }
            else moveEnd();
        }
    }

    public virtual void moveEnd()
    {
        start = false;
        Invoke(nameof(remove), 0.3f);
    }

    public void remove() => GameObject.Destroy(gameObject);
}
