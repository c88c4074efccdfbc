using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Stormcover.Engine;

/// <summary>Calls methods by name on components; lookups are cached per type.</summary>
internal static class Messaging
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> Cache = new();

    private static MethodInfo[] Lookup(Type type, string name)
        => Cache.GetOrAdd((type, name), key =>
        {
            var found = new List<MethodInfo>();
            for (var t = key.Item1; t is not null && t != typeof(Component); t = t.BaseType)
            {
                foreach (var m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
                {
                    if (m.Name != key.Item2 || m.IsGenericMethodDefinition || m.GetParameters().Length > 1) continue;
                    if (found.Exists(f => f.GetBaseDefinition() == m.GetBaseDefinition())) continue;
                    found.Add(m);
                }
            }
            // One-argument overloads come first so a message with a value picks them.
            found.Sort((a, b) => b.GetParameters().Length.CompareTo(a.GetParameters().Length));
            return found.ToArray();
        });

    /// <summary>Picks the overload for a value: one that takes it, else one without parameters.</summary>
    private static MethodInfo? Pick(MethodInfo[] methods, object? value, out bool passValue)
    {
        foreach (var m in methods)
        {
            var ps = m.GetParameters();
            if (ps.Length == 1 && value is not null && ps[0].ParameterType.IsInstanceOfType(value)) { passValue = true; return m; }
            if (ps.Length == 1 && value is null && !ps[0].ParameterType.IsValueType) { passValue = true; return m; }
        }
        foreach (var m in methods)
            if (m.GetParameters().Length == 0) { passValue = false; return m; }
        // A numeric value for a numeric parameter of another width.
        foreach (var m in methods)
        {
            var ps = m.GetParameters();
            if (ps.Length == 1 && value is IConvertible && ps[0].ParameterType.IsPrimitive) { passValue = true; return m; }
        }
        passValue = false;
        return null;
    }

    internal static bool InvokeOn(Component c, string name, object? value)
    {
        var m = Pick(Lookup(c.GetType(), name), value, out bool pass);
        if (m is null) return false;
        object?[]? args = null;
        if (pass)
        {
            var pt = m.GetParameters()[0].ParameterType;
            args = [value is not null && !pt.IsInstanceOfType(value) ? Convert.ChangeType(value, pt, System.Globalization.CultureInfo.InvariantCulture) : value];
        }
        try
        {
            var result = m.Invoke(c, args);
            // A message that names a routine starts it, as the engine would for a routine method.
            if (result is IEnumerator routine) c.gameObject.engine.Routines.Start(c, routine, name);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            c.gameObject.engine.ReportException(e.InnerException, c, name);
        }
        return true;
    }

    private static bool SendTo(GameObject go, string name, object? value)
    {
        if (go.IsDestroyed || !go.activeInHierarchy) return false;
        bool any = false;
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsDestroyed) continue;
            any |= InvokeOn(c, name, value);
        }
        return any;
    }

    internal static void Send(GameObject go, string name, object? value, SendMessageOptions options, bool upwards)
    {
        bool any = false;
        if (upwards)
            for (var t = go.transform; t is not null; t = t.parent) any |= SendTo(t.gameObject, name, value);
        else
            any = SendTo(go, name, value);
        if (!any && options == SendMessageOptions.RequireReceiver)
            Debug.LogError($"SendMessage {name} has no receiver on '{go.name}'.");
    }

    internal static void Broadcast(GameObject go, string name, object? value, SendMessageOptions options)
    {
        bool any = BroadcastTo(go, name, value);
        if (!any && options == SendMessageOptions.RequireReceiver)
            Debug.LogError($"BroadcastMessage {name} has no receiver on '{go.name}'.");
    }

    private static bool BroadcastTo(GameObject go, string name, object? value)
    {
        bool any = SendTo(go, name, value);
        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++) any |= BroadcastTo(children[i].gameObject, name, value);
        return any;
    }

    /// <summary>Creates the routine of a method by name, or logs why it cannot.</summary>
    internal static IEnumerator? CreateRoutine(Component c, string name, object? value)
    {
        foreach (var m in Lookup(c.GetType(), name))
        {
            if (!typeof(IEnumerator).IsAssignableFrom(m.ReturnType)) continue;
            var ps = m.GetParameters();
            if (ps.Length == 0 && value is null) return (IEnumerator?)m.Invoke(c, null);
            if (ps.Length == 1)
            {
                var arg = value is not null && !ps[0].ParameterType.IsInstanceOfType(value)
                    ? Convert.ChangeType(value, ps[0].ParameterType, System.Globalization.CultureInfo.InvariantCulture)
                    : value;
                return (IEnumerator?)m.Invoke(c, [arg]);
            }
        }
        Debug.LogError($"Coroutine '{name}' couldn't be started: no such routine on {c.GetType().Name}.");
        return null;
    }
}
