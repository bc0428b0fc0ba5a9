namespace Flimble.Platform;

/// <summary>
/// The loaded scene: its root nodes and the lifecycle of every component in it. A frame runs,
/// in order: the first-frame step of components that have not had one, the per-frame step of
/// all running components, one pass of every frame-spanning sequence, and the after-frame step.
/// A component attached or activated during a frame starts in the next one.
/// </summary>
public sealed class Scene
{
    // Replaced, never changed in place, as a node's children are.
    private Node[] roots = [];
    private readonly List<Component> pendingFirstFrame = new();
    private readonly List<Component> perFrame = new();
    private readonly List<Component> afterFrame = new();
    private readonly List<Component> snapshot = new();
    private readonly List<BoxCollider> colliders = new();
    private long serial;
    private bool loaded;
    private int destroyedSinceCompaction;

    internal Scene(Engine engine)
    {
        Engine = engine;
        Sequences = new SequenceRunner(engine);
    }

    public Engine Engine { get; }
    public IReadOnlyList<Node> Roots => roots;

    /// <summary>
    /// Running totals of changes to the tree, for the benchmarks: a frame that changes none of
    /// them is a steady frame and must not allocate.
    /// </summary>
    internal long NodesCreated { get; private set; }
    internal long NodesDestroyed { get; private set; }
    internal long ComponentsAttached { get; private set; }
    internal long ClonesMade { get; private set; }

    internal void NoteNodeCreated() => NodesCreated++;
    internal void NoteCloneMade() => ClonesMade++;
    internal SequenceRunner Sequences { get; }
    internal IReadOnlyList<BoxCollider> Colliders => colliders;

    /// <summary>False while the scene is being built; creation steps wait for <see cref="Load"/>.</summary>
    public bool IsLoaded => loaded;

    public Node CreateNode(string name, Node? parent = null)
    {
        var node = new Node(this, name);
        if (parent is null) AddRoot(node);
        else
        {
            node.SetParentDirect(parent);
            parent.AddChildDirect(node);
            node.RefreshActive();
        }
        return node;
    }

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
        var found = new List<T>();
        foreach (var node in AllNodes())
            if (node.ActiveInHierarchy)
                foreach (var c in node.Components)
                    if (c is T t && !c.IsDestroyed) found.Add(t);
        return found;
    }

    /// <summary>
    /// Ends the building of the scene: runs the creation step of every component on an active
    /// node, ordered by <see cref="CreationOrderAttribute"/> and then by attachment.
    /// </summary>
    public void Load()
    {
        if (loaded) return;
        loaded = true;
        var toCreate = new List<Component>();
        foreach (var node in AllNodes())
            if (node.ActiveInHierarchy)
                toCreate.AddRange(node.Components);
        toCreate.Sort((a, b) =>
        {
            var byOrder = LifecycleInfo.Of(a).CreationOrder.CompareTo(LifecycleInfo.Of(b).CreationOrder);
            return byOrder != 0 ? byOrder : a.Serial.CompareTo(b.Serial);
        });
        foreach (var c in toCreate)
        {
            // An earlier creation step may have destroyed or switched off this one's node, or
            // switched it off and on again, which created it already.
            if (c.Created || c.IsDestroyed || !c.Node.ActiveInHierarchy) continue;
            Create(c);
        }
    }

    public void Destroy(Node node)
    {
        if (node.Scene != this || node.IsDestroyed) return;
        node.MarkDestroyed();
        node.DetachFromParent();
        destroyedSinceCompaction++;
        NodesDestroyed++;
    }

    internal void AddRoot(Node node) => roots = [.. roots, node];
    internal void RemoveRoot(Node node) => roots = Node.Without(roots, node);

    internal void Register(Component component)
    {
        component.Serial = serial++;
        ComponentsAttached++;
        var info = LifecycleInfo.Of(component);
        if (info.HasFrame) perFrame.Add(component);
        if (info.HasAfterFrame) afterFrame.Add(component);
        if (component is BoxCollider box) colliders.Add(box);
        if (loaded && component.Node.ActiveInHierarchy) Create(component);
    }

    /// <summary>Creation steps of the nodes that have just become active, parents before children.</summary>
    internal void OnNodesActivated(List<Node> nodes)
    {
        if (!loaded) return;
        foreach (var node in nodes)
        {
            // Indexed: a creation step may attach more components, which are created as they come.
            for (var i = 0; i < node.Components.Count; i++)
            {
                var c = node.Components[i];
                if (!node.ActiveInHierarchy) break;
                if (!c.Created && !c.IsDestroyed) Create(c);
            }
        }
    }

    internal void RunFrame()
    {
        RunFirstFrames();
        RunStep(perFrame, static c => c.OnFrame());
        Sequences.Step();
        RunStep(afterFrame, static c => c.OnAfterFrame());
        if (destroyedSinceCompaction > 64) Compact();
    }

    private void Create(Component c)
    {
        c.Created = true;
        pendingFirstFrame.Add(c);
        try { c.OnCreate(); }
        catch (Exception e) { Engine.ReportFault(c, e); }
    }

    private void RunFirstFrames()
    {
        if (pendingFirstFrame.Count == 0) return;
        snapshot.Clear();
        snapshot.AddRange(pendingFirstFrame);
        pendingFirstFrame.Clear();
        foreach (var c in snapshot)
        {
            if (c.IsDestroyed) continue;
            if (!c.IsRunning)
            {
                // Deactivated or disabled before its first frame: it waits for the next frame it runs in.
                pendingFirstFrame.Add(c);
                continue;
            }
            c.Started = true;
            if (!LifecycleInfo.Of(c).HasFirstFrame) continue;
            try { c.OnFirstFrame(); }
            catch (Exception e) { Engine.ReportFault(c, e); }
        }
        snapshot.Clear();
    }

    private void RunStep(List<Component> list, Action<Component> step)
    {
        snapshot.Clear();
        snapshot.AddRange(list);
        foreach (var c in snapshot)
        {
            if (!c.Started || !c.IsRunning) continue;
            try { step(c); }
            catch (Exception e) { Engine.ReportFault(c, e); }
        }
        snapshot.Clear();
    }

    private void Compact()
    {
        perFrame.RemoveAll(static c => c.IsDestroyed);
        afterFrame.RemoveAll(static c => c.IsDestroyed);
        colliders.RemoveAll(static c => c.IsDestroyed);
        pendingFirstFrame.RemoveAll(static c => c.IsDestroyed);
        destroyedSinceCompaction = 0;
    }
}
