using Flimble.Platform;

namespace Flimble.Tests.Platform;

/// <summary>
/// Reading a whole file up to a cap: every size comes back byte for byte, around the sizes where
/// the read's buffer starts and where it has to grow, and one byte over the cap is refused.
/// </summary>
public sealed class ReadAtMostTests : IDisposable
{
    private const int Cap = 40_000;

    private readonly string dir = Directory.CreateTempSubdirectory("flimble-read-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(255)]
    [InlineData(257)]
    [InlineData(4097)]
    [InlineData(16_385)]
    [InlineData(Cap)]
    public void TheWholeFileComesBack(int size)
    {
        var bytes = new byte[size];
        new Random(size).NextBytes(bytes);
        var path = Path.Combine(dir, "file");
        File.WriteAllBytes(path, bytes);

        Assert.Equal(bytes, StoreFiles.ReadAtMost(path, Cap));
    }

    [Fact]
    public void AFileOverTheCapIsRefused()
    {
        var path = Path.Combine(dir, "large");
        File.WriteAllBytes(path, new byte[Cap + 1]);

        Assert.Throws<FileTooLargeException>(() => StoreFiles.ReadAtMost(path, Cap));
    }
}
