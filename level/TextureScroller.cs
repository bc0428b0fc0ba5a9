using Flimble.Platform;

namespace Flimble;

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
