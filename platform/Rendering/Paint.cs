using RL = Raylib_cs;
using Rlgl = Raylib_cs.Rlgl;

namespace Flimble.Platform;

/// <summary>A horizontal slice of a shape, from a top colour to a bottom colour (window pixels, y down).</summary>
internal struct Band
{
    public float Top;
    public float Bottom;
    public RL.Color TopColor;
    public RL.Color BottomColor;

    public Band(float top, float bottom, RL.Color topColor, RL.Color bottomColor)
    {
        Top = top;
        Bottom = bottom;
        TopColor = topColor;
        BottomColor = bottomColor;
    }

    public readonly RL.Color At(float y)
    {
        var span = Bottom - Top;
        return span <= 0 ? TopColor : Paint.Lerp(TopColor, BottomColor, (y - Top) / span);
    }
}

/// <summary>
/// Everything the renderer draws goes through these few quad emitters, straight into raylib's
/// vertex batch: per-vertex colours give the gradients and the lit bands, and one mask texture
/// (<see cref="ShapeAtlas"/>) gives every round edge its anti-aliasing, so consecutive shapes
/// share one draw call however they are shaped.
/// </summary>
internal static class Paint
{
    public static RL.Color ToRl(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public static RL.Color ToRl(Color c, float alpha) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(alpha));

    public static RL.Color WithAlpha(RL.Color c, byte alpha) => new(c.R, c.G, c.B, alpha);

    /// <summary>The colour moved towards white by <paramref name="amount"/> (0 to 1).</summary>
    public static RL.Color Lighten(RL.Color c, float amount) =>
        new((byte)(c.R + (255 - c.R) * amount), (byte)(c.G + (255 - c.G) * amount), (byte)(c.B + (255 - c.B) * amount), c.A);

    /// <summary>The colour's brightness multiplied by <paramref name="factor"/> (0 to 1).</summary>
    public static RL.Color Darken(RL.Color c, float factor) =>
        new((byte)(c.R * factor), (byte)(c.G * factor), (byte)(c.B * factor), c.A);

    public static RL.Color Lerp(RL.Color a, RL.Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new RL.Color(
            (byte)(a.R + (b.R - a.R) * t + 0.5f), (byte)(a.G + (b.G - a.G) * t + 0.5f),
            (byte)(a.B + (b.B - a.B) * t + 0.5f), (byte)(a.A + (b.A - a.A) * t + 0.5f));
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    public static void Begin(uint textureId)
    {
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(RL.DrawMode.Quads);
    }

    public static void End() => Rlgl.End();

    /// <summary>
    /// One quad between Begin and End, the top edge in one colour and the bottom in another.
    /// Vertices go top-left, bottom-left, bottom-right, top-right: the winding raylib's own
    /// quads use, which its back-face culling keeps.
    /// </summary>
    public static void Quad(float x0, float y0, float x1, float y1,
        float u0, float v0, float u1, float v1, RL.Color top, RL.Color bottom)
    {
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex2f(x0, y0);
        Rlgl.Color4ub(bottom.R, bottom.G, bottom.B, bottom.A);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex2f(x0, y1);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex2f(x1, y1);
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex2f(x1, y0);
    }

    /// <summary>
    /// A rectangle with corners rounded by <paramref name="radius"/> (clamped to half the shorter
    /// side, so radius = height / 2 gives round ends), coloured band by band. It is cut into a
    /// 3×3 grid: the corners and edges take their coverage from the atlas circle, whose texture
    /// coordinates are linear inside each cell, so a band may cut any cell anywhere.
    /// </summary>
    public static void Rounded(ShapeAtlas atlas, float x0, float y0, float x1, float y1, float radius, ReadOnlySpan<Band> bands)
    {
        var w = x1 - x0;
        var h = y1 - y0;
        if (w <= 0 || h <= 0) return;
        var r = Math.Clamp(radius, 0f, Math.Min(w, h) * 0.5f);
        Span<float> xs = [x0, x0 + r, x1 - r, x1];
        Span<float> ys = [y0, y0 + r, y1 - r, y1];
        Span<float> u0 = [ShapeAtlas.CircleU0, ShapeAtlas.CircleUMid, ShapeAtlas.CircleUMid];
        Span<float> u1 = [ShapeAtlas.CircleUMid, ShapeAtlas.CircleUMid, ShapeAtlas.CircleU1];

        Rlgl.CheckRenderBatchLimit(36 * bands.Length);
        Begin(atlas.TextureId);
        foreach (ref readonly var band in bands)
        {
            for (var row = 0; row < 3; row++)
            {
                var a = Math.Max(band.Top, ys[row]);
                var b = Math.Min(band.Bottom, ys[row + 1]);
                if (b - a <= 0.001f) continue;
                var va = RowV(row, a, y0, y1, r);
                var vb = RowV(row, b, y0, y1, r);
                var ca = band.At(a);
                var cb = band.At(b);
                for (var col = 0; col < 3; col++)
                    if (xs[col + 1] - xs[col] > 0.001f)
                        Quad(xs[col], a, xs[col + 1], b, u0[col], va, u1[col], vb, ca, cb);
            }
        }
        End();
    }

    private static float RowV(int row, float y, float y0, float y1, float r) => row switch
    {
        0 => 0.5f * (y - y0) / r,
        1 => 0.5f,
        _ => 0.5f + 0.5f * (y - (y1 - r)) / r,
    };

    /// <summary>
    /// A rectangle showing a texture, coloured band by band; the texture coordinates run from
    /// (uLeft, vTop) at the top-left corner to (uRight, vBottom) at the bottom-right.
    /// </summary>
    public static void Textured(uint textureId, float x0, float y0, float x1, float y1,
        float uLeft, float vTop, float uRight, float vBottom, ReadOnlySpan<Band> bands)
    {
        var h = y1 - y0;
        if (x1 - x0 <= 0 || h <= 0) return;
        Rlgl.CheckRenderBatchLimit(4 * bands.Length);
        Begin(textureId);
        foreach (ref readonly var band in bands)
        {
            var a = Math.Max(band.Top, y0);
            var b = Math.Min(band.Bottom, y1);
            if (b - a <= 0.001f) continue;
            var va = vTop + (vBottom - vTop) * (a - y0) / h;
            var vb = vTop + (vBottom - vTop) * (b - y0) / h;
            Quad(x0, a, x1, b, uLeft, va, uRight, vb, band.At(a), band.At(b));
        }
        End();
    }

    /// <summary>A rectangle in one colour, or a vertical gradient when the two differ.</summary>
    public static void Solid(ShapeAtlas atlas, float x0, float y0, float x1, float y1, RL.Color top, RL.Color bottom)
    {
        Begin(atlas.TextureId);
        Quad(x0, y0, x1, y1, ShapeAtlas.SolidU, ShapeAtlas.SolidV, ShapeAtlas.SolidU, ShapeAtlas.SolidV, top, bottom);
        End();
    }

    /// <summary>A whole atlas cell (the circle or the glow) stretched over a rectangle.</summary>
    public static void Cell(ShapeAtlas atlas, float x0, float y0, float x1, float y1, float u0, float u1, RL.Color color)
    {
        Begin(atlas.TextureId);
        Quad(x0, y0, x1, y1, u0, 0f, u1, 1f, color, color);
        End();
    }
}
