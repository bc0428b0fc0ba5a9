using Flimble.Platform;

namespace Flimble;

/// <summary>
/// One break asked for to continue a lost run. Its first outcome is passed on while that run is
/// still on the game-over screen; a repeat, an outcome that comes after the player has moved
/// on, or none at all by the deadline cannot change a run that is being played.
/// </summary>
internal sealed class PendingBreak
{
    private readonly Action<ShowResult> onOutcome;
    private readonly float deadline;
    // The row the run was lost on: a restart builds new rows (perhaps from the cleared ones,
    // hence its life), a continue a new current row.
    private readonly ComponentLife<Row> lostOn = new(Globals.level.currentRow);

    public PendingBreak(Action<ShowResult> onOutcome, float deadline)
    {
        this.onOutcome = onOutcome;
        this.deadline = deadline;
    }

    /// <summary>True until the first outcome, or the deadline, has settled it.</summary>
    public bool IsOpen { get; private set; } = true;

    public bool RunStillLost => Globals.menu.gameOverScreen.ActiveSelf && lostOn.Is(Globals.level.currentRow);

    /// <summary>The service's callback.</summary>
    public void Report(ShowResult result)
    {
        if (!IsOpen)
        {
            Log.Line($"ads: the break reported again ({(int)result}) after it was settled; ignored");
            return;
        }
        IsOpen = false;
        if (!RunStillLost)
        {
            Log.Line("ads: the break ended after the run had moved on, so it continues nothing");
            return;
        }
        onOutcome(result);
    }

    public void CheckDeadline(float now)
    {
        if (!IsOpen || now < deadline) return;
        IsOpen = false;
        if (!RunStillLost) return;
        Log.Line("ads: the break never reported back, so the continue is withdrawn");
        onOutcome(ShowResult.Failed);
    }
}
