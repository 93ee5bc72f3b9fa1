/*
 * Begin reuses or adds a spring on the object and enables it, and Update then closes a share of
 * the remaining gap.
 */
using System.Numerics;

namespace Quadfall.Platform;

/// <summary>Glides its object's local position to <see cref="target"/> with a spring, then switches
/// itself off.</summary>
public sealed class ScrollSpring : Behaviour
{
    public Vector3 target;
    public float strength = 8f;
    public Action onFinished;

    public ScrollSpring() { enabled = false; }

    public static ScrollSpring Begin(GameObject obj, Vector3 target, float strength)
    {
        var s = obj.GetComponent<ScrollSpring>() ?? obj.AddComponent<ScrollSpring>();
        s.target = target;
        s.strength = strength;
        s.enabled = true;
        return s;
    }

    public override void Update()
    {
        var p = gameObject.localPosition;
        // Exponential decay keeps the glide independent of frame rate: strength 8 over 0.1 s gives
        // k = 1 - e^-0.8, about 0.55.
        var k = 1f - MathF.Exp(-strength * Time.deltaTime);
        p = Vector3.Lerp(p, target, k);
        if (Vector3.DistanceSquared(p, target) < 0.25f)
        {
            p = target;
            // Switched off before the callback, so a callback that calls Begin again leaves the
            // spring running.
            enabled = false;
            onFinished?.Invoke();
        }
        gameObject.localPosition = p;
    }
}
