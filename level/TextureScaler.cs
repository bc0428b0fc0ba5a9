using Flimble.Platform;

namespace Flimble;

/// <summary>Makes its renderer's texture tile in proportion to the object's size in the world.</summary>
public sealed class TextureScaler : Component, IRecyclable
{
    public const float TilesPerUnit = 0.3f;

    // Nothing of its own to set back.
    void IRecyclable.RecycleFrom(Component template, CloneMap map) { }

    public void Resize()
    {
        if (Node.Get<MeshRenderer>() is not { } renderer) return;
        var scale = Node.WorldScale;
        renderer.Material.TextureScale = new System.Numerics.Vector2(scale.X * TilesPerUnit, scale.Y * TilesPerUnit);
    }

    /// <summary>Rescales every texture scaler on an active object of the scene.</summary>
    public static void ResizeTextures() => ActiveScene.ForEachActive<TextureScaler>(static scaler => scaler.Resize());
}
