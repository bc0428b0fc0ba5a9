using Flimble.Platform;

namespace Flimble;

/// <summary>Makes its renderer's texture tile in proportion to the object's size in the world.</summary>
public sealed class TextureScaler : Component
{
    public const float TilesPerUnit = 0.3f;

    public void Resize()
    {
        if (Node.Get<MeshRenderer>() is not { } renderer) return;
        var scale = Node.WorldScale;
        renderer.Material.TextureScale = new System.Numerics.Vector2(scale.X * TilesPerUnit, scale.Y * TilesPerUnit);
    }

    /// <summary>Rescales every texture scaler on an active object of the scene.</summary>
    public static void ResizeTextures()
    {
        foreach (var scaler in Engine.Current.Scene.FindAll<TextureScaler>()) scaler.Resize();
    }
}

/// <summary>Scrolls the backdrop's texture by a tenth of the camera's travel, so it seems far away.</summary>
public sealed class TextureScroller : Component
{
    private MeshRenderer ren = null!;

    protected override void OnFirstFrame() => ren = Node.Require<MeshRenderer>();

    protected override void OnAfterFrame()
    {
        var cy = Camera.Main.Node.Position.Y;
        var ty = ren.Material.TextureScale.Y;
        ren.Material.TextureOffset = new System.Numerics.Vector2(0f, cy * 0.1f * ty);
    }
}
