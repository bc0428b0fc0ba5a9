using Flimble.Content;
using Flimble.Platform;

namespace Flimble.Tests.Content;

public class TexturesTests
{
    public static TheoryData<string> Names() => new() { nameof(Textures.PlatformGrain), nameof(Textures.BackdropPattern) };

    private static Texture Make(string name) => name switch
    {
        nameof(Textures.PlatformGrain) => Textures.PlatformGrain(),
        nameof(Textures.BackdropPattern) => Textures.BackdropPattern(),
        _ => throw new ArgumentException(name),
    };

    private static int At(Texture t, int x, int y, int channel) => t.Pixels[(y * t.Width + x) * 4 + channel];

    /// <summary>Difference summed over all channels between columns a and b, or rows a and b when columns is false.</summary>
    private static long LineDifference(Texture t, int a, int b, bool columns)
    {
        long sum = 0;
        var length = columns ? t.Height : t.Width;
        for (var i = 0; i < length; i++)
            for (var c = 0; c < 4; c++)
                sum += columns
                    ? Math.Abs(At(t, a, i, c) - At(t, b, i, c))
                    : Math.Abs(At(t, i, a, c) - At(t, i, b, c));
        return sum;
    }

    /// <summary>
    /// The red value of every pixel, after checking that each is opaque and that green (and blue,
    /// when it must follow too) equals red: a texture that only lightens or darkens what it covers.
    /// </summary>
    private static List<int> OpaqueShades(Texture t, bool blueFollows)
    {
        var values = new List<int>();
        for (var i = 0; i < t.Pixels.Length; i += 4)
        {
            Assert.Equal(255, t.Pixels[i + 3]);
            Assert.Equal(t.Pixels[i], t.Pixels[i + 1]);
            if (blueFollows) Assert.Equal(t.Pixels[i], t.Pixels[i + 2]);
            values.Add(t.Pixels[i]);
        }
        return values;
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Texture_tiles_without_a_visible_seam(string name)
    {
        var t = Make(name);
        foreach (var columns in new[] { true, false })
        {
            var n = columns ? t.Width : t.Height;
            var interior = Enumerable.Range(0, n - 1).Max(i => LineDifference(t, i, i + 1, columns));
            var seam = LineDifference(t, n - 1, 0, columns);
            Assert.True(seam <= interior,
                $"{name}: the {(columns ? "left/right" : "top/bottom")} seam differs by {seam}, neighbouring lines by at most {interior}");
        }
    }

    [Fact]
    public void Platform_grain_is_a_light_opaque_grey_that_barely_tints_the_colour()
    {
        var t = Textures.PlatformGrain();
        Assert.Equal((64, 64), (t.Width, t.Height));
        var values = OpaqueShades(t, blueFollows: true);
        Assert.InRange(values.Min(), (int)(0.85f * 255), 255);
        // Some visible variation, or the grain would be pointless.
        Assert.True(values.Max() - values.Min() >= 15);
    }

    [Fact]
    public void Backdrop_pattern_only_shades_the_gradient_it_tints()
    {
        var t = Textures.BackdropPattern();
        Assert.Equal((128, 128), (t.Width, t.Height));
        var values = OpaqueShades(t, blueFollows: false);
        Assert.Equal(255, values.Max());
        Assert.InRange(values.Min(), (int)(0.9f * 255), (int)(0.97f * 255));
    }
}
