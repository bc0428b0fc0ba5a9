using Flimble.Platform;

namespace Flimble;

/// <summary>The prompt that asks the player to rate the game; it pauses play while it is shown.</summary>
public sealed class RateThis : Component
{
    public Node container = null!;

    /// <summary>Never asks again and closes the prompt.</summary>
    public void RateNever()
    {
        Prefs.SetInt(ProgressKeys.RateThisCounter, -1);
        Close();
    }

    /// <summary>Never asks again and closes the prompt; the store page it leads to is not wired up yet.</summary>
    public void RateNow()
    {
        Prefs.SetInt(ProgressKeys.RateThisCounter, -1);
        Close();
    }

    /// <summary>Closes the prompt for now; it comes again on a later launch.</summary>
    public void RateLater() => Close();

    private void Close()
    {
        container.SetActive(false);
        GamePause.Set(paused: false);
    }
}
