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
public sealed class MeshRenderer : Component, IRecyclable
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

    void IRecyclable.RecycleFrom(Component template, CloneMap map)
    {
        var t = (MeshRenderer)template;
        Shape = t.Shape;
        Size = t.Size;
        Offset = t.Offset;
        SortOrder = t.SortOrder;
        // Its own material made again the template's; one that somehow is the template's is copied.
        if (ReferenceEquals(material, t.material)) material = t.material.Copy();
        else material.CopyFrom(t.material);
    }
}
