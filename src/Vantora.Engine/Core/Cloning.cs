/*
 * Builds a copy of an object tree in two passes that share one identity map from source to copy.
 * CopyObject first creates the detached objects and shallow component copies and fills the map;
 * Remap then sends the fields of each copied component through MapValue, which swaps references
 * found in the map. The passes are separate because a field may point at an object copied later in
 * the walk. No Awake or OnEnable runs here: SceneObject.Instantiate attaches the result and calls
 * RefreshActive, which wakes it.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Vantora.Engine;

/// <summary>
/// Copies object trees for Instantiate. Component fields that point into the template (objects, transforms,
/// components, and lists or arrays of them) are pointed at the copies; lists and arrays are copied so a copy never
/// shares a mutable list with its template; delegates bound to a copied component are bound to its copy.
/// </summary>
internal static class Cloning
{
    static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    public static SceneObject CloneTree(SceneObject template)
    {
        // Keys compare by identity, so a component type that overrides Equals cannot make two
        // sources share one entry.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copies = new List<(Component Source, Component Copy)>();
        var root = CopyObject(template, map, copies);
        foreach (var (source, copy) in copies) Remap(copy, map);
        // A separate loop, so OnCloned can follow references into other copies that are already
        // remapped. A throw is logged and the remaining copies still get their call.
        foreach (var (source, copy) in copies)
        {
            try { copy.OnCloned(source); }
            catch (Exception ex) { Diagnostics.Log.Error($"Copying {source.GetType().Name} failed", ex); }
        }
        return root;
    }

    static SceneObject CopyObject(SceneObject source, Dictionary<object, object> map, List<(Component, Component)> copies)
    {
        var copy = SceneObject.CreateDetached(source.Name);
        copy.Tag = source.Tag;
        copy.SetActiveSelfSilently(source.ActiveSelf);
        copy.Transform.CopyLocalFrom(source.Transform);
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        foreach (var c in source.Components)
        {
            // A destroyed component gets no map entry, so a field pointing at it keeps the
            // source's instance.
            if (c.IsDestroyed) continue;
            var cc = c.CloneShallow();
            copy.AddComponentSilently(cc);
            map[c] = cc;
            copies.Add((c, cc));
        }
        foreach (var child in source.Children)
        {
            if (child.IsDestroyed) continue;
            copy.AddChildSilently(CopyObject(child, map, copies));
        }
        return copy;
    }

    static void Remap(Component copy, Dictionary<object, object> map)
    {
        foreach (var field in FieldsOf(copy.GetType()))
        {
            var value = field.GetValue(copy);
            if (value is null) continue;
            var mapped = MapValue(value, field.FieldType, map);
            // MapValue hands back the same instance when nothing changed, boxed value types
            // included, which spares the reflective write.
            if (!ReferenceEquals(mapped, value)) field.SetValue(copy, mapped);
        }
    }

    static object MapValue(object value, Type declared, Dictionary<object, object> map)
    {
        switch (value)
        {
            case SceneObject or Transform or Component:
                return map.TryGetValue(value, out var m) ? m : value;
            case string:
                return value;
            case Delegate d:
                return MapDelegate(d, map);
            // A copy shares no listener list with its template: a listener added to one must not fire for the other.
            case UI.ICopiedEvent e:
                return e.CopyWith(d => MapDelegate(d, map));
            case Array array when !array.GetType().GetElementType()!.IsPrimitive:
            {
                var copy = (Array)array.Clone();
                for (var i = 0; i < copy.Length; i++)
                {
                    var e = copy.GetValue(i);
                    if (e is not null) copy.SetValue(MapElement(e, map), i);
                }
                return copy;
            }
            case Array array:
                return array.Clone();
            // The new list is not entered in the map, so two fields that held one list end up with
            // two separate copies.
            case IList list when IsGenericList(value.GetType()):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var e in list) copy.Add(e is null ? null : MapElement(e, map));
                return copy;
            }
            default:
                return value;
        }
    }

    static object MapElement(object e, Dictionary<object, object> map) =>
        e is SceneObject or Transform or Component && map.TryGetValue(e, out var m) ? m : e;

    static Delegate MapDelegate(Delegate d, Dictionary<object, object> map)
    {
        var parts = d.GetInvocationList();
        var changed = false;
        for (var i = 0; i < parts.Length; i++)
        {
            // A lambda that captured a local has a closure object as its target, not the
            // component, and is kept as it is.
            if (parts[i].Target is Component target && map.TryGetValue(target, out var newTarget))
            {
                parts[i] = Delegate.CreateDelegate(parts[i].GetType(), newTarget, parts[i].Method);
                changed = true;
            }
        }
        // With one handler on a copied component and one on an outside object, the first is
        // rebound, the second kept, and their order stays.
        return changed ? Delegate.Combine(parts)! : d;
    }

    /// <summary>
    /// Matches List&lt;T&gt; itself; a non-generic class derived from it fails the test and
    /// MapValue leaves it shared.
    /// </summary>
    static bool IsGenericList(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>);

    static FieldInfo[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        // Reflection on a derived type omits the private fields of its bases, so each level is
        // read in turn. Stopping before Component leaves Object and the owned routine and timer
        // lists as CloneShallow and AddComponentSilently set them.
        for (var c = t; c is not null && c != typeof(Component); c = c.BaseType)
            fields.AddRange(c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(f => !f.IsInitOnly || !f.FieldType.IsValueType));
        return fields.ToArray();
    });
}
