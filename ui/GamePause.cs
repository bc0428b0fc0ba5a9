using Flimble.Platform;

namespace Flimble;

/// <summary>
/// Freezes play behind a screen and gives it back. The clock and the game state always change
/// together: a stopped clock freezes everything timed, and the pause state keeps the ball and
/// the drag still even where a frame's delta would not.
/// </summary>
public static class GamePause
{
    /// <summary>True stops the game clock and enters <see cref="State.pause"/>; false restarts the clock and enters <see cref="State.game"/>.</summary>
    public static void Set(bool paused)
    {
        Clock.TimeScale = paused ? 0f : 1f;
        Globals.gameState = paused ? State.pause : State.game;
    }
}
