using Flimble.Platform;

namespace Flimble;

/// <summary>The prompt that asks the player to rate the game; it pauses play while it is shown.</summary>
public sealed class RateThis : Component
{
    public Node container = null!;

    /// <summary>Closes the prompt for now; it comes again on a later launch.</summary>
    public void RateLater()
    {
        container.SetActive(false);
        Clock.TimeScale = 1f;
        Globals.gameState = State.game;
    }
}
