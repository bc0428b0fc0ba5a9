using Flimble.Platform;

namespace Flimble.Tests.Game;

/// <summary>The autoplayer at work for a long stretch: nothing may throw, and it must get somewhere.</summary>
public class SoakTests
{
    [Fact]
    public void Ten_minutes_of_autoplay_from_a_fresh_start_run_clean_and_climb_levels()
    {
        using var game = new HeadlessGame(seed: 42);
        var autoplayer = new Autoplayer();
        var container = Globals.level.rowContainer;
        for (var frame = 0; frame < 36000; frame++)
        {
            autoplayer.BeforeFrame(game.Engine);
            game.Step();
        }

        Assert.True(Globals.currentLevel >= 4, $"reached level {Globals.currentLevel}");
        Assert.All(game.Log.Lines, line => Assert.Matches(@"^Color Scheme: \d+$", line));
        Assert.Equal(Globals.currentLevel, game.Prefs.GetInt("CurrentLevel"));
    }
}
