using System.Numerics;

namespace Quadfall.Platform;

/// <summary>
/// A named node of the scene graph: local position and scale, an active flag, ordered children and
/// components. Positions are in UI units relative to the parent; scale multiplies down the tree.
/// </summary>
public sealed class GameObject
{
    public string name;
    public Vector3 localPosition;
    public Vector3 localScale = Vector3.One;
    internal bool activeSelfFlag = true;
    internal bool destroyed;
    internal bool persistent;
    internal bool isTemplate;

    private GameObject _parent;
    internal readonly List<GameObject> children = new();
    internal readonly List<Component> components = new();

    public GameObject(string name = "GameObject", GameObject parent = null) : this(name, parent, template: false) { }

    /// <summary>Creates a template: an object that lives outside every scene, is never updated or
    /// drawn, survives scene loads and is only used as the source of <see cref="Instantiate"/>.</summary>
    public static GameObject CreateTemplate(string name) => new(name, null, template: true);

    private GameObject(string name, GameObject parent, bool template)
    {
        this.name = name;
        isTemplate = template;
        if (parent != null) SetParent(parent);
        else if (!template) Engine.RegisterRoot(this);
    }

    public GameObject parent => _parent;
    public IReadOnlyList<GameObject> Children => children;
    public int childCount => children.Count;
    public GameObject GetChild(int i) => children[i];
    public IReadOnlyList<Component> Components => components;

    public bool activeSelf => activeSelfFlag;
    public bool activeInHierarchy
    {
        get
        {
            // One walk up: every object on the way active, and the root not a template.
            for (var o = this; ; o = o._parent)
            {
                if (!o.activeSelfFlag || o.destroyed) return false;
                if (o._parent == null) return !o.isTemplate;
            }
        }
    }

    internal bool isTemplateTree
    {
        get
        {
            var o = this;
            while (o._parent != null) o = o._parent;
            return o.isTemplate;
        }
    }

    public bool IsDestroyed => destroyed;

    public void SetActive(bool value) => activeSelfFlag = value;

    public void SetParent(GameObject newParent)
    {
        if (_parent == newParent) return;
        if (_parent != null) _parent.children.Remove(this);
        else Engine.UnregisterRoot(this);
        _parent = newParent;
        if (newParent != null)
        {
            newParent.children.Add(this);
            isTemplate = false;
        }
        else Engine.RegisterRoot(this);
    }

    /// <summary>Moves the object to the end of its parent's children (a root object: to the end of the
    /// root objects), so it is drawn and touched after everything before it.</summary>
    public void SetAsLastSibling()
    {
        if (_parent != null)
        {
            _parent.children.Remove(this);
            _parent.children.Add(this);
        }
        else if (!isTemplate)
        {
            Engine.UnregisterRoot(this);
            Engine.RegisterRoot(this);
        }
    }

    /// <summary>Position in UI space, folding in the parents' positions and scales.</summary>
    public Vector3 position
    {
        get
        {
            var p = localPosition;
            for (var o = _parent; o != null; o = o._parent)
                p = o.localPosition + p * o.localScale;
            return p;
        }
        set
        {
            if (_parent == null) { localPosition = value; return; }
            var pp = _parent.position;
            var ps = _parent.lossyScale;
            localPosition = new Vector3(
                ps.X == 0 ? 0 : (value.X - pp.X) / ps.X,
                ps.Y == 0 ? 0 : (value.Y - pp.Y) / ps.Y,
                ps.Z == 0 ? 0 : (value.Z - pp.Z) / ps.Z);
        }
    }

    public Vector3 lossyScale
    {
        get
        {
            var s = localScale;
            for (var o = _parent; o != null; o = o._parent) s *= o.localScale;
            return s;
        }
    }

    // ----- components -----

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    internal void AttachComponent(Component c)
    {
        c.gameObject = this;
        components.Add(c);
        if (c is Behaviour b && !isTemplateTree) Engine.OnBehaviourCreated(b);
    }

    public T GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t) return t;
        return null;
    }

    public T GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var ch in children)
        {
            var found = ch.GetComponentInChildren<T>();
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(List<T> into = null) where T : class
    {
        into ??= new List<T>();
        foreach (var c in components)
            if (c is T t) into.Add(t);
        foreach (var ch in children) ch.GetComponentsInChildren(into);
        return into;
    }

    /// <summary>First descendant (depth first) with the given name, or null.</summary>
    public GameObject FindChild(string childName)
    {
        foreach (var ch in children)
        {
            if (ch.name == childName && !ch.destroyed) return ch;
            var deeper = ch.FindChild(childName);
            if (deeper != null) return deeper;
        }
        return null;
    }

    // ----- calls by name -----

    /// <summary>Calls the operation on every behaviour of this object that has it. A missing
    /// operation is skipped quietly, like a missing receiver.</summary>
    public void SendMessage(string operation, object argument = null)
    {
        if (destroyed || operation == null) return;
        // Copy: the call may add or remove components.
        var count = components.Count;
        for (int i = 0; i < count && i < components.Count; i++)
            MessageDispatch.Invoke(components[i], operation, argument);
    }

    /// <summary>Finds the object by name in the loaded scene and sends it the message; nothing
    /// happens when there is no such object.</summary>
    public static void SendMessageTo(string objectName, string operation, object argument = null)
        => Find(objectName)?.SendMessage(operation, argument);

    // ----- look-up, copies and removal -----

    public static GameObject Find(string objectName) => Engine.Find(objectName);

    public static GameObject Instantiate(GameObject template, GameObject parent = null)
        => Cloner.Clone(template, parent);

    public static T Instantiate<T>(T templateComponent, GameObject parent = null) where T : Component
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        Cloner.Clone(templateComponent.gameObject, parent, map);
        return (T)map[templateComponent];
    }

    /// <summary>Removes the object (and its children) at the end of the frame, or after a delay.</summary>
    public static void Destroy(GameObject obj, float delaySeconds = 0f)
    {
        if (obj == null) return;
        Engine.ScheduleDestroy(obj, delaySeconds);
    }

    public static void DontDestroyOnLoad(GameObject obj)
    {
        if (obj == null) return;
        var root = obj;
        while (root._parent != null) root = root._parent;
        root.persistent = true;
    }

    public override string ToString() => name;
}
