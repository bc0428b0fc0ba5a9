using System.Numerics;

namespace Flimble.Platform;

/// <summary>An axis-aligned box that rays can hit, sized in local units and scaled with its node.</summary>
public sealed class BoxCollider : Component, IRecyclable
{
    /// <summary>Whether the scene's list of boxes that may be running holds it.</summary>
    internal bool InLiveList { get; set; }

    public Vector2 Size { get; set; } = Vector2.One;
    public Vector2 Offset { get; set; }

    /// <summary>The box in world coordinates, with every parent's scale applied.</summary>
    public (Vector2 Min, Vector2 Max) WorldBounds()
    {
        Node.GetWorld(out var p, out var s);
        var center = new Vector2(p.X + Offset.X * s.X, p.Y + Offset.Y * s.Y);
        var half = new Vector2(MathF.Abs(Size.X * s.X), MathF.Abs(Size.Y * s.Y)) * 0.5f;
        return (center - half, center + half);
    }

    void IRecyclable.RecycleFrom(Component template, CloneMap map)
    {
        var t = (BoxCollider)template;
        // Kept only once the scene's lists were cleared of it, so it is in none of them.
        InLiveList = t.InLiveList;
        Size = t.Size;
        Offset = t.Offset;
    }
}
