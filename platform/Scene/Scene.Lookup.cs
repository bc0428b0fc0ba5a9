namespace Flimble.Platform;

public sealed partial class Scene
{
    /// <summary>
    /// Finds an active node: a path such as "Canvas/Slider" is followed from a root; a plain
    /// name matches the first active node of that name anywhere, roots first.
    /// </summary>
    public Node? Find(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            var parts = nameOrPath.Split('/');
            foreach (var root in roots)
                if (root.Name == parts[0] && FindActive(root, parts, 1) is { } found) return found;
            return null;
        }
        foreach (var root in roots)
            if (root.Name == nameOrPath && root.ActiveInHierarchy) return root;
        foreach (var root in roots)
            foreach (var node in root.SelfAndDescendants())
                if (node.Name == nameOrPath && node.ActiveInHierarchy) return node;
        return null;
    }

    // Through active nodes only, so a switched-off node does not hide an active one of the same name after it.
    private static Node? FindActive(Node node, string[] path, int next)
    {
        if (!node.ActiveInHierarchy) return null;
        if (next == path.Length) return node;
        foreach (var child in node.Children)
            if (child.Name == path[next] && FindActive(child, path, next + 1) is { } found) return found;
        return null;
    }

    public IEnumerable<Node> AllNodes()
    {
        foreach (var root in roots)
            foreach (var node in root.SelfAndDescendants())
                yield return node;
    }

    /// <summary>Every component of a kind on an active node, in scene order.</summary>
    public List<T> FindAll<T>() where T : class
    {
        // A plain walk: the nested iterators of AllNodes cost an object per node, and level
        // generation looks for every texture scaler of the scene.
        var found = new List<T>();
        foreach (var root in roots) Collect(root, found);
        return found;
    }

    /// <summary>
    /// Calls an action on every component of a kind on an active node, in scene order, without
    /// gathering them first. The action must leave the tree alone.
    /// </summary>
    public void ForEachActive<T>(Action<T> action) where T : class
    {
        foreach (var root in roots) Visit(root, action);
    }

    private static void Visit<T>(Node node, Action<T> action) where T : class
    {
        if (node.ActiveInHierarchy)
            foreach (var c in node.ComponentArray)
                if (c is T t && !c.IsDestroyed) action(t);
        foreach (var child in node.ChildArray) Visit(child, action);
    }

    private static void Collect<T>(Node node, List<T> found) where T : class
    {
        if (node.ActiveInHierarchy)
            foreach (var c in node.ComponentArray)
                if (c is T t && !c.IsDestroyed) found.Add(t);
        foreach (var child in node.ChildArray) Collect(child, found);
    }
}
