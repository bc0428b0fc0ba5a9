namespace Flimble.Platform;

/// <summary>
/// The pause before a failed save is tried again: half a second of frames at first, doubling up to
/// half a minute, so a folder in the way or a full disk costs a frame now and then rather than every frame.
/// </summary>
internal sealed class SaveRetry
{
    public const int FirstPauseFrames = 30;
    public const int LongestPauseFrames = 30 * 60;

    private int pause;
    private int framesLeft;

    public bool Failing => pause > 0;

    /// <summary>Counts one frame; true when a save may be tried in this frame.</summary>
    public bool TickAndCheckDue() => framesLeft <= 0 || --framesLeft <= 0;

    public void Failed()
    {
        pause = pause == 0 ? FirstPauseFrames : Math.Min(pause * 2, LongestPauseFrames);
        framesLeft = pause;
    }

    public void Succeeded() => pause = framesLeft = 0;
}
