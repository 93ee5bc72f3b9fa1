/*
 * Samples the current clip's keys at a running time and writes the results to the object's
 * position and scale and to its widgets' alpha. Play picks a clip by name and applies its pose at
 * time 0 at once; Update then advances the time and applies the clip again. A null _current means
 * idle, so Stop leaves the object in the pose it last had.
 */
using System.Numerics;

namespace Quadfall.Platform;

/// <summary>Plays named clips on its object: the position moves by the clip's offset from where it
/// stood when the clip began, the scale and the alpha of the object's widgets follow the clip.</summary>
public sealed class UIAnimation : Behaviour
{
    private List<AnimationClip> clips = new();
    public string playAutomatically;

    private AnimationClip _current;
    private float _t;
    private Vector3 _basePosition;
    private List<Widget> _widgets = new();

    public bool isPlaying => _current != null;
    public string currentName => _current?.name;

    public override void Start()
    {
        if (!string.IsNullOrEmpty(playAutomatically)) Play(playAutomatically);
    }

    public void Add(AnimationClip clip) => clips.Add(clip);

    public bool Play(string clipName)
    {
        AnimationClip clip = null;
        foreach (var c in clips) if (c.name == clipName) { clip = c; break; }
        if (clip == null) return false;
        // Taken only from idle: a clip that interrupts another keeps the old base, or the offset
        // reached so far would be added in for good.
        if (_current == null) _basePosition = gameObject.localPosition;
        _current = clip;
        _t = 0;
        Apply();
        return true;
    }

    public void Stop() => _current = null;

    public override void Update()
    {
        if (_current == null) return;
        _t += Time.deltaTime;
        if (_t >= _current.length)
        {
            // With length 0.5 and _t at 0.6, a loop goes on from 0.1; otherwise _t is held at 0.5
            // so the final pose lands exactly.
            if (_current.loop) _t %= Math.Max(_current.length, 1e-4f);
            else { _t = _current.length; Apply(); _current = null; return; }
        }
        Apply();
    }

    private void Apply()
    {
        var c = _current;
        if (c.positionKeys is { Length: > 0 }) gameObject.localPosition = _basePosition + AnimationClip.Sample(c.positionKeys, _t);
        if (c.scaleKeys is { Length: > 0 }) gameObject.localScale = AnimationClip.Sample(c.scaleKeys, _t);
        if (c.alphaKeys is { Length: > 0 })
        {
            var a = AnimationClip.Sample(c.alphaKeys, _t);
            _widgets.Clear();
            gameObject.GetComponentsInChildren(_widgets);
            foreach (var w in _widgets) w.alpha = a;
        }
    }

    internal override Component CloneFor(GameObject owner, Dictionary<object, object> map)
    {
        var copy = (UIAnimation)base.CloneFor(owner, map);
        // A list of its own, so an Add on the copy does not reach this object; the clips
        // themselves stay shared.
        copy.clips = new List<AnimationClip>(clips);
        copy._current = null;
        copy._widgets = new List<Widget>();
        return copy;
    }
}
