using System.Reflection;

namespace Quadfall.Platform;

/// <summary>
/// After a template is copied, fields that pointed into the template must point into the copy,
/// just as an editor-built prefab would. Fields that point outside the copied tree stay as they are.
/// </summary>
internal static class ObjectRemapper
{
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    public static void Remap(object target, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(target.GetType()))
        {
            var value = f.GetValue(target);
            if (value == null) continue;
            if (map.TryGetValue(value, out var replacement))
            {
                f.SetValue(target, replacement);
            }
            else if (value is Array arr && arr.Rank == 1 && !arr.GetType().GetElementType()!.IsValueType)
            {
                // Arrays of references (e.g. a list of cells) are copied when any element is remapped.
                Array copy = null;
                for (int i = 0; i < arr.Length; i++)
                {
                    var e = arr.GetValue(i);
                    if (e != null && map.TryGetValue(e, out var r))
                    {
                        copy ??= (Array)arr.Clone();
                        copy.SetValue(r, i);
                    }
                }
                if (copy != null) f.SetValue(target, copy);
            }
        }
    }

    private static FieldInfo[] FieldsOf(Type t)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(t, out var fs)) return fs;
            var list = new List<FieldInfo>();
            for (var cur = t; cur != null && cur != typeof(object); cur = cur.BaseType)
            {
                foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.FieldType.IsValueType || f.FieldType == typeof(string)) continue;
                    if (f.Name == "<gameObject>k__BackingField") continue;
                    list.Add(f);
                }
            }
            fs = list.ToArray();
            FieldCache[t] = fs;
            return fs;
        }
    }
}
