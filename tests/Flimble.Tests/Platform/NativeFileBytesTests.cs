/*
 * Writes files into a temporary folder, reads them through NativeFileBytes.Read and compares the
 * memory behind the pointer with what was written. xUnit builds a new instance for each test and
 * disposes it afterwards, so no folder is shared.
 */
using Flimble.Platform;

namespace Flimble.Tests.Platform;

/// <summary>A file's bytes handed to a native reader: all of them, and nothing for an empty or missing file.</summary>
public sealed class NativeFileBytesTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("flimble-native-bytes-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public unsafe void GivesTheFilesBytesUntilDisposed()
    {
        var expected = new byte[70_001];
        // The fixed seed gives the same bytes on every run.
        new Random(5).NextBytes(expected);
        var path = Path.Combine(dir, "font.ttf");
        File.WriteAllBytes(path, expected);

        var file = NativeFileBytes.Read(path);

        Assert.NotNull(file);
        Assert.Equal(expected, new ReadOnlySpan<byte>(file.Pointer, file.Length).ToArray());
        file.Dispose();
        // The cast is there because a lambda cannot return a raw pointer as an object; reading
        // Pointer is what throws.
        Assert.Throws<ObjectDisposedException>(() => (nint)file.Pointer);
    }

    [Fact]
    public void AnEmptyFileGivesNothingAndAMissingOneIsAnIOError()
    {
        var empty = Path.Combine(dir, "empty.ttf");
        File.WriteAllBytes(empty, []);

        Assert.Null(NativeFileBytes.Read(empty));
        Assert.Throws<FileNotFoundException>(() => NativeFileBytes.Read(Path.Combine(dir, "missing.ttf")));
    }
}
