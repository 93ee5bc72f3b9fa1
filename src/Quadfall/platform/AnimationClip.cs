/*
 * Stores a clip's key tracks and samples them by time, holding the first value before the first
 * key and the last value after the last. Playback time and looping are left to the caller.
 */
using System.Numerics;

namespace Quadfall.Platform;

/// <summary>A short keyframed motion: position offset, scale and alpha, each linear between keys.</summary>
public sealed class AnimationClip
{
    public string name;
    public float length;
    public bool loop;
    public (float t, Vector3 v)[] positionKeys;
    public (float t, Vector3 v)[] scaleKeys;
    public (float t, float v)[] alphaKeys;

    public AnimationClip(string name, float length) { this.name = name; this.length = length; }

    /// <summary>
    /// Keys must be in ascending time order and hold at least one entry, as an empty array throws.
    /// </summary>
    internal static Vector3 Sample((float t, Vector3 v)[] keys, float t)
    {
        if (t <= keys[0].t) return keys[0].v;
        for (int i = 1; i < keys.Length; i++)
        {
            if (t <= keys[i].t)
            {
                var (t0, v0) = keys[i - 1];
                var (t1, v1) = keys[i];
                // With keys at 0 and 0.2, t = 0.05 gives the fraction 0.25.
                return Vector3.Lerp(v0, v1, t1 > t0 ? (t - t0) / (t1 - t0) : 1f);
            }
        }
        return keys[^1].v;
    }

    internal static float Sample((float t, float v)[] keys, float t)
    {
        if (t <= keys[0].t) return keys[0].v;
        for (int i = 1; i < keys.Length; i++)
        {
            // When two keys share a time, the earlier value applies at that time and the later one
            // just after.
            if (t <= keys[i].t)
            {
                var (t0, v0) = keys[i - 1];
                var (t1, v1) = keys[i];
                return v0 + (v1 - v0) * (t1 > t0 ? (t - t0) / (t1 - t0) : 1f);
            }
        }
        return keys[^1].v;
    }
}
