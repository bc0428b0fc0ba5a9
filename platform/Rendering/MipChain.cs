using RL = Raylib_cs;

namespace Flimble.Platform;

/// <summary>
/// A texture's pixels followed by all its mipmap levels down to 1×1, in the layout raylib uploads
/// in one go, held in raylib's native memory and let go as soon as the GPU has its copy.
///
/// The levels are made here rather than by the GPU because a software OpenGL (Mesa's llvmpipe,
/// which is what the game runs on without a graphics card) compiles the shaders of its mipmap
/// path the first time it builds mipmaps for a pixel format: some 75 ms each for the shape atlas
/// and the font, a quarter of the game's start-up. Averaging on the CPU takes a few milliseconds,
/// can run off the main thread, and, rounding as llvmpipe does, gives the very levels it made.
/// Textures whose sides are powers of two are halved here (<see cref="Fits"/>); a picture of any
/// other size goes to the GPU, whose filtering of odd sizes this does not copy. A chain can also
/// be made of sides that are multiples of <see cref="ExactSide"/> (the font's atlas cut to the rows
/// its glyphs fill): its first seven levels are exact halvings, and below them, in levels nothing
/// is drawn from, an odd last row or column is left out of the average.
/// </summary>
internal sealed unsafe class MipChain : IDisposable
{
    private byte* data;

    private MipChain(byte* data, int width, int height, int channels, RL.PixelFormat format)
    {
        this.data = data;
        Width = width;
        Height = height;
        Channels = channels;
        Format = format;
        Levels = CountLevels(width, height);
    }

    public int Width { get; }
    public int Height { get; }
    public int Channels { get; }
    public int Levels { get; }
    public RL.PixelFormat Format { get; }

    /// <summary>The full-size level, to be filled before <see cref="BuildLevels"/>.</summary>
    public Span<byte> Base => new(Alive(), Width * Height * Channels);

