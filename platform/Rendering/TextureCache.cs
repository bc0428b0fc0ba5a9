using RL = Raylib_cs;

namespace Flimble.Platform;

/// <summary>
/// The GPU copies of the game's textures, uploaded the first time one is drawn. A texture that
/// has not been drawn for a while is let go, so textures the game makes per level do not pile
/// up in video memory; drawing it again uploads it again.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private const long KeepFrames = 600;

    private readonly Dictionary<Texture, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Texture> stale = new();
    private long lastSweep;

    private struct Entry
    {
        public RL.Texture2D Gpu;
        public long LastUsed;
        // Every texel's alpha is 255: drawn in opaque colours, it hides what lies beneath.
        public bool Opaque;
    }

    public RL.Texture2D Get(Texture texture, long frame) => Use(texture, frame).Gpu;

    /// <summary>Whether every texel of the texture as uploaded is fully opaque (it is uploaded if it was not).</summary>
    public bool IsOpaque(Texture texture, long frame) => Use(texture, frame).Opaque;

    private Entry Use(Texture texture, long frame)
    {
        if (entries.TryGetValue(texture, out var entry))
        {
            if (entry.LastUsed != frame)
            {
                entry.LastUsed = frame;
                entries[texture] = entry;
            }
            return entry;
        }
        var gpu = Upload(texture.Pixels, texture.Width, texture.Height, RL.TextureWrap.Repeat);
        entry = new Entry { Gpu = gpu, LastUsed = frame, Opaque = AllOpaque(texture.Pixels) };
        entries[texture] = entry;
        return entry;
    }

    private static bool AllOpaque(byte[] rgba)
    {
        for (var i = 3; i < rgba.Length; i += 4)
            if (rgba[i] != 255) return false;
        return true;
    }

    /// <summary>Unloads the textures not drawn in the last few hundred frames; cheap when there are none.</summary>
    public void Sweep(long frame)
    {
        if (frame - lastSweep < KeepFrames) return;
        lastSweep = frame;
        foreach (var (texture, entry) in entries)
            if (frame - entry.LastUsed > KeepFrames) stale.Add(texture);
        foreach (var texture in stale)
        {
            RL.Raylib.UnloadTexture(entries[texture].Gpu);
            entries.Remove(texture);
        }
        stale.Clear();
    }

    /// <summary>RGBA8 pixels, top row first, to a mipmapped texture filtered smoothly.</summary>
    public static unsafe RL.Texture2D Upload(byte[] rgba, int width, int height, RL.TextureWrap wrap)
    {
        if (MipChain.Fits(width, height))
        {
            using var chain = MipChain.Build(rgba, width, height, 4, RL.PixelFormat.UncompressedR8G8B8A8);
            return Upload(chain, wrap);
        }

        RL.Texture2D gpu;
        fixed (byte* data = rgba)
        {
            var image = new RL.Image
            {
                Data = data,
                Width = width,
                Height = height,
                Mipmaps = 1,
                Format = RL.PixelFormat.UncompressedR8G8B8A8,
            };
            gpu = RL.Raylib.LoadTextureFromImage(image);
        }
        RL.Raylib.GenTextureMipmaps(ref gpu);
        RL.Raylib.SetTextureFilter(gpu, RL.TextureFilter.Trilinear);
        RL.Raylib.SetTextureWrap(gpu, wrap);
        return gpu;
    }

    /// <summary>A texture whose mipmaps were built beforehand, perhaps on another thread.</summary>
    public static RL.Texture2D Upload(MipChain chain, RL.TextureWrap wrap)
    {
        var gpu = chain.Upload();
        RL.Raylib.SetTextureWrap(gpu, wrap);
        return gpu;
    }

    public void Dispose()
    {
        foreach (var entry in entries.Values) RL.Raylib.UnloadTexture(entry.Gpu);
        entries.Clear();
    }
}
