using System.Numerics;
using System.Runtime.CompilerServices;

namespace Flimble.Platform;

/// <summary>
/// A named object of the scene: a place in the hierarchy with a position, a scale, an active
/// flag, a layer and the components attached to it. Nothing in the game rotates, so a node's
/// transform is a translation and a per-axis scale.
/// </summary>
public sealed class Node
{
    // Replaced, never changed in place: whoever walks the children while destroying or adding
    // some (clearing a container, then filling it again) walks them as they were when it began.
    private Node[] children = [];
    // Replaced, never changed in place, as the children are. Nearly every node gets its
    // components once (a clone gets all of a node's at once), so an array of the exact size is
    // all it needs, and a node without any shares the empty one.
    private Component[] components = [];
    private Vector3 localPosition;
    private Vector3 localScale = Vector3.One;
    private bool activeSelf = true;
    private bool activeInHierarchy;
    private int layer;

    // World values are cached and recomputed only after a change above or at this node.
    private Vector3 worldPosition;
    private Vector3 worldScale = Vector3.One;
    private bool worldDirty = true;

    // Whether this node may stand at another height, or be scaled otherwise in height, than when
    // the rays last placed a box at or below it. While it is clear, so is every node above it;
    // while it is set, so it is on every node below. A move up or down or a change of height
    // scale sets it down the tree and tells the scene of each node with boxes on the way, once;
    // sideways moves leave it alone, so the boxes of rows that slide keep their known heights.
    private bool heightDirty = true;
    private bool holdsCollider;

    /// <summary>Where a clone that copies this node keeps its copy; see <see cref="CloneMap"/>.</summary>
    internal int CloneSlot;

    /// <summary>The node this one was copied from, for a node a clone made; null for one made directly.</summary>
    internal Node? CloneTemplate;

    /// <summary>True for the top node of a clone: once destroyed, the scene may keep it to make the next copy of its template.</summary>
    internal bool IsCloneRoot;

    /// <summary>True for a node made by <see cref="Scene.CreateHolders"/>: once destroyed, the scene may make it again.</summary>
    internal bool IsHolder;

    // A reused holder's component, set aside until AddReused gives it its new life.
    private Component[]? setAside;
    // A holder's children arrays, filled again from one life to the next; null for other nodes.
    private ChildArrays? childArrays;

    internal Node(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
        activeInHierarchy = true;
        scene.NoteNodeCreated();
    }

    internal Scene Scene { get; }
    public string Name { get; set; }
    public Node? Parent { get; private set; }
    public IReadOnlyList<Node> Children => children;

    /// <summary>The children as the array they are kept in, for walks that must not allocate an enumerator.</summary>
    internal Node[] ChildArray => children;
    public IReadOnlyList<Component> Components => components;

    /// <summary>The components as the array they are kept in, for walks that must not allocate an enumerator.</summary>
    internal Component[] ComponentArray => components;
    public bool IsDestroyed { get; private set; }

