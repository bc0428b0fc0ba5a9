using System.Numerics;
using Flimble.Platform;

namespace Flimble;

/// <summary>The "+N" pop-up: it grows in an eighth of a second, fades in half a second and is gone after one.</summary>
public sealed class ScoreEffect : Component
{
    public float startTime;
    public Label txt = null!;

    protected override void OnFirstFrame()
    {
        startTime = Clock.GameTime;
        txt = Node.GetInChildren<Label>()!;
        Node.LocalScale = Vector3.Zero;
    }

    protected override void OnFrame()
    {
        var e = Clock.GameTime - startTime;
        txt.Color = txt.Color.WithAlpha(Numeric.Interpolate(1f, 0f, e * 2f));
        var s = Numeric.Interpolate(0f, 1f, e * 8f);
        Node.LocalScale = new Vector3(s, s, 1f);
        Node.Move(new Vector3(0f, 5.5f, 0f));
        if (e > 1f) Node.Destroy();
    }
}
