namespace Flimble.Platform;

public sealed partial class Scene
{
    private readonly List<BoxCollider> colliders = new();
    // The colliders that may be running, in the order of the full list (which is that of their
    // serials): rays test these only, so the boxes of sleeping rows and of templates cost a cast
    // nothing. A box that comes into play is put in its place (a row that wakes brings a few); a
    // cast drops those it finds stopped. Rebuilt from the full list after a component was
    // enabled or the lists were compacted.
    private readonly List<BoxCollider> liveColliders = new();
    private bool liveCollidersStale = true;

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
}
