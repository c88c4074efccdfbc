/*
 * Copies game objects for the engine in two passes. CloneTree first builds the whole new subtree
 * and records each original with its copy in a map; Remap then goes through the copied components
 * and redirects their fields through that map. The passes cannot be merged, because a component
 * may refer to one that is copied later. Reflection finds the fields to treat, and the lists are
 * cached per type.
 */
using System.Collections;
using System.Reflection;

namespace Stormcover.Engine;

public sealed partial class GameEngine
{
    /// <summary>
    /// Filled on first use of a type and shared by all engine instances; each dictionary is also
    /// the lock that guards it.
    /// </summary>
    private static readonly Dictionary<Type, FieldInfo[]> CloneFields = new();
    private static readonly Dictionary<Type, FieldInfo[]> ListenerFields = new();

    /// <summary>
    /// Copies an object with its subtree and components. References that point inside the
    /// copied subtree are re-pointed at the copies; lists and arrays are copied so that each
    /// copy owns its own. Events and other delegate fields start empty on the copy: a listener
    /// subscribed to the original is the original's, and must not hear the copy.
    /// The copy is a root object with the original's active flag.
    /// </summary>
    internal T Instantiate<T>(T original) where T : EngineObject
    {
        if (!original.IsAlive()) throw new ArgumentException("The object to copy is null or destroyed.", nameof(original));
        // Given a component, its whole game object is copied, and the caller gets the matching
        // component on the copy.
        var source = original switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => throw new ArgumentException($"Cannot copy a {original.GetType().Name}.", nameof(original)),
        };
        // Compares by identity, so two distinct objects that count as equal are not mistaken for
        // each other.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var made = new List<Component>();
        GameObject copy = null!;
        Build(() =>
        {
            copy = CloneTree(source, null, map, made);
            foreach (var c in made) Remap(c, map);
        });
        // Relies on Build having run the callback before it returns, since that is where copy and
        // map are filled.
        return original is GameObject ? (T)(EngineObject)copy : (T)map[original];
    }

    private GameObject CloneTree(GameObject src, Transform? parent, Dictionary<object, object> map, List<Component> made)
    {
        var go = new GameObject(src.name) { layer = src.layer };
        go.SetActiveSilently(src.activeSelf);
        if (parent is not null) go.transform.SetParent(parent, false);
        // The root copy has no parent, so it takes world values to stay where the original stands:
        // a child at local x 1 under an unrotated, unscaled parent at x 5 is copied to x 6. Deeper
        // objects keep their local values, as their parent is copied too.
        go.transform.localPosition = parent is null ? src.transform.position : src.transform.localPosition;
        go.transform.localRotation = parent is null ? src.transform.rotation : src.transform.localRotation;
        go.transform.localScale = parent is null ? src.transform.lossyScale : src.transform.localScale;
        map[src] = go;
        // Transforms get their own entry so that fields holding a Transform are redirected as
        // well.
        map[src.transform] = go.transform;
        foreach (var c in src.components)
        {
            if (c.IsDestroyed) continue;
            var cc = c.CloneShallow();
            // Done before the copy is attached, so it never joins its object with the original's
            // listeners.
            foreach (var f in ListenersOf(cc.GetType())) f.SetValue(cc, null);
            map[c] = cc;
            made.Add(cc);
            AttachComponent(go, cc);
        }
        foreach (var child in src.transform.children) CloneTree(child.gameObject, go.transform, map, made);
        return go;
    }

    /// <summary>
    /// Walks up the base types because reflection does not return a base class's private fields
    /// from the derived type, and stops short of Component, whose own fields are left alone. Value
    /// types, strings and delegates are skipped; a readonly field counts only if declared as an
    /// array, List, Dictionary or HashSet.
    /// </summary>
    private static FieldInfo[] FieldsOf(Type t)
    {
        lock (CloneFields)
        {
            if (CloneFields.TryGetValue(t, out var fs)) return fs;
            var list = new List<FieldInfo>();
            for (var k = t; k is not null && k != typeof(Component); k = k.BaseType)
                foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!f.FieldType.IsValueType && f.FieldType != typeof(string) && !typeof(Delegate).IsAssignableFrom(f.FieldType)
                        && (!f.IsInitOnly || IsCopiedCollection(f.FieldType)))
                        list.Add(f);
            return CloneFields[t] = list.ToArray();
        }
    }

    private static FieldInfo[] ListenersOf(Type t)
    {
        lock (ListenerFields)
        {
            if (ListenerFields.TryGetValue(t, out var fs)) return fs;
            var list = new List<FieldInfo>();
            for (var k = t; k is not null && k != typeof(Component); k = k.BaseType)
                foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (typeof(Delegate).IsAssignableFrom(f.FieldType)) list.Add(f);
            return ListenerFields[t] = list.ToArray();
        }
    }

    private static void Remap(Component c, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(c.GetType()))
        {
            var v = f.GetValue(c);
            if (v is null) continue;
            // Checked first, so a reference into the subtree is redirected. A reference to
            // anything else that is not a collection handled below stays shared with the original.
            if (map.TryGetValue(v, out var mapped)) { f.SetValue(c, mapped); continue; }
            if (v is Array arr)
            {
                // Cloning keeps the element type, and only elements found in the map are replaced.
                var copy = (Array)arr.Clone();
                for (int i = 0; i < copy.Length; i++)
                    if (copy.GetValue(i) is { } e && map.TryGetValue(e, out var me)) copy.SetValue(me, i);
                f.SetValue(c, copy);
            }
            else if (v is IList list && v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>))
            {
                // Built with the value's own runtime type. If A was copied and B lies outside the
                // subtree, [A, B] becomes [A's copy, B].
                var copy = (IList)Activator.CreateInstance(v.GetType(), list.Count)!;
                foreach (var e in list) copy.Add(e is not null && map.TryGetValue(e, out var me) ? me : e);
                f.SetValue(c, copy);
            }
            else if (IsCopiedCollection(v.GetType()) && v is IEnumerable)
            {
                // Dictionaries and sets: a copy with the same comparer, so copies never share state.
                var t = v.GetType();
                // Without it, a dictionary with case-insensitive keys, say, would look up its keys
                // differently in the copy.
                var comparer = t.GetProperty("Comparer")?.GetValue(v);
                var copy = comparer is null ? Activator.CreateInstance(t, v) : Activator.CreateInstance(t, v, comparer);
                f.SetValue(c, copy);
            }
        }
        // Runs once this component's fields are done, but components later in the list still hold
        // unredirected references at this point.
        c.CallAfterClone();
    }

    /// <summary>
    /// FieldsOf asks about the declared type, Remap about the value's actual type, so a writable
    /// field declared as an interface still gets its own copy of a HashSet.
    /// </summary>
    private static bool IsCopiedCollection(Type t)
    {
        if (!t.IsGenericType) return t.IsArray;
        var d = t.GetGenericTypeDefinition();
        return d == typeof(List<>) || d == typeof(Dictionary<,>) || d == typeof(HashSet<>);
    }
}
