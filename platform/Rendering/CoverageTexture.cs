using RL = Raylib_cs;

namespace Flimble.Platform;

/// <summary>
/// Uploads a texture that is white throughout and differs only in how much each texel covers (the
/// shape masks, the font's glyphs) as one byte a texel instead of two or four. The GPU is told to
/// read that byte as the alpha and to give white for the colour, so drawing samples exactly what
/// a white texture with that alpha would give, at a half (font) or a quarter (shapes) of the
/// memory and of the upload.
///
/// Raylib has no call for this, so the one OpenGL setting is made through the system's OpenGL
/// library, in the context raylib made current on this thread. Where that cannot be done, or the
/// driver does not keep the setting, the texture goes up white-and-alpha as before.
/// </summary>
internal static unsafe class CoverageTexture
{
    /// <summary>Uploads a one-byte chain (<see cref="RL.PixelFormat.UncompressedGrayscale"/>), trilinear.</summary>
    public static RL.Texture2D Upload(MipChain coverage)
    {
        if (coverage.Channels != 1) throw new ArgumentException("a coverage texture has one byte a texel", nameof(coverage));
        if (GlCalls.Get() is { } calls)
        {
            var texture = coverage.Upload();
            if (texture.Id != 0 && ReadsCoverageAsAlpha(calls, texture.Id)) return texture;
            RL.Raylib.UnloadTexture(texture);
        }
        using var white = coverage.WhiteWithAlpha();
        return white.Upload();
    }

    private static bool ReadsCoverageAsAlpha(GlCalls calls, uint id)
    {
        var swizzle = stackalloc int[] { GlCalls.One, GlCalls.One, GlCalls.One, GlCalls.Red };
        var alpha = 0;
        RL.Rlgl.EnableTexture(id);
        calls.TexParameter(GlCalls.Texture2D, GlCalls.TextureSwizzleRgba, swizzle);
        calls.GetTexParameter(GlCalls.Texture2D, GlCalls.TextureSwizzleA, &alpha);
        RL.Rlgl.DisableTexture();
        return alpha == GlCalls.Red;
    }
}
