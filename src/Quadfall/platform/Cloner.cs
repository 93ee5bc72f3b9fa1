namespace Quadfall.Platform;

/// <summary>Deep copy of an object tree with its components, as copying a template does.</summary>
internal static class Cloner
{
    public static GameObject Clone(GameObject template, GameObject parent, Dictionary<object, object> map = null)
    {
        map ??= new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pending = new List<Component>();
        var root = CopyTree(template, parent, map, pending);
        foreach (var c in pending) c.RemapAfterClone(map);
        // Awake runs once the whole copy exists, so a component can reach its siblings and children.
        foreach (var c in pending)
            if (c is Behaviour b) Engine.OnBehaviourCreated(b);
        return root;
    }

    private static GameObject CopyTree(GameObject src, GameObject parent, Dictionary<object, object> map, List<Component> pending)
    {
        var copy = new GameObject(src.name, parent)
        {
            localPosition = src.localPosition,
            localScale = src.localScale,
        };
        copy.activeSelfFlag = src.activeSelfFlag;
        map[src] = copy;
        foreach (var c in src.components)
        {
            var cc = c.CloneFor(copy, map);
            map[c] = cc;
            copy.components.Add(cc);
            pending.Add(cc);
        }
        foreach (var ch in src.children) CopyTree(ch, copy, map, pending);
        return copy;
    }
}
