using System.Numerics;

namespace Flimble.Platform;

public enum Shading
{
    /// <summary>Lit, drawn solid whatever the colour's alpha.</summary>
    Opaque,

    /// <summary>Lit, blended by the colour's alpha; lowering alpha makes the object translucent.</summary>
    Transparent,
}

/// <summary>
/// How a mesh looks: a main colour, named extra colours (the backdrop's "_Color2" is the bottom
/// of its gradient), a tiling texture and the shading. Each renderer owns its material, and a
/// clone gets a copy, so colouring one piece never colours another.
/// </summary>
public sealed class Material : ICloneableResource
{
    private Dictionary<string, Color>? colors;

    public Color Color { get; set; } = Color.White;
    public Texture? MainTexture { get; set; }
    public Vector2 TextureScale { get; set; } = Vector2.One;
    public Vector2 TextureOffset { get; set; } = Vector2.Zero;
    public Shading Shading { get; set; } = Shading.Opaque;

    public Color GetColor(string name) =>
        colors is not null && colors.TryGetValue(name, out var c) ? c : Color.Clear;

    public bool HasColor(string name) => colors?.ContainsKey(name) ?? false;

    public void SetColor(string name, Color color) => (colors ??= new Dictionary<string, Color>())[name] = color;

    public Material Copy() =>
        // Field by field rather than MemberwiseClone, which costs three times as much, and every
        // piece of a new level copies up to six materials. A new field must be added here, and
        // in CopyFrom.
        new()
        {
            colors = colors is null ? null : new Dictionary<string, Color>(colors),
            Color = Color,
            MainTexture = MainTexture,
            TextureScale = TextureScale,
            TextureOffset = TextureOffset,
            Shading = Shading,
        };

    object ICloneableResource.CloneResource() => Copy();

    /// <summary>Makes this material what <see cref="Copy"/> of the other would be, in place: a reused piece keeps its own.</summary>
    public void CopyFrom(Material other)
    {
        if (other.colors is null) colors = null;
        else if (colors is null) colors = new Dictionary<string, Color>(other.colors);
        else
        {
            colors.Clear();
            foreach (var (name, color) in other.colors) colors[name] = color;
        }
        Color = other.Color;
        MainTexture = other.MainTexture;
        TextureScale = other.TextureScale;
        TextureOffset = other.TextureOffset;
        Shading = other.Shading;
    }
}
