using System.Numerics;

namespace Flimble.Platform;

/// <summary>An axis-aligned box that rays can hit, sized in local units and scaled with its node.</summary>
public sealed class BoxCollider : Component, IRecyclable
{
    private Vector2 size = Vector2.One;
    private Vector2 offset;

    /// <summary>Whether the scene's list of boxes that may be running holds it.</summary>
    internal bool InLiveList { get; set; }

    // The rays keep each box's height between casts; a box that changes its own shape says so.
    public Vector2 Size
    {
        get => size;
        set
        {
            size = value;
            if (InLiveList) Node.Scene.BoxResized(this);
        }
    }

    public Vector2 Offset
    {
        get => offset;
        set
        {
            offset = value;
            if (InLiveList) Node.Scene.BoxResized(this);
        }
    }

    /// <summary>The box in world coordinates, with every parent's scale applied.</summary>
    public (Vector2 Min, Vector2 Max) WorldBounds()
    {
        Node.GetWorld(out var p, out var s);
        var center = new Vector2(p.X + offset.X * s.X, p.Y + offset.Y * s.Y);
        var half = new Vector2(MathF.Abs(size.X * s.X), MathF.Abs(size.Y * s.Y)) * 0.5f;
        return (center - half, center + half);
    }

    void IRecyclable.RecycleFrom(Component template, CloneMap map)
    {
        var t = (BoxCollider)template;
        // Kept only once the scene's lists were cleared of it, so it is in none of them and
        // has no height there to forget: the fields are set plainly, not through the setters.
        InLiveList = false;
        size = t.size;
        offset = t.offset;
    }
}
