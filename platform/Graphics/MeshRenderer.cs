using System.Numerics;

namespace Flimble.Platform;

public enum MeshShape
{
    /// <summary>A flat rectangle; the backdrop.</summary>
    Quad,

    /// <summary>A block with a lit top face and a shaded front, for platform pieces.</summary>
    Block,

    /// <summary>A block with rounded ends.</summary>
    RoundedBlock,
}

/// <summary>Draws a mesh of the given shape and size (in local units, before the node's scale) with its own material.</summary>
public sealed class MeshRenderer : Component
{
    private Material material = new();

    public MeshShape Shape { get; set; } = MeshShape.Block;
    public Vector2 Size { get; set; } = Vector2.One;
    public Vector2 Offset { get; set; }

    /// <summary>Drawn later than lower orders at the same depth.</summary>
    public int SortOrder { get; set; }

    public Material Material
    {
        get => material;
        set => material = value ?? throw new ArgumentNullException(nameof(value));
    }
}
