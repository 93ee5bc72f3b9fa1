namespace Quadfall.Platform;

/// <summary>
/// Marks a panel that is hidden by parking it far to the side (x = −1500, −2500, 2000 …). On a
/// wide window such a place is no longer far enough to be out of sight, so while it is parked the
/// panel and everything under it are neither drawn nor touched. Shown, it stands near x = 0.
/// </summary>
public sealed class ParkedAside : Component
{
    /// <summary>Parked once its x is at least this far from the centre (no panel is shown there).</summary>
    public const float Distance = 1000f;

    public bool parked => Math.Abs(gameObject.localPosition.X) >= Distance;

    /// <summary>Whether the object is a parked panel (its subtree is left out).</summary>
    public static bool IsParked(GameObject o)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ParkedAside p) return p.parked;
        return false;
    }
}
