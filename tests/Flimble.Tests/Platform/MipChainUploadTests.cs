using Flimble.Platform;
using RL = Raylib_cs;

namespace Flimble.Tests.Platform;

/// <summary>
/// A chain uploaded in a real window (Xvfb in CI) reads back from the GPU level for level as it
/// was built, in each format the renderer uploads, with the texture telling how many levels it has.
/// </summary>
public class MipChainUploadTests
{
    public static TheoryData<RL.PixelFormat, int, int> Formats => new()
    {
        // The shapes' and the font's coverage, raylib's grey and alpha, the scene's own pictures.
        { RL.PixelFormat.UncompressedGrayscale, 1, GlCalls.Red },
        { RL.PixelFormat.UncompressedGrayAlpha, 2, GlCalls.Rg },
        { RL.PixelFormat.UncompressedR8G8B8A8, 4, GlCalls.Rgba },
    };

    [Theory]
    [MemberData(nameof(Formats))]
    public unsafe void Every_level_reads_back_as_it_was_built(RL.PixelFormat format, int channels, int glFormat)
    {
        WindowPrerequisite.SkipUnless(!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display in the test process");
        RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Error);
        RL.Raylib.SetConfigFlags(RL.ConfigFlags.HiddenWindow);
        RL.Raylib.InitWindow(64, 64, "Flimble upload test");
        try
        {
            Assert.True(RL.Raylib.IsWindowReady(), "no window could be opened");
            var gl = GlCalls.Get();
            Assert.NotNull(gl);

            // 16×8 texels of a pattern that differs in every channel, so that a level at the wrong
            // offset, a channel swapped or a row stride off shows.
            const int width = 16, height = 8;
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
