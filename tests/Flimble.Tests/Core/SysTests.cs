/*
 * Fixes the results of the Sys helpers for easing, flags, number grouping, colours, geometry,
 * angles and hashing as tables of inputs and expected outputs. Values that must be hit exactly are
 * compared exactly, while results of sines and cosines away from the fixed points get a small
 * tolerance. The random sign is tested in a class of its own, because it seeds the generator in
 * Numeric and so belongs to the collection for tests that share it.
 */
using System.Numerics;
using Flimble.Platform;
using Flimble.Tests.Platform;

namespace Flimble.Tests.Core;

public class SysTests
{
    [Theory]
    [InlineData(1f, 4f, 3f)]
    [InlineData(4f, 1f, 3f)]
    [InlineData(-2f, 3f, 5f)]
    [InlineData(2f, 2f, 0f)]
    public void MathDist_is_the_absolute_difference(float a, float b, float expected) =>
        Assert.Equal(expected, Sys.MathDist(a, b));

    /// <summary>
    /// Progress outside 0 to 1 is held at the ends: -100 gives the start and 1.5 the end. The
    /// midpoint can be exactly 5 because the float cosine of π/2, about -4e-8, is lost when it is
    /// taken from 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(-0.1f, 0f)]
    [InlineData(-100f, 0f)]
    [InlineData(0.5f, 5f)]
    [InlineData(1f, 10f)]
    [InlineData(1.5f, 10f)]
    [InlineData(100f, 10f)]
    public void SmoothLerp_hits_the_ends_and_the_midpoint_exactly(float t, float expected) =>
        Assert.Equal(expected, Sys.SmoothLerp(0f, 10f, t));

    [Theory]
    [InlineData(0.25f)]
    [InlineData(0.75f)]
    public void SmoothLerp_follows_the_sine_easing_between_the_ends(float t)
    {
        // Slower than linear near the ends: a quarter of the way gives 10 × (1 − cos(π/4)) / 2.
        float expected = 10f * (1f - MathF.Cos(MathF.PI * t)) * 0.5f;
        // At 0.25 the value is about 1.464 where a straight line would give 2.5, and at 0.75 it is
        // about 8.536. The tolerance allows for the same formula being worked out in another
        // order.
        Assert.Equal(expected, Sys.SmoothLerp(0f, 10f, t), 1e-5f);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void BoolToInt_stores_true_as_one(bool val, int expected) =>
        Assert.Equal(expected, Sys.BoolToInt(val));

    /// <summary>
    /// The -1 row separates this rule from a plain test for non-zero: a negative number reads as
    /// false.
    /// </summary>
    [Theory]
    [InlineData(int.MinValue, false)]
    [InlineData(-1, false)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(int.MaxValue, true)]
    public void IntToBool_reads_only_positive_values_as_true(int val, bool expected) =>
        Assert.Equal(expected, Sys.IntToBool(val));

    /// <summary>
    /// A minus sign counts as a character like the digits. "-123" has four characters, so the sign
    /// is cut off as a group of its own, while "-1234" has five and splits after the second.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("7", "7")]
    [InlineData("100", "100")]
    [InlineData("1000", "1 000")]
    [InlineData("12345", "12 345")]
    [InlineData("123456", "123 456")]
    [InlineData("1234567", "1 234 567")]
    [InlineData("1234567890", "1 234 567 890")]
    [InlineData("-123", "- 123")]
    [InlineData("-1234", "-1 234")]
    public void NormalizeBigNumber_groups_characters_in_threes_from_the_right(string str, string expected) =>
        Assert.Equal(expected, Sys.NormalizeBigNumber(str));

    /// <summary>
    /// Channels are given on the 0 to 255 scale and come out as 0 to 1: 300 is held at 255 and
    /// gives 1, -5 gives 0, and 51 / 255 gives 0.2.
    /// </summary>
    [Theory]
    [InlineData(300f, -5f, 127.5f, 1f, 0f, 0.5f)]
    [InlineData(0f, 255f, 51f, 0f, 1f, 0.2f)]
    public void RGB_clamps_to_byte_range_and_is_opaque(float r, float g, float b, float er, float eg, float eb) =>
        Assert.Equal(new Color(er, eg, eb, 1f), Sys.RGB(r, g, b));

    /// <summary>
    /// The three colour inputs stay fixed, so only alpha varies: 510 is held at 255 and gives 1,
    /// not 2.
    /// </summary>
    [Theory]
    [InlineData(127.5f, 0.5f)]
    [InlineData(510f, 1f)]
    [InlineData(-1f, 0f)]
    public void RGAB_clamps_alpha_like_the_other_channels(float a, float expected) =>
        Assert.Equal(new Color(1f, 0f, 0.5f, expected), Sys.RGAB(300f, -5f, 127.5f, a));

    /// <summary>
    /// Each row gives the point first and then the three corners. The clockwise rows use the same
    /// triangle with its last two corners swapped, which turns the answer for (0.5, 0) from true to
    /// false.
    /// </summary>
    [Theory]
    // Counter-clockwise (y up): the inside has all three signs positive, so an edge is inside.
    [InlineData(0.25f, 0.25f, 0f, 0f, 1f, 0f, 0f, 1f, true)]
    [InlineData(2f, 2f, 0f, 0f, 1f, 0f, 0f, 1f, false)]
    [InlineData(-0.1f, 0.5f, 0f, 0f, 1f, 0f, 0f, 1f, false)]
    [InlineData(0.5f, 0f, 0f, 0f, 1f, 0f, 0f, 1f, true)]
    [InlineData(0f, 0f, 0f, 0f, 1f, 0f, 0f, 1f, true)]
    // Clockwise: the inside has all three signs negative, so a zero on an edge breaks the match.
    [InlineData(0.25f, 0.25f, 0f, 0f, 0f, 1f, 1f, 0f, true)]
    [InlineData(2f, 2f, 0f, 0f, 0f, 1f, 1f, 0f, false)]
    [InlineData(0.5f, 0f, 0f, 0f, 0f, 1f, 1f, 0f, false)]
    public void PointInTriangle_accepts_either_winding_and_puts_edges_on_the_positive_side(
        float px, float py, float x1, float y1, float x2, float y2, float x3, float y3, bool expected) =>
        Assert.Equal(expected, Sys.PointInTriangle(new(px, py), new(x1, y1), new(x2, y2), new(x3, y3)));

    /// <summary>
    /// Whole turns are taken off and the rest is snapped: 400 leaves 40, which becomes 45. Halves
    /// go to the even multiple: 22.5 / 45 is 0.5 and gives 0, while 67.5 / 45 is 1.5 and gives two
    /// steps, 90. For 1.5e9 the 4166666 whole turns come to 1499999760, which a float, in steps of
    /// 128 at that size, holds as 1499999744; that leaves 256 rather than 240.
    /// </summary>
    [Theory]
    [InlineData(0f, 45f, 0f)]
    [InlineData(10f, 45f, 0f)]
    [InlineData(30f, 45f, 45f)]
    [InlineData(22.5f, 45f, 0f)]
    [InlineData(67.5f, 45f, 90f)]
    [InlineData(370f, 45f, 0f)]
    [InlineData(400f, 45f, 45f)]
    [InlineData(-100f, 90f, -90f)]
    [InlineData(-400f, 45f, -45f)]
    [InlineData(720f, 45f, 0f)]
    // The whole turns are counted before snapping, so 719 snaps up to a full turn.
    [InlineData(719f, 90f, 360f)]
    // Quotients at and past 2^31 count in full rather than stopping at the largest integer.
    [InlineData(4294967296f, 1f, 0f)]
    [InlineData(-4294967296f, 1f, 0f)]
    [InlineData(1.5e9f, 0.5f, 256f)]
    public void StepAngle_snaps_to_the_step_with_halves_to_even_and_keeps_the_sign(float angle, float step, float expected) =>
        Assert.Equal(expected, Sys.StepAngle(angle, step));

    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(90f, 1f, 0f)]
    [InlineData(180f, 0f, -1f)]
    [InlineData(-90f, -1f, 0f)]
    [InlineData(45f, 0.70710677f, 0.70710677f)]
    [InlineData(450f, 1f, 0f)]
    public void AngleToVector2_runs_clockwise_from_up(float angle, float x, float y)
    {
        Vector2 v = Sys.AngleToVector2(angle);
        // X follows the sine and Y the cosine of the angle, so 450 lands where 90 does. The
        // tolerance is needed because float sines and cosines of right angles miss zero slightly.
        Assert.Equal(x, v.X, 1e-6f);
        Assert.Equal(y, v.Y, 1e-6f);
    }

