using System.Numerics;
using RL = Raylib_cs;

namespace Flimble.Platform;

/// <summary>
/// A loaded font with its glyph metrics copied out of raylib, so that laying out a label looks
/// glyphs up in a dictionary instead of raylib's linear search, and text is drawn straight from
/// the string without converting it to UTF-8 every frame.
/// </summary>
internal sealed class FontFace
{
    /// <summary>Line pitch as a multiple of the font size.</summary>
    public const float LineSpacing = 1.15f;

    private readonly Dictionary<int, int> indexOf;
    private readonly float[] advance;
    private readonly float[] offsetX;
    private readonly float[] offsetY;
    private readonly RL.Rectangle[] source;
    private readonly int fallback;

    public unsafe FontFace(RL.Font font, bool builtIn)
    {
        Font = font;
        BuiltIn = builtIn;
        BaseSize = Math.Max(1, font.BaseSize);
        Padding = font.GlyphPadding;
        // The built-in bitmap font's glyphs touch each other; raylib spaces them by a tenth of the size.
        SpacingEm = builtIn ? 0.1f : 0f;
        TextureId = font.Texture.Id;
        TextureWidth = Math.Max(1, font.Texture.Width);
        TextureHeight = Math.Max(1, font.Texture.Height);

        var count = Math.Max(0, font.GlyphCount);
        indexOf = new Dictionary<int, int>(count);
        advance = new float[count];
        offsetX = new float[count];
        offsetY = new float[count];
        source = new RL.Rectangle[count];
        for (var i = 0; i < count; i++)
        {
            var glyph = font.Glyphs[i];
            var rect = font.Recs[i];
            indexOf.TryAdd(glyph.Value, i);
            advance[i] = glyph.AdvanceX != 0 ? glyph.AdvanceX : rect.Width;
            offsetX[i] = glyph.OffsetX;
            offsetY[i] = glyph.OffsetY;
            source[i] = rect;
        }
        fallback = indexOf.TryGetValue('?', out var q) ? q : 0;
    }

    public RL.Font Font { get; }
    public bool BuiltIn { get; }
    public int BaseSize { get; }
    public int Padding { get; }
    public float SpacingEm { get; }
    public uint TextureId { get; }
    public int TextureWidth { get; }
    public int TextureHeight { get; }
    public int GlyphCount => advance.Length;

    public int IndexOf(int codepoint) => indexOf.TryGetValue(codepoint, out var i) ? i : fallback;

    public float Advance(int index) => advance[index];

    /// <summary>The width of text[start..end) drawn at <paramref name="size"/> pixels.</summary>
    public float Measure(string text, int start, int end, float size)
    {
        if (GlyphCount == 0) return 0;
        var scale = size / BaseSize;
        var spacing = SpacingEm * size;
        var width = 0f;
        var glyphs = 0;
        for (var i = start; i < end; i++)
        {
            var cp = NextCodepoint(text, ref i, end);
            if (cp == '\r') continue;
            width += advance[IndexOf(cp)] * scale + spacing;
            glyphs++;
        }
        return glyphs > 0 ? width - spacing : 0;
    }

    /// <summary>
    /// Adds the quads of one line to the current batch (which must use this font's texture),
    /// its em box's top-left corner at <paramref name="origin"/>.
    /// </summary>
    public void EmitLine(string text, int start, int end, Vector2 origin, float size, RL.Color color)
    {
        if (GlyphCount == 0) return;
        var scale = size / BaseSize;
        var spacing = SpacingEm * size;
        var x = origin.X;
        var invW = 1f / TextureWidth;
        var invH = 1f / TextureHeight;
        for (var i = start; i < end; i++)
        {
            var cp = NextCodepoint(text, ref i, end);
            if (cp == '\r') continue;
            var g = IndexOf(cp);
            if (cp != ' ' && cp != '\t' && cp != '\u00A0')
            {
                var src = source[g];
                var x0 = x + (offsetX[g] - Padding) * scale;
                var y0 = origin.Y + (offsetY[g] - Padding) * scale;
                var w = (src.Width + 2 * Padding) * scale;
                var h = (src.Height + 2 * Padding) * scale;
                var u0 = (src.X - Padding) * invW;
                var v0 = (src.Y - Padding) * invH;
                var u1 = (src.X + src.Width + Padding) * invW;
                var v1 = (src.Y + src.Height + Padding) * invH;
                Paint.Quad(x0, y0, x0 + w, y0 + h, u0, v0, u1, v1, color, color);
            }
            x += advance[g] * scale + spacing;
        }
    }

