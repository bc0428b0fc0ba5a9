namespace Flimble.Platform;

public sealed partial class Scene
{
    private int destroyedSinceCompaction;

    /// <summary>Drops destroyed components from the lists; the frame does it once enough were destroyed.</summary>
    internal void Compact()
    {
        perFrame.RemoveAll(static c => c.IsDestroyed);
        afterFrame.RemoveAll(static c => c.IsDestroyed);
        colliders.RemoveAll(static c => c.IsDestroyed);
        pendingFirstFrame.RemoveAll(static c => c.IsDestroyed);
        // Nothing of the scene's lists holds them now: the destroyed clones may be kept for reuse.
        KeepDestroyedClones();
        // The waiting ones moved up: the next pass looks at them all again.
        firstFramesSettled = 0;
        liveBoxes.Stale = true;
        runningFrameStepsStale = true;
        destroyedSinceCompaction = 0;
    }
}
