namespace Flimble.Platform;

public enum TextAlign { Left, Center, Right }

/// <summary>A text label; "\n" breaks lines. The font size is in interface units.</summary>
public sealed class Label : Component
{
    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 48;
    public Color Color { get; set; } = Color.White;
    public TextAlign Align { get; set; } = TextAlign.Center;
    public FontAsset? Font { get; set; }
}
