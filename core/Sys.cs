using System.Numerics;
using System.Text;
using Flimble.Platform;

namespace Flimble;

/// <summary>The game's own stateless helpers.</summary>
public static partial class Sys
{
    // π/2 and π/180 as they round to single precision.
    private const float HalfPi = 1.5707964f;
    private const float DegreesToRadians = 0.017453292f;

    /// <summary>The distance between two values on a line.</summary>
    public static float MathDist(float a, float b) => MathF.Abs(b - a);

    /// <summary>
    /// Sine-eased interpolation from <paramref name="a"/> to <paramref name="b"/>: at rest at both
    /// ends, fastest in the middle; t is clamped to [0, 1].
    /// </summary>
    public static float SmoothLerp(float a, float b, float t)
    {
        float angle = Numeric.Interpolate(-HalfPi, HalfPi, Numeric.ClampUnit(t));
        return Numeric.Interpolate(a, b, (MathF.Sin(angle) + 1f) * 0.5f);
    }

    public static int BoolToInt(bool val) => val ? 1 : 0;

    /// <summary>True for positive values only; zero and negative values read as false.</summary>
    public static bool IntToBool(int val) => val > 0;

    /// <summary>
    /// Groups the characters of <paramref name="str"/> in threes from the right with single
    /// spaces: "1234567" becomes "1 234 567". Every character counts, a sign included.
    /// </summary>
    public static string NormalizeBigNumber(string str)
    {
        ArgumentNullException.ThrowIfNull(str);
        int n = str.Length;
        var result = new StringBuilder(str, n + n / 3);
        // The positions come from the original length and move right to left, so no
        // insertion shifts one made earlier.
        for (int k = 1; MathF.Ceiling(n / 3f) > k; k++)
            result.Insert(n - 3 * k, ' ');
        return result.ToString();
    }

    /// <summary>A colour from 0–255 components, each clamped to that range; alpha 1.</summary>
    public static Color RGB(float r, float g, float b) =>
        new(FromByteRange(r), FromByteRange(g), FromByteRange(b), 1f);

    /// <summary>As <see cref="RGB"/>, with alpha also given in 0–255.</summary>
    public static Color RGAB(float r, float g, float b, float a) =>
        new(FromByteRange(r), FromByteRange(g), FromByteRange(b), FromByteRange(a));

    private static float FromByteRange(float c) => Numeric.ClampRange(c, 0f, 255f) / 255f;

    /// <summary>
    /// True when the triangle holds <paramref name="point"/>, whichever way round its corners go.
    /// The sign test puts a point that lies on an edge on that edge's positive side.
    /// </summary>
    public static bool PointInTriangle(Vector2 point, Vector2 v1, Vector2 v2, Vector2 v3)
    {
        Vector2 p = point;
        float d1 = (v1.X - p.X) * (v2.Y - v1.Y) - (v1.Y - p.Y) * (v2.X - v1.X);
        float d2 = (v2.X - p.X) * (v3.Y - v2.Y) - (v2.Y - p.Y) * (v3.X - v2.X);
        float d3 = (v3.X - p.X) * (v1.Y - v3.Y) - (v1.X - v3.X) * (v3.Y - p.Y);
        float s1 = Numeric.SignOf(d1);
        return s1 == Numeric.SignOf(d2) && s1 == Numeric.SignOf(d3);
    }

    /// <summary>−1 or +1 with equal odds, from the shared generator.</summary>
    public static int RandomSign() => Numeric.RandomFraction() < 0.5f ? -1 : 1;

    /// <summary>
    /// <paramref name="angle"/> snapped to the nearest multiple of <paramref name="step"/>, with
    /// the whole turns taken off and the sign of the angle kept.
    /// </summary>
    public static float StepAngle(float angle, float step)
    {
        float magnitude = MathF.Abs(angle);
        // Rounded as a float rather than through an int, which would stop at 2^31 − 1 for
        // larger quotients; below that both give the same whole number, halves included.
        float q = MathF.Round(magnitude / step, MidpointRounding.ToEven);
        return Numeric.SignOf(angle) * (q * step - MathF.Floor(magnitude / 360f) * 360f);
    }

    /// <summary>
    /// The unit vector for an angle in degrees, clockwise from +y: 0° gives (0, 1), 90° gives (1, 0).
    /// </summary>
    public static Vector2 AngleToVector2(float angle)
    {
        float r = angle * DegreesToRadians;
        return new Vector2(MathF.Sin(r), MathF.Cos(r));
    }

    /// <summary>The MD5 digest of the UTF-8 bytes of the string, as 32 lower-case hex digits.</summary>
    public static string MD5(string strToEncrypt)
    {
        ArgumentNullException.ThrowIfNull(strToEncrypt);
        // Two digits per byte, so a byte below 16 keeps its leading zero ("0a").
        return Convert.ToHexStringLower(Md5.Of(Encoding.UTF8.GetBytes(strToEncrypt)));
    }
}
