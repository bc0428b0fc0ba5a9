namespace Flimble.Platform;

public sealed partial class Scene
{
    private readonly List<BoxCollider> colliders = new();
    // The colliders that may be running, in the order of the full list (which is that of their
    // serials): rays test these only, so the boxes of sleeping rows and of templates cost a cast
    // nothing. A box that comes into play is put in its place (a row that wakes brings a few); a
    // cast drops those it finds stopped. Rebuilt from the full list after a component was
    // enabled or the lists were compacted.
    private readonly LiveBoxes liveBoxes = new();

    internal IReadOnlyList<BoxCollider> Colliders => colliders;

    /// <summary>Every collider that may be running, in scene order, with the heights the rays last found.</summary>
    internal LiveBoxes LiveBoxes
    {
        get
        {
            if (liveBoxes.Stale) liveBoxes.Rebuild(colliders);
            return liveBoxes;
        }
    }

    private void ColliderInPlay(BoxCollider box)
    {
        if (liveBoxes.Stale || box.InLiveList || !box.IsRunning) return;
        liveBoxes.Insert(box);
    }

    /// <summary>A node with boxes, or one above it, moved up or down or was scaled: its boxes' heights must be found again.</summary>
    internal void BoxesMovedVertically(Node node)
    {
        if (liveBoxes.Stale) return;
        foreach (var c in node.ComponentArray)
            if (c is BoxCollider { InLiveList: true } box) liveBoxes.ForgetHeight(box);
    }

    /// <summary>A box was resized or moved on its node.</summary>
    internal void BoxResized(BoxCollider box)
    {
        if (box.InLiveList) liveBoxes.ForgetHeight(box);
    }
}
