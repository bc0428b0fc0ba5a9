namespace Flimble.Platform;

/// <summary>A job for another thread that, once run there, ends a task with its result or with what it threw.</summary>
internal static class CompletingJob
{
    public static Action Of<T>(Func<T> job, out Task<T> task)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        task = done.Task;
        return () =>
        {
            try
            {
                done.SetResult(job());
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        };
    }

    public static Action Of(Action job, out Task task)
    {
        var run = Of(() =>
        {
            job();
            return true;
        }, out var done);
        task = done;
        return run;
    }
}
