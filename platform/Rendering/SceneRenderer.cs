using System.Numerics;
using System.Runtime.InteropServices;
using RL = Raylib_cs;

namespace Flimble.Platform;

/// <summary>
/// Draws the scene as the main camera sees it into a viewport of the current raylib window:
/// the camera's background, the world's meshes and sprites from far to near (with the drop
/// shadows of the play field under them while a <see cref="ShadowView"/> is active), then every
/// canvas's interface. Call it between raylib's BeginDrawing and EndDrawing; it must be
/// disposed before the window closes, since it owns textures and fonts on the GPU.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private readonly List<Visual> visuals = new();
    private readonly List<Canvas> canvases = new();
    private readonly List<UiItem> interfaceItems = new();
    private readonly TextureCache textures = new();
    private readonly FontCache fonts;
    private readonly List<FontAsset> warmFonts = new();
    private readonly List<Texture> warmTextures = new();
    private ShapeAtlas? atlas;
    // The atlas's masks are drawn on a worker from the moment the renderer exists.
    private Task<MipChain>? atlasMasks = Task.Run(ShapeAtlas.DrawMasks);
    private ShadowView? shadow;
    private int sceneOrder;
    private long frame;

    // The world-to-window mapping of the frame being drawn.
    private float pixelsPerUnit;
    private float centreX;
    private float centreY;
    private Vector3 eye;

    public SceneRenderer(ILogSink log) => fonts = new FontCache(log);

    /// <summary>
    /// Starts rasterising, on worker threads, every font the scene's labels use, shown or not
    /// yet, so that the first frame that shows them does not wait as long; and notes those fonts
    /// and the textures the scene's pieces, pictures and panels show, for <see cref="WarmUp"/>.
    /// </summary>
    public void Prefetch(Scene scene)
    {
        foreach (var node in scene.AllNodes())
            foreach (var component in node.Components)
            {
                switch (component)
                {
                    case Label label:
                        fonts.Prefetch(label.Font);
                        if (label.Font is { } font && !warmFonts.Contains(font)) warmFonts.Add(font);
                        break;
                    case MeshRenderer { Shape: not MeshShape.RoundedBlock, Material.MainTexture: { } texture }:
                        NoteForWarmUp(texture);
                        break;
                    case SpriteRenderer { Shape: SpriteShape.Picture, Texture: { } picture }:
                        NoteForWarmUp(picture);
                        break;
                    case Panel { Texture: { } panelTexture }:
                        NoteForWarmUp(panelTexture);
                        break;
                }
            }
    }

    private void NoteForWarmUp(Texture texture)
    {
        if (!warmTextures.Contains(texture)) warmTextures.Add(texture);
    }

    /// <summary>
    /// Readies the GPU for the first frame without drawing a pixel or reading the scene, so that
    /// it can run while the first step does: the shape atlas, the fonts and the textures noted by
    /// <see cref="Prefetch"/> go up, and a quad of no size is drawn with each of them in the
    /// frame's state. A software OpenGL (Mesa's llvmpipe) compiles, or reads from its cache, the
    /// code it draws a kind of texture with the first time one is drawn, and it is that first
    /// draw that took most of the first frame's drawing. A texture the frame does not draw after
    /// all is let go like any other that stopped being drawn; one that was not noted goes up when
    /// it is first drawn, as every texture did before.
    /// </summary>
    public void WarmUp(Viewport viewport)
    {
        if (viewport.IsEmpty) return;
        // The state the frame draws in: the shader the driver builds depends on it.
        RL.Rlgl.DisableDepthMask();
        atlas ??= new ShapeAtlas(TakeAtlasMasks());
        RL.Raylib.BeginScissorMode(viewport.X, viewport.Y, viewport.Width, viewport.Height);
        Paint.Begin(atlas.TextureId);
        Paint.Quad(0f, 0f, 0f, 0f, ShapeAtlas.SolidU, ShapeAtlas.SolidV, ShapeAtlas.SolidU, ShapeAtlas.SolidV, RL.Color.White, RL.Color.White);
        Paint.End();
        foreach (var font in warmFonts)
        {
            Paint.Begin(fonts.Get(font).TextureId);
            Paint.Quad(0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, RL.Color.White, RL.Color.White);
            Paint.End();
        }
        // Drawn in the frame to come, as far as the cache's keeping is concerned.
        foreach (var texture in warmTextures)
        {
            Paint.Begin(textures.Get(texture, frame + 1).Id);
            Paint.Quad(0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, RL.Color.White, RL.Color.White);
            Paint.End();
        }
        warmFonts.Clear();
        warmTextures.Clear();
        RL.Raylib.EndScissorMode();
    }

    private struct Visual
    {
        public MeshRenderer? Mesh;
        public SpriteRenderer? Sprite;
        public float Z;
        public int SortOrder;
        public int SceneOrder;
        // Window pixels, y down.
        public float X0, Y0, X1, Y1;
    }

    /// <summary>Far to near, then by sort order, then in scene order. Cached: a fresh delegate a frame is garbage.</summary>
    private static readonly Comparison<Visual> DrawOrder = static (a, b) =>
    {
        var byDepth = b.Z.CompareTo(a.Z);
        if (byDepth != 0) return byDepth;
        var bySort = a.SortOrder.CompareTo(b.SortOrder);
        return bySort != 0 ? bySort : a.SceneOrder.CompareTo(b.SceneOrder);
    };

    public void Draw(Engine engine, Viewport viewport)
    {
        // What a warm-up that never ran would have readied is not held on to.
        if (frame++ == 0)
        {
            warmFonts.Clear();
            warmTextures.Clear();
        }
        // Nothing is drawn with the depth buffer, yet clearing it was the costliest single step
        // of the software rasteriser's frame (it keeps the stencil bits, word by word, through
        // every sample). With depth writes off, the clear leaves it alone and fills the colour only.
        RL.Rlgl.DisableDepthMask();
        RL.Raylib.ClearBackground(RL.Color.Black);
        if (viewport.IsEmpty) return;
        atlas ??= new ShapeAtlas(TakeAtlasMasks());

        Collect(engine.Scene);
        RL.Raylib.BeginScissorMode(viewport.X, viewport.Y, viewport.Width, viewport.Height);

        var camera = engine.MainCamera;
        if (camera is { IsRunning: true }) DrawWorld(camera, viewport);
        else DrawBackground(RL.Color.Black, viewport);
        foreach (var canvas in canvases) DrawInterface(canvas, viewport);

        RL.Raylib.EndScissorMode();
        textures.Sweep(frame);
    }

    private MipChain TakeAtlasMasks()
    {
        var masks = atlasMasks?.GetAwaiter().GetResult() ?? ShapeAtlas.DrawMasks();
        atlasMasks = null;
        return masks;
    }

    // ---- gathering ----

    private void Collect(Scene scene)
    {
        visuals.Clear();
        canvases.Clear();
        shadow = null;
        sceneOrder = 0;
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++) Visit(roots[i]);
    }

    private void Visit(Node node)
    {
        if (!node.ActiveInHierarchy) return;
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Enabled || c.IsDestroyed) continue;
            switch (c)
            {
                case MeshRenderer mesh:
                    visuals.Add(new Visual { Mesh = mesh, Z = node.Position.Z, SortOrder = mesh.SortOrder, SceneOrder = sceneOrder++ });
                    break;
                case SpriteRenderer sprite:
                    visuals.Add(new Visual { Sprite = sprite, Z = node.Position.Z, SortOrder = sprite.SortOrder, SceneOrder = sceneOrder++ });
                    break;
                case ShadowView view:
                    shadow ??= view;
                    break;
                case Canvas canvas:
                    canvases.Add(canvas);
                    break;
            }
        }
        var children = node.Children;
        for (var i = 0; i < children.Count; i++) Visit(children[i]);
    }

    // ---- the world ----

    private void DrawWorld(Camera camera, Viewport viewport)
    {
        eye = camera.Node.Position;
        pixelsPerUnit = viewport.Height / (2f * Math.Max(camera.HalfHeight, 1e-6f));
        centreX = viewport.X + viewport.Width * 0.5f;
        centreY = viewport.Y + viewport.Height * 0.5f;

        // Place every visual on the window and drop what the camera cannot see, before sorting.
        var margin = shadow is null ? 0f : Math.Max(Math.Abs(shadow.Offset.X), Math.Abs(shadow.Offset.Y)) * pixelsPerUnit;
        var near = eye.Z + camera.NearClip;
        var span = CollectionsMarshal.AsSpan(visuals);
        var kept = 0;
        for (var i = 0; i < span.Length; i++)
        {
            ref var v = ref span[i];
            if (v.Z < near) continue;
            var node = v.Mesh?.Node ?? v.Sprite!.Node;
            var size = v.Mesh?.Size ?? v.Sprite!.Size;
            var offset = v.Mesh?.Offset ?? v.Sprite!.Offset;
            var scale = node.WorldScale;
            var centre = node.Position;
            var half = new Vector2(Math.Abs(size.X * scale.X), Math.Abs(size.Y * scale.Y)) * 0.5f;
            var cx = centre.X + offset.X * scale.X;
            var cy = centre.Y + offset.Y * scale.Y;
            v.X0 = ToWindowX(cx - half.X);
            v.X1 = ToWindowX(cx + half.X);
            v.Y0 = ToWindowY(cy + half.Y);
            v.Y1 = ToWindowY(cy - half.Y);
            if (v.X1 < viewport.X - margin || v.X0 > viewport.X + viewport.Width + margin
                || v.Y1 < viewport.Y - margin || v.Y0 > viewport.Y + viewport.Height + margin) continue;
            span[kept++] = v;
        }
        span = span[..kept];
        span.Sort(DrawOrder);

        // The backdrop usually hides the camera's background entirely; filling the window for
        // nothing costs the software rasteriser a sixth of the frame.
        if (span.Length == 0 || !HidesViewport(in span[0], viewport))
            DrawBackground(Paint.ToRl(camera.Background, 1f), viewport);

        var shadowsDrawn = shadow is null;
        for (var i = 0; i < span.Length; i++)
        {
            // Shadows fall on what lies behind the play field, so they go down once everything
            // farther than the shadow depth is drawn and before the first thing that casts one.
            if (!shadowsDrawn && span[i].Z < shadow!.MaxDepth)
            {
                DrawShadows(span[i..], shadow);
                shadowsDrawn = true;
            }
            DrawVisual(in span[i]);
        }
    }

    private void DrawBackground(RL.Color color, Viewport viewport) =>
        Paint.Solid(atlas!, viewport.X, viewport.Y, viewport.X + viewport.Width, viewport.Y + viewport.Height, color, color);

    /// <summary>
    /// Whether the visual drawn first leaves nothing of what lies under it to see: a textured
    /// quad over the whole viewport, opaque in both its colours and in every texel. Whatever was
    /// drawn before it, background or shadows, would be painted over pixel for pixel.
    /// </summary>
    private bool HidesViewport(in Visual v, Viewport viewport)
    {
        if (v.Mesh is not { Shape: MeshShape.Quad, Material: { MainTexture: { } texture } material }) return false;
        if (v.X0 > viewport.X || v.Y0 > viewport.Y
            || v.X1 < viewport.X + viewport.Width || v.Y1 < viewport.Y + viewport.Height) return false;
        if (material.Shading != Shading.Opaque)
        {
            if (Paint.ToRl(material.Color).A != 255) return false;
            if (material.HasColor("_Color2") && Paint.ToRl(material.GetColor("_Color2")).A != 255) return false;
        }
        return textures.IsOpaque(texture, frame);
    }

    private float ToWindowX(float worldX) => centreX + (worldX - eye.X) * pixelsPerUnit;

    private float ToWindowY(float worldY) => centreY - (worldY - eye.Y) * pixelsPerUnit;

    private void DrawShadows(ReadOnlySpan<Visual> casters, ShadowView view)
    {
        var dx = view.Offset.X * pixelsPerUnit;
        var dy = -view.Offset.Y * pixelsPerUnit;
        foreach (ref readonly var v in casters)
        {
            float alpha;
            if (v.Mesh is { } mesh)
                alpha = mesh.Material.Shading == Shading.Opaque ? 1f : mesh.Material.Color.A;
            else alpha = v.Sprite!.Color.A;
            var color = Paint.ToRl(view.Color, view.Color.A * alpha);
            if (color.A == 0) continue;
            DrawShape(in v, v.X0 + dx, v.Y0 + dy, v.X1 + dx, v.Y1 + dy, color, shadowPass: true);
        }
    }

    private void DrawVisual(in Visual v) => DrawShape(in v, v.X0, v.Y0, v.X1, v.Y1, default, shadowPass: false);

    /// <summary>Draws one visual in its own colours, or flat in <paramref name="shadowColor"/> for its shadow.</summary>
    private void DrawShape(in Visual v, float x0, float y0, float x1, float y1, RL.Color shadowColor, bool shadowPass)
    {
        var a = atlas!;
        if (v.Mesh is { } mesh)
        {
            var material = mesh.Material;
            var opaque = material.Shading == Shading.Opaque;
            var top = shadowPass ? shadowColor : Paint.ToRl(material.Color, opaque ? 1f : material.Color.A);
            var h = y1 - y0;
            Span<Band> bands = stackalloc Band[3];
            int count;
            if (shadowPass)
            {
                bands[0] = new Band(y0, y1, top, top);
                count = 1;
            }
            else if (mesh.Shape == MeshShape.Quad)
            {
                var bottom = top;
                if (material.HasColor("_Color2"))
                {
                    var c2 = material.GetColor("_Color2");
                    bottom = Paint.ToRl(c2, opaque ? 1f : c2.A);
                }
                bands[0] = new Band(y0, y1, top, bottom);
                count = 1;
            }
            else count = SlabBands(bands, y0, y1, h, top);

            var radius = mesh.Shape == MeshShape.RoundedBlock ? h * 0.5f : 0f;
            if (!shadowPass && material.MainTexture is { } texture && mesh.Shape != MeshShape.RoundedBlock)
            {
                var gpu = textures.Get(texture, frame);
                // Texture coordinates count from the bottom-left like the game's textures do;
                // the GPU's run from the top row down.
                var s = material.TextureScale;
                var o = material.TextureOffset;
                Paint.Textured(gpu.Id, x0, y0, x1, y1, o.X, 1f - (o.Y + s.Y), o.X + s.X, 1f - o.Y, bands[..count]);
            }
            else Paint.Rounded(a, x0, y0, x1, y1, radius, bands[..count]);
            return;
        }

        var sprite = v.Sprite!;
        var color = shadowPass ? shadowColor : Paint.ToRl(sprite.Color);
        switch (sprite.Shape)
        {
            case SpriteShape.Circle:
                Paint.Cell(a, x0, y0, x1, y1, ShapeAtlas.CircleU0, ShapeAtlas.CircleU1, color);
                break;
            case SpriteShape.Glow:
                Paint.Cell(a, x0, y0, x1, y1, ShapeAtlas.GlowU0, ShapeAtlas.GlowU1, color);
                break;
            case SpriteShape.Square:
                Paint.Solid(a, x0, y0, x1, y1, color, color);
                break;
            case SpriteShape.Streak:
                Paint.Solid(a, x0, y0, x1, y1, color, Paint.WithAlpha(color, 0));
                break;
            case SpriteShape.Picture when sprite.Texture is { } picture:
                var gpu = textures.Get(picture, frame);
                Span<Band> band = [new Band(y0, y1, color, color)];
                Paint.Textured(gpu.Id, x0, y0, x1, y1, 0f, 0f, 1f, 1f, band);
                break;
        }
    }

    /// <summary>
    /// A platform piece seen from slightly above: a bright rim along the top, the face shading
    /// gently downwards, and a dark underside, so a flat rectangle reads as a slab.
    /// </summary>
    private static int SlabBands(Span<Band> bands, float y0, float y1, float h, RL.Color c)
    {
        var rimBottom = y0 + h * 0.2f;
        var baseTop = y1 - h * 0.16f;
        bands[0] = new Band(y0, rimBottom, Paint.Lighten(c, 0.42f), Paint.Lighten(c, 0.2f));
        bands[1] = new Band(rimBottom, baseTop, c, Paint.Darken(c, 0.9f));
        bands[2] = new Band(baseTop, y1, Paint.Darken(c, 0.68f), Paint.Darken(c, 0.55f));
        return 3;
    }

    // ---- the interface ----

    private void DrawInterface(Canvas canvas, Viewport viewport)
    {
        var reference = canvas.ReferenceResolution;
        if (reference.Y <= 0) return;
        var ppu = viewport.Height / reference.Y;
        var left = (float)viewport.X;
        var bottom = (float)(viewport.Y + viewport.Height);
        UiLayout.Collect(canvas, interfaceItems);
        foreach (var item in interfaceItems)
        {
            var node = item.Node;
            var x0 = left + item.Rect.Min.X * ppu;
            var x1 = left + item.Rect.Max.X * ppu;
            var y0 = bottom - item.Rect.Max.Y * ppu;
            var y1 = bottom - item.Rect.Min.Y * ppu;
            var unit = ppu * item.Scale;

            if (node.Get<Panel>() is { Enabled: true, IsDestroyed: false } panel)
                DrawPanel(panel, x0, y0, x1, y1, unit, item.Alpha);
            if (node.Get<Slider>() is { Enabled: true, IsDestroyed: false } slider)
                DrawSlider(slider, x0, y0, x1, y1, unit, item.Alpha);
            if (node.Get<Label>() is { Enabled: true, IsDestroyed: false } label && label.Text.Length > 0)
            {
                var face = fonts.Get(label.Font);
                var size = label.FontSize * unit;
                if (node.Get<DropShadow>() is { Enabled: true, IsDestroyed: false } drop)
                {
                    var dx = drop.Offset.X * unit;
                    var dy = -drop.Offset.Y * unit;
                    DrawText(face, label.Text, size, label.Align, x0 + dx, x1 + dx, (y0 + y1) * 0.5f + dy,
                        Paint.ToRl(drop.Color, drop.Color.A * item.Alpha));
                }
                DrawText(face, label.Text, size, label.Align, x0, x1, (y0 + y1) * 0.5f,
                    Paint.ToRl(label.Color, label.Color.A * item.Alpha));
            }
        }
    }

    private void DrawPanel(Panel panel, float x0, float y0, float x1, float y1, float unit, float alpha)
    {
        var color = Paint.ToRl(panel.Color, panel.Color.A * alpha);
        var radius = panel.CornerRadius * unit;
        if (panel.Texture is { } texture)
        {
            var gpu = textures.Get(texture, frame);
            Span<Band> band = [new Band(y0, y1, color, color)];
            Paint.Textured(gpu.Id, x0, y0, x1, y1, 0f, 0f, 1f, 1f, band);
        }
        else if (color.A > 0)
        {
            Span<Band> band = [new Band(y0, y1, color, color)];
            Paint.Rounded(atlas!, x0, y0, x1, y1, radius, band);
        }

        if (panel.OutlineWidth <= 0) return;
        var outline = Paint.ToRl(panel.OutlineColor, panel.OutlineColor.A * alpha);
        if (outline.A == 0) return;
        // Raylib draws the line outside the rectangle it is given; inset it so the outline
        // stays inside the panel's own rectangle.
        var width = panel.OutlineWidth * unit;
        var inner = new RL.Rectangle(x0 + width, y0 + width, x1 - x0 - 2 * width, y1 - y0 - 2 * width);
        if (inner.Width <= 0 || inner.Height <= 0) return;
        var innerRadius = Math.Max(0f, radius - width);
        var roundness = innerRadius <= 0 ? 0f : Math.Min(1f, innerRadius / (Math.Min(inner.Width, inner.Height) * 0.5f));
        RL.Raylib.DrawRectangleRoundedLinesEx(inner, roundness, 12, width, outline);
    }

    private void DrawSlider(Slider slider, float x0, float y0, float x1, float y1, float unit, float alpha)
    {
        var radius = slider.CornerRadius * unit;
        var back = Paint.ToRl(slider.BackColor, slider.BackColor.A * alpha);
        Span<Band> band = [new Band(y0, y1, back, back)];
        if (back.A > 0) Paint.Rounded(atlas!, x0, y0, x1, y1, radius, band);
        if (slider.Value <= 0) return;
        var fill = Paint.ToRl(slider.FillColor, slider.FillColor.A * alpha);
        band[0] = new Band(y0, y1, fill, fill);
        if (fill.A > 0) Paint.Rounded(atlas!, x0, y0, x0 + (x1 - x0) * slider.Value, y1, radius, band);
    }

    /// <summary>Lines of text aligned between left and right, the block centred on centreY.</summary>
    private static void DrawText(FontFace face, string text, float size, TextAlign align, float left, float right, float centreY, RL.Color color)
    {
        if (size <= 0 || color.A == 0) return;
        var lines = 1;
        foreach (var ch in text)
            if (ch == '\n') lines++;
        var pitch = size * FontFace.LineSpacing;
        var top = centreY - (pitch * (lines - 1) + size) * 0.5f;

        RL.Rlgl.CheckRenderBatchLimit(4 * text.Length);
        Paint.Begin(face.TextureId);
        var start = 0;
        while (start <= text.Length)
        {
            var end = text.IndexOf('\n', start);
            if (end < 0) end = text.Length;
            // Centred text is centred on what shows: a leading space (" 42%") must not push it aside.
            var first = start;
            if (align == TextAlign.Center)
                while (first < end && text[first] == ' ') first++;
            var width = face.Measure(text, first, end, size);
            var x = align switch
            {
                TextAlign.Left => left,
                TextAlign.Right => right - width,
                _ => (left + right - width) * 0.5f,
            };
            face.EmitLine(text, first, end, new Vector2(x, top), size, color);
            top += pitch;
            start = end + 1;
        }
        Paint.End();
    }

    public void Dispose()
    {
        textures.Dispose();
        fonts.Dispose();
        atlas?.Dispose();
        atlas = null;
        // Masks drawn for a renderer that never drew: let go of them once their worker is done.
        atlasMasks?.ContinueWith(static t => t.Result.Dispose(), TaskContinuationOptions.OnlyOnRanToCompletion);
        atlasMasks = null;
    }
}
