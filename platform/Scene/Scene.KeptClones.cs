namespace Flimble.Platform;

public sealed partial class Scene
{
    /// <summary>A level holds some 250 pieces; more copies of one template than that are not kept.</summary>
    internal const int KeptClonesPerTemplate = 256;

    // Top nodes of clones destroyed since the last compaction. Their components are still in
    // the scene's lists until then, so they are looked at, and kept, only when those are cleared.
    private readonly List<Node> destroyedClones = new();
    // Destroyed clones ready to be made again, by the template they were copied from.
    private readonly Dictionary<Node, Stack<Node>> keptClones = new(ReferenceEqualityComparer.Instance);

    /// <summary>How many destroyed clones are kept for reuse, for the tests and benchmarks.</summary>
    internal int KeptCloneCount
    {
        get
        {
            var n = 0;
            foreach (var stack in keptClones.Values) n += stack.Count;
            return n;
        }
    }

    /// <summary>A kept destroyed copy of the template, taken out of the keeping, or null.</summary>
    internal Node? TakeKeptClone(Node template) =>
        keptClones.TryGetValue(template, out var stack) && stack.Count > 0 && !template.IsDestroyed ? stack.Pop() : null;

    /// <summary>Notes the top nodes of the clones in a subtree that has just been destroyed.</summary>
    private void NoteDestroyedClones(Node node)
    {
        if (node.IsCloneRoot)
        {
            destroyedClones.Add(node);
            return;
        }
        // A holder's children (a row's pieces) are clones of their own.
        if (node.IsHolder) destroyedHolders.Add(node);
        foreach (var child in node.ChildArray) NoteDestroyedClones(child);
    }

    /// <summary>
    /// Once the destroyed components are out of the lists: each destroyed clone that is still
    /// its template's tree, with nothing added, taken off or running a sequence, is kept.
    /// </summary>
    private void KeepDestroyedClones()
    {
        foreach (var root in destroyedClones)
        {
            var template = root.CloneTemplate;
            if (template is null || template.IsDestroyed || !StillCopyOf(root, template)) continue;
            if (!keptClones.TryGetValue(template, out var stack)) keptClones[template] = stack = new Stack<Node>();
            if (stack.Count >= KeptClonesPerTemplate) continue;
            // The row it was on is gone: a kept piece that still pointed at it would keep it alive.
            root.SetParentDirect(null);
            stack.Push(root);
        }
        destroyedClones.Clear();
        KeepDestroyedHolders();
    }

    private static bool StillCopyOf(Node copy, Node template)
    {
        if (!copy.IsDestroyed || copy.CloneTemplate != template) return false;
        var components = copy.ComponentArray;
        var originals = template.ComponentArray;
        if (components.Length != originals.Length) return false;
        for (var i = 0; i < components.Length; i++)
        {
            var c = components[i];
            if (c is not IRecyclable || c.GetType() != originals[i].GetType() || c.RanSequence) return false;
        }
        var children = copy.ChildArray;
        var templateChildren = template.ChildArray;
        if (children.Length != templateChildren.Length) return false;
        for (var i = 0; i < children.Length; i++)
            if (children[i].Parent != copy || children[i].IsCloneRoot || !StillCopyOf(children[i], templateChildren[i])) return false;
        return true;
    }

    /// <summary>A load that replaces the content drops what was kept of it.</summary>
    private void ForgetKeptClones()
    {
        destroyedClones.Clear();
        keptClones.Clear();
        ForgetKeptHolders();
    }
}
