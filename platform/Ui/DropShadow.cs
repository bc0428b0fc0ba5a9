using System.Numerics;

namespace Flimble.Platform;

/// <summary>A shadow under a label, switched on and off with <see cref="Component.Enabled"/>.</summary>
public sealed class DropShadow : Component
{
    public Vector2 Offset { get; set; } = new(4, -4);
    public Color Color { get; set; } = new(0, 0, 0, 0.5f);
}
