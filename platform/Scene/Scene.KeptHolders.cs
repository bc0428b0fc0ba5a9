using System.Numerics;

namespace Flimble.Platform;

public sealed partial class Scene
{
    /// <summary>A level at level 30 has 64 rows; more destroyed holders than that are not kept.</summary>
    internal const int KeptHoldersLimit = 256;

    // Holder nodes (see CreateHolders) destroyed since the last compaction, looked at with the clones.
    private readonly List<Node> destroyedHolders = new();
    // Destroyed holders ready to be made again, each with its one component set aside.
    private readonly Stack<Node> keptHolders = new();

    /// <summary>How many destroyed holders are kept for reuse, for the tests and benchmarks.</summary>
    internal int KeptHolderCount => keptHolders.Count;

    /// <summary>
    /// Empty nodes under a parent, named <paramref name="nameOf"/>(0) to (count − 1), each at
    /// scale 1 in the world whatever the parent's scale and at the parent's origin, added after
    /// its children as one array: a container filled one child at a time copied its array once
    /// per child. Each is meant to be given first one component by <see cref="Node.AddReused{T}"/>;
    /// a destroyed one is made again into a new node here, in place of a new object, and that
    /// component into a new one. Returns the index of the first of them among the parent's children.
    /// </summary>
    public int CreateHolders(Node parent, int count, Func<int, string> nameOf)
    {
        if (parent.Scene != this) throw new InvalidOperationException("nodes of different scenes");
        if (parent.IsDestroyed) throw new InvalidOperationException($"{parent.Name} is destroyed");
        var existing = parent.ChildArray;
        var all = new Node[existing.Length + count];
        Array.Copy(existing, all, existing.Length);
        var scale = Node.SafeDivide(Vector3.One, parent.WorldScale);
        for (var i = 0; i < count; i++)
        {
            var node = keptHolders.Count > 0 ? keptHolders.Pop() : new Node(this, "") { IsHolder = true };
            node.MakeHolder(nameOf(i), scale);
            node.SetParentDirect(parent);
            all[existing.Length + i] = node;
        }
        parent.SetChildrenDirect(all);
        for (var i = 0; i < count; i++) all[existing.Length + i].RefreshActive();
        return existing.Length;
    }

    /// <summary>
    /// Once the destroyed components are out of the lists: each destroyed holder whose first
    /// component is still the one it was given, and on which no sequence ever ran, is kept. Its
    /// children were destroyed with it and are let go (the clones among them are kept on their own).
    /// </summary>
    private void KeepDestroyedHolders()
    {
        foreach (var node in destroyedHolders)
        {
            if (keptHolders.Count >= KeptHoldersLimit || !node.IsDestroyed) continue;
            if (!StillHolder(node)) continue;
            node.SetParentDirect(null);
            node.SetChildrenDirect([]);
            keptHolders.Push(node);
        }
        destroyedHolders.Clear();
    }

    /// <summary>
    /// Its first component is the recyclable one it was given; any added after it (a row's
    /// hider) go with its last life. None of them may ever have run a sequence.
    /// </summary>
    private static bool StillHolder(Node node)
    {
        var components = node.ComponentArray;
        if (components.Length == 0 || components[0] is not IRecyclable || components[0].Node != node) return false;
        foreach (var c in components)
            if (c.RanSequence) return false;
        return true;
    }

    private void ForgetKeptHolders()
    {
        destroyedHolders.Clear();
        keptHolders.Clear();
    }
}

/// <summary>A component as a new one of its class is, for a reused one to be made again from.</summary>
internal static class Pristine<T> where T : Component, new()
{
    public static readonly T Instance = new();
}
