namespace Flimble.Platform;

/// <summary>
/// A component as it was when it was noted, in that life only. The scene makes some destroyed
/// components again into new ones (a cleared level's rows become the next level's), so the
/// same object may later stand for something else: a holder that compares with this instead of
/// the reference alone never takes the new one for the one it noted.
/// </summary>
public readonly struct ComponentLife<T> where T : Component
{
    private readonly T? component;
    // Every attachment, a reused component's too, takes a serial of its own.
    private readonly long serial;

    public ComponentLife(T? component)
    {
        this.component = component;
        serial = component?.Serial ?? 0;
    }

    /// <summary>True if <paramref name="other"/> is the noted component in the same life (or both are none).</summary>
    public bool Is(T? other) => ReferenceEquals(other, component) && (other is null || other.Serial == serial);
}
