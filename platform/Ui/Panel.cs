namespace Flimble.Platform;

/// <summary>A filled, optionally rounded rectangle or picture behind interface content.</summary>
public sealed class Panel : Component
{
    public Color Color { get; set; } = Color.White;
    public Texture? Texture { get; set; }
    public float CornerRadius { get; set; }

    /// <summary>A line drawn around the rectangle, or none when its width is 0.</summary>
    public float OutlineWidth { get; set; }
    public Color OutlineColor { get; set; } = Color.Black;
}
