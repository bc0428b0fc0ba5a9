using Flimble.Platform;

namespace Flimble;

/// <summary>
/// A player who minimises the window in the middle of a run comes back to the exit screen with
/// the game paused, instead of to a ball that went on falling unseen.
/// </summary>
public sealed class PauseOnMinimise : Component
{
    public Menu menu = null!;

    protected override void OnFrame()
    {
        if (Input.WindowMinimised && Globals.gameState == State.game) menu.ToggleExitScreen();
    }
}
