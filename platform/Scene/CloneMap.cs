using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;

namespace Flimble.Platform;

/// <summary>
/// Template-to-copy map of one clone; components use it in <see cref="Component.AfterClone"/>.
/// It is reused by later clones, so it is good only during that call.
/// </summary>
public sealed class CloneMap
{
    private static readonly ConcurrentDictionary<Type, FieldAccess[]> FieldCache = new();
    [ThreadStatic] private static CloneMap? spare;
    // The map in use on this thread, and the one it interrupted (a clone made while another is
    // being put together), which must mark its template again when this one is done.
    [ThreadStatic] private static CloneMap? active;
    private CloneMap? interrupted;

    // The template's nodes and components in the order they were copied, beside their copies.
    // Each original carries its place in these lists (CloneSlot, from 1), so finding the copy of
    // a reference takes no hashing: a level's 260 pieces look up some 10 000 references. A
    // place left by an earlier clone is told apart by the original found there.
    private readonly List<Node> nodeOriginals = new();
    private readonly List<Node> nodeCopies = new();
    private readonly List<Component> componentOriginals = new();
    private readonly List<Component> components = new();
    private readonly List<(Node Node, Component[] Components)> owners = new();

    private CloneMap() { }

    /// <summary>The copied components of the clone in template order.</summary>
    internal List<Component> Copies => components;

    /// <summary>The template's components, beside <see cref="Copies"/>.</summary>
    internal List<Component> Originals => componentOriginals;

    /// <summary>The copied nodes that have components, in template order, each with its copies.</summary>
    internal List<(Node Node, Component[] Components)> Owners => owners;

    internal static CloneMap Rent()
    {
        var m = spare ?? new CloneMap();
        spare = null;
        m.interrupted = active;
        active = m;
        return m;
    }

    internal static void Return(CloneMap m)
    {
        m.nodeOriginals.Clear();
        m.nodeCopies.Clear();
        m.componentOriginals.Clear();
        m.components.Clear();
        m.owners.Clear();
        active = m.interrupted;
        m.interrupted = null;
        // This clone may have marked nodes that the one it interrupted also copies.
        active?.MarkAgain();
        spare = m;
    }

    private void MarkAgain()
    {
        for (var i = 0; i < nodeOriginals.Count; i++) nodeOriginals[i].CloneSlot = i + 1;
        for (var i = 0; i < componentOriginals.Count; i++) componentOriginals[i].CloneSlot = i + 1;
    }

    internal void Add(Node original, Node copy)
    {
        nodeOriginals.Add(original);
        nodeCopies.Add(copy);
        original.CloneSlot = nodeOriginals.Count;
    }

    internal void Add(Component original, Component copy)
    {
        componentOriginals.Add(original);
        components.Add(copy);
        original.CloneSlot = componentOriginals.Count;
    }

    private object CopyOf(object value)
    {
        switch (value)
        {
            case Node node:
            {
                var slot = node.CloneSlot - 1;
                return (uint)slot < (uint)nodeOriginals.Count && ReferenceEquals(nodeOriginals[slot], node) ? nodeCopies[slot] : value;
            }
            case Component component:
            {
                var slot = component.CloneSlot - 1;
                return (uint)slot < (uint)componentOriginals.Count && ReferenceEquals(componentOriginals[slot], component) ? components[slot] : value;
            }
            default:
                return value;
        }
    }

    internal void AddOwner(Node node, Component[] copies) => owners.Add((node, copies));

    /// <summary>The copy of a node or component of the template, or the object itself when it lies outside.</summary>
    public T Map<T>(T value) where T : class => (T)CopyOf(value);

    /// <summary>Re-points every reference field of a freshly copied component, and copies its containers.</summary>
    public void RemapFields(Component copy)
    {
        foreach (var field in FieldsOf(copy.GetType()))
        {
            var value = field.Get(copy);
            if (value is null) continue;
            var mapped = MapValue(value, field);
            if (!ReferenceEquals(mapped, value)) field.Set(copy, mapped);
        }
    }

