using System.Collections;

namespace Flimble.Platform;

/// <summary>A frame-spanning sequence started on a component; see <see cref="Component.StartSequence"/>.</summary>
public sealed class Sequence
{
    internal Sequence(Component owner, IEnumerator routine)
    {
        Owner = owner;
        Routine = routine;
    }

    internal Component Owner { get; }
    internal IEnumerator Routine { get; }
    public bool IsFinished { get; internal set; }

    public void Stop() => IsFinished = true;
}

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
        var sequence = new Sequence(owner, Flatten(routine));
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
        foreach (var s in snapshot) Advance(s);
        running.RemoveAll(static s => s.IsFinished);
        snapshot.Clear();
    }

    private void Advance(Sequence s)
    {
        if (s.IsFinished) return;
        if (s.Owner.IsDestroyed || !s.Owner.Node.ActiveInHierarchy)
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
        while (stack.Count > 0)
        {
            var top = stack.Peek();
            if (!top.MoveNext())
            {
                stack.Pop();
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
}
