using System.Collections;

namespace Flimble.Platform;

/// <summary>
/// Runs sequences once per frame. Whatever a sequence yields, it resumes in the next frame; a
/// nested enumerator that it yields is run to its end first, a pass per frame.
/// </summary>
internal sealed class SequenceRunner(Engine engine)
{
    private readonly List<Sequence> running = new();
    private readonly List<Sequence> snapshot = new();

    public int Count => running.Count;

    public Sequence Start(Component owner, IEnumerator routine)
    {
        var sequence = new Sequence(owner, Flatten(routine), engine.Clock.FrameCount);
        running.Add(sequence);
        Advance(sequence);
        return sequence;
    }

    public void StopAll(Component owner)
    {
        foreach (var s in running)
            if (s.Owner == owner) s.IsFinished = true;
    }

    public void Step()
    {
        if (running.Count == 0) return;
        snapshot.Clear();
        snapshot.AddRange(running);
        // One started earlier in this frame had its pass for the frame when it was started.
        var frame = engine.Clock.FrameCount;
        foreach (var s in snapshot)
            if (s.StartFrame != frame) Advance(s);
        running.RemoveAll(static s => s.IsFinished && Release(s));
        snapshot.Clear();
    }

    /// <summary>
    /// Runs what a sequence that ended, or was stopped half-way, still has to do on leaving
    /// (its finally blocks and usings), so a request it holds is released whichever way it ended.
    /// </summary>
    private static bool Release(Sequence s)
    {
        (s.Routine as IDisposable)?.Dispose();
        return true;
    }

    private void Advance(Sequence s)
    {
        if (s.IsFinished) return;
        if (s.Owner.IsDestroyed || !s.Owner.Node.ActiveInHierarchy || s.Owner.Node.ActivationCount != s.ActivationCount)
        {
            s.IsFinished = true;
            return;
        }
        try
        {
            if (!s.Routine.MoveNext()) s.IsFinished = true;
        }
        catch (Exception e)
        {
            s.IsFinished = true;
            engine.ReportFault(s.Owner, e);
        }
    }

    private static IEnumerator Flatten(IEnumerator routine)
    {
        var stack = new Stack<IEnumerator>();
        stack.Push(routine);
        try
        {
            while (stack.Count > 0)
            {
                var top = stack.Peek();
                if (!top.MoveNext())
                {
                    (stack.Pop() as IDisposable)?.Dispose();
                    continue;
                }
                if (top.Current is IEnumerator nested)
                {
                    stack.Push(nested);
                    continue;
                }
                yield return top.Current;
            }
        }
        finally
        {
            // Innermost first, as the nested routines would have unwound on their own.
            while (stack.Count > 0) (stack.Pop() as IDisposable)?.Dispose();
        }
    }
}
