using Flimble.Platform;

namespace Flimble.Tests.Game;

public sealed class MinimiseTests
{
    /// <summary>
    /// Minimised mid-run, the game waits on the exit screen, frozen; minimised again while it is
    /// up (or while another screen holds the game), nothing changes.
    /// </summary>
    [Fact]
    public void Minimising_the_window_during_play_opens_the_exit_screen_and_freezes_the_game()
    {
        using var game = new HeadlessGame();
        game.Step();

        game.Engine.Input.ReportWindowMinimised();
        game.Step();
        Assert.True(Globals.menu.exitScreen.ActiveSelf);
        Assert.Equal((0f, State.pause), (Clock.TimeScale, Globals.gameState));
        var t = Clock.GameTime;
        game.Step(10);
        Assert.Equal(t, Clock.GameTime);

        game.Engine.Input.ReportWindowMinimised();
        game.Step();
        Assert.True(Globals.menu.exitScreen.ActiveSelf);

        game.PressKey(Key.Escape);
        Assert.Equal((1f, State.game), (Clock.TimeScale, Globals.gameState));
        Globals.level.GameOver();
        game.Step();
        game.Engine.Input.ReportWindowMinimised();
        game.Step();
        Assert.False(Globals.menu.exitScreen.ActiveSelf);
    }
}
