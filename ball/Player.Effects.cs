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
