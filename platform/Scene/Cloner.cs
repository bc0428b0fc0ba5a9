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
        // Level generation clones some 260 pieces in one frame; a map kept from the last clone
        // (its tables already grown) spares most of what a clone used to allocate.
        var map = CloneMap.Rent();
        try
        {
            var copy = CopyTree(scene, template, map);
            var pairs = map.Entries;
            // By index: a creation step may clone again, with a map of its own, but never adds to this one.
            for (var i = 0; i < pairs.Count; i++) pairs[i].Copy.AfterClone(map);
            // Place the copy, then give its components their creation steps, as a freshly built
            // object would get them: every component is attached before the first of them runs.
            if (parent is not null)
            {
                copy.SetParentDirect(parent);
                parent.AddChildDirect(copy);
            }
            else scene.AddRoot(copy);
            copy.RefreshActive();
            for (var i = 0; i < pairs.Count; i++) pairs[i].Owner.AttachUnregistered(pairs[i].Copy);
            for (var i = 0; i < pairs.Count; i++) scene.Register(pairs[i].Copy);
            return copy;
        }
        finally
        {
            CloneMap.Return(map);
        }
    }

    private static Node CopyTree(Scene scene, Node source, CloneMap map)
    {
        var components = source.Components;
        var node = new Node(scene, source.Name, components.Count);
        node.SetLocalDirect(source.LocalPosition, source.LocalScale, source.ActiveSelf, source.Layer);
        map.Add(source, node);
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            map.Add(c, c.ShallowCopy(), node);
        }
        var children = source.ChildArray;
        if (children.Length == 0) return node;
        // The copy's children are the copies of the template's, in order: one array, filled once.
        var copies = new Node[children.Length];
        for (var i = 0; i < children.Length; i++)
        {
            var childCopy = CopyTree(scene, children[i], map);
            childCopy.SetParentDirect(node);
            copies[i] = childCopy;
        }
        node.SetChildrenDirect(copies);
        return node;
    }

}

/// <summary>
/// Template-to-copy map of one clone; components use it in <see cref="Component.AfterClone"/>.
/// It is reused by later clones, so it is good only during that call.
/// </summary>
public sealed class CloneMap
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();
    [ThreadStatic] private static CloneMap? spare;
    private readonly Dictionary<object, object> map = new(ReferenceEqualityComparer.Instance);
    private readonly List<(Component Original, Component Copy, Node Owner)> components = new();

    private CloneMap() { }

    /// <summary>The components of the clone in template order, with the copy of the node each belongs on.</summary>
    internal List<(Component Original, Component Copy, Node Owner)> Entries => components;

    internal static CloneMap Rent()
    {
        var m = spare ?? new CloneMap();
        spare = null;
        return m;
    }

    internal static void Return(CloneMap m)
    {
        m.map.Clear();
        m.components.Clear();
        spare = m;
    }

    internal void Add(Node original, Node copy) => map[original] = copy;

    internal void Add(Component original, Component copy, Node owner)
    {
        map[original] = copy;
        components.Add((original, copy, owner));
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
            case object?[] references:
                // A one-dimensional array of references (Node[], MeshRenderer[], …): indexed
                // directly rather than through Array.GetValue and SetValue, which box and check.
                var newReferences = (object?[])references.Clone();
                for (var i = 0; i < newReferences.Length; i++)
                    if (newReferences[i] is { } item && MapValue(item) is var mapped && !ReferenceEquals(mapped, item))
                        newReferences[i] = mapped;
                return newReferences;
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