    /// <summary>Collider layer, 0 to 31.</summary>
    public int Layer
    {
        get => layer;
        set => layer = value is >= 0 and < 32 ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy && !IsDestroyed;

    /// <summary>"Level/Rows/Row_3": the names from the root down to this node.</summary>
    public string Path => Parent is null ? Name : Parent.Path + "/" + Name;

    // Setting the value a node already has leaves the world values below it valid, so nothing
    // is marked for recomputing: the rows' container is set every frame and stands still
    // between drags, and marking it sent the whole awake level to be recomputed. Compared bit
    // for bit, so that 0 and −0 still count as a change.
    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            if (SameBits(value, localPosition)) return;
            var vertical = !SameBits(value.Y, localPosition.Y);
            localPosition = value;
            MarkWorldDirty();
            if (vertical) MarkMovedVertically();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            if (SameBits(value, localScale)) return;
            var vertical = !SameBits(value.Y, localScale.Y);
            localScale = value;
            MarkWorldDirty();
            if (vertical) MarkMovedVertically();
        }
    }

    public Vector3 Position
    {
        get { RefreshWorld(); return worldPosition; }
        set => LocalPosition = Parent is null ? value : Parent.WorldToLocalPoint(value);
    }

    /// <summary>The scale after every parent's scale has been applied, axis by axis.</summary>
    public Vector3 WorldScale
    {
        get { RefreshWorld(); return worldScale; }
    }

    public Vector3 WorldToLocalPoint(Vector3 world)
    {
        RefreshWorld();
        return SafeDivide(world - worldPosition, worldScale);
    }

    public Vector3 LocalToWorldPoint(Vector3 local)
    {
        RefreshWorld();
        return worldPosition + local * worldScale;
    }

    /// <summary>Moves the node by a vector along its own axes. Nothing rotates, so these are the world axes.</summary>
    public void Move(Vector3 delta) => Position = Position + delta;

    public void SetActive(bool value)
    {
        if (IsDestroyed || activeSelf == value) return;
        activeSelf = value;
        RefreshActive();
    }

    /// <summary>Re-parents the node. With keepWorld the node stays where it is on screen.</summary>
    public void SetParent(Node? parent, bool keepWorld = true)
    {
        if (parent == Parent || IsDestroyed) return;
        if (parent is not null)
        {
            if (parent.Scene != Scene) throw new InvalidOperationException("nodes of different scenes");
            for (var p = parent; p is not null; p = p.Parent)
                if (p == this) throw new InvalidOperationException($"{Name} cannot become a child of its own descendant");
        }

        var world = Position;
        var scale = WorldScale;
        if (Parent is null) Scene.RemoveRoot(this); else Parent.children = Without(Parent.children, this);
        Parent = parent;
        if (parent is null) Scene.AddRoot(this); else parent.children = [.. parent.children, this];
        if (keepWorld)
        {
            var parentScale = parent?.WorldScale ?? Vector3.One;
            localScale = SafeDivide(scale, parentScale);
            localPosition = parent is null ? world : parent.WorldToLocalPoint(world);
        }
        MarkWorldDirty();
        MarkMovedVertically();
        RefreshActive();
    }

    public T Add<T>() where T : Component, new() => (T)Add(new T());

    /// <summary>
    /// Attaches a new <typeparamref name="T"/>, as <see cref="Add{T}"/> does; on a holder the
    /// scene made again from a destroyed one, its old component is made a new one in place.
    /// </summary>
    public T AddReused<T>() where T : Component, IRecyclable, new()
    {
        var kept = setAside;
        setAside = null;
        if (kept is not [T old, ..] || components.Length != 0 || IsDestroyed) return Add<T>();
        var fresh = Pristine<T>.Instance;
        old.ResetEngineFieldsFrom(fresh);
        var map = CloneMap.Rent();
        try { ((IRecyclable)old).RecycleFrom(fresh, map); }
        finally { CloneMap.Return(map); }
        // Still attached to this node: the array it was kept in is the node's again, unless
        // more came after it in its last life (a row's hider), which go with that life.
        components = kept.Length == 1 ? kept : [old];
        Scene.Register(old);
        return old;
    }

    public Component Add(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"{Name} is destroyed");
        AttachUnregistered(component);
        Scene.Register(component);
        return component;
    }

    internal void AttachUnregistered(Component component)
    {
        component.Attach(this);
        if (component is BoxCollider) holdsCollider = true;
        components = [.. components, component];
    }

    /// <summary>Attaches a clone's copies in their order, after any the node has, without registering them; the array becomes the node's.</summary>
    internal void AttachAllUnregistered(Component[] all)
    {
        foreach (var c in all)
        {
            c.Attach(this);
            if (c is BoxCollider) holdsCollider = true;
        }
        components = components.Length == 0 ? all : [.. components, .. all];
    }

    public T? Get<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t) return t;
        return null;
    }

    public T Require<T>() where T : class =>
        Get<T>() ?? throw new InvalidOperationException($"{Path} has no {typeof(T).Name}");

    public IEnumerable<T> GetAll<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t) yield return t;
    }

    /// <summary>The first component of a kind on this node or below it, depth first.</summary>
    public T? GetInChildren<T>() where T : class
    {
        var own = Get<T>();
        if (own is not null) return own;
        foreach (var child in children)
        {
            var found = child.GetInChildren<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public Node? Child(string name)
    {
        foreach (var c in children)
            if (c.Name == name) return c;
        return null;
    }

    /// <summary>Finds a descendant by a relative path such as "Slider/Fill".</summary>
    public Node? Find(string relativePath)
    {
        var node = this;
        foreach (var part in relativePath.Split('/'))
        {
            node = node.Child(part);
            if (node is null) return null;
        }
        return node;
    }

    public IEnumerable<Node> SelfAndDescendants()
    {
        yield return this;
        foreach (var child in children)
            foreach (var d in child.SelfAndDescendants())
                yield return d;
    }

    /// <summary>
    /// A deep copy of this node and everything below it, at this node's local place and scale
    /// under the parent (at the top of the scene without one); see <see cref="Cloner"/>.
    /// </summary>
    public Node Clone(Node? parent = null) => Cloner.Clone(this, parent);

    /// <summary>
    /// A deep copy under a parent at a local position, as big in the world as this node is on
    /// its own whatever the parent's scale, with its parts created at once even under a
    /// switched-off parent (they run once it wakes).
    /// </summary>
    public Node CloneKeepingSize(Node parent, Vector3 localPosition) => Cloner.CloneKeepingSize(this, parent, localPosition);

    /// <summary>Removes the node and its children from the scene at once.</summary>
    public void Destroy() => Scene.Destroy(this);

    /// <summary>Destroys every child, the last first, and leaves the node without children.</summary>
    public void DestroyChildren() => Scene.DestroyChildren(this);

    /// <summary>True for a top node marked to outlive the loading of another scene.</summary>
    public bool SurvivesSceneLoads { get; private set; }

    /// <summary>
    /// Keeps this node's top node, with everything under it, when another scene is loaded in
    /// place of this one (<see cref="Engine.LoadScene"/>).
    /// </summary>
    public void KeepAcrossSceneLoads()
    {
        var top = this;
        while (top.Parent is not null) top = top.Parent;
        top.SurvivesSceneLoads = true;
    }

    internal void AddChildDirect(Node child)
    {
        if (childArrays is null)
        {
            children = [.. children, child];
            return;
        }
        var grown = childArrays.Take(children.Length + 1);
        Array.Copy(children, grown, children.Length);
        grown[^1] = child;
        children = grown;
    }

    internal void SetChildrenDirect(Node[] nodes) => children = nodes;

    internal void SetParentDirect(Node? parent) => Parent = parent;

    internal void SetLocalDirect(Vector3 position, Vector3 scale, bool active, int nodeLayer)
    {
        localPosition = position;
        localScale = scale;
        activeSelf = active;
        layer = nodeLayer;
        worldDirty = true;
        MarkMovedVertically();
    }

    /// <summary>
    /// A destroyed node of a kept clone made again what <see cref="Cloner"/> makes of its
    /// template: name, place, flags, layer and the state of a node just made. Its components
    /// are taken off, as a new copy has none until the clone attaches them; the array is
    /// returned for <see cref="ReattachAll"/>. Its children stay, in the template's order.
    /// </summary>
    internal Component[] ResetForReuse(Node template)
    {
        Name = template.Name;
        SetLocalDirect(template.localPosition, template.localScale, template.activeSelf, template.layer);
        ComeBackAsNew();
        var own = components;
        components = [];
        return own;
    }

    /// <summary>
    /// A new holder, or a destroyed one made again what a new node is: named, at the parent's
    /// origin at the given scale, switched on, layer 0, without children or components. Its
    /// first component is set aside for <see cref="AddReused{T}"/>.
    /// </summary>
    internal void MakeHolder(string name, Vector3 scale)
    {
        Name = name;
        SetLocalDirect(Vector3.Zero, scale, true, 0);
        childArrays ??= new ChildArrays();
        childArrays.BeginLife();
        if (!IsDestroyed) return;
        ComeBackAsNew();
        children = [];
        setAside = components;
        components = [];
    }

    /// <summary>A destroyed node's own state set back to a node's just made, and counted as made.</summary>
    private void ComeBackAsNew()
    {
        IsDestroyed = false;
        activeInHierarchy = true;
        worldPosition = Vector3.Zero;
        worldScale = Vector3.One;
        CloneSlot = 0;
        ActivationCount = 0;
        SurvivesSceneLoads = false;
        Scene.NoteNodeCreated();
    }

    /// <summary>Gives a reused node back its own components, which are still attached to it.</summary>
    internal void ReattachAll(Component[] all) => components = all;

    internal void MarkDestroyed()
    {
        foreach (var child in children) child.MarkDestroyed();
        IsDestroyed = true;
        activeInHierarchy = false;
        foreach (var c in components) c.MarkDestroyed();
    }

    internal void DetachFromParent()
    {
        if (Parent is null) Scene.RemoveRoot(this); else Parent.RemoveChildDirect(this);
        Parent = null;
    }

    /// <summary>Bumped each time the node becomes active, so a sequence can tell it was switched off in between.</summary>
    internal int ActivationCount { get; private set; }

    internal void RefreshActive()
    {
        // Every flag below is settled before any creation step runs: a creation step sees its
        // children as they now are, and may add to them without upsetting this walk.
        List<Node>? activated = null;
        SettleActive(ref activated);
        if (activated is null) return;
        // The list is the scene's to reuse: switching a node on in steady play (the ball's trail,
        // the next row) then allocates nothing.
        try { Scene.OnNodesActivated(activated); }
        finally { Scene.ReturnActivationList(activated); }
    }

    private void SettleActive(ref List<Node>? activated)
    {
        var now = activeSelf && (Parent?.activeInHierarchy ?? true) && !IsDestroyed;
        if (now != activeInHierarchy)
        {
            activeInHierarchy = now;
            if (now)
            {
                ActivationCount++;
                (activated ??= Scene.RentActivationList()).Add(this);
            }
        }
        // Children may differ even when this node did not change, after it was re-parented.
        foreach (var child in children) child.SettleActive(ref activated);
    }

    private void MarkWorldDirty()
    {
        if (worldDirty) return;
        worldDirty = true;
        foreach (var child in children) child.MarkWorldDirty();
    }

    private void MarkMovedVertically()
    {
        if (heightDirty) return;
        heightDirty = true;
        if (holdsCollider) Scene.BoxesMovedVertically(this);
        foreach (var child in children) child.MarkMovedVertically();
    }

    /// <summary>
    /// The rays have just placed a box of this node: the node and those above it are clear until
    /// one of them moves up or down again. Climbs only as far as the first that is clear already.
    /// </summary>
    internal void HeightRead()
    {
        for (var n = this; n is not null && n.heightDirty; n = n.Parent) n.heightDirty = false;
    }

    // The check alone, so that it inlines into every read of a world value; the recomputing
    // climbs the parents and cannot.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void RefreshWorld()
    {
        if (worldDirty) RecomputeWorld();
    }

    /// <summary>The world position and scale together, checked for recomputing once.</summary>
    internal void GetWorld(out Vector3 position, out Vector3 scale)
    {
        RefreshWorld();
        position = worldPosition;
        scale = worldScale;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void RecomputeWorld()
    {
        if (Parent is null)
        {
            worldPosition = localPosition;
            worldScale = localScale;
        }
        else
        {
            Parent.RefreshWorld();
            worldScale = Parent.worldScale * localScale;
            worldPosition = Parent.worldPosition + localPosition * Parent.worldScale;
        }
        worldDirty = false;
    }

    private void RemoveChildDirect(Node child)
    {
        if (childArrays is null)
        {
            children = Without(children, child);
            return;
        }
        var i = Array.IndexOf(children, child);
        if (i < 0) return;
        var rest = childArrays.Take(children.Length - 1);
        Array.Copy(children, rest, i);
        Array.Copy(children, i + 1, rest, i, rest.Length - i);
        children = rest;
    }

    internal static Node[] Without(Node[] nodes, Node node)
    {
        var i = Array.IndexOf(nodes, node);
        if (i < 0) return nodes;
        var rest = new Node[nodes.Length - 1];
        Array.Copy(nodes, rest, i);
        Array.Copy(nodes, i + 1, rest, i, rest.Length - i);
        return rest;
    }

    private static bool SameBits(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    private static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) &&
        BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y) &&
        BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    internal static Vector3 SafeDivide(Vector3 a, Vector3 b) =>
        new(b.X == 0 ? 0 : a.X / b.X, b.Y == 0 ? 0 : a.Y / b.Y, b.Z == 0 ? 0 : a.Z / b.Z);

    public override string ToString() => Path;
}
