using System.Numerics;

namespace Flimble.Platform;

public enum SpriteShape
{
    Circle,
    Square,

    /// <summary>A round glow that fades to nothing at its rim.</summary>
    Glow,

    /// <summary>A vertical streak, brightest at its top: the ball's trail.</summary>
    Streak,

    /// <summary>The picture of <see cref="SpriteRenderer.Texture"/>.</summary>
    Picture,
}

/// <summary>A flat picture in the world, tinted by its colour.</summary>
public sealed class SpriteRenderer : Component
{
    public SpriteShape Shape { get; set; } = SpriteShape.Circle;
    public Texture? Texture { get; set; }
    public Color Color { get; set; } = Color.White;
    public Vector2 Size { get; set; } = Vector2.One;
    public Vector2 Offset { get; set; }
    public int SortOrder { get; set; }
}