    /// <summary>The pixels of one level, 0 being the full size.</summary>
    public ReadOnlySpan<byte> Level(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, Levels);
        var start = Alive();
        int w = Width, h = Height;
        for (var i = 0; i < index; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) start += w * h * Channels;
        return new ReadOnlySpan<byte>(start, w * h * Channels);
    }

    /// <summary>A side that is a multiple of this is halved exactly through seven levels.</summary>
    public const int ExactSide = 128;

    /// <summary>Whether the chain can be built here: both sides are powers of two.</summary>
    public static bool Fits(int width, int height) =>
        width > 0 && height > 0 && (width & (width - 1)) == 0 && (height & (height - 1)) == 0;

    /// <summary>A chain of 8-bit pixels of <paramref name="channels"/> bytes each (4 for RGBA, 2 for grey and alpha), its base still empty.</summary>
    public static MipChain Allocate(int width, int height, int channels, RL.PixelFormat format)
    {
        Check(width, height);
        return new MipChain((byte*)RL.Raylib.MemAlloc(Size(width, height, channels)), width, height, channels, format);
    }

    /// <summary>
    /// Takes over pixels raylib allocated (an image's data), resizing the block to hold the levels
    /// below (a big block grows in place, so the base is not copied). The base is the first
    /// <paramref name="height"/> rows of the block.
    /// </summary>
    public static MipChain Adopt(void* pixels, int width, int height, int channels, RL.PixelFormat format)
    {
        Check(width, height);
        var grown = (byte*)RL.Raylib.MemRealloc(pixels, Size(width, height, channels));
        if (grown == null) throw new OutOfMemoryException($"no room for the mipmaps of a {width}×{height} texture");
        return new MipChain(grown, width, height, channels, format);
    }

    /// <summary>The chain of the given pixels.</summary>
    public static MipChain Build(ReadOnlySpan<byte> pixels, int width, int height, int channels, RL.PixelFormat format)
    {
        if (pixels.Length != width * height * channels) throw new ArgumentException($"{pixels.Length} bytes do not make {width}×{height} pixels of {channels} bytes");
        var chain = Allocate(width, height, channels, format);
        pixels.CopyTo(chain.Base);
        chain.BuildLevels();
        return chain;
    }

    /// <summary>Fills every level below the base, each texel the average of a 2×2 block of the level above.</summary>
    public void BuildLevels()
    {
        var channels = Channels;
        var above = Alive();
        int aw = Width, ah = Height;
        for (var level = 1; level < Levels; level++)
        {
            var below = above + aw * ah * channels;
            int bw = Math.Max(1, aw / 2), bh = Math.Max(1, ah / 2);
            // A side already at 1 is not halved: its one row or column stands for both.
            var dx = aw > 1 ? channels : 0;
            var dy = ah > 1 ? aw * channels : 0;
            for (var y = 0; y < bh; y++)
            {
                var top = above + (ah > 1 ? 2 * y : y) * aw * channels;
                var row = below + y * bw * channels;
                for (var x = 0; x < bw; x++)
                {
                    var p = top + (aw > 1 ? 2 * x : x) * channels;
                    for (var c = 0; c < channels; c++)
                    {
                        // Left and right first, then the two rows, each rounded half up: the
                        // order and rounding of llvmpipe's bilinear blit.
                        var upper = (p[c] + p[c + dx] + 1) >> 1;
                        var lower = (p[c + dy] + p[c + dy + dx] + 1) >> 1;
                        row[x * channels + c] = (byte)((upper + lower + 1) >> 1);
                    }
                }
            }
            above = below;
            aw = bw;
            ah = bh;
        }
    }

    /// <summary>A texture with every level uploaded, filtered smoothly between them.</summary>
    public RL.Texture2D Upload()
    {
        var gpu = GlCalls.Get() is { } gl ? UploadWhole(gl) : default;
        if (gpu.Id == 0)
        {
            var image = new RL.Image { Data = Alive(), Width = Width, Height = Height, Mipmaps = Levels, Format = Format };
            gpu = RL.Raylib.LoadTextureFromImage(image);
        }
        RL.Raylib.SetTextureFilter(gpu, RL.TextureFilter.Trilinear);
        return gpu;
    }

    /// <summary>
    /// Uploads the levels as raylib would, in the same formats, but tells the driver how many
    /// levels there are before the first one goes up. Raylib does not, and Mesa then keeps the
    /// full-size level in storage of its own, makes the texture's storage for all levels when the
    /// second arrives and copies the first across only when the texture is first drawn: the font's
    /// atlas held 2 MiB twice until then (and the freed copy stayed in the heap). Told the count, it
    /// makes the whole chain's storage at once. A default texture (id 0) where this cannot be done.
    /// </summary>
    private RL.Texture2D UploadWhole(GlCalls gl)
    {
        int internalFormat, format;
        switch (Format)
        {
            case RL.PixelFormat.UncompressedGrayscale: (internalFormat, format) = (GlCalls.R8, GlCalls.Red); break;
            case RL.PixelFormat.UncompressedGrayAlpha: (internalFormat, format) = (GlCalls.Rg8, GlCalls.Rg); break;
            case RL.PixelFormat.UncompressedR8G8B8A8: (internalFormat, format) = (GlCalls.Rgba8, GlCalls.Rgba); break;
            default: return default;
        }
        // An error left over from earlier calls is not this upload's.
        for (var i = 0; i < 16 && gl.TakeError() != GlCalls.NoError; i++) { }

        var id = gl.GenTexture();
        if (id == 0) return default;
        gl.BindTexture(GlCalls.Texture2D, id);
        gl.PixelStore(GlCalls.UnpackAlignment, 1);
        gl.TexParameter(GlCalls.Texture2D, GlCalls.TextureBaseLevel, 0);
        gl.TexParameter(GlCalls.Texture2D, GlCalls.TextureMaxLevel, Levels - 1);
        var level = Alive();
        for (int i = 0, w = Width, h = Height; i < Levels; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            gl.TexImage2D(GlCalls.Texture2D, i, internalFormat, w, h, format, GlCalls.UnsignedByte, level);
            level += w * h * Channels;
        }
        // What raylib gives the one- and two-channel formats: grey, with the second channel as alpha.
        var swizzle = stackalloc int[4];
        if (format != GlCalls.Rgba)
        {
            swizzle[0] = swizzle[1] = swizzle[2] = GlCalls.Red;
            swizzle[3] = format == GlCalls.Red ? GlCalls.One : GlCalls.Green;
            gl.TexParameter(GlCalls.Texture2D, GlCalls.TextureSwizzleRgba, swizzle);
        }
        gl.TexParameter(GlCalls.Texture2D, GlCalls.TextureWrapS, GlCalls.Repeat);
        gl.TexParameter(GlCalls.Texture2D, GlCalls.TextureWrapT, GlCalls.Repeat);
        gl.TexParameter(GlCalls.Texture2D, GlCalls.TextureMagFilter, GlCalls.Nearest);
        gl.TexParameter(GlCalls.Texture2D, GlCalls.TextureMinFilter, GlCalls.Nearest);
        var failed = gl.TakeError() != GlCalls.NoError;
        gl.BindTexture(GlCalls.Texture2D, 0);
        if (failed)
        {
            gl.DeleteTexture(id);
            return default;
        }
        return new RL.Texture2D { Id = id, Width = Width, Height = Height, Mipmaps = Levels, Format = Format };
    }

    /// <summary>
    /// The chain of a one-byte coverage chain as white texels with that alpha (grey and alpha),
    /// level for level: what a GPU that cannot read the byte as alpha is given instead.
    /// </summary>
    public MipChain WhiteWithAlpha()
    {
        if (Channels != 1) throw new InvalidOperationException("only a one-byte chain is made white");
        var total = (int)Size(Width, Height, 1);
        var white = new MipChain((byte*)RL.Raylib.MemAlloc(Size(Width, Height, 2)), Width, Height, 2, RL.PixelFormat.UncompressedGrayAlpha);
        var from = Alive();
        for (var i = 0; i < total; i++)
        {
            white.data[2 * i] = 255;
            white.data[2 * i + 1] = from[i];
        }
        return white;
    }

    public void Dispose()
    {
        if (data == null) return;
        RL.Raylib.MemFree(data);
        data = null;
    }

    private byte* Alive() => data != null ? data : throw new ObjectDisposedException(nameof(MipChain));

    private static void Check(int width, int height)
    {
        if (!Halves(width) || !Halves(height)) throw new ArgumentException($"{width}×{height} is not a power of two or a multiple of {ExactSide} on both sides");
    }

    private static bool Halves(int side) => side > 0 && ((side & (side - 1)) == 0 || side % ExactSide == 0);

    private static int CountLevels(int width, int height)
    {
        var levels = 1;
        for (int w = width, h = height; w > 1 || h > 1; w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) levels++;
        return levels;
    }

    private static uint Size(int width, int height, int channels)
    {
        long total = 0;
        for (int w = width, h = height, level = 0; level < CountLevels(width, height); w = Math.Max(1, w / 2), h = Math.Max(1, h / 2), level++)
            total += (long)w * h * channels;
        return checked((uint)total);
    }
}
