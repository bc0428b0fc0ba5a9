using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Flimble.Platform;

/// <summary>
/// A read-only file's bytes for a native library to read once (the font's rasteriser), kept out of
/// the managed heap. Read into an array, a font of 700 kB lands in the large-object heap, where
/// nothing collects it in the few seconds the start allocates, and its pages stay resident for
/// the whole run. On Linux and macOS the file is mapped instead: the pages come from the system's
/// file cache and leave the process when this is disposed. Elsewhere, or where the mapping is
/// refused, the bytes are read into native memory that is freed on disposal.
/// </summary>
internal sealed unsafe partial class MappedFile : IDisposable
{
    private const string Libc = "libc";

    // sys/mman.h, the same on Linux and macOS.
    private const int ProtectRead = 1;
    private const int MapPrivate = 2;
    private static readonly nint MapFailed = -1;

    private readonly bool mapped;
    private byte* data;

    private MappedFile(byte* data, int length, bool mapped)
    {
        this.data = data;
        Length = length;
        this.mapped = mapped;
    }

    public int Length { get; }

    /// <summary>Whether the bytes are the file's own pages rather than a copy read into memory.</summary>
    public bool IsMapped => mapped;

    /// <summary>The file's bytes, until disposal.</summary>
    public byte* Pointer => data != null ? data : throw new ObjectDisposedException(nameof(MappedFile));

    /// <summary>
    /// The bytes of the file at <paramref name="path"/>; null for an empty file or one larger than
    /// 2 GiB.
    /// </summary>
    /// <exception cref="IOException">The file cannot be opened or read.</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be read.</exception>
    public static MappedFile? Open(string path)
    {
        using var file = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        var length = RandomAccess.GetLength(file);
        if (length <= 0 || length > int.MaxValue) return null;
        return Map(file, (int)length) ?? Read(file, (int)length);
    }

    private static MappedFile? Map(SafeFileHandle file, int length)
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())) return null;
        try
        {
            var at = mmap(0, (nuint)length, ProtectRead, MapPrivate, (int)file.DangerousGetHandle(), 0);
            return at == MapFailed ? null : new MappedFile((byte*)at, length, mapped: true);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    private static MappedFile Read(SafeFileHandle file, int length)
    {
        var buffer = (byte*)NativeMemory.Alloc((nuint)length);
        try
        {
            var done = 0;
            while (done < length)
            {
                var read = RandomAccess.Read(file, new Span<byte>(buffer + done, length - done), done);
                if (read == 0) throw new IOException("the file ended before its length");
                done += read;
            }
            return new MappedFile(buffer, length, mapped: false);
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
        if (mapped) munmap((nint)data, (nuint)Length);
        else NativeMemory.Free(data);
        data = null;
    }

#pragma warning disable SYSLIB1054, IDE1006 // the C names, as the header gives them
    [LibraryImport(Libc)]
    private static partial nint mmap(nint address, nuint length, int protection, int flags, int fd, long offset);

    [LibraryImport(Libc)]
    private static partial int munmap(nint address, nuint length);
#pragma warning restore SYSLIB1054, IDE1006
}
