using System.Collections.Concurrent;

namespace Flimble.Platform;

/// <summary>The thread that opens the window and runs the game in it, one job after another.</summary>
internal sealed class WindowThread
{
    private readonly BlockingCollection<Action> jobs = new();

    public WindowThread()
    {
        // As deep a stack as a main thread's, since the game's own code runs here. It does not
        // keep the process alive: a game that fails before it runs leaves it waiting.
        new Thread(() =>
        {
            foreach (var job in jobs.GetConsumingEnumerable()) job();
        }, 8 << 20)
        { Name = "Window", IsBackground = true }.Start();
    }

    /// <summary>Runs the job on the thread; the task ends when it has, or with what it threw.</summary>
    public Task Post(Action job)
    {
        jobs.Add(CompletingJob.Of(job, out var task));
        return task;
    }

    /// <summary>Runs the job on the thread; the task ends with its result, or with what it threw.</summary>
    public Task<T> Post<T>(Func<T> job)
    {
        jobs.Add(CompletingJob.Of(job, out var task));
        return task;
    }

    public void Finish() => jobs.CompleteAdding();
}
