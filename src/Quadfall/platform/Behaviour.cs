using System.Collections;

namespace Quadfall.Platform;

/// <summary>
/// A component with a life: Awake at creation, Start before its first frame, Update every frame
/// while its object is active, OnDestroy when removed. Delayed calls and timed sequences started
/// here are cancelled with <see cref="CancelInvoke()"/>/<see cref="StopAllSequences"/> and die with
/// the object.
/// </summary>
public abstract class Behaviour : Component
{
    public bool enabled = true;
    internal bool awoken;
    internal bool started;
    internal bool dead;
    /// <summary>Its class has an Update of its own: the frame loop calls only those (most of a
    /// scene's behaviours, the board's cells among them, have none).</summary>
    internal bool updates;

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> OwnUpdate = new();

    internal static bool HasOwnUpdate(Type t) => OwnUpdate.GetOrAdd(t, static type =>
        type.GetMethod(nameof(Update), System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour));

    public virtual void Awake() { }
    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void OnDestroy() { }

    public bool isActiveAndEnabled => enabled && !dead && gameObject != null && gameObject.activeInHierarchy;

    // ----- delayed calls by name -----

    public void Invoke(string operation, float seconds) => Engine.AddInvoke(this, operation, seconds, -1f);

    public void InvokeRepeating(string operation, float seconds, float repeatEvery) => Engine.AddInvoke(this, operation, seconds, repeatEvery);

    public void CancelInvoke() => Engine.CancelInvokes(this, null);

    public void CancelInvoke(string operation) => Engine.CancelInvokes(this, operation);

    public bool IsInvoking(string operation) => Engine.IsInvoking(this, operation);

    // ----- timed sequences -----

    /// <summary>Runs the sequence's first step now, the rest on later frames.</summary>
    public Sequence StartSequence(IEnumerator routine) => Engine.StartSequence(this, routine);

    public void StopSequence(Sequence sequence)
    {
        if (sequence != null && sequence.owner == this) sequence.Stop();
    }

    /// <summary>Stops the sequence started from this iterator, if it is still running.</summary>
    public void StopSequence(IEnumerator routine) => Engine.StopSequence(this, routine);

    public void StopAllSequences() => Engine.StopSequences(this);

    /// <summary>Calls an operation by name on this behaviour's own object.</summary>
    public void SendMessage(string operation, object argument = null) => gameObject?.SendMessage(operation, argument);

    internal override Component CloneFor(GameObject owner, Dictionary<object, object> map)
    {
        var copy = (Behaviour)base.CloneFor(owner, map);
        copy.awoken = false;
        copy.started = false;
        copy.dead = false;
        return copy;
    }
}
