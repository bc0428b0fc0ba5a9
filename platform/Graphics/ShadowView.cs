using System.Numerics;

namespace Flimble.Platform;

/// <summary>
/// Draws soft drop shadows of the play field while its node is active: every mesh and sprite on
/// the listed layers is drawn once more, offset and in the shadow colour, behind itself.
/// </summary>
public sealed class ShadowView : Component
{
    public Vector2 Offset { get; set; } = new(0.12f, -0.12f);
    public Color Color { get; set; } = new(0f, 0f, 0f, 0.28f);

    /// <summary>Only visuals at a depth nearer than this cast shadows (the backdrop does not).</summary>
    public float MaxDepth { get; set; } = 5f;
}
