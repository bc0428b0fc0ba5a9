using System.Numerics;
using Flimble.Platform;

namespace Flimble;

public sealed partial class Player
{
    public const int SparksPerBounce = 5;

    /// <summary>Five sparks from the ball's lower edge.</summary>
    private void CreateSparks()
    {
        var p = Node.Position - new Vector3(0f, Node.LocalScale.Y * 0.5f, 0f);
        for (var i = 0; i < SparksPerBounce; i++)
        {
            var spark = Globals.data.spark.Clone();
            spark.Position = p;
        }
    }

    /// <summary>A "+N" that rises from under the points label and fades.</summary>
    private void CreateScoreEffect(int score)
    {
        var effect = Globals.data.scoreEffect.Clone();
        effect.Position = Vector3.Zero;
        effect.SetParent(Globals.canvas.Node, keepWorld: true);
        effect.Require<UiRect>().AnchoredPosition = new Vector2(0f, 450f);
        effect.GetInChildren<Label>()!.Text = "+" + score + "  ";
    }
}

/// <summary>One spark of a bounce: it flies up and out, drifts down and fades out within a second.</summary>
public sealed class SparkElement : Component
{
    public SpriteRenderer sprRen = null!;
    public Vector3 dir;
    public Vector3 gravityVector;
    public float speed;
    public float lifetime;
    public float startTime;

    protected override void OnFirstFrame()
    {
        var x = Numeric.RandomFloat(-0.5f, 0.5f);
        var y = Numeric.RandomFloat(0f, 1f);
        var v = new Vector3(x, y, 0f);
        var length = v.Length();
        dir = length > 0.00001f ? v / length : Vector3.Zero;
        gravityVector = new Vector3(0f, 0.04f, 0f);
        speed = Numeric.RandomFloat(0.01f, 0.05f);
        startTime = Clock.GameTime;
        lifetime = 1f;
        var s = Numeric.RandomFloat(0.03f, 0.04f);
        Node.LocalScale = new Vector3(s, s, 1f);
    }

    protected override void OnFrame()
    {
        gravityVector = new Vector3(0f, gravityVector.Y - 0.2f * Clock.FrameDelta, 0f);
        Node.Move(dir * speed + gravityVector);
        var age = Clock.GameTime - startTime;
        sprRen.Color = sprRen.Color.WithAlpha(Numeric.Interpolate(1f, 0f, age));
        if (age > lifetime) Node.Destroy();
    }
}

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
