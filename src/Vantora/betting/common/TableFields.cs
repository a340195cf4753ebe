using System.Collections.Concurrent;
using System.Reflection;
using Vantora.Engine;

namespace Vantora.Betting;

/// <summary>
/// Reads the fields the scene hooks agree on with the table controllers: by exact name on the component's class,
/// an instance field, public or not; found once per class.
/// </summary>
internal static class TableFields
{
    static readonly ConcurrentDictionary<(Type, string), FieldInfo?> Found = new();

    public static object? Read(Component component, string name)
    {
        var field = Found.GetOrAdd((component.GetType(), name),
            key => key.Item1.GetField(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic));
        return field?.GetValue(component);
    }

    /// <summary>Every component of a scene, inactive objects included, destroyed ones left out.</summary>
    public static IEnumerable<Component> Of(Scene scene)
    {
        foreach (var root in scene.RootObjects.ToArray())
        {
            if (root.IsDestroyed) continue;
            foreach (var c in root.GetComponentsInChildren<Component>(includeInactive: true))
                if (!c.IsDestroyed) yield return c;
        }
    }
}
