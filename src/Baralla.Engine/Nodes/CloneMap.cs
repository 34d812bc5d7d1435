using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Baralla.Engine;

/// <summary>A value held by a component that a copy of the component must not share (event listener lists).</summary>
public interface ICopiedWithComponent
{
    object CopyForClone();
}

/// <summary>Originals of a copied node tree mapped to their copies.</summary>
public sealed class CloneMap
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();
    // A flying card is one node with a few components: up to this many pairs are looked up in a list,
    // which hashes nothing; a larger tree gets a dictionary.
    private const int ListedAtMost = 16;

    private readonly List<(object Original, object Copy)> _pairs = new(8);
    private Dictionary<object, object>? _map;

    internal List<(Component Original, Component Copy)> Components { get; } = new(8);

    internal void Add(object original, object copy)
    {
        if (_map != null)
        {
            _map[original] = copy;
            return;
        }
        _pairs.Add((original, copy));
        if (_pairs.Count <= ListedAtMost)
            return;
        _map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        foreach (var (o, c) in _pairs)
            _map[o] = c;
        _pairs.Clear();
    }

    internal void AddComponent(Component original, Component copy)
    {
        Add(original, copy);
        Components.Add((original, copy));
    }

    /// <summary>The copy of <paramref name="original"/> when it belongs to the copied tree, else the original.</summary>
    public T Resolve<T>(T original) where T : class
    {
        if (original == null)
            return original!;
        if (_map != null)
            return _map.TryGetValue(original, out var copy) ? (T)copy : original;
        foreach (var (o, c) in _pairs)
            if (ReferenceEquals(o, original))
                return (T)c;
        return original;
    }

    internal static void RemapFields(Component component, CloneMap map)
    {
        // Looked up once per template: its copies carry the list along.
        var fields = component.FieldsToRemap ??= FieldsOf(component.GetType());
        foreach (var field in fields)
        {
            var value = field.GetValue(component);
            switch (value)
            {
                case null:
                    break;
                case Node or Component:
                    field.SetValue(component, map.Resolve(value));
                    break;
                case ICopiedWithComponent copied:
                    field.SetValue(component, copied.CopyForClone());
                    break;
                case IList list when IsListOfSceneObjects(field.FieldType):
                    var fresh = (IList)Activator.CreateInstance(field.FieldType)!;
                    foreach (var item in list)
                        fresh.Add(item == null ? null : map.Resolve(item));
                    field.SetValue(component, fresh);
                    break;
            }
        }
    }

    private static bool IsListOfSceneObjects(Type t) =>
        t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) &&
        (typeof(Node).IsAssignableFrom(t.GetGenericArguments()[0]) || typeof(Component).IsAssignableFrom(t.GetGenericArguments()[0]));

    internal static FieldInfo[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (var c = t; c != null && c != typeof(Component); c = c.BaseType)
        {
            foreach (var f in c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var ft = f.FieldType;
                if (typeof(Node).IsAssignableFrom(ft) || typeof(Component).IsAssignableFrom(ft) || typeof(ICopiedWithComponent).IsAssignableFrom(ft)
                    || IsListOfSceneObjects(ft) || ft == typeof(object))
                    fields.Add(f);
            }
        }
        return [.. fields];
    });
}
