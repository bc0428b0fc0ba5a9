using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Flimble.Platform;

/// <summary>Marks shared assets (textures, sounds, fonts, curves) that clones refer to rather than copy.</summary>
public interface IAsset { }

/// <summary>
/// Deep copies of node templates. The copy has the template's names, transforms, flags, layers
/// and components with their field values; every reference that pointed at a node or component
/// inside the template points at its copy, and arrays and lists are copied so that a clone never
/// shares a container with its template. References to outside objects and to assets are kept.
/// </summary>
internal static class Cloner
{
    public static Node Clone(Node template, Node? parent)
    {
        var scene = template.Scene;
        scene.NoteCloneMade();
        var map = new CloneMap();
        var copy = CopyTree(scene, template, map);
        foreach (var (_, clone) in map.ComponentPairs) clone.AfterClone(map);
        // Place the copy, then give its components their creation steps, as a freshly built
        // object would get them: every component is attached before the first of them runs.
        if (parent is not null)
        {
            copy.SetParentDirect(parent);
            parent.AddChildDirect(copy);
        }
        else scene.AddRoot(copy);
        copy.RefreshActive();
        foreach (var (_, clone) in map.ComponentPairs) map.OwnerOf(clone).AttachUnregistered(clone);
        foreach (var (_, clone) in map.ComponentPairs) scene.Register(clone);
        return copy;
    }

    private static Node CopyTree(Scene scene, Node source, CloneMap map)
    {
        var node = new Node(scene, source.Name);
        node.SetLocalDirect(source.LocalPosition, source.LocalScale, source.ActiveSelf, source.Layer);
        map.Add(source, node);
        foreach (var c in source.Components)
        {
            var copy = c.ShallowCopy();
            map.Add(c, copy, node);
        }
        foreach (var child in source.Children)
        {
            var childCopy = CopyTree(scene, child, map);
            childCopy.SetParentDirect(node);
            node.AddChildDirect(childCopy);
        }
        return node;
    }

}

/// <summary>Template-to-copy map of one clone; components use it in <see cref="Component.AfterClone"/>.</summary>
public sealed class CloneMap
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();
    private readonly Dictionary<object, object> map = new(ReferenceEqualityComparer.Instance);
    private readonly List<(Component Original, Component Copy)> components = new();
    private readonly Dictionary<Component, Node> owners = new(ReferenceEqualityComparer.Instance);

    internal IReadOnlyList<(Component Original, Component Copy)> ComponentPairs => components;

    internal Node OwnerOf(Component copy) => owners[copy];

    internal void Add(Node original, Node copy) => map[original] = copy;

    internal void Add(Component original, Component copy, Node owner)
    {
        map[original] = copy;
        components.Add((original, copy));
        owners[copy] = owner;
    }

    /// <summary>The copy of a node or component of the template, or the object itself when it lies outside.</summary>
    public T Map<T>(T value) where T : class => map.TryGetValue(value, out var copy) ? (T)copy : value;

    /// <summary>Re-points every reference field of a freshly copied component, and copies its containers.</summary>
    public void RemapFields(Component copy)
    {
        foreach (var field in FieldsOf(copy.GetType()))
        {
            var value = field.GetValue(copy);
            if (value is null) continue;
            var mapped = MapValue(value);
            if (!ReferenceEquals(mapped, value)) field.SetValue(copy, mapped);
        }
    }

    private object MapValue(object value)
    {
        switch (value)
        {
            case Node or Component:
                return map.TryGetValue(value, out var copy) ? copy : value;
            case string or IAsset:
                return value;
            case Array array:
                var newArray = (Array)array.Clone();
                if (!array.GetType().GetElementType()!.IsValueType)
                    for (var i = 0; i < newArray.Length; i++)
                        if (newArray.GetValue(i) is { } item) newArray.SetValue(MapValue(item), i);
                return newArray;
            case IList list when value.GetType().IsGenericType:
                var newList = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list) newList.Add(item is null ? null : MapValue(item));
                return newList;
            case ICloneableResource resource:
                return resource.CloneResource();
            default:
                return value;
        }
    }

    private static FieldInfo[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (var k = t; k is not null && k != typeof(Component); k = k.BaseType)
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.FieldType.IsValueType) fields.Add(f);
        return fields.ToArray();
    });
}

/// <summary>A resource a component owns and that each clone must get its own copy of (a material).</summary>
public interface ICloneableResource
{
    object CloneResource();
}
