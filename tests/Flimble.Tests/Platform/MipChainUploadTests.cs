using Flimble.Platform;
using RL = Raylib_cs;

namespace Flimble.Tests.Platform;

/// <summary>
/// A chain uploaded in a real window (Xvfb in CI) reads back from the GPU level for level as it
/// was built, in each format the renderer uploads, with the texture telling how many levels it has.
/// </summary>
public class MipChainUploadTests
{
    public static TheoryData<RL.PixelFormat, int, int, int, int> Formats => new()
    {
        // The shapes' and the font's coverage, raylib's grey and alpha, the scene's own pictures.
        { RL.PixelFormat.UncompressedGrayscale, 1, GlCalls.Red, 16, 8 },
        { RL.PixelFormat.UncompressedGrayAlpha, 2, GlCalls.Rg, 16, 8 },
        { RL.PixelFormat.UncompressedR8G8B8A8, 4, GlCalls.Rgba, 16, 8 },
        // A side that is a multiple of 128 but no power of two, as the font's cut atlas: its
        // levels end 1×3 and 1×1, where the GPU's count of levels and sizes must agree.
        { RL.PixelFormat.UncompressedGrayscale, 1, GlCalls.Red, 128, 384 },
    };

    [Theory]
    [MemberData(nameof(Formats))]
    public unsafe void Every_level_reads_back_as_it_was_built(RL.PixelFormat format, int channels, int glFormat, int width, int height)
    {
        WindowPrerequisite.SkipUnless(!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display in the test process");
        RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Error);
        RL.Raylib.SetConfigFlags(RL.ConfigFlags.HiddenWindow);
        // Right after another test's window closed, Xvfb can refuse a new connection for a moment,
        // and raylib gives up at once; the display check waits that out, as the window host does,
        // and its connection is held until the window has its own.
        using (X11DisplayCheck.Connect()) RL.Raylib.InitWindow(64, 64, "Flimble upload test");
        try
        {
            Assert.True(RL.Raylib.IsWindowReady(), "no window could be opened");
            var gl = GlCalls.Get();
            Assert.NotNull(gl);

            // A pattern that differs in every channel, so that a level at the wrong offset, a
            // channel swapped or a row stride off shows.
            var pixels = new byte[width * height * channels];
            for (var i = 0; i < pixels.Length; i++) pixels[i] = (byte)(i * 37 % 251);
            using var chain = MipChain.Build(pixels, width, height, channels, format);
            var texture = chain.Upload();
            try
            {
                Assert.NotEqual(0u, texture.Id);
                Assert.Equal(chain.Levels, texture.Mipmaps);
                Assert.Equal(format, texture.Format);
                RL.Rlgl.EnableTexture(texture.Id);
                gl.PixelStore(GlCalls.PackAlignment, 1);
                for (var level = 0; level < chain.Levels; level++)
                {
                    var expected = chain.Level(level).ToArray();
                    var read = new byte[expected.Length];
                    fixed (byte* into = read) gl.GetTexImage(GlCalls.Texture2D, level, glFormat, into);
                    Assert.True(expected.AsSpan().SequenceEqual(read), $"level {level} of the {format} texture differs from the chain's");
                }
                RL.Rlgl.DisableTexture();
            }
            finally
            {
                RL.Raylib.UnloadTexture(texture);
            }
        }
        finally
        {
            RL.Raylib.CloseWindow();
        }
    }
}
