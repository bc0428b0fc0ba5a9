namespace Flimble.Platform;

/// <summary>
/// Holds a window's frames to a rate by waiting, after each frame is shown, for the next of a row
/// of deadlines a period apart. The deadlines are fixed in advance rather than counted from the
/// end of each wait: a wait that overran (a busy machine wakes a sleeper late) or a frame that
/// took long is made up by a shorter wait after the next one, so the rate holds on average where
/// counting from each wait would lose the overrun every frame.
/// </summary>
internal sealed class FramePacer
{
    /// <summary>
    /// How long before a deadline the pacer stops sleeping and spins instead. A sleeping thread
    /// is woken late when the machine is busy; the spin is what is left of the wait then, about
    /// a twentieth of a frame at 60 fps.
    /// </summary>
    public const double SpinSeconds = 0.001;

    private readonly Func<double> now;
    private readonly Action<double> sleep;
    private double period;
    private double deadline = double.NaN;

    /// <param name="now">A steady clock in seconds.</param>
    /// <param name="sleep">Sleeps about the seconds given; it may wake late, never much early.</param>
    public FramePacer(Func<double> now, Action<double> sleep)
    {
        this.now = now;
        this.sleep = sleep;
    }

    /// <summary>Frames a second to hold; 0 or less lets every frame follow at once.</summary>
    public void SetRate(int framesPerSecond)
    {
        var next = framesPerSecond > 0 ? 1.0 / framesPerSecond : 0;
        if (next == period) return;
        period = next;
        deadline = double.NaN;
    }

    /// <summary>Waits for the next deadline; called once a frame, after the frame is shown.</summary>
    public void Wait()
    {
        if (period <= 0) return;
        var time = now();
        if (double.IsNaN(deadline))
        {
            // The first frame at this rate sets the row going.
            deadline = time;
            return;
        }
        deadline += period;
        if (time >= deadline)
        {
            // Late already. Up to a frame behind is made up by the frames that follow; further
            // behind (a stall, a window dragged or minimised) the row starts again from now,
            // so that no burst of hurried frames follows.
            if (time - deadline > period) deadline = time;
            return;
        }
        var sleepFor = deadline - time - SpinSeconds;
        if (sleepFor > 0) sleep(sleepFor);
        while (now() < deadline) Thread.SpinWait(64);
    }
}