    /// <summary>The codepoint at text[i], stepping over the low half of a surrogate pair.</summary>
    private static int NextCodepoint(string text, ref int i, int end)
    {
        var c = text[i];
        if (char.IsHighSurrogate(c) && i + 1 < end && char.IsLowSurrogate(text[i + 1]))
        {
            i++;
            return char.ConvertToUtf32(c, text[i]);
        }
        return c;
    }
}

/// <summary>
/// Fonts by file path, each loaded once with the glyphs the game's texts need
/// (<see cref="Characters"/>). A missing or unreadable file falls back to raylib's built-in font
/// (Latin only) with one log line.
/// </summary>
internal sealed class FontCache : IDisposable
{
    /// <summary>Glyphs are rasterised this large and scaled down; mipmaps keep small text smooth.</summary>
    public const int BaseSize = 96;

    /// <summary>Empty texels around each glyph in the atlas: raylib's own for TrueType fonts.</summary>
    private const int GlyphPadding = 4;

    private static readonly int[] Codepoints = BuildCodepoints();

    private readonly Dictionary<string, FontFace> faces = new();
    private readonly Dictionary<string, Task<Rasterised?>> pending = new();
    private readonly ILogSink log;
    private FontFace? builtIn;

    public FontCache(ILogSink log) => this.log = log;

    public FontFace BuiltIn => builtIn ??= new FontFace(RL.Raylib.GetFontDefault(), builtIn: true);

    /// <summary>
    /// Starts rasterising a font on a worker thread, so that the frame that first shows it only
    /// uploads it: with the few hundred glyphs at <see cref="BaseSize"/> pixels and their mipmaps,
    /// rasterising is most of the cost of a font. What goes wrong is reported by <see cref="Get"/>.
    /// </summary>
    public void Prefetch(FontAsset? asset)
    {
        if (asset is null || string.IsNullOrEmpty(asset.Path)) return;
        if (faces.ContainsKey(asset.Path) || pending.ContainsKey(asset.Path)) return;
        if (Resolve(asset.Path) is not { } file || !IsTrueType(file)) return;
        pending[asset.Path] = Task.Run(() => Rasterise(file));
    }

    public FontFace Get(FontAsset? asset)
    {
        if (asset is null || string.IsNullOrEmpty(asset.Path)) return BuiltIn;
        if (faces.TryGetValue(asset.Path, out var face)) return face;
        face = Load(asset.Path);
        faces[asset.Path] = face;
        return face;
    }

    private FontFace Load(string path)
    {
        Rasterised? glyphs;
        if (pending.Remove(path, out var started)) glyphs = started.GetAwaiter().GetResult();
        else
        {
            var file = Resolve(path);
            if (file is null)
            {
                log.Write($"font not found: {path}; text is drawn in the built-in font");
                return BuiltIn;
            }
            if (!IsTrueType(file)) return LoadOther(path, file);
            glyphs = Rasterise(file);
        }
        if (glyphs is null)
        {
            log.Write($"font could not be read: {path}; text is drawn in the built-in font");
            return BuiltIn;
        }
        return new FontFace(glyphs.Upload(), builtIn: false);
    }

    /// <summary>A font file raylib reads in some other format, loaded whole on this thread.</summary>
    private FontFace LoadOther(string path, string file)
    {
        var font = RL.Raylib.LoadFontEx(file, BaseSize, Codepoints, Codepoints.Length);
        // Raylib hands back its own font when it cannot read the file.
        if (font.Texture.Id == 0 || font.Texture.Id == RL.Raylib.GetFontDefault().Texture.Id || font.GlyphCount == 0)
        {
            log.Write($"font could not be read: {path}; text is drawn in the built-in font");
            return BuiltIn;
        }
        var texture = font.Texture;
        RL.Raylib.GenTextureMipmaps(ref texture);
        RL.Raylib.SetTextureFilter(texture, RL.TextureFilter.Trilinear);
        font.Texture = texture;
        return new FontFace(font, builtIn: false);
    }

