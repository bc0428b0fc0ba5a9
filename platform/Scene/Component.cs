using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Flimble.Platform;

/// <summary>
/// Behaviour or data attached to a node. The scene calls the four lifecycle steps that a
/// component overrides: <see cref="OnCreate"/> once the node is first active,
/// <see cref="OnFirstFrame"/> at the start of the first frame it runs in,
/// <see cref="OnFrame"/> every frame and <see cref="OnAfterFrame"/> after every frame's updates.
/// Inactive nodes and disabled components get no calls.
/// </summary>
// The scene reads which steps a class overrides, and a clone walks its fields: the annotation
// keeps those members of every component class in a native build, where nothing is kept that
// no code names.
[DynamicallyAccessedMembers(ReflectedMembers)]
public abstract class Component
{
    /// <summary>
    /// What the engine looks up on a component class by reflection: its methods and fields, and
    /// those of the classes between it and this one. Only the whole set carries over from a
    /// class to its base class, so it is the whole set.
    /// </summary>
    internal const DynamicallyAccessedMemberTypes ReflectedMembers = DynamicallyAccessedMemberTypes.All;

    private Node? node;
    private bool enabled = true;

    public Node Node => node ?? throw new InvalidOperationException($"{GetType().Name} is not attached");

    /// <summary>A disabled component keeps its data but gets no calls and draws nothing.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (value && !enabled) node?.Scene.NoteSwitchedOn();
            enabled = value;
        }
    }

    public bool IsDestroyed { get; private set; }

    internal bool Created { get; set; }

    /// <summary>What the class takes part in; see <see cref="LifecycleInfo.Of"/>.</summary>
    internal LifecycleInfo? Lifecycle { get; set; }
    internal bool Started { get; set; }

    /// <summary>Where a clone that copies this component keeps its copy; see <see cref="CloneMap"/>.</summary>
    internal int CloneSlot;

    /// <summary>Index of attachment across the scene; the tie-break of the creation order.</summary>
    internal long Serial { get; set; }

    /// <summary>
    /// Set once a sequence was started on it. A sequence of a destroyed component is only
    /// dropped at its next pass, so a clone that ever ran one is never made again from its
    /// parts: the sequence would carry on in the new life.
    /// </summary>
    internal bool RanSequence { get; set; }

    /// <summary>True while the component would get calls now.</summary>
    public bool IsRunning => enabled && !IsDestroyed && node is not null && node.ActiveInHierarchy;

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnFirstFrame() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnAfterFrame() { }
    protected internal virtual void OnDestroyed() { }

    /// <summary>
    /// Runs a frame-spanning sequence on this component's node: its first pass runs now, inside
    /// this call, and the rest once per frame after the frame's updates. The sequence ends when it
    /// finishes or when the node is destroyed or deactivated.
    /// </summary>
    public Sequence StartSequence(IEnumerator routine)
    {
        RanSequence = true;
        return Node.Scene.Sequences.Start(this, routine);
    }

    public void StopSequences() => Node.Scene.Sequences.StopAll(this);

    /// <summary>
    /// Called on the copy right after a clone was built, with the map from template nodes to
    /// their copies. The default copies every field and points references into the template at
    /// their copies; override to copy owned resources such as materials.
    /// </summary>
    protected internal virtual void AfterClone(CloneMap map) => map.RemapFields(this);

    internal void Attach(Node owner)
    {
        if (node is not null) throw new InvalidOperationException($"{GetType().Name} is already attached");
        node = owner;
    }

    internal void MarkDestroyed()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        try { OnDestroyed(); } catch (Exception e) { Node.Scene.Engine.ReportFault(this, e); }
    }

    /// <summary>
    /// The engine's own fields of a destroyed copy set back to what <see cref="ShallowCopy"/>
    /// gives a new copy of the template; it stays attached to its node. The class's own fields
    /// are <see cref="IRecyclable.RecycleFrom"/>'s.
    /// </summary>
    internal void ResetEngineFieldsFrom(Component template)
    {
        enabled = template.enabled;
        Created = false;
        Started = false;
        IsDestroyed = false;
        Lifecycle = template.Lifecycle;
        Serial = template.Serial;
        RanSequence = template.RanSequence;
        CloneSlot = 0;
    }

    internal Component ShallowCopy()
    {
        var copy = (Component)MemberwiseClone();
        copy.node = null;
        copy.Created = false;
        copy.Started = false;
        copy.IsDestroyed = false;
        copy.CloneSlot = 0;
        return copy;
    }
}
