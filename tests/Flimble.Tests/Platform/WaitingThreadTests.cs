/*
 * Checks that jobs given to Post run on the thread that is inside ServeUntil, and that the task
 * Post returns carries a job's exception back. Once serving has ended, Post has to run the job
 * itself.
 */
using Flimble.Platform;

namespace Flimble.Tests.Platform;

public class WaitingThreadTests
{
    [Fact]
    public async Task Posted_jobs_run_on_the_serving_thread_and_bring_back_what_they_threw()
    {
        var waiting = new WaitingThread();
        var stop = new TaskCompletionSource();
        var servingThread = 0;
        var serving = new Thread(() =>
        {
            servingThread = Environment.CurrentManagedThreadId;
            waiting.ServeUntil(stop.Task);
        });
        serving.Start();

        var ranOn = 0;
        // The serving thread stores its id before it starts to serve, so once this await returns
        // both ids are set and can be compared.
        await waiting.Post(() => ranOn = Environment.CurrentManagedThreadId);
        var failure = await Assert.ThrowsAsync<InvalidOperationException>(() => waiting.Post(() => throw new InvalidOperationException("step failed")));

        Assert.Equal(servingThread, ranOn);
        Assert.Equal("step failed", failure.Message);
        stop.SetResult();
        Assert.True(serving.Join(TimeSpan.FromSeconds(10)), "the serving thread did not stop once its task ended");
    }

    [Fact]
    public void A_job_posted_once_the_thread_stopped_listening_runs_on_the_poster_instead_of_waiting_for_good()
    {
        var waiting = new WaitingThread();
        // The task is already complete, so this returns at once and the listening is over before
        // the post.
        waiting.ServeUntil(Task.CompletedTask);

        var ranOn = 0;
        var job = waiting.Post(() => ranOn = Environment.CurrentManagedThreadId);

        Assert.True(job.IsCompletedSuccessfully);
        Assert.Equal(Environment.CurrentManagedThreadId, ranOn);
    }
}
