using System.Numerics;
using Flimble.Platform;

namespace Flimble;

/// <summary>
/// Gets a passed row out of the way: at once its pieces turn translucent and leave the ball's
/// rays (layer 2), then over a third of a second the row swells to ten times its size around
/// the point under the ball while it fades out, and is destroyed.
/// </summary>
public sealed class RowHider : Component
{
    /// <summary>The layer the ball's rays leave out.</summary>
    public const int HiddenLayer = 2;

    public RowElement[] rowElems = [];

    private float startTime;
    private Node pivot = null!;
    // Every renderer that fades, found once: the fade runs every frame of the hide, and looking
    // up each dark block's renderer again was most of its cost.
    private MeshRenderer[] faded = [];

    protected override void OnFirstFrame()
    {
        var row = Node;
        var rowParent = row.Parent;
        pivot = ActiveScene.CreateNode("HidePivot");
        var rowWorld = row.Position;
        pivot.Position = new Vector3(Globals.player.Node.Position.X, rowWorld.Y, rowWorld.Z);
        pivot.SetParent(rowParent, keepWorld: true);
        row.SetParent(pivot, keepWorld: true);
        startTime = Clock.GameTime;

        var fading = new List<MeshRenderer>();
        foreach (var element in rowElems)
        {
            foreach (var renderer in element.coloredObjects)
            {
                renderer.Material.Shading = Shading.Transparent;
                renderer.Node.Layer = HiddenLayer;
                fading.Add(renderer);
            }
            foreach (var dark in element.darkBlock)
            {
                dark.Layer = HiddenLayer;
                if (dark.Get<MeshRenderer>() is { } renderer)
                {
                    renderer.Material.Shading = Shading.Transparent;
                    fading.Add(renderer);
                }
            }
        }
        faded = fading.ToArray();
    }

    protected override void OnFrame()
    {
        var elapsed = Clock.GameTime - startTime;
        var ended = HasRunItsCourse(elapsed);
        var t = ended ? 1f : elapsed * 3f;
        var s = Numeric.Interpolate(1f, 10f, t);
        var a = Numeric.Interpolate(1f, 0f, t);
        pivot.LocalScale = new Vector3(s, s, s);
        foreach (var renderer in faded) Fade(renderer, a);
        if (ended) pivot.Destroy();
    }

    /// <summary>
    /// Whether a third of a second has passed since the first frame. The clock is read in
    /// single precision, so the difference of two readings can come out short of the time that
    /// passed by up to one step of the clock where it stands (a frame capped to a third of a
    /// second may read as a hair less); within two such steps the hide counts as run.
    /// </summary>
    private static bool HasRunItsCourse(float elapsed)
    {
        var now = Clock.GameTime;
        var clockStep = MathF.BitIncrement(now) - now;
        return (elapsed + 2f * clockStep) * 3f >= 1f;
    }

    private static void Fade(MeshRenderer renderer, float alpha) =>
        renderer.Material.Color = renderer.Material.Color.WithAlpha(alpha);
}
