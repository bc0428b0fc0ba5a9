using System.Numerics;

namespace Flimble.Platform;

public readonly record struct RayHit(Vector2 Point, float Distance, BoxCollider Collider)
{
    public int Layer => Collider.Node.Layer;
}

/// <summary>2D ray casts against the boxes of active nodes.</summary>
public static class Rays
{
    /// <summary>
    /// Every box that a ray crosses within its length, nearest first, into <paramref name="hits"/>
    /// (cleared first; reuse the list to cast without allocating). A ray that starts inside a box
    /// hits it at its start.
    /// </summary>
    public static void CastAll(Vector2 origin, Vector2 direction, float length, LayerMask mask, List<RayHit> hits) =>
        CastAll(Engine.Current.Scene, origin, direction, length, mask, hits);

    public static void CastAll(Scene scene, Vector2 origin, Vector2 direction, float length, LayerMask mask, List<RayHit> hits) =>
        Cast(scene, origin, default, direction, length, mask, hits, null);

    /// <summary>
    /// Two rays of one direction and length from two origins (the ball probes below both its
    /// sides): the hits of each, as two casts would give them, with every box placed once for both.
    /// </summary>
    public static void CastAll(Vector2 originA, Vector2 originB, Vector2 direction, float length, LayerMask mask, List<RayHit> hitsA, List<RayHit> hitsB) =>
        CastAll(Engine.Current.Scene, originA, originB, direction, length, mask, hitsA, hitsB);

    public static void CastAll(Scene scene, Vector2 originA, Vector2 originB, Vector2 direction, float length, LayerMask mask, List<RayHit> hitsA, List<RayHit> hitsB) =>
        Cast(scene, originA, originB, direction, length, mask, hitsA, hitsB);

    private static void Cast(Scene scene, Vector2 originA, Vector2 originB, Vector2 direction, float length, LayerMask mask, List<RayHit> hitsA, List<RayHit>? hitsB)
    {
        hitsA.Clear();
        hitsB?.Clear();
        var lengthOfDir = direction.Length();
        if (lengthOfDir <= 0f) return;
        var dir = direction / lengthOfDir;
        // By index over a list: a foreach over the interface would box its enumerator every cast.
        // The boxes found stopped leave the list on the way, the rest keep their order.
        var live = scene.LiveColliders;
        var kept = 0;
        for (var i = 0; i < live.Count; i++)
        {
            var box = live[i];
            if (!box.IsRunning)
            {
                box.InLiveList = false;
                continue;
            }
            if (kept != i) live[kept] = box;
            kept++;
            if (!mask.Contains(box.Node.Layer)) continue;
            var (min, max) = box.WorldBounds();
            if (Intersect(originA, dir, length, min, max, out var distance))
                hitsA.Add(new RayHit(originA + dir * distance, distance, box));
            if (hitsB is not null && Intersect(originB, dir, length, min, max, out distance))
                hitsB.Add(new RayHit(originB + dir * distance, distance, box));
        }
        if (kept < live.Count) live.RemoveRange(kept, live.Count - kept);
        if (hitsA.Count > 1) hitsA.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        if (hitsB is { Count: > 1 }) hitsB.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
    }

    /// <summary>The slab test: where the ray enters the box, if it does within its length.</summary>
    private static bool Intersect(Vector2 origin, Vector2 dir, float length, Vector2 min, Vector2 max, out float distance)
    {
        var tNear = 0f;
        var tFar = length;
        if (!Slab(origin.X, dir.X, min.X, max.X, ref tNear, ref tFar) ||
            !Slab(origin.Y, dir.Y, min.Y, max.Y, ref tNear, ref tFar))
        {
            distance = 0;
            return false;
        }
        distance = tNear;
        return true;
    }

    private static bool Slab(float o, float d, float min, float max, ref float tNear, ref float tFar)
    {
        if (d == 0f) return o >= min && o <= max;
        var t1 = (min - o) / d;
        var t2 = (max - o) / d;
        if (t1 > t2) (t1, t2) = (t2, t1);
        if (t1 > tNear) tNear = t1;
        if (t2 < tFar) tFar = t2;
        return tNear <= tFar;
    }
}
