namespace Flimble.Platform;

public sealed partial class Scene
{
    private readonly List<Component> snapshot = new();

    // Where in perFrame the components were that ran when it was last looked through. At level
    // 30 most of perFrame is the sleeping rows (some 300 components, the ball's rows ahead), and
    // going through them every frame only to skip them cost more than the rows that run. Looked
    // through again after anything was switched on, started or attached; one stopped since is
    // skipped as before.
    private readonly List<int> runningFrameSteps = new();
    private bool runningFrameStepsStale = true;
    // The first this many entries of pendingFirstFrame were found waiting (an inactive node, a
    // disabled component) by the last pass, and nothing has been switched on since: another pass
    // would only put them back, in the same order, in front of the rest. So a pass starts after
    // them, and a frame in which nothing new came and nothing woke skips the pass altogether.
    // At level 30 that is some 1500 components of the sleeping rows, every frame.
    private int firstFramesSettled;
    private bool inFirstFramePass;
    private bool switchedOnInPass;
    private int firstCreatedInPass = -1;

    internal void RunFrame()
    {
        RunFirstFrames();
        RunFrameSteps();
        Sequences.Step();
        RunAfterFrameSteps();
        if (destroyedSinceCompaction > 64) Compact();
    }

    private void RunFirstFrames()
    {
        var start = firstFramesSettled;
        if (pendingFirstFrame.Count == start) return;
        snapshot.Clear();
        for (var i = start; i < pendingFirstFrame.Count; i++) snapshot.Add(pendingFirstFrame[i]);
        pendingFirstFrame.RemoveRange(start, pendingFirstFrame.Count - start);
        inFirstFramePass = true;
        switchedOnInPass = false;
        firstCreatedInPass = -1;
        try
        {
            foreach (var c in snapshot)
            {
                if (c.IsDestroyed) continue;
                if (!c.IsRunning)
                {
                    // Deactivated or disabled before its first frame: it waits for the next frame it runs in.
                    pendingFirstFrame.Add(c);
                    continue;
                }
                c.Started = true;
                var info = LifecycleInfo.Of(c);
                if (info.HasFrame) runningFrameStepsStale = true;
                if (!info.HasFirstFrame) continue;
                try { c.OnFirstFrame(); }
                catch (Exception e) { Engine.ReportFault(c, e); }
            }
            // What this pass put back before the first component created during it is known to wait.
            firstFramesSettled = switchedOnInPass ? 0 : firstCreatedInPass >= 0 ? firstCreatedInPass : pendingFirstFrame.Count;
        }
        finally
        {
            snapshot.Clear();
            inFirstFramePass = false;
        }
    }

    // The steps walk the lists by index up to the length they had when the step began: a
    // component attached during the step is appended and starts next frame, as it would with a
    // copy of the list, and nothing is taken out of these lists before the frame ends (Compact).
    private void RunFrameSteps()
    {
        var list = perFrame;
        var count = list.Count;
        var running = runningFrameSteps;
        if (runningFrameStepsStale)
        {
            running.Clear();
            for (var i = 0; i < count; i++)
                if (list[i] is { Started: true, IsRunning: true }) running.Add(i);
            runningFrameStepsStale = false;
        }
        for (var k = 0; k < running.Count; k++)
        {
            var i = running[k];
            RunFrameStep(list[i]);
            if (runningFrameStepsStale)
            {
                // Something was switched on by this step: whatever it woke further down the list
                // runs in this frame still, so the rest goes through the whole list.
                for (i++; i < count; i++) RunFrameStep(list[i]);
                return;
            }
        }
    }

    private void RunFrameStep(Component c)
    {
        if (!c.Started || !c.IsRunning) return;
        try { c.OnFrame(); }
        catch (Exception e) { Engine.ReportFault(c, e); }
    }

    private void RunAfterFrameSteps()
    {
        var list = afterFrame;
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var c = list[i];
            if (!c.Started || !c.IsRunning) continue;
            try { c.OnAfterFrame(); }
            catch (Exception e) { Engine.ReportFault(c, e); }
        }
    }
}
