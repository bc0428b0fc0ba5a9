using System.Runtime.InteropServices;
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
    private const int Texture2D = 0x0DE1;
    private const int TextureSwizzleA = 0x8E45;
    private const int TextureSwizzleRgba = 0x8E46;
    private const int Red = 0x1903;
    private const int One = 1;

    private static GlCalls? gl;
    private static bool looked;

    /// <summary>Uploads a one-byte chain (<see cref="RL.PixelFormat.UncompressedGrayscale"/>), trilinear.</summary>
    public static RL.Texture2D Upload(MipChain coverage)
    {
        if (coverage.Channels != 1) throw new ArgumentException("a coverage texture has one byte a texel", nameof(coverage));
        if (Gl() is { } calls)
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
        var swizzle = stackalloc int[] { One, One, One, Red };
        var alpha = 0;
        RL.Rlgl.EnableTexture(id);
        calls.TexParameteriv(Texture2D, TextureSwizzleRgba, swizzle);
        calls.GetTexParameteriv(Texture2D, TextureSwizzleA, &alpha);
        RL.Rlgl.DisableTexture();
        return alpha == Red;
    }

    private static GlCalls? Gl()
    {
        if (looked) return gl;
        looked = true;
        var name = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (!NativeLibrary.TryLoad(name, out var library)) return null;
        if (!NativeLibrary.TryGetExport(library, "glTexParameteriv", out var set)
            || !NativeLibrary.TryGetExport(library, "glGetTexParameteriv", out var get)) return null;
        gl = new GlCalls((delegate* unmanaged<int, int, int*, void>)set, (delegate* unmanaged<int, int, int*, void>)get);
        return gl;
    }

    private sealed class GlCalls(delegate* unmanaged<int, int, int*, void> set, delegate* unmanaged<int, int, int*, void> get)
    {
        public void TexParameteriv(int target, int name, int* values) => set(target, name, values);
        public void GetTexParameteriv(int target, int name, int* values) => get(target, name, values);
    }
}
