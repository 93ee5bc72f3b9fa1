using System.Linq.Expressions;
using System.Reflection;

namespace Quadfall.Platform;

/// <summary>
/// Calls an operation by name on a component, with at most one argument. Look-ups are compiled once
/// per type and name, so a call by name costs a dictionary hit and a delegate call.
/// </summary>
internal static class MessageDispatch
{
    private sealed class Entry
    {
        public Action<object> noArg;            // target => target.M()
        public Action<object, object> withArg;  // (target, arg) => target.M((P)arg)
        public Type argType;
    }

    private static readonly Dictionary<(Type, string), Entry> Cache = new();

    public static bool Invoke(object target, string operation, object argument)
    {
        var e = Lookup(target.GetType(), operation);
        if (e == null) return false;
        // No argument prefers the form without one; an argument the one-argument form cannot take
        // goes to the form without one, else the receiver is skipped like one without the operation.
        bool noArgForm = e.withArg == null
            || (argument == null ? e.noArg != null : !e.argType.IsInstanceOfType(argument));
        if (noArgForm)
        {
            if (e.noArg == null) return false;
            e.noArg(target);
            return true;
        }
        // Only the one-argument form and no argument: a value parameter gets its default.
        if (argument == null && e.argType.IsValueType) argument = Activator.CreateInstance(e.argType);
        e.withArg(target, argument);
        return true;
    }

    private static Entry Lookup(Type t, string operation)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue((t, operation), out var e)) return e;
            e = Build(t, operation);
            Cache[(t, operation)] = e;
            return e;
        }
    }

    private static Entry Build(Type t, string operation)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        MethodInfo none = null, one = null;
        for (var cur = t; cur != null && cur != typeof(object); cur = cur.BaseType)
        {
            foreach (var m in cur.GetMethods(flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name != operation || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                if (ps.Length == 0) none ??= m;
                else if (ps.Length == 1 && !ps[0].ParameterType.IsByRef) one ??= m;
            }
        }
        if (none == null && one == null) return null;
        var entry = new Entry();
        var target = Expression.Parameter(typeof(object), "target");
        if (none != null)
        {
            var call = Expression.Call(Expression.Convert(target, none.DeclaringType!), none);
            entry.noArg = Expression.Lambda<Action<object>>(call, target).Compile();
        }
        if (one != null)
        {
            var arg = Expression.Parameter(typeof(object), "arg");
            var pType = one.GetParameters()[0].ParameterType;
            var call = Expression.Call(Expression.Convert(target, one.DeclaringType!), one, Expression.Convert(arg, pType));
            entry.withArg = Expression.Lambda<Action<object, object>>(call, target, arg).Compile();
            entry.argType = pType;
        }
        return entry;
    }
}
