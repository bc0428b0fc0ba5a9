/*
 * Runs the windowed program through xvfb-run for a hundred frames and judges it by its exit code,
 * its output and the screenshot it writes, so drawing is checked without a real display.
 */
using Flimble.Platform;

namespace Flimble.Tests.ProgramRuns;

/// <summary>The real window program under a virtual X server: it must draw the game, not a blank frame.</summary>
public class WindowSmokeTests
{
    [Fact]
    public void The_window_program_runs_a_hundred_frames_and_draws_the_level()
    {
        var xvfb = ProgramRunner.FindOnPath("xvfb-run");
        WindowPrerequisite.SkipUnless(xvfb is not null, "xvfb-run is not installed");

        var folder = Directory.CreateTempSubdirectory("flimble-window-").FullName;
        var shot = Path.Combine(folder, "shot.png");
        // The -a switch makes xvfb-run pick a free server number, so runs side by side do not
        // collide.
        var result = ProgramRunner.Run(["--frames", "100", "--screenshot", shot, "--data-dir", folder], launcher: [xvfb!, "-a"], timeoutSeconds: 180);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Errors}");
        Assert.DoesNotContain("   at ", result.Errors);
        Assert.Contains("Color Scheme: 0", result.Output);
        Assert.True(File.Exists(shot), "no screenshot was written");

        var picture = PngPicture.Read(shot);
        Assert.True(picture.Width >= 270 && picture.Height >= 480, $"{picture.Width}×{picture.Height}");
        // A window that was cleared but not drawn into would hold very few colours.
        Assert.True(picture.DistinctColours() > 200, "the screenshot looks blank");
        Directory.Delete(folder, true);
    }
}
