using System.Runtime.CompilerServices;

namespace Flimble.Platform;

/// <summary>
/// The small set of numeric operations every part of the game computes with: clamps,
/// clamped interpolation, wrap-around, a triangle wave, two roundings, a sign and the
/// random draws. Everything is single precision, each step rounded to float, so that
/// generation odds and animations come out the same wherever they are computed.
/// </summary>
public static class Numeric
{
    // RandomFraction draws one of 2^24 + 1 equally likely steps, so both 0 and 1 are
    // reachable and every step is an exact float.
    private const int FractionSteps = 1 << 24;

    // One generator for the whole process. The game draws on its main thread only, so it
    // is not locked; --seed (and the tests) replace it to make a run reproducible.
    private static Random s_random = new();

    /// <summary>Replaces the shared generator with one started from <paramref name="seed"/>.</summary>
    public static void Seed(int seed) => s_random = new Random(seed);

    /// <summary>0 below 0, 1 above 1, otherwise <paramref name="t"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float ClampUnit(float t) => t < 0f ? 0f : t > 1f ? 1f : t;

    /// <summary><paramref name="min"/> below it, otherwise <paramref name="max"/> above it, otherwise the value.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float ClampRange(float value, float min, float max) =>
        value < min ? min : value > max ? max : value;

    /// <summary>(b − a) × t + a with t clamped to [0, 1].</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Interpolate(float a, float b, float t) =>
        // The cast keeps the product rounded to float before the addition.
        (float)((b - a) * ClampUnit(t)) + a;

    /// <summary>Each channel interpolated as by <see cref="Interpolate"/>, all with the same clamped t.</summary>
    public static Color InterpolateColor(Color a, Color b, float t)
    {
        float u = ClampUnit(t);
        return new Color(
            Interpolate(a.R, b.R, u),
            Interpolate(a.G, b.G, u),
            Interpolate(a.B, b.B, u),
            Interpolate(a.A, b.A, u));
    }

    /// <summary>
    /// <paramref name="t"/> wrapped into [0, length]; negative t wraps the same way, so −1 with
    /// length 4 gives 3.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float WrapAround(float t, float length)
    {
        float x = t - (float)(MathF.Floor(t / length) * length);
        // Rounding can leave x a hair outside the range; pin it to the nearer end.
        return x > length ? length : x < 0f ? 0f : x;
    }

    /// <summary>
    /// Ping-pong: rises from 0 to <paramref name="length"/> as t goes from 0 to length, falls back
    /// to 0 by 2 × length, and repeats.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float TriangleWave(float t, float length) =>
        length - MathF.Abs(WrapAround(t, 2f * length) - length);

    /// <summary>The nearest integer, an exact half going to the even neighbour.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int RoundHalfEven(float x) =>
        // The half test is made on the value widened to double, where x + 0.5 is exact for
        // every float; in float, 0.49999997 + 0.5 would already round up to 1.
        (int)Math.Round((double)x, MidpointRounding.ToEven);

    /// <summary>The smallest integer not below <paramref name="x"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int CeilInt(float x) => (int)MathF.Ceiling(x);

    /// <summary>−1 for negative values, otherwise +1 (zero included).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float SignOf(float x) => x < 0f ? -1f : 1f;

    /// <summary>A uniform float in the closed range [0, 1].</summary>
    public static float RandomFraction() =>
        s_random.Next(0, FractionSteps + 1) / (float)FractionSteps;

    /// <summary>
    /// Uniformly one of min, min + 1, …, max − 1; <c>RandomInt(m, m)</c> gives m. A
    /// <paramref name="min"/> greater than <paramref name="max"/> is a caller error and throws.
    /// </summary>
    public static int RandomInt(int min, int max) => s_random.Next(min, max);

    /// <summary>A uniform float in the closed range between <paramref name="min"/> and <paramref name="max"/>.</summary>
    public static float RandomFloat(float min, float max)
    {
        float f = RandomFraction();
        // This form gives exactly min for f = 0 and exactly max for f = 1, and does not
        // overflow when the bounds are far apart.
        float v = (1f - f) * min + f * max;
        // The two rounded products can still land one step past a bound; keep the draw inside.
        float lo = MathF.Min(min, max);
        float hi = MathF.Max(min, max);
        return ClampRange(v, lo, hi);
    }
}
