namespace Flimble.Platform;

/// <summary>
/// The few OpenGL calls the renderer makes itself, beside raylib's, through the system's OpenGL
/// library (<see cref="GlLibrary"/>) in the context raylib made current on this thread. All of
/// them are OpenGL 1.1 entry points, which every system's library has (Windows' opengl32.dll
/// exports no later ones). Null where the library or one of the calls cannot be found: the
/// callers then leave the work to raylib.
/// </summary>
internal sealed unsafe class GlCalls
{
    public const int Texture2D = 0x0DE1;
    public const int UnpackAlignment = 0x0CF5;
    public const int PackAlignment = 0x0D05;
    public const int UnsignedByte = 0x1401;
    public const int Red = 0x1903;
    public const int Rg = 0x8227;
    public const int Rgba = 0x1908;
    public const int R8 = 0x8229;
    public const int Rg8 = 0x822B;
    public const int Rgba8 = 0x8058;
    public const int One = 1;
    public const int Green = 0x1904;
    public const int TextureMagFilter = 0x2800;
    public const int TextureMinFilter = 0x2801;
    public const int TextureWrapS = 0x2802;
    public const int TextureWrapT = 0x2803;
    public const int TextureBaseLevel = 0x813C;
    public const int TextureMaxLevel = 0x813D;
    public const int TextureSwizzleA = 0x8E45;
    public const int TextureSwizzleRgba = 0x8E46;
    public const int Repeat = 0x2901;
    public const int Nearest = 0x2600;
    public const int NoError = 0;

    private static GlCalls? loaded;
    private static bool looked;

    private readonly delegate* unmanaged<int, uint*, void> genTextures;
    private readonly delegate* unmanaged<int, uint*, void> deleteTextures;
    private readonly delegate* unmanaged<int, uint, void> bindTexture;
    private readonly delegate* unmanaged<int, int, void> pixelStorei;
    private readonly delegate* unmanaged<int, int, int, void> texParameteri;
    private readonly delegate* unmanaged<int, int, int*, void> texParameteriv;
    private readonly delegate* unmanaged<int, int, int*, void> getTexParameteriv;
    private readonly delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void> texImage2D;
    private readonly delegate* unmanaged<int> getError;
    private readonly delegate* unmanaged<int, int, int, int, void*, void> getTexImage;

    private GlCalls()
    {
        genTextures = (delegate* unmanaged<int, uint*, void>)Export("glGenTextures");
        deleteTextures = (delegate* unmanaged<int, uint*, void>)Export("glDeleteTextures");
        bindTexture = (delegate* unmanaged<int, uint, void>)Export("glBindTexture");
        pixelStorei = (delegate* unmanaged<int, int, void>)Export("glPixelStorei");
        texParameteri = (delegate* unmanaged<int, int, int, void>)Export("glTexParameteri");
        texParameteriv = (delegate* unmanaged<int, int, int*, void>)Export("glTexParameteriv");
        getTexParameteriv = (delegate* unmanaged<int, int, int*, void>)Export("glGetTexParameteriv");
        texImage2D = (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)Export("glTexImage2D");
        getError = (delegate* unmanaged<int>)Export("glGetError");
        getTexImage = (delegate* unmanaged<int, int, int, int, void*, void>)Export("glGetTexImage");
    }

    /// <summary>The calls, loaded the first time they are asked for; null where they cannot be.</summary>
    public static GlCalls? Get()
    {
        if (looked) return loaded;
        looked = true;
        try
        {
            loaded = new GlCalls();
        }
        catch (EntryPointNotFoundException)
        {
            loaded = null;
        }
        return loaded;
    }

    private static IntPtr Export(string name) =>
        GlLibrary.Find(name) is var address and not 0 ? address : throw new EntryPointNotFoundException(name);

    public uint GenTexture()
    {
        uint id = 0;
        genTextures(1, &id);
        return id;
    }

    public void DeleteTexture(uint id) => deleteTextures(1, &id);
    public void BindTexture(int target, uint id) => bindTexture(target, id);
    public void PixelStore(int name, int value) => pixelStorei(name, value);
    public void TexParameter(int target, int name, int value) => texParameteri(target, name, value);
    public void TexParameter(int target, int name, int* values) => texParameteriv(target, name, values);
    public void GetTexParameter(int target, int name, int* values) => getTexParameteriv(target, name, values);

    public void TexImage2D(int target, int level, int internalFormat, int width, int height, int format, int type, void* pixels) =>
        texImage2D(target, level, internalFormat, width, height, 0, format, type, pixels);

    /// <summary>Reads one level of the bound texture back, in <paramref name="format"/>'s channels, a byte each.</summary>
    public void GetTexImage(int target, int level, int format, void* pixels) => getTexImage(target, level, format, UnsignedByte, pixels);

    /// <summary>The oldest error recorded since the last look, and clears it (<see cref="NoError"/> when there is none).</summary>
    public int TakeError() => getError();
}
