using Flimble.Platform;

namespace Flimble;

/// <summary>Where a row's solid parts and dark blocks lie, in world x with the rows as they stand.</summary>
internal sealed class RowParts
{
    /// <summary>Half the width of the column the ball's rays probe, with a margin.</summary>
    private const float ColumnHalfWidth = 0.2f;

    /// <summary>How far a gliding hazard may be from where the clock says, for a late or early ball.</summary>
    private const float SlidingHazardMargin = 0.3f;

    // Kept from plan to plan; they only grow, to the most parts a row has had.
    private float[] lows = new float[32];
    private float[] highs = new float[32];
    private bool[] hazards = new bool[32];
    private int count;
    private float left;
    private float period;

    public void Read(Row row, float when)
    {
        count = 0;
        var elements = row.elements;
        var sum = 0f;
        foreach (var e in elements) sum += e.width;
        left = elements[0].Node.Position.X - elements[0].width * 0.5f;
        // Rows with id 0 (the start row, a continue row) do not wrap, so they do not repeat either.
        period = row.id != 0 ? sum : 0f;
        foreach (var e in elements)
        {
            var centre = e.Node.Position.X;
            // A gliding part is where its clock will have put it when the ball gets there.
            var glides = e.isSlider && e.slider is not null;
            var glide = 0f;
            if (glides)
            {
                var now = e.slider!.LocalPosition.X;
                var then = Sys.SmoothLerp(e.sliderClamp.X, e.sliderClamp.Y, Numeric.TriangleWave(when * e.sliderSpeed + e.SlidePhaseSeed, 1f));
                glide = then - now;
            }
            AddParts(e.Node, e, centre, glides, glide, underSlider: false);
        }
    }

    /// <summary>The node and everything below it, depth first, as the ball's rays would meet them.</summary>
    private void AddParts(Node part, RowElement e, float centre, bool glides, float glide, bool underSlider)
    {
        underSlider |= glides && part == e.slider;
        if (part.ActiveInHierarchy && part.Get<BoxCollider>() is { } collider)
        {
            var (min, max) = collider.WorldBounds();
            float lo = min.X - centre, hi = max.X - centre;
            var isHazard = part.Layer == Player.HazardLayer;
            if (underSlider)
            {
                // A hazard is given a margin for the guess of when the ball gets there.
                var margin = isHazard ? SlidingHazardMargin : 0f;
                lo += glide - margin;
                hi += glide + margin;
            }
            Add(centre + lo, centre + hi, isHazard);
        }
        var children = part.Children;
        for (var i = 0; i < children.Count; i++) AddParts(children[i], e, centre, glides, glide, underSlider);
    }

    private void Add(float low, float high, bool hazard)
    {
        if (count == lows.Length)
        {
            Array.Resize(ref lows, count * 2);
            Array.Resize(ref highs, count * 2);
            Array.Resize(ref hazards, count * 2);
        }
        lows[count] = low;
        highs[count] = high;
        hazards[count] = hazard;
        count++;
    }

    /// <summary>
    /// Whether a solid part or a dark block lies in the ball's column at world x. With
    /// stopAtSolid the walk ends at the first part found, when only "anything at all" matters.
    /// </summary>
    public void Column(float x, bool stopAtSolid, out bool solid, out bool hazard)
    {
        solid = false;
        hazard = false;
        // The column, and on a band that repeats every period its copies one period either
        // side, as edges [c − half width, c + half width].
        float aLo, aHi, bLo = 0f, bHi = 0f, cLo = 0f, cHi = 0f;
        var copies = !(period <= 0f);
        if (!copies)
        {
            aHi = x + ColumnHalfWidth;
            aLo = x - ColumnHalfWidth;
        }
        else
        {
            var u = x - left;
            u -= MathF.Floor(u / period) * period;
            u += left;
            var c = u - period;
            aHi = c + ColumnHalfWidth;
            aLo = c - ColumnHalfWidth;
            bHi = u + ColumnHalfWidth;
            bLo = u - ColumnHalfWidth;
            c = u + period;
            cHi = c + ColumnHalfWidth;
            cLo = c - ColumnHalfWidth;
        }
        for (var i = 0; i < count; i++)
        {
            var low = lows[i];
            var high = highs[i];
            var meets = (aHi > low && aLo < high) ||
                        (copies && ((bHi > low && bLo < high) || (cHi > low && cLo < high)));
            if (!meets) continue;
            if (hazards[i])
            {
                hazard = true;
                return;
            }
            solid = true;
            if (stopAtSolid) return;
        }
    }
}
