/*
 * Copies an image's pixels out of raylib's native memory into a managed array, so that tests can
 * count colours or look at single pixels with nothing left to free.
 */
using Raylib_cs;

namespace Flimble.Tests.ProgramRuns;

/// <summary>A PNG read back into pixels (through raylib's image loader, which needs no window).</summary>
internal sealed class PngPicture
{
    private readonly uint[] pixels;

    private PngPicture(int width, int height, uint[] pixels)
    {
        Width = width;
        Height = height;
        this.pixels = pixels;
    }

    public int Width { get; }
    public int Height { get; }

    public static unsafe PngPicture Read(string path)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var image = Raylib.LoadImage(path);
        // A failed load gives an empty image instead of an exception, so the width is what tells.
        if (image.Width == 0) throw new InvalidDataException($"{path} is not a readable PNG");
        try
        {
            var colours = Raylib.LoadImageColors(image);
            var pixels = new uint[image.Width * image.Height];
            for (var i = 0; i < pixels.Length; i++)
            {
                var c = colours[i];
                // Red goes in the top byte and alpha in the lowest: opaque red becomes 0xFF0000FF.
                pixels[i] = (uint)(c.R << 24 | c.G << 16 | c.B << 8 | c.A);
            }
            Raylib.UnloadImageColors(colours);
            return new PngPicture(image.Width, image.Height, pixels);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public int DistinctColours() => pixels.Distinct().Count();

    /// <summary>The pixel at x, y from the top-left corner as (r, g, b).</summary>
    public (int R, int G, int B) At(int x, int y)
    {
        // Rows follow one another: in a picture 10 wide, (3, 2) is index 23.
        var p = pixels[y * Width + x];
        return ((int)(p >> 24), (int)(p >> 16 & 255), (int)(p >> 8 & 255));
    }
}
