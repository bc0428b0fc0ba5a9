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

    // How far beyond a ray's own height a box is still tested: far more than the rounding of
    // the slab test, so a box passed over on its height alone is one the test would miss.
    private const float HeightSlack = 1f / 1024f;
    private const float RelativeHeightSlack = 1f / 65536f;

    private static void Cast(Scene scene, Vector2 originA, Vector2 originB, Vector2 direction, float length, LayerMask mask, List<RayHit> hitsA, List<RayHit>? hitsB)
    {
        hitsA.Clear();
        hitsB?.Clear();
        var lengthOfDir = direction.Length();
        if (lengthOfDir <= 0f) return;
        var dir = direction / lengthOfDir;
        var reach = dir.Y * length;
        var bottom = MathF.Min(originA.Y, originA.Y + reach);
        var top = MathF.Max(originA.Y, originA.Y + reach);
        if (hitsB is not null)
        {
            bottom = MathF.Min(bottom, MathF.Min(originB.Y, originB.Y + reach));
            top = MathF.Max(top, MathF.Max(originB.Y, originB.Y + reach));
        }
        var slack = HeightSlack + (MathF.Abs(bottom) + MathF.Abs(top)) * RelativeHeightSlack;
        // Only the boxes on the rays' layers within their height, in the order of the scene: the
        // hits, and so the order the sort leaves boxes at the same distance in, are those of
        // testing every box.
        var near = scene.LiveBoxes.Near(bottom - slack, top + slack, mask);
        for (var i = 0; i < near.Count; i++)
        {
            var (box, min, max) = near[i];
            if (Intersect(originA, dir, length, min, max, out var distance))
                hitsA.Add(new RayHit(originA + dir * distance, distance, box));
            if (hitsB is not null && Intersect(originB, dir, length, min, max, out distance))
                hitsB.Add(new RayHit(originB + dir * distance, distance, box));
        }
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
