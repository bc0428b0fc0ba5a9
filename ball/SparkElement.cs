/*
 * Picks a random direction, speed and size on its first frame, then moves, fades and finally
 * destroys its own node, so the code that clones a spark only has to place it.
 */
using System.Numerics;
using Flimble.Platform;

namespace Flimble;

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
        // Two draws near zero leave no direction to normalise; the zero vector avoids a division
        // by zero.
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
        // Starts at 0.04 and loses 0.2 a second, so the upward push turns downward after 0.2
        // seconds.
        gravityVector = new Vector3(0f, gravityVector.Y - 0.2f * Clock.FrameDelta, 0f);
        Node.Move(dir * speed + gravityVector);
        var age = Clock.GameTime - startTime;
        sprRen.Color = sprRen.Color.WithAlpha(Numeric.Interpolate(1f, 0f, age));
        if (age > lifetime) Node.Destroy();
    }
}
