using Flimble.Platform;

// Not Flimble.Tests.Numeric: a namespace of that name would hide the Numeric class from every
// test namespace beside it.
namespace Flimble.Tests.Platform;

public class NumericTests
{
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1f, 1f)]
    [InlineData(7f, 1f)]
    [InlineData(float.NegativeInfinity, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void ClampUnit_keeps_values_in_the_unit_range(float t, float expected) =>
        Assert.Equal(expected, Numeric.ClampUnit(t));

    [Theory]
    [InlineData(-3f, -2f, 5f, -2f)]
    [InlineData(-2f, -2f, 5f, -2f)]
    [InlineData(1.5f, -2f, 5f, 1.5f)]
    [InlineData(5f, -2f, 5f, 5f)]
    [InlineData(9f, -2f, 5f, 5f)]
    public void ClampRange_keeps_values_between_the_bounds(float value, float min, float max, float expected) =>
        Assert.Equal(expected, Numeric.ClampRange(value, min, max));

    [Theory]
    [InlineData(2f, 4f, -1f, 2f)]
    [InlineData(2f, 4f, 3f, 4f)]
    [InlineData(2f, 4f, 0.25f, 2.5f)]
    [InlineData(2f, 4f, 0f, 2f)]
    [InlineData(2f, 4f, 1f, 4f)]
    [InlineData(4f, 2f, 0.25f, 3.5f)]
    [InlineData(1f, 0f, 2f, 0f)]
    public void Interpolate_clamps_t_to_the_unit_range(float a, float b, float t, float expected) =>
        Assert.Equal(expected, Numeric.Interpolate(a, b, t));

    [Theory]
    [InlineData(-1f, 0f, 1f, 0.5f, 1f)]
    [InlineData(0f, 0f, 1f, 0.5f, 1f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f)]
    [InlineData(1f, 1f, 0f, 0.5f, 0f)]
    [InlineData(4f, 1f, 0f, 0.5f, 0f)]
    public void InterpolateColor_moves_every_channel_with_the_same_clamped_t(
        float t, float r, float g, float b, float a)
    {
        var from = new Color(0f, 1f, 0.5f, 1f);
        var to = new Color(1f, 0f, 0.5f, 0f);
        Assert.Equal(new Color(r, g, b, a), Numeric.InterpolateColor(from, to, t));
    }

    [Theory]
    [InlineData(-1f, 4f, 3f)]
    [InlineData(4f, 4f, 0f)]
    [InlineData(9f, 4f, 1f)]
    [InlineData(0f, 4f, 0f)]
    [InlineData(-4f, 4f, 0f)]
    [InlineData(-5f, 4f, 3f)]
    [InlineData(2.5f, 1f, 0.5f)]
    [InlineData(-0.25f, 1f, 0.75f)]
    // The colour scheme index wraps level − 1 over 32 schemes.
    [InlineData(31f, 32f, 31f)]
    [InlineData(32f, 32f, 0f)]
    [InlineData(-1f, 32f, 31f)]
    public void WrapAround_wraps_into_the_period(float t, float length, float expected) =>
        Assert.Equal(expected, Numeric.WrapAround(t, length));

    [Theory]
    [InlineData(-1e-10f, 4f)]
    [InlineData(1e-10f, 4f)]
    [InlineData(-3.9999998f, 4f)]
    [InlineData(3.9999998f, 4f)]
    [InlineData(16777215f, 3f)]
    [InlineData(-16777215f, 3f)]
    [InlineData(0.3f, 0.1f)]
    [InlineData(-0.3f, 0.1f)]
    // A long way from zero with a short period the rounded quotient is off by whole periods.
    [InlineData(794.0912f, 8.7402346e-05f)]
    [InlineData(3936735.2f, 0.009122372f)]
    public void WrapAround_never_leaves_the_closed_period_when_rounding_bites(float t, float length)
    {
        float x = Numeric.WrapAround(t, length);
        Assert.InRange(x, 0f, length);
    }

    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0.25f, 1f, 0.25f)]
    [InlineData(1f, 1f, 1f)]
    [InlineData(1.25f, 1f, 0.75f)]
    [InlineData(2f, 1f, 0f)]
    [InlineData(2.25f, 1f, 0.25f)]
    [InlineData(-0.25f, 1f, 0.25f)]
    [InlineData(3f, 2f, 1f)]
    public void TriangleWave_rises_and_falls_with_period_twice_the_length(float t, float length, float expected) =>
        Assert.Equal(expected, Numeric.TriangleWave(t, length));

    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-0.5f, 0)]
    [InlineData(-1.5f, -2)]
    [InlineData(-2.5f, -2)]
    [InlineData(2.4f, 2)]
    [InlineData(2.6f, 3)]
    [InlineData(-2.6f, -3)]
    [InlineData(0f, 0)]
    // The neighbours of one half: in float, 0.49999997 + 0.5 already rounds up to 1.
    [InlineData(0.49999997f, 0)]
    [InlineData(-0.49999997f, 0)]
    [InlineData(0.50000006f, 1)]
    // Halves where the spacing of floats is one half, and an odd integer where it is one.
    [InlineData(4194304.5f, 4194304)]
    [InlineData(4194305.5f, 4194306)]
    [InlineData(8388609f, 8388609)]
    public void RoundHalfEven_sends_exact_halves_to_the_even_neighbour(float x, int expected) =>
        Assert.Equal(expected, Numeric.RoundHalfEven(x));

    [Theory]
    [InlineData(0.1f, 1)]
    [InlineData(-0.9f, 0)]
    [InlineData(2f, 2)]
    [InlineData(-2f, -2)]
    [InlineData(-2.5f, -2)]
    [InlineData(1.0000001f, 2)]
    public void CeilInt_gives_the_smallest_integer_not_below(float x, int expected) =>
        Assert.Equal(expected, Numeric.CeilInt(x));

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-0.001f, -1f)]
    [InlineData(5f, 1f)]
    [InlineData(float.NegativeInfinity, -1f)]
    [InlineData(float.Epsilon, 1f)]
    [InlineData(-float.Epsilon, -1f)]
    public void SignOf_counts_zero_as_positive(float x, float expected) =>
        Assert.Equal(expected, Numeric.SignOf(x));

    // Kept out of the table above, whose rows treat −0 and +0 as the same case; a sign read
    // from the bits would give −1 here.
    [Fact]
    public void SignOf_negative_zero_is_positive() =>
        Assert.Equal(1f, Numeric.SignOf(float.NegativeZero));
}

