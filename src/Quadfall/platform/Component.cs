namespace Quadfall.Platform;

/// <summary>Something attached to a scene object. Widgets and behaviours both derive from it.</summary>
public abstract class Component
{
    public GameObject gameObject { get; internal set; }

    public string name => gameObject?.name;

    public T GetComponent<T>() where T : class => gameObject?.GetComponent<T>();

    /// <summary>Copies the component's public and private fields onto a fresh instance; references to
    /// objects inside the copied tree are remapped by the caller.</summary>
    internal virtual Component CloneFor(GameObject owner, Dictionary<object, object> map)
    {
        var copy = (Component)MemberwiseClone();
        copy.gameObject = owner;
        return copy;
    }

    /// <summary>Called once on a copy after every object and component of the copied tree exists.</summary>
    internal virtual void RemapAfterClone(Dictionary<object, object> map)
    {
        ObjectRemapper.Remap(this, map);
    }
}