    private object MapValue(object value, FieldAccess field)
    {
        switch (value)
        {
            case Node or Component:
                return CopyOf(value);
            case string or IAsset:
                return value;
            case object?[] references:
                // A one-dimensional array of references (Node[], MeshRenderer[], …): indexed
                // directly rather than through Array.GetValue and SetValue, which box and check.
                var newReferences = (object?[])references.Clone();
                for (var i = 0; i < newReferences.Length; i++)
                    if (newReferences[i] is { } item && MapValue(item, field) is var mapped && !ReferenceEquals(mapped, item))
                        newReferences[i] = mapped;
                return newReferences;
            case Array array:
                var newArray = (Array)array.Clone();
                if (!array.GetType().GetElementType()!.IsValueType)
                    for (var i = 0; i < newArray.Length; i++)
                        if (newArray.GetValue(i) is { } item) newArray.SetValue(MapValue(item, field), i);
                return newArray;
            case IList when value.GetType().IsGenericType:
                // A list of a type no code names cannot be made anew in a native build, where
                // there is no compiling at run time; the template's own would be shared instead.
                throw new NotSupportedException(
                    $"{field.Name}: a clone cannot copy a list; make it an array, or copy it in AfterClone");
            case ICloneableResource resource:
                return resource.CloneResource();
            default:
                return value;
        }
    }

    private static FieldAccess[] FieldsOf([DynamicallyAccessedMembers(Component.ReflectedMembers)] Type type) =>
        FieldCache.TryGetValue(type, out var fields) ? fields : FieldCache.GetOrAdd(type, ReferenceFields(type));

    private static FieldAccess[] ReferenceFields([DynamicallyAccessedMembers(Component.ReflectedMembers)] Type type)
    {
        var fields = new List<FieldAccess>();
        for (var k = type; k is not null && k != typeof(Component); k = k.BaseType)
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.FieldType.IsValueType && !f.FieldType.IsPointer) fields.Add(new FieldAccess(f));
        return fields.ToArray();
    }

    /// <summary>
    /// One reference field of a component class, read and written by code made for it once
    /// instead of through FieldInfo, whose checks made up most of a clone's remapping (a level
    /// remaps some 1700 components). Where code cannot be made at run time, FieldInfo does it.
    /// </summary>
    private sealed class FieldAccess
    {
        public FieldAccess(FieldInfo field)
        {
            Name = field.DeclaringType!.Name + "." + field.Name;
            if (!RuntimeFeature.IsDynamicCodeSupported)
            {
                Get = field.GetValue;
                Set = field.SetValue;
                return;
            }
            var owner = field.DeclaringType!;
            var getter = new DynamicMethod("get_" + field.Name, typeof(object), [typeof(object)], typeof(CloneMap).Module, skipVisibility: true);
            var il = getter.GetILGenerator();
            il.Emit(OpCodes.Ldarg_0);
            il.Emit(OpCodes.Castclass, owner);
            il.Emit(OpCodes.Ldfld, field);
            il.Emit(OpCodes.Ret);
            Get = getter.CreateDelegate<Func<object, object?>>();

            // Read-only fields included, as FieldInfo.SetValue writes them too.
            var setter = new DynamicMethod("set_" + field.Name, null, [typeof(object), typeof(object)], typeof(CloneMap).Module, skipVisibility: true);
            il = setter.GetILGenerator();
            il.Emit(OpCodes.Ldarg_0);
            il.Emit(OpCodes.Castclass, owner);
            il.Emit(OpCodes.Ldarg_1);
            il.Emit(OpCodes.Castclass, field.FieldType);
            il.Emit(OpCodes.Stfld, field);
            il.Emit(OpCodes.Ret);
            Set = setter.CreateDelegate<Action<object, object?>>();
        }

        /// <summary>The class and the field, for messages.</summary>
        public string Name { get; }

        public Func<object, object?> Get { get; }
        public Action<object, object?> Set { get; }
    }
}
