using System.Numerics;

namespace Flimble.Platform;

/// <summary>
/// The boxes that may be running, in the order of their serials, each with the world height it
/// had when it was last placed for a ray. A ray asks only for the boxes within its own height,
/// and the others are passed over on their remembered height without touching them or their
/// nodes: at level 30 the ball's probe finds a row or two within reach among the 25 to 50 boxes
/// of the awake rows, and after a drag the rest would each have been placed anew for nothing.
/// A remembered height is forgotten when the box's node or one above it moves up or down or is
/// scaled up or down (<see cref="Node"/> tells), when the box is resized, and when the box comes
/// back into the set; sideways moves, which are what a drag and a wrap make, keep it.
/// </summary>
internal sealed class LiveBoxes
{
    // Side by side rather than one record a box: a ray reads the heights of every box and the
    // rest of very few. A height not known is the whole line, which no span is clear of.
    private BoxCollider[] boxes = new BoxCollider[64];
    private float[] bottoms = new float[64];
    private float[] tops = new float[64];
    private int count;
    private readonly List<PlacedBox> near = new();

    /// <summary>A box within a ray's height, placed in the world.</summary>
    public readonly record struct PlacedBox(BoxCollider Box, Vector2 Min, Vector2 Max);

    /// <summary>Set when the set must be made again from every collider before its next use.</summary>
    public bool Stale { get; set; } = true;

    /// <summary>Makes the set again from every collider: those that are running, none with a height known.</summary>
    public void Rebuild(List<BoxCollider> all)
    {
        for (var i = 0; i < count; i++) boxes[i].InLiveList = false;
        Array.Clear(boxes, 0, count);
        count = 0;
        foreach (var box in all)
            if (box.IsRunning) Append(box);
        Stale = false;
    }

    /// <summary>A box newer than every one in the set: its place is at the end.</summary>
    public void Append(BoxCollider box) => InsertAt(count, box);

    /// <summary>A box that came into play, put in its place by serial.</summary>
    public void Insert(BoxCollider box) => InsertAt(PlaceOf(box.Serial), box);

    /// <summary>The box may stand at another height now: the next ray places it again.</summary>
    public void ForgetHeight(BoxCollider box)
    {
        if (Stale) return;
        var at = PlaceOf(box.Serial);
        if (at < count && boxes[at] == box) Forget(at);
    }

    /// <summary>
    /// The running boxes on the layers of <paramref name="mask"/> that may reach from
    /// <paramref name="bottom"/> to <paramref name="top"/>, placed in the world, in serial order.
    /// A box not passed over is placed and its height kept; the boxes found stopped on the way
    /// leave the set, the rest keep their order. A bound that is not a number leaves no box out.
    /// The list is reused by the next call.
    /// </summary>
    public List<PlacedBox> Near(float bottom, float top, LayerMask mask)
    {
        near.Clear();
        var stopped = 0;
        for (var i = 0; i < count; i++)
        {
            // Written so that a comparison with NaN keeps the box: only a box known to be clear
            // of the span is passed over.
            if (tops[i] < bottom || bottoms[i] > top) continue;
            var box = boxes[i];
            if (!box.IsRunning)
            {
                box.InLiveList = false;
                stopped++;
                continue;
            }
            // Not placed: a passed row's boxes leave the ball's rays this way while the row
            // swells, and placing them would only have them marked again every frame.
            if (!mask.Contains(box.Node.Layer)) continue;
            var (min, max) = box.WorldBounds();
            bottoms[i] = min.Y;
            tops[i] = max.Y;
            box.Node.HeightRead();
            if (!(max.Y < bottom || min.Y > top)) near.Add(new PlacedBox(box, min, max));
        }
        if (stopped > 0) DropStopped();
        return near;
    }

    private void InsertAt(int at, BoxCollider box)
    {
        if (count == boxes.Length)
        {
            Array.Resize(ref boxes, count * 2);
            Array.Resize(ref bottoms, count * 2);
            Array.Resize(ref tops, count * 2);
        }
        Array.Copy(boxes, at, boxes, at + 1, count - at);
        Array.Copy(bottoms, at, bottoms, at + 1, count - at);
        Array.Copy(tops, at, tops, at + 1, count - at);
        boxes[at] = box;
        Forget(at);
        count++;
        box.InLiveList = true;
    }

    private void Forget(int at)
    {
        bottoms[at] = float.NegativeInfinity;
        tops[at] = float.PositiveInfinity;
    }

    /// <summary>Closes the gaps of the boxes that left, keeping the order of the rest.</summary>
    private void DropStopped()
    {
        var kept = 0;
        for (var i = 0; i < count; i++)
        {
            if (!boxes[i].InLiveList) continue;
            boxes[kept] = boxes[i];
            bottoms[kept] = bottoms[i];
            tops[kept] = tops[i];
            kept++;
        }
        Array.Clear(boxes, kept, count - kept);
        count = kept;
    }

    private int PlaceOf(long serial)
    {
        int lo = 0, hi = count;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (boxes[mid].Serial < serial) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }
}
