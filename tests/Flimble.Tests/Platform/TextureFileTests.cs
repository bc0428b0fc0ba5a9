/*
 * Writes small files to the temp folder and hands them to TextureFile.Load, checking the byte
 * layout of a readable picture and the exception type for a missing and an unreadable one.
 */
using Flimble.Platform;
using RL = Raylib_cs;

namespace Flimble.Tests.Platform;

public class TextureFileTests
{
    [Fact]
    public void A_png_file_becomes_a_texture_top_row_first()
    {
        var path = Path.Combine(Directory.CreateTempSubdirectory("flimble-tex-").FullName, "two.png");
        RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        var image = RL.Raylib.GenImageColor(2, 2, new RL.Color(10, 20, 30, 255));
        RL.Raylib.ImageDrawPixel(ref image, 1, 0, new RL.Color(200, 100, 50, 128));
        Assert.True(RL.Raylib.ExportImage(image, path));
        RL.Raylib.UnloadImage(image);

        var texture = TextureFile.Load(path);
        Assert.Equal((2, 2), (texture.Width, texture.Height));
        // Four bytes per pixel, rows from the top: pixel (1, 0) starts at (0 * 2 + 1) * 4 = 4 and
        // pixel (0, 1) at 8. Loaded bottom row first, the drawn pixel would start at 12.
        Assert.Equal(new byte[] { 200, 100, 50, 128 }, texture.Pixels[4..8]);
        Assert.Equal(new byte[] { 10, 20, 30, 255 }, texture.Pixels[8..12]);
    }

    [Fact]
    public void A_missing_or_broken_file_gets_a_clear_error()
    {
        Assert.Throws<FileNotFoundException>(() => TextureFile.Load("/nonexistent/x.png"));
        var broken = Path.GetTempFileName() + ".png";
        File.WriteAllText(broken, "not a picture");
        Assert.Throws<InvalidDataException>(() => TextureFile.Load(broken));
    }
}
