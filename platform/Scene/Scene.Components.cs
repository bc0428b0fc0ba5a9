namespace Flimble.Platform;

public sealed partial class Scene
{
    private readonly List<Component> pendingFirstFrame = new();
    private readonly List<Component> perFrame = new();
    private readonly List<Component> afterFrame = new();
    // Lists for the nodes that one activation switches on; nested activations take another.
    private readonly Stack<List<Node>> activationLists = new();
    private long serial;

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
            // A clone's box is copied field by field from its template's: whether the template's
            // is in the rays' list says nothing about the copy.
            box.InLiveList = false;
            // The newest serial: its place is at the end.
            if (box.IsRunning && !liveBoxes.Stale) liveBoxes.Append(box);
        }
        if (loaded && component.Node.ActiveInHierarchy) Create(component);
    }

    /// <summary>A node became active or a component was enabled: whatever waited may run now.</summary>
    internal void NoteSwitchedOn()
    {
        firstFramesSettled = 0;
        if (inFirstFramePass) switchedOnInPass = true;
        liveBoxes.Stale = true;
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
}
