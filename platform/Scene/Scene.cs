using System.Numerics;

namespace Flimble.Platform;

/// <summary>
/// The loaded scene: its root nodes and the lifecycle of every component in it. A frame runs,
/// in order: the first-frame step of components that have not had one, the per-frame step of
/// all running components, one pass of every frame-spanning sequence, and the after-frame step.
/// A component attached or activated during a frame starts in the next one. The nodes and
/// their loading live here; the lookups in Scene.Lookup.cs, the components' attachment and
/// creation steps in Scene.Components.cs, the frame's steps in Scene.Frame.cs, the colliders
/// the rays test in Scene.Colliders.cs and the clearing out of destroyed components in
/// Scene.Compaction.cs.
/// </summary>
public sealed partial class Scene
{
    // Replaced, never changed in place, as a node's children are.
    private Node[] roots = [];
    // The roots as they were before the last root was added, while that is still the last change.
    private Node[]? rootsBeforeLastAdd;
    private bool loaded;

    internal Scene(Engine engine)
    {
        Engine = engine;
        Sequences = new SequenceRunner(engine);
    }

    internal Engine Engine { get; }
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
    /// An empty node under a parent at a local position, at scale 1 in the world whatever the
    /// parent's scale: what a node made at the top of the scene and moved under the parent
    /// keeping its size comes to, made in place.
    /// </summary>
    public Node CreateNodeKeepingSize(string name, Node parent, Vector3 localPosition)
    {
        var node = CreateNode(name, parent);
        node.LocalScale = Node.SafeDivide(Vector3.One, parent.WorldScale);
        node.LocalPosition = localPosition;
        return node;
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

    /// <summary>
    /// Loads the content <paramref name="build"/> makes: with <paramref name="replace"/> in
    /// place of every top node not kept across loads, otherwise beside what is loaded. The new
    /// content's creation steps then run as a first load's do, in creation order; what was
    /// already there is not created again.
    /// </summary>
    internal void LoadContent(Action<Scene> build, bool replace)
    {
        if (replace)
        {
            foreach (var root in roots)
                if (!root.SurvivesSceneLoads) Destroy(root);
            ForgetKeptClones();
        }
        loaded = false;
        build(this);
        Load();
    }

    public void Destroy(Node node)
    {
        if (node.Scene != this || node.IsDestroyed) return;
        node.MarkDestroyed();
        NoteDestroyedClones(node);
        node.DetachFromParent();
        destroyedSinceCompaction++;
        NodesDestroyed++;
    }

    /// <summary>
    /// Destroys every child of a node, the last first, as destroying them one by one does, but
    /// takes them off the node at once: one by one, a container of 64 rows was copied 64 times.
    /// </summary>
    public void DestroyChildren(Node parent)
    {
        // Under a destroyed node every child is destroyed already, as each Destroy would find.
        if (parent.Scene != this || parent.IsDestroyed) return;
        var children = parent.ChildArray;
        for (var i = children.Length - 1; i >= 0; i--)
        {
            var child = children[i];
            if (child.IsDestroyed || child.Parent != parent) continue;
            child.MarkDestroyed();
            NoteDestroyedClones(child);
            child.SetParentDirect(null);
            destroyedSinceCompaction++;
            NodesDestroyed++;
        }
        // A child added while they went (by a component's last step) stays.
        var now = parent.ChildArray;
        if (ReferenceEquals(now, children)) parent.SetChildrenDirect([]);
        else
        {
            var kept = now;
            foreach (var child in children) kept = Node.Without(kept, child);
            parent.SetChildrenDirect(kept);
        }
    }

    internal void AddRoot(Node node)
    {
        rootsBeforeLastAdd = roots;
        roots = [.. roots, node];
    }

    internal void RemoveRoot(Node node)
    {
        // A clone for a sleeping parent starts as a root and is moved under the parent at once
        // (Cloner.CloneKeepingSize): taking the last root away again gives back the array it was
        // added to, which nobody changed, instead of copying the roots once more.
        if (rootsBeforeLastAdd is { } before && roots.Length == before.Length + 1 && roots[^1] == node)
        {
            roots = before;
            rootsBeforeLastAdd = null;
            return;
        }
        rootsBeforeLastAdd = null;
        roots = Node.Without(roots, node);
    }
}
