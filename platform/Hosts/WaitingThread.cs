namespace Flimble.Platform;

/// <summary>
/// A thread that would only be waiting, lent to another for jobs meanwhile: the window's thread
/// hands the main thread the first frame's step this way while it gets the GPU ready. The thread
/// that calls <see cref="ServeUntil"/> runs what is posted, one job at a time, until the task it
/// was given ends; a job posted after that runs on the thread that posts it, so a post never
/// waits on a thread that has stopped listening.
/// </summary>
internal sealed class WaitingThread
{
    private readonly object gate = new();
    private readonly Queue<Action> jobs = new();
    private bool closed;

    /// <summary>Runs the job on the waiting thread; the task ends when it has, or with what it threw.</summary>
    public Task Post(Action job)
    {
        var run = CompletingJob.Of(job, out var task);
        lock (gate)
        {
            if (!closed)
            {
                jobs.Enqueue(run);
                Monitor.Pulse(gate);
                return task;
            }
        }
        run();
        return task;
    }

    /// <summary>Runs the jobs posted until <paramref name="until"/> ends, and then no more.</summary>
    public void ServeUntil(Task until)
    {
        until.ContinueWith(_ =>
        {
            lock (gate) Monitor.PulseAll(gate);
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        while (true)
        {
            Action job;
            lock (gate)
            {
                while (jobs.Count == 0 && !until.IsCompleted) Monitor.Wait(gate);
                if (jobs.Count == 0)
                {
                    closed = true;
                    return;
                }
                job = jobs.Dequeue();
            }
            job();
        }
    }
}