    private static bool IsTrueType(string file) =>
        Path.GetExtension(file).ToLowerInvariant() is ".ttf" or ".otf";

    /// <summary>
    /// What raylib's LoadFontEx does before it touches the GPU: the glyphs rasterised, packed into
    /// an atlas the same way, with the atlas's mipmaps besides. Safe on any thread.
    /// </summary>
    private static unsafe Rasterised? Rasterise(string file)
    {
        RL.GlyphInfo* glyphs;
        try
        {
            // The file is needed only while its glyphs are rasterised, and not in the managed heap.
            using var bytes = NativeFileBytes.Read(file);
            if (bytes is null) return null;
            fixed (int* codepoints = Codepoints)
                glyphs = RL.Raylib.LoadFontData(bytes.Pointer, bytes.Length, BaseSize, codepoints, Codepoints.Length, RL.FontType.Default);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        if (glyphs == null) return null;

        RL.Rectangle* recs;
        var atlas = RL.Raylib.GenImageFontAtlas(glyphs, &recs, Codepoints.Length, BaseSize, GlyphPadding, 0);
        // The glyphs' own bitmaps are in the atlas now, and the renderer never draws them alone.
        for (var i = 0; i < Codepoints.Length; i++)
        {
            RL.Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
        if (!MipChain.Fits(atlas.Width, atlas.Height) || atlas.Format != RL.PixelFormat.UncompressedGrayAlpha)
            return new Rasterised(glyphs, recs, Codepoints.Length, atlas);
        // Raylib's atlas is white with the glyphs' coverage as alpha: the alpha alone is kept, in
        // place, and goes up as a coverage texture, of the rows that glyphs are drawn from only.
        var rows = RowsDrawnFrom(recs, Codepoints.Length, atlas.Height);
        var texels = (byte*)atlas.Data;
        for (var i = 0; i < atlas.Width * rows; i++) texels[i] = texels[2 * i + 1];
        var chain = MipChain.Adopt(atlas.Data, atlas.Width, rows, 1, RL.PixelFormat.UncompressedGrayscale);
        chain.BuildLevels();
        return new Rasterised(glyphs, recs, Codepoints.Length, chain);
    }

    /// <summary>
    /// How many of the atlas's rows to keep. Raylib sizes the atlas to a power of two and fills it
    /// row by row from the top, so the glyphs the game writes end some 620 rows down a 1024-row
    /// atlas (and raylib's white square for shapes, which the game never draws with, sits in the
    /// bottom corner). The rest is cut: below the last glyph's quad, rows are kept as far as half
    /// a texel of mipmap level 4 reaches (the smallest text, in the smallest window, is drawn
    /// from levels 2 and 3), rounded up to a multiple of 128, so that those levels are exact
    /// halvings of the same texels as before and every glyph samples what it sampled in the
    /// whole atlas. That takes a third off the font's memory, in the GPU's copy and in the one
    /// made here.
    /// </summary>
    private static unsafe int RowsDrawnFrom(RL.Rectangle* recs, int count, int height)
    {
        var bottom = 0f;
        for (var i = 0; i < count; i++) bottom = Math.Max(bottom, recs[i].Y + recs[i].Height);
        var reach = (int)MathF.Ceiling(bottom) + GlyphPadding + 8;
        var rows = (reach + MipChain.ExactSide - 1) / MipChain.ExactSide * MipChain.ExactSide;
        return Math.Clamp(rows, 1, height);
    }

    /// <summary>A font's glyphs and atlas in memory, waiting to be uploaded.</summary>
    private sealed unsafe class Rasterised
    {
        private readonly RL.GlyphInfo* glyphs;
        private readonly RL.Rectangle* recs;
        private readonly int count;
        private readonly MipChain? chain;
        // An atlas whose sides are not powers of two keeps to the GPU's mipmaps.
        private RL.Image plain;

        public Rasterised(RL.GlyphInfo* glyphs, RL.Rectangle* recs, int count, MipChain chain)
            : this(glyphs, recs, count) => this.chain = chain;

        public Rasterised(RL.GlyphInfo* glyphs, RL.Rectangle* recs, int count, RL.Image plain)
            : this(glyphs, recs, count) => this.plain = plain;

        private Rasterised(RL.GlyphInfo* glyphs, RL.Rectangle* recs, int count)
        {
            this.glyphs = glyphs;
            this.recs = recs;
            this.count = count;
        }

        /// <summary>The font as raylib's LoadFontEx would have made it, its atlas mipmapped.</summary>
        public RL.Font Upload()
        {
            RL.Texture2D texture;
            if (chain is not null)
            {
                texture = CoverageTexture.Upload(chain);
                // The copy here has pages of its own (2 MiB), and handing them back takes half a
                // millisecond of the first frame, which need not wait for it.
                Task.Run(chain.Dispose);
            }
            else
            {
                texture = RL.Raylib.LoadTextureFromImage(plain);
                RL.Raylib.UnloadImage(plain);
                plain = default;
                RL.Raylib.GenTextureMipmaps(ref texture);
                RL.Raylib.SetTextureFilter(texture, RL.TextureFilter.Trilinear);
            }
            return new RL.Font
            {
                BaseSize = BaseSize,
                GlyphCount = count,
                GlyphPadding = GlyphPadding,
                Texture = texture,
                Recs = recs,
                Glyphs = glyphs,
            };
        }

        /// <summary>Lets go of a font that was never uploaded.</summary>
        public void Free()
        {
            chain?.Dispose();
            if (plain.Data != null) RL.Raylib.UnloadImage(plain);
            RL.Raylib.UnloadFontData(glyphs, count);
            RL.Raylib.MemFree(recs);
        }
    }

    /// <summary>A relative path is looked for in the working folder, then beside the program.</summary>
    private static string? Resolve(string path)
    {
        if (File.Exists(path)) return Path.GetFullPath(path);
        if (Path.IsPathRooted(path)) return null;
        var besideProgram = Path.Combine(AppContext.BaseDirectory, path);
        return File.Exists(besideProgram) ? besideProgram : null;
    }

    /// <summary>
    /// The characters every font is rasterised with: what the game writes in English and Russian,
    /// and no more, since each glyph at <see cref="BaseSize"/> pixels takes room in the atlas (and
    /// so in memory and in the first frame's upload). Printable ASCII covers the English texts and
    /// whatever is written at run time (digits, percents); the Russian alphabet the Russian ones;
    /// then the marks and symbols the interface uses. A character outside the set is drawn as "?".
    /// </summary>
    public static IReadOnlyList<int> Characters => Codepoints;

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (var c = 0x20; c <= 0x7E; c++) list.Add(c);
        // Ё, А…я, ё.
        list.Add(0x401);
        for (var c = 0x410; c <= 0x44F; c++) list.Add(c);
        list.Add(0x451);
        // No-break space, quotes « », degree, plus-minus, middle dot, times, divide, pi.
        list.AddRange(new[] { 0xA0, 0xAB, 0xBB, 0xB0, 0xB1, 0xB7, 0xD7, 0xF7, 0x3C0 });
        // Dashes, quotes, bullet, ellipsis, minus, numero, check mark, star, arrows.
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2212, 0x2116, 0x2713, 0x2605, 0x2190, 0x2192 });
        // The symbols on the round buttons: note, slash, half and empty circle, menu bars, play, cross.
        list.AddRange(new[] { 0x266A, 0x2572, 0x25D0, 0x25CB, 0x2261, 0x25B6, 0x2715 });
        return list.ToArray();
    }

    public void Dispose()
    {
        // A font prefetched but never drawn: what its worker made is let go once it is done.
        foreach (var started in pending.Values)
            started.ContinueWith(static t => t.Result?.Free(), TaskContinuationOptions.OnlyOnRanToCompletion);
        pending.Clear();
        foreach (var face in faces.Values)
            if (!face.BuiltIn) RL.Raylib.UnloadFont(face.Font);
        faces.Clear();
    }
}
