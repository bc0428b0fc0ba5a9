namespace Flimble.Platform;

/// <summary>A bar filled from the left to <see cref="Value"/> (0 to 1).</summary>
public sealed class Slider : Component
{
    private float value;

    public float Value
    {
        get => value;
        set => this.value = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
    }

    public Color BackColor { get; set; } = new(0, 0, 0, 0.25f);
    public Color FillColor { get; set; } = Color.White;
    public float CornerRadius { get; set; }
}
