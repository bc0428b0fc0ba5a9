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

    /// <summary>
    /// Lets play begin (a new level, a restart, a continue), unless a screen has stopped the clock
    /// meanwhile: then the game waits in <see cref="State.pause"/> until that screen gives play back.
    /// </summary>
    public static void EnterPlay() => Globals.gameState = Clock.TimeScale == 0f ? State.pause : State.game;

    /// <summary>
    /// Pauses for a screen that can open over any other (over play, a game over or a finished
    /// level) and must give back exactly what it found when it closes.
    /// </summary>
    public static Held Hold()
    {
        var held = new Held(Clock.TimeScale, Globals.gameState);
        Set(paused: true);
        return held;
    }

    /// <summary>Puts back the clock and the state that <see cref="Hold"/> found.</summary>
    public static void Release(Held held)
    {
        Clock.TimeScale = held.TimeScale;
        Globals.gameState = held.GameState;
    }

    /// <summary>What a held pause gives back.</summary>
    public readonly record struct Held(float TimeScale, int GameState);
}
