using Flimble.Platform;

namespace Flimble.Tests.Platform;

/// <summary>
/// A file's bytes handed to a native reader: the file's own pages where the system maps files (a
/// misspelt call would fall back to a copy unnoticed, keeping the memory it is there to save), and
/// nothing for an empty or missing file.
/// </summary>
public sealed class MappedFileTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("flimble-mapped-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public unsafe void GivesTheFilesBytesMappedWhereTheSystemCan()
    {
        var expected = new byte[70_001];
        new Random(5).NextBytes(expected);
        var path = Path.Combine(dir, "font.ttf");
        File.WriteAllBytes(path, expected);

        using var file = MappedFile.Open(path);

        Assert.NotNull(file);
        Assert.Equal(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS(), file.IsMapped);
        Assert.Equal(expected, new ReadOnlySpan<byte>(file.Pointer, file.Length).ToArray());
        file.Dispose();
        Assert.Throws<ObjectDisposedException>(() => (nint)file.Pointer);
    }

    [Fact]
    public void AnEmptyFileGivesNothingAndAMissingOneIsAnIOError()
    {
        var empty = Path.Combine(dir, "empty.ttf");
        File.WriteAllBytes(empty, []);

        Assert.Null(MappedFile.Open(empty));
        Assert.Throws<FileNotFoundException>(() => MappedFile.Open(Path.Combine(dir, "missing.ttf")));
    }
}
