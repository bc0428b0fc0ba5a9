using System.Numerics;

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
    // The roots as they were before the last root was added, while that is still the last change.
    private Node[]? rootsBeforeLastAdd;
    private readonly List<Component> pendingFirstFrame = new();
    private readonly List<Component> perFrame = new();
    private readonly List<Component> afterFrame = new();
    private readonly List<Component> snapshot = new();
    private readonly List<BoxCollider> colliders = new();
    // The colliders that may be running, in the order of the full list (which is that of their
    // serials): rays test these only, so the boxes of sleeping rows and of templates cost a cast
    // nothing. A box that comes into play is put in its place (a row that wakes brings a few); a
    // cast drops those it finds stopped. Rebuilt from the full list after a component was
    // enabled or the lists were compacted.
    private readonly List<BoxCollider> liveColliders = new();
    private bool liveCollidersStale = true;
    // Where in perFrame the components were that ran when it was last looked through. At level
    // 30 most of perFrame is the sleeping rows (some 300 components, the ball's rows ahead), and
    // going through them every frame only to skip them cost more than the rows that run. Looked
    // through again after anything was switched on, started or attached; one stopped since is
    // skipped as before.
    private readonly List<int> runningFrameSteps = new();
    private bool runningFrameStepsStale = true;
    // Lists for the nodes that one activation switches on; nested activations take another.
    private readonly Stack<List<Node>> activationLists = new();
    private long serial;
    private bool loaded;
    private int destroyedSinceCompaction;

    // The first this many entries of pendingFirstFrame were found waiting (an inactive node, a
    // disabled component) by the last pass, and nothing has been switched on since: another pass
    // would only put them back, in the same order, in front of the rest. So a pass starts after
    // them, and a frame in which nothing new came and nothing woke skips the pass altogether.
    // At level 30 that is some 1500 components of the sleeping rows, every frame.
    private int firstFramesSettled;
    private bool inFirstFramePass;
    private bool switchedOnInPass;
    private int firstCreatedInPass = -1;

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
    internal IReadOnlyList<BoxCollider> Colliders => colliders;

    /// <summary>Every collider that may be running, in scene order; a caller still checks <see cref="Component.IsRunning"/>.</summary>
    internal List<BoxCollider> LiveColliders
    {
        get
        {
            if (liveCollidersStale)
            {
                foreach (var box in liveColliders) box.InLiveList = false;
                liveColliders.Clear();
                foreach (var box in colliders)
                {
                    if (!box.IsRunning) continue;
                    liveColliders.Add(box);
                    box.InLiveList = true;
                }
                liveCollidersStale = false;
            }
            return liveColliders;
        }
    }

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

    private static void Collect<T>(Node node, List<T> found) where T : class
    {
        if (node.ActiveInHierarchy)
            foreach (var c in node.ComponentArray)
                if (c is T t && !c.IsDestroyed) found.Add(t);
        foreach (var child in node.ChildArray) Collect(child, found);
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
            foreach (var root in roots)
                if (!root.SurvivesSceneLoads) Destroy(root);
        loaded = false;
        build(this);
        Load();
    }

    public void Destroy(Node node)
    {
        if (node.Scene != this || node.IsDestroyed) return;
        node.MarkDestroyed();
        node.DetachFromParent();
        destroyedSinceCompaction++;
        NodesDestroyed++;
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

    internal void Register(Component component)
    {
        component.Serial = serial++;
        ComponentsAttached++;
        var info = LifecycleInfo.Of(component);
        if (info.HasFrame)
        {
            perFrame.Add(component);
            runningFrameStepsStale = true;
        }
        if (info.HasAfterFrame) afterFrame.Add(component);
        if (component is BoxCollider box)
        {
            colliders.Add(box);
            // The newest serial: its place is at the end.
            if (box.IsRunning && !liveCollidersStale)
            {
                liveColliders.Add(box);
                box.InLiveList = true;
            }
        }
        if (loaded && component.Node.ActiveInHierarchy) Create(component);
    }

    private void ColliderInPlay(BoxCollider box)
    {
        if (liveCollidersStale || box.InLiveList || !box.IsRunning) return;
        // Its place by serial, among the few dozen that may be running.
        int lo = 0, hi = liveColliders.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (liveColliders[mid].Serial < box.Serial) lo = mid + 1;
            else hi = mid;
        }
        liveColliders.Insert(lo, box);
        box.InLiveList = true;
    }

    /// <summary>A node became active or a component was enabled: whatever waited may run now.</summary>
    internal void NoteSwitchedOn()
    {
        firstFramesSettled = 0;
        if (inFirstFramePass) switchedOnInPass = true;
        liveCollidersStale = true;
        runningFrameStepsStale = true;
    }

    internal List<Node> RentActivationList() => activationLists.Count > 0 ? activationLists.Pop() : new List<Node>();

    internal void ReturnActivationList(List<Node> list)
    {
        list.Clear();
        activationLists.Push(list);
    }

    /// <summary>Creation steps of the nodes that have just become active, parents before children.</summary>
    internal void OnNodesActivated(List<Node> nodes)
    {
        // Only a component of these nodes can have been waiting on them, and only a collider of
        // theirs can have come into the rays' reach. Most activations in play wake neither: a
        // clone's nodes are switched on before its components are attached, and the ball's
        // trail has long had its first frame. Those leave the settled waiting list and the
        // rays' list alone.
        var wokeWaiting = false;
        foreach (var node in nodes)
        {
            var components = node.Components;
            for (var i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c.IsDestroyed) continue;
                if (c.Created && !c.Started) wokeWaiting = true;
                if (c is BoxCollider box) ColliderInPlay(box);
                if (LifecycleInfo.Of(c).HasFrame) runningFrameStepsStale = true;
            }
        }
        if (wokeWaiting)
        {
            firstFramesSettled = 0;
            if (inFirstFramePass) switchedOnInPass = true;
        }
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
        RunFrameSteps();
        Sequences.Step();
        RunAfterFrameSteps();
        if (destroyedSinceCompaction > 64) Compact();
    }

    private void Create(Component c)
    {
        c.Created = true;
        if (LifecycleInfo.Of(c).HasSteps)
        {
            pendingFirstFrame.Add(c);
            if (inFirstFramePass && firstCreatedInPass < 0) firstCreatedInPass = pendingFirstFrame.Count - 1;
        }
        else
        {
            // Nothing of it runs after its creation (a renderer, a collider, a texture scaler), so
            // there is no first frame to wait for. Left out of the waiting list, which then holds
            // a few hundred components of the sleeping rows at level 30 instead of thousands.
            c.Started = true;
        }
        try { c.OnCreate(); }
        catch (Exception e) { Engine.ReportFault(c, e); }
    }

    private void RunFirstFrames()
    {
        var start = firstFramesSettled;
        if (pendingFirstFrame.Count == start) return;
        snapshot.Clear();
        for (var i = start; i < pendingFirstFrame.Count; i++) snapshot.Add(pendingFirstFrame[i]);
        pendingFirstFrame.RemoveRange(start, pendingFirstFrame.Count - start);
        inFirstFramePass = true;
        switchedOnInPass = false;
        firstCreatedInPass = -1;
        try
        {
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
                var info = LifecycleInfo.Of(c);
                if (info.HasFrame) runningFrameStepsStale = true;
                if (!info.HasFirstFrame) continue;
                try { c.OnFirstFrame(); }
                catch (Exception e) { Engine.ReportFault(c, e); }
            }
            // What this pass put back before the first component created during it is known to wait.
            firstFramesSettled = switchedOnInPass ? 0 : firstCreatedInPass >= 0 ? firstCreatedInPass : pendingFirstFrame.Count;
        }
        finally
        {
            snapshot.Clear();
            inFirstFramePass = false;
        }
    }

    // The steps walk the lists by index up to the length they had when the step began: a
    // component attached during the step is appended and starts next frame, as it would with a
    // copy of the list, and nothing is taken out of these lists before the frame ends (Compact).
    private void RunFrameSteps()
    {
        var list = perFrame;
        var count = list.Count;
        var running = runningFrameSteps;
        if (runningFrameStepsStale)
        {
            running.Clear();
            for (var i = 0; i < count; i++)
                if (list[i] is { Started: true, IsRunning: true }) running.Add(i);
            runningFrameStepsStale = false;
        }
        for (var k = 0; k < running.Count; k++)
        {
            var i = running[k];
            RunFrameStep(list[i]);
            if (runningFrameStepsStale)
            {
                // Something was switched on by this step: whatever it woke further down the list
                // runs in this frame still, so the rest goes through the whole list.
                for (i++; i < count; i++) RunFrameStep(list[i]);
                return;
            }
        }
    }

    private void RunFrameStep(Component c)
    {
        if (!c.Started || !c.IsRunning) return;
        try { c.OnFrame(); }
        catch (Exception e) { Engine.ReportFault(c, e); }
    }

    private void RunAfterFrameSteps()
    {
        var list = afterFrame;
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var c = list[i];
            if (!c.Started || !c.IsRunning) continue;
            try { c.OnAfterFrame(); }
            catch (Exception e) { Engine.ReportFault(c, e); }
        }
    }

    /// <summary>Drops destroyed components from the lists; the frame does it once enough were destroyed.</summary>
    internal void Compact()
    {
        perFrame.RemoveAll(static c => c.IsDestroyed);
        afterFrame.RemoveAll(static c => c.IsDestroyed);
        colliders.RemoveAll(static c => c.IsDestroyed);
        pendingFirstFrame.RemoveAll(static c => c.IsDestroyed);
        // The waiting ones moved up: the next pass looks at them all again.
        firstFramesSettled = 0;
        liveCollidersStale = true;
        runningFrameStepsStale = true;
        destroyedSinceCompaction = 0;
    }
}
