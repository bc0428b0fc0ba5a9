/*
 * Walks levels 1 to 32, applies the colour scheme of each and measures the contrast between the
 * slider's track and the backdrop behind it.
 */
using Flimble.Platform;
using Flimble.Tests.Content;

namespace Flimble.Tests.Game;

/// <summary>The empty track of the progress bar on every colour scheme the levels go through.</summary>
public class ProgressTrackTests
{
    [Fact]
    public void The_empty_track_stands_out_from_the_top_of_every_backdrop()
    {
        using var game = new HeadlessGame();
        game.Step();
        var track = Globals.menu.sliderLevel.Require<Slider>();
        var backdrop = Globals.level.background.Require<MeshRenderer>().Material;
        var report = new List<string>();
        for (var level = 1; level <= 32; level++)
        {
            Globals.currentLevel = level;
            Globals.level.ChangeColorScheme();
            var back = backdrop.Color;
            // The track colour is laid over the backdrop before measuring; a ratio of 1 would mean
            // the two have equal luminance.
            var ratio = Contrast.Ratio(Contrast.Over(track.BackColor, back), back);
            if (ratio < 1.3) report.Add($"level {level}: {ratio:0.00}");
        }
        // Faint levels are collected first, so one failure names them all.
        Assert.True(report.Count == 0, "the track fades into the backdrop on " + string.Join(", ", report));
    }
}