    /// <summary>
    /// The digests are written out rather than computed beside the call, so a change of text
    /// encoding, letter case or zero padding shows up as a failure.
    /// </summary>
    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("a", "0cc175b9c0f1b6a831c399e269772661")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("message digest", "f96b697d7cb7938d525a2f31aaf161d0")]
    [InlineData("abcdefghijklmnopqrstuvwxyz", "c3fcd3d76192e4007dfb496cca67e13b")]
    // Longer than one 64-byte block, and its padding spills into a third.
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789", "d16d604df7ca152656fd5eb070dd5976")]
    [InlineData("12345678901234567890123456789012345678901234567890123456789012345678901234567890", "57edf4a22be3c955ac49da2e2107b67a")]
    // Its second byte is 10: written "0a", never "a" or "0A".
    [InlineData("Flimble46", "280a031d4c8caf348ac52380f546ec49")]
    // Hashed as the two UTF-8 bytes c3 a9, not as one UTF-16 unit.
    [InlineData("é", "66ddcd97cfdeabb2f6fb8a999b4bc76f")]
    public void MD5_gives_32_lower_case_hex_digits_of_the_UTF8_digest(string text, string expected) =>
        Assert.Equal(expected, Sys.MD5(text));
}

/// <summary>
/// Tests of one collection run one after another, so no other member can draw from the generator
/// between the seeding and the last draw.
/// </summary>
[Collection(SharedRandomCollection.Name)]
public class SysRandomTests
{
    [Fact]
    public void RandomSign_gives_minus_one_and_plus_one_only_and_both()
    {
        // A fixed seed makes the draws the same on each run, so the test cannot fail by chance now
        // and then.
        Numeric.Seed(6);
        var seen = new HashSet<int>();
        for (int i = 0; i < 1_000; i++)
            seen.Add(Sys.RandomSign());
        // A set has no order of its own, so it is sorted before comparing. A stray 0 would make a
        // third element and fail, as would a sign that never came up.
        Assert.Equal([-1, 1], seen.Order());
    }
}
