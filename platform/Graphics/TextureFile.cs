using Raylib_cs;

namespace Flimble.Platform;

/// <summary>Textures shipped as image files. Decoding needs no window, so it works headless too.</summary>
public static class TextureFile
{
    /// <summary>Reads a PNG (or another format the image loader knows) into a texture.</summary>
    public static unsafe Texture Load(string path)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"no texture file {path}", path);
        var image = Raylib.LoadImage(path);
        if (image.Width <= 0 || image.Height <= 0) throw new InvalidDataException($"{path} is not a picture the game can read");
        try
        {
            var colours = Raylib.LoadImageColors(image);
            try
            {
                var count = image.Width * image.Height;
                var rgba = new byte[count * 4];
                for (var i = 0; i < count; i++)
                {
                    var c = colours[i];
                    rgba[i * 4] = c.R;
                    rgba[i * 4 + 1] = c.G;
                    rgba[i * 4 + 2] = c.B;
                    rgba[i * 4 + 3] = c.A;
                }
                return new Texture(Path.GetFileNameWithoutExtension(path), image.Width, image.Height, rgba);
            }
            finally { Raylib.UnloadImageColors(colours); }
        }
        finally { Raylib.UnloadImage(image); }
    }
}
