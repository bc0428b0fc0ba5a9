using Flimble.Platform;

namespace Flimble.Tests.Platform;

/// <summary>
/// A fresh engine in a fresh data folder for tests of the engine itself: they build nodes, call
/// <see cref="Load"/> and step frames, and probes write what they saw to <see cref="Journal"/>.
/// </summary>
public sealed class EngineFixture() : SteppedEngine("flimble-test-")
{
    public Journal Journal { get; } = new();

    public Node Node(string name, Node? parent = null) => Scene.CreateNode(name, parent);

    /// <summary>A node with a probe tagged with the node's name, writing to <see cref="Journal"/>.</summary>
    public (Node Node, Probe Probe) ProbedNode(string name, Node? parent = null)
    {
        var node = Node(name, parent);
        return (node, (Probe)node.Add(NewProbe(name)));
    }

    public Probe NewProbe(string tag) => new() { Journal = Journal, Tag = tag };

    public void Load() => Scene.Load();
}

/// <summary>What the probes saw, as "frame tag step" lines in the order the calls came.</summary>
public sealed class Journal
{
    private readonly List<string> entries = new();

    public IReadOnlyList<string> Entries => entries;

    public void Write(string entry) => entries.Add(entry);

    /// <summary>The entries of one tag, without the tag: "2 frame".</summary>
    public List<string> Of(string tag)
    {
        var mark = " " + tag + " ";
        return entries.Where(e => e.Contains(mark)).Select(e => e.Replace(mark, " ")).ToList();
    }

    public void Clear() => entries.Clear();
}

/// <summary>
/// A component that writes every lifecycle call it gets to a journal, and can be given an action
/// to run inside any of them, for tests that change the scene in the middle of a frame.
/// </summary>
public class Probe : Component
{
    public Journal? Journal;
    public string Tag = "";
    public Action<Probe>? AtCreate;
    public Action<Probe>? AtFirstFrame;
    public Action<Probe>? AtFrame;
    public Action<Probe>? AtAfterFrame;

    public long Frame => Node.Scene.Engine.Clock.FrameCount;

    public void Write(string what) => Journal?.Write($"{Frame} {Tag} {what}");

    protected internal override void OnCreate() => Run("create", AtCreate);
    protected internal override void OnFirstFrame() => Run("first", AtFirstFrame);
    protected internal override void OnFrame() => Run("frame", AtFrame);
    protected internal override void OnAfterFrame() => Run("after", AtAfterFrame);
    protected internal override void OnDestroyed() => Journal?.Write($"{Frame} {Tag} destroyed");

    private void Run(string step, Action<Probe>? action)
    {
        Write(step);
        action?.Invoke(this);
    }
}

[CreationOrder(-10)]
public sealed class EarlyProbe : Probe { }

[CreationOrder(10)]
public sealed class LateProbe : Probe { }
