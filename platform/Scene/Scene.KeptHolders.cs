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
    /// per child. Each is meant to hold one component given by <see cref="Node.AddReused{T}"/>;
    /// a destroyed one that still does is made again into a new node here, in place of a new
    /// object. Returns the index of the first of them among the parent's children.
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
    /// Once the destroyed components are out of the lists: each destroyed holder that still has
    /// just its one component, which never ran a sequence, is kept. Its children were destroyed
    /// with it and are let go (the clones among them are kept on their own).
    /// </summary>
    private void KeepDestroyedHolders()
    {
        foreach (var node in destroyedHolders)
        {
            if (keptHolders.Count >= KeptHoldersLimit || !node.IsDestroyed) continue;
            if (node.ComponentArray is not [IRecyclable and Component { RanSequence: false } only] || only.Node != node) continue;
            node.SetParentDirect(null);
            node.SetChildrenDirect([]);
            keptHolders.Push(node);
        }
        destroyedHolders.Clear();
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
