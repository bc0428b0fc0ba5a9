using RL = Raylib_cs;

namespace Flimble.Platform;

/// <summary>
/// One texture holding the coverage masks that every shape is drawn with: a disc with a
/// one-texel soft rim in the left half, a radial glow in the right. Its colour is white
/// throughout, so the vertex colour alone decides the colour, and the disc's inside doubles as
/// the solid texel for plain rectangles: every piece, ball and panel then uses the same texture
/// and raylib can put a whole frame of them into one batch. Mipmaps keep small discs smooth. Being
/// white, it is kept as its coverage alone (<see cref="CoverageTexture"/>).
/// </summary>
internal sealed class ShapeAtlas : IDisposable
{
    private const int Cell = 512;

    public const float CircleU0 = 0f;
    public const float CircleUMid = 0.25f;
    public const float CircleU1 = 0.5f;
    public const float GlowU0 = 0.5f;
    public const float GlowU1 = 1f;

    /// <summary>The middle of the disc: fully covered at every mipmap level.</summary>
    public const float SolidU = 0.25f;
    public const float SolidV = 0.5f;

    private RL.Texture2D texture;

    /// <summary>Uploads masks drawn by <see cref="DrawMasks"/>, and lets go of their pixels.</summary>
    public ShapeAtlas(MipChain masks)
    {
        using (masks) texture = CoverageTexture.Upload(masks);
        RL.Raylib.SetTextureWrap(texture, RL.TextureWrap.Clamp);
    }

    /// <summary>
    /// Draws the masks with their mipmaps. It needs no window, so the renderer starts it on a
    /// worker thread as soon as it exists and the first frame does not wait for it.
    /// </summary>
    public static MipChain DrawMasks()
    {
        var width = Cell * 2;
        var masks = MipChain.Allocate(width, Cell, 1, RL.PixelFormat.UncompressedGrayscale);
        var pixels = masks.Base;
        var centre = Cell / 2f;
        var radius = centre - 1f;
        for (var y = 0; y < Cell; y++)
            for (var x = 0; x < Cell; x++)
            {
                var dx = x + 0.5f - centre;
                var dy = y + 0.5f - centre;
                var d = MathF.Sqrt(dx * dx + dy * dy);
                var disc = Math.Clamp(radius - d + 0.5f, 0f, 1f);
                var t = Math.Clamp(d / radius, 0f, 1f);
                // A Gaussian falloff shifted so that it reaches exactly zero at the rim.
                var glow = (MathF.Exp(-3f * t * t) - MathF.Exp(-3f)) / (1f - MathF.Exp(-3f));
                Set(pixels, width, x, y, disc);
                Set(pixels, width, x + Cell, y, Math.Max(glow, 0f));
            }
        masks.BuildLevels();
        return masks;
    }

    public uint TextureId => texture.Id;

    private static void Set(Span<byte> pixels, int width, int x, int y, float alpha) =>
        pixels[y * width + x] = (byte)Math.Clamp((int)(alpha * 255f + 0.5f), 0, 255);

    public void Dispose()
    {
        if (texture.Id == 0) return;
        RL.Raylib.UnloadTexture(texture);
        texture = default;
    }
}
