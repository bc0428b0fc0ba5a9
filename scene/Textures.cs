using Flimble.Platform;

namespace Flimble.Content;

/// <summary>
/// Tileable textures made in code. Both are repeated across large surfaces, so every pattern in
/// them repeats a whole number of times across the picture and the seams cannot be seen.
/// </summary>
public static class Textures
{
    /// <summary>
    /// A faint grain for the platform pieces, multiplied with their colour: near white (0.85 to 1)
    /// so the scheme's colour stays true, with soft streaks running along the pieces.
    /// </summary>
    public static Texture PlatformGrain()
    {
        const int size = 64;
        return Texture.Generate("platform_grain", size, size, (x, y) =>
        {
            float u = x / (float)size, v = y / (float)size;
            // Few cells across and many down stretch the blotches into horizontal streaks.
            var streaks = PeriodicNoise(u, v, 4, 16, seed: 11);
            var blotches = PeriodicNoise(u, v, 8, 8, seed: 23);
            var speck = Hash(x, y, 37);
            var n = 0.55f * streaks + 0.3f * blotches + 0.15f * speck;
            var value = 0.86f + 0.13f * n;
            return new Color(value, value, value, 1f);
        });
    }

    /// <summary>
    /// Soft diagonal stripes that shade the backdrop gradient by at most 6 %, to give the empty
    /// space some texture without drawing the eye.
    /// </summary>
    public static Texture BackdropPattern()
    {
        const int size = 128;
        // 45° stripes repeat every period along x and along y; the period divides the size so
        // the stripes run on across the seams.
        const int period = 32;
        return Texture.Generate("backdrop_pattern", size, size, (x, y) =>
        {
            var wave = 0.5f + 0.5f * MathF.Cos(2f * MathF.PI * (x + y) / period);
            var stripe = SmoothStep(0.3f, 0.8f, wave);
            // The texture tints the backdrop's gradient, so white leaves it as it is and the
            // stripes only shade it a little.
            var shade = 1f - 0.06f * stripe;
            return new Color(shade, shade, shade, 1f);
        });
    }

    /// <summary>
    /// Smooth value noise on a grid of cellsX × cellsY cells over the unit square, wrapping at its
    /// edges so that it tiles; in [0, 1].
    /// </summary>
    private static float PeriodicNoise(float u, float v, int cellsX, int cellsY, int seed)
    {
        var fx = u * cellsX;
        var fy = v * cellsY;
        var x0 = (int)MathF.Floor(fx);
        var y0 = (int)MathF.Floor(fy);
        var tx = Smooth(fx - x0);
        var ty = Smooth(fy - y0);
        int Wx(int i) => ((i % cellsX) + cellsX) % cellsX;
        int Wy(int j) => ((j % cellsY) + cellsY) % cellsY;
        var a = Hash(Wx(x0), Wy(y0), seed);
        var b = Hash(Wx(x0 + 1), Wy(y0), seed);
        var c = Hash(Wx(x0), Wy(y0 + 1), seed);
        var d = Hash(Wx(x0 + 1), Wy(y0 + 1), seed);
        var top = a + (b - a) * tx;
        var bottom = c + (d - c) * tx;
        return top + (bottom - top) * ty;
    }

    private static float Smooth(float t) => t * t * (3f - 2f * t);

    private static float SmoothStep(float edge0, float edge1, float x) =>
        Smooth(Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f));

    /// <summary>A fixed pseudo-random value in [0, 1) for a lattice point: the textures are the same on every run.</summary>
    private static float Hash(int x, int y, int seed)
    {
        var h = unchecked((uint)x * 0x8da6b343u ^ (uint)y * 0xd8163841u ^ (uint)seed * 0xcb1ab31fu);
        h ^= h >> 16;
        h = unchecked(h * 0x7feb352du);
        h ^= h >> 15;
        h = unchecked(h * 0x846ca68bu);
        h ^= h >> 16;
        return (h >> 8) / (float)(1 << 24);
    }
}
