/*
 * Checks the colour schemes that ColorSchemes.Create returns: their number and shape, the mix of
 * dark and light backdrops, and the contrasts that keep blocks, platforms and labels visible. One
 * static set serves all the tests, and the theories take an index into it, so a failure message
 * can name the scheme. Along samples each pair of end colours at nine points and Contrast.Ratio
 * measures them, so blends in the middle are checked as well as the ends.
 */
using Flimble.Content;
using Flimble.Platform;

namespace Flimble.Tests.Content;

public class ColorSchemesTests
{
    private static readonly ColorScheme[] Schemes = ColorSchemes.Create();

    public static TheoryData<int> Indices()
    {
        var data = new TheoryData<int>();
        // One row for each scheme, so a scheme added to the set is measured without a change here;
        // only the fixed count of 32 has to follow.
        for (var i = 0; i < Schemes.Length; i++) data.Add(i);
        return data;
    }

    /// <summary>Colours along a gradient, mixed the way the game mixes row colours.</summary>
    private static IEnumerable<Color> Along(Color[] ends) =>
        Enumerable.Range(0, 9).Select(i => Numeric.InterpolateColor(ends[0], ends[1], i / 8f));

    [Fact]
    public void There_are_32_complete_opaque_schemes()
    {
        Assert.Equal(32, Schemes.Length);
        foreach (var s in Schemes)
        {
            // Along reads just the first two colours, so a third would go unmeasured by the
            // contrast tests.
            Assert.Equal(2, s.gradient.Length);
            Assert.Equal(2, s.player.Length);
            // Contrast.Ratio leaves alpha out, so its figures hold only for opaque colours.
            Assert.All(s.gradient.Concat(s.player), c => Assert.Equal(1f, c.A));
        }
    }

    [Fact]
    public void Create_hands_out_fresh_schemes_each_time()
    {
        var other = ColorSchemes.Create();
        Assert.NotSame(Schemes[0], other[0]);
        // The colour arrays must be separate too, or a change to one caller's scheme would show in
        // another's.
        Assert.NotSame(Schemes[0].player, other[0].player);
        Assert.Equal(Schemes[0].player, other[0].player);
    }

    [Fact]
    public void Both_dark_and_light_backdrops_occur_in_fair_measure()
    {
        var dark = Schemes.Count(s => s.gradient[0].R + s.gradient[0].G + s.gradient[0].B < Level.DarkBackdropLimit);
        // Integer division makes this 10 to 16 dark schemes out of 32, both ends included.
        Assert.InRange(dark, Schemes.Length / 3, Schemes.Length / 2);
    }

    [Theory]
    [MemberData(nameof(Indices))]
    public void Dark_blocks_stand_out_on_every_platform_colour(int index)
    {
        // The ratio runs from 1 for equal luminance to 21 for black on white.
        foreach (var plat in Along(Schemes[index].player))
            Assert.True(Contrast.Ratio(ColorSchemes.DarkBlock, plat) >= 3.0,
                $"scheme {index}: dark block on {plat} has contrast {Contrast.Ratio(ColorSchemes.DarkBlock, plat):0.00}");
    }

    [Theory]
    [MemberData(nameof(Indices))]
    public void Platforms_stand_out_from_every_part_of_the_backdrop(int index)
    {
        // The backdrop stays put on screen while the level scrolls, so any row can end up in front
        // of any height of the gradient.
        var s = Schemes[index];
        foreach (var plat in Along(s.player))
            foreach (var back in Along(s.gradient))
                Assert.True(Contrast.Ratio(plat, back) >= 1.5,
                    $"scheme {index}: platform {plat} on backdrop {back} has contrast {Contrast.Ratio(plat, back):0.00}");
    }

    [Theory]
    [MemberData(nameof(Indices))]
    public void Labels_in_the_colour_the_game_picks_are_readable_down_the_whole_backdrop(int index)
    {
        var top = Schemes[index].gradient[0];
        // The label colour is picked once, from the top of the gradient, yet has to stay readable
        // at all nine heights below.
        var label = top.R + top.G + top.B < Level.DarkBackdropLimit ? Level.LabelOnDark : Level.LabelOnLight;
        foreach (var back in Along(Schemes[index].gradient))
            Assert.True(Contrast.Ratio(label, back) >= 4.5,
                $"scheme {index}: label {label} on {back} has contrast {Contrast.Ratio(label, back):0.00}");
    }

    [Theory]
    [MemberData(nameof(Indices))]
    public void Each_level_looks_different_from_the_one_before(int index)
    {
        var a = Schemes[index];
        // The remainder pairs the last scheme with the first: index 31 is compared with 0.
        var b = Schemes[(index + 1) % Schemes.Length];
        static double Distance(Color x, Color y) =>
            Math.Sqrt((x.R - y.R) * (x.R - y.R) + (x.G - y.G) * (x.G - y.G) + (x.B - y.B) * (x.B - y.B));
        // The largest of the four distances counts, so one clearly changed colour is enough; a
        // shift of 0.4 in a single channel passes.
        var change = new[]
        {
            Distance(a.gradient[0], b.gradient[0]), Distance(a.gradient[1], b.gradient[1]),
            Distance(a.player[0], b.player[0]), Distance(a.player[1], b.player[1]),
        }.Max();
        Assert.True(change >= 0.3, $"schemes {index} and {(index + 1) % Schemes.Length} are nearly the same");
    }
}
