using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Stormcover.Engine;

/// <summary>Calls methods by name on components; lookups are cached per type.</summary>
internal static class Messaging
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly ConcurrentDictionary<(Type, string), Receiver[]> Cache = new();

    /// <summary>A method that can take a message, with its one parameter's type (null when it has none).</summary>
    private readonly record struct Receiver(MethodInfo method, Type? parameter);

    private static Receiver[] Lookup(Type type, string name)
        => Cache.GetOrAdd((type, name), static key =>
        {
            var found = new List<MethodInfo>();
            for (var t = key.Item1; t is not null && t != typeof(Component); t = t.BaseType)
            {
                // Only the methods of that name: a first message to a type mid-fight then reads little of it.
                foreach (var member in t.GetMember(key.Item2, MemberTypes.Method, Flags | BindingFlags.DeclaredOnly))
                {
                    var m = (MethodInfo)member;
                    if (m.IsGenericMethodDefinition || m.GetParameters().Length > 1) continue;
                    if (found.Exists(f => f.GetBaseDefinition() == m.GetBaseDefinition())) continue;
                    found.Add(m);
                }
            }
            // One-argument overloads come first so a message with a value picks them.
            found.Sort((a, b) => b.GetParameters().Length.CompareTo(a.GetParameters().Length));
            return found.Select(m => new Receiver(m, m.GetParameters() is [var p] ? p.ParameterType : null)).ToArray();
        });

    /// <summary>Picks the overload for a value: one that takes it, else one without parameters.</summary>
    private static MethodInfo? Pick(Receiver[] methods, object? value, out Type? parameter)
    {
        foreach (var r in methods)
        {
            if (r.parameter is not { } pt) continue;
            if (value is not null && pt.IsInstanceOfType(value)) { parameter = pt; return r.method; }
            if (value is null && !pt.IsValueType) { parameter = pt; return r.method; }
        }
        parameter = null;
        foreach (var r in methods)
            if (r.parameter is null) return r.method;
        // A numeric value for a numeric parameter of another width.
        foreach (var r in methods)
        {
            if (r.parameter is { IsPrimitive: true } pt && value is IConvertible) { parameter = pt; return r.method; }
        }
        return null;
    }

    // One argument array per depth of messages sent from message handlers, so sending allocates none.
    [ThreadStatic] private static object?[]?[]? _argumentArrays;
    [ThreadStatic] private static int _depth;

    internal static bool InvokeOn(Component c, string name, object? value)
    {
        var m = Pick(Lookup(c.GetType(), name), value, out var pt);
        if (m is null) return false;
        object?[]? args = null;
        var arrays = _argumentArrays ??= new object?[]?[8];
        if (pt is not null)
        {
            args = _depth < arrays.Length ? arrays[_depth] ??= new object?[1] : new object?[1];
            args[0] = value is not null && !pt.IsInstanceOfType(value) ? Convert.ChangeType(value, pt, System.Globalization.CultureInfo.InvariantCulture) : value;
        }
        _depth++;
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
        finally
        {
            _depth--;
            if (args is not null) args[0] = null;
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
        foreach (var (m, _) in Lookup(c.GetType(), name))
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
