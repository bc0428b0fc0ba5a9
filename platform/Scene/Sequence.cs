using System.Collections;

namespace Flimble.Platform;

/// <summary>A frame-spanning sequence started on a component; see <see cref="Component.StartSequence"/>.</summary>
public sealed class Sequence
{
    internal Sequence(Component owner, IEnumerator routine, long startFrame)
    {
        Owner = owner;
        Routine = routine;
        StartFrame = startFrame;
        if (owner.Node.ActiveInHierarchy) ActivationCount = owner.Node.ActivationCount;
    }

    internal Component Owner { get; }
    internal IEnumerator Routine { get; }

    /// <summary>The frame whose passes already include the first one.</summary>
    internal long StartFrame { get; }

    /// <summary>The owner node's activation it runs in; a later activation does not revive it.</summary>
    internal int ActivationCount { get; } = -1;
    public bool IsFinished { get; internal set; }

    public void Stop() => IsFinished = true;
}