/// <summary>
/// Tests that seed or draw from the process-wide generator. They run alone so that no other
/// test draws between a seed and the draws it is meant to fix.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SharedRandomCollection
{
    public const string Name = "Shared random generator";
}

[Collection(SharedRandomCollection.Name)]
public class NumericRandomTests
{
    private const int Draws = 100_000;

    [Fact]
    public void RandomFraction_stays_in_the_unit_range_and_spreads_evenly()
    {
        Numeric.Seed(1);
        var buckets = new int[10];
        for (int i = 0; i < Draws; i++)
        {
            float f = Numeric.RandomFraction();
            Assert.InRange(f, 0f, 1f);
            buckets[Math.Min((int)(f * 10f), 9)]++;
        }
        foreach (int count in buckets)
            Assert.InRange(count, Draws / 10 * 95 / 100, Draws / 10 * 105 / 100);
    }

    // Each end of the range has odds of 1 in 2^24 + 1 per draw, so these seeds were found by
    // searching; they belong to the current generator and must be searched again if it changes.
    [Theory]
    [InlineData(3809723, 3, 1f)]
    [InlineData(2513388, 7, 0f)]
    public void RandomFraction_reaches_both_ends_of_the_range(int seed, int drawsBefore, float end)
    {
        Numeric.Seed(seed);
        for (int i = 0; i < drawsBefore; i++)
            Numeric.RandomFraction();
        Assert.Equal(end, Numeric.RandomFraction());
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(3, 5)]
    [InlineData(-2, 2)]
    [InlineData(7, 7)]
    public void RandomInt_gives_every_value_from_min_up_to_but_not_including_max(int min, int max)
    {
        Numeric.Seed(2);
        var seen = new HashSet<int>();
        for (int i = 0; i < 1_000; i++)
            seen.Add(Numeric.RandomInt(min, max));

        HashSet<int> expected = min == max ? [min] : [.. Enumerable.Range(min, max - min)];
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void RandomInt_over_the_whole_int_range_never_gives_max()
    {
        Numeric.Seed(3);
        for (int i = 0; i < Draws; i++)
            Assert.NotEqual(int.MaxValue, Numeric.RandomInt(int.MinValue, int.MaxValue));
    }

    [Fact]
    public void RandomInt_rejects_a_min_above_max() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => Numeric.RandomInt(5, 4));

    [Theory]
    [InlineData(0f, 2f)]
    [InlineData(-3f, 0.1f)]
    [InlineData(1e-8f, 3e7f)]
    [InlineData(-float.MaxValue, float.MaxValue)]
    [InlineData(2f, -1f)]
    // Equal bounds: the two rounded products can add up to one step above them.
    [InlineData(0.1f, 0.1f)]
    public void RandomFloat_stays_between_the_bounds(float min, float max)
    {
        Numeric.Seed(4);
        float lo = MathF.Min(min, max), hi = MathF.Max(min, max);
        for (int i = 0; i < Draws; i++)
            Assert.InRange(Numeric.RandomFloat(min, max), lo, hi);
    }

    // The seeds that make RandomFraction give exactly 1 and exactly 0 (see above).
    [Theory]
    [InlineData(3809723, 3, 0.1f)]
    [InlineData(2513388, 7, -3f)]
    public void RandomFloat_reaches_each_bound_exactly(int seed, int drawsBefore, float bound)
    {
        Numeric.Seed(seed);
        for (int i = 0; i < drawsBefore; i++)
            Numeric.RandomFraction();
        Assert.Equal(bound, Numeric.RandomFloat(-3f, 0.1f));
    }

    [Fact]
    public void Seed_makes_the_mixed_sequence_of_draws_repeat()
    {
        static List<float> Run()
        {
            Numeric.Seed(12345);
            var values = new List<float>();
            for (int i = 0; i < 100; i++)
            {
                values.Add(Numeric.RandomFraction());
                values.Add(Numeric.RandomInt(0, 1000));
                values.Add(Numeric.RandomFloat(0f, 2f));
            }
            return values;
        }

        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void Draws_do_not_allocate()
    {
        Numeric.Seed(5);
        static void DrawAll()
        {
            for (int i = 0; i < 1_000; i++)
            {
                _ = Numeric.RandomFraction();
                _ = Numeric.RandomInt(0, 10);
                _ = Numeric.RandomFloat(0f, 2f);
            }
        }

        DrawAll();
        long before = GC.GetAllocatedBytesForCurrentThread();
        DrawAll();
        long after = GC.GetAllocatedBytesForCurrentThread();

        Assert.Equal(before, after);
    }
}
