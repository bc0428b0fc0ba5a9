using System.Runtime.InteropServices;

namespace Flimble.Platform;

/// <summary>
/// A file's bytes in native memory, for a native library to read once (the font's rasteriser) and
/// let go. Read into an array, a font of 700 kB lands in the managed heap's large-object region,
/// where nothing collects it in the seconds the start allocates, and its pages stay resident for
/// the whole run; freed here, the C heap has them back at once for what it allocates next. The file
/// is read rather than mapped, so that one cut short while it is read is an error and not a crash.
/// </summary>
internal sealed unsafe class NativeFileBytes : IDisposable
{
    private byte* data;

    private NativeFileBytes(byte* data, int length)
    {
        this.data = data;
        Length = length;
    }

    public int Length { get; }

    /// <summary>The file's bytes, until disposal.</summary>
    public byte* Pointer => data != null ? data : throw new ObjectDisposedException(nameof(NativeFileBytes));

    /// <summary>
    /// The bytes of the file at <paramref name="path"/>; null for an empty file or one larger than
    /// 2 GiB.
    /// </summary>
    /// <exception cref="IOException">The file cannot be opened or read, or ends before its length.</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be read.</exception>
    public static NativeFileBytes? Read(string path)
    {
        using var file = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        var length = RandomAccess.GetLength(file);
        if (length <= 0 || length > int.MaxValue) return null;
        var buffer = (byte*)NativeMemory.Alloc((nuint)length);
        try
        {
            var done = 0;
            while (done < length)
            {
                var read = RandomAccess.Read(file, new Span<byte>(buffer + done, (int)length - done), done);
                if (read == 0) throw new IOException($"{path} ended before its length");
                done += read;
            }
            return new NativeFileBytes(buffer, (int)length);
        }
        catch
        {
            NativeMemory.Free(buffer);
            throw;
        }
    }

    public void Dispose()
    {
        if (data == null) return;
        NativeMemory.Free(data);
        data = null;
    }
}
