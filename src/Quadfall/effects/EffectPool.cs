using System.Numerics;
using Quadfall.Platform;

namespace Quadfall.Effects;

/// <summary>
/// A play field's short effects (the cell flashes and the row pop-ups) kept for use again: an effect
/// that has run its course goes back here, inactive, instead of being destroyed, and the next one of
/// its template is the same object started again. A landing's clears then make no new objects.
/// </summary>
public sealed class EffectPool
{
    private readonly Dictionary<GameObject, List<GameObject>> _free = new(ReferenceEqualityComparer.Instance);

    /// <summary>An effect of the template in the layer at a position: a kept one started again, or a new copy.</summary>
    public GameObject Spawn(GameObject template, GameObject layer, Vector3 at)
    {
        if (_free.TryGetValue(template, out var list))
            while (list.Count > 0)
            {
                var o = list[^1];
                list.RemoveAt(list.Count - 1);
                if (o.IsDestroyed || o.parent != layer) continue;
                o.localPosition = at;
                o.localScale = template.localScale;
                o.SetActive(true);
                var effect = o.GetComponent<PooledEffect>();
                effect?.restart(template);
                return o;
            }
        var e = GameObject.Instantiate(template, layer);
        e.localPosition = at;
        var pooled = e.GetComponent<PooledEffect>();
        if (pooled != null) { pooled.pool = this; pooled.template = template; }
        return e;
    }

    /// <summary>An effect that has run its course: kept, inactive, for the next of its template.</summary>
    public void Release(PooledEffect effect)
    {
        var o = effect.gameObject;
        o.SetActive(false);
        if (!_free.TryGetValue(effect.template, out var list)) _free[effect.template] = list = new List<GameObject>();
        list.Add(o);
    }
}

/// <summary>An effect that removes itself after a while, or goes back to its pool when it has one.</summary>
public abstract class PooledEffect : Behaviour
{
    public EffectPool pool;
    public GameObject template;

    /// <summary>How long the effect shows.</summary>
    protected abstract float seconds { get; }

    /// <summary>The animation the effect plays from its start when its animation does not start by
    /// itself, if any.</summary>
    protected abstract string clip { get; }

    public override void Awake() => Invoke(nameof(remove), seconds);

    public void remove()
    {
        if (pool != null && template != null) pool.Release(this);
        else GameObject.Destroy(gameObject);
    }

    /// <summary>Starts a kept effect again as a new copy of the template would start.</summary>
    internal void restart(GameObject from)
    {
        var label = GetComponent<UILabel>();
        var original = from.GetComponent<UILabel>();
        if (label != null && original != null) label.text = original.text;
        var anim = GetComponent<UIAnimation>();
        var name = !string.IsNullOrEmpty(anim?.playAutomatically) ? anim.playAutomatically : clip;
        if (anim != null && name != null) { anim.Stop(); anim.Play(name); }
        Invoke(nameof(remove), seconds);
    }
}
