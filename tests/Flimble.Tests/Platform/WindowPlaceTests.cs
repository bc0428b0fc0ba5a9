using Flimble.Platform;

namespace Flimble.Tests.Platform;

public sealed class WindowPlaceTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("flimble-window-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static readonly WindowPlace[] Screens = [new(0, 0, 1920, 1080), new(1920, -200, 1080, 1920)];

    [Theory]
    [InlineData(100, 50, 540, 960, true)]       // on the first screen
    [InlineData(2000, 0, 540, 960, true)]       // on the second, which stands higher
    [InlineData(1700, 50, 540, 960, false)]     // across the edge between them
    [InlineData(100, 500, 540, 960, false)]     // hanging below the first screen
    [InlineData(-10, 0, 540, 960, false)]       // left of every screen
    [InlineData(100, 50, 60, 960, false)]       // narrower than the window can be
    [InlineData(int.MaxValue, 0, 540, 960, false)]
    public void A_kept_place_is_used_only_when_it_lies_wholly_on_one_screen(int x, int y, int width, int height, bool fits) =>
        Assert.Equal(fits, new WindowPlace(x, y, width, height).FitsOnAny(Screens));

    [Fact]
    public void A_place_written_is_read_back_and_leaves_no_temporary_file()
    {
        var path = Path.Combine(folder, WindowPlace.FileName);
        Assert.True(new WindowPlace(-300, 40, 450, 800).TryWrite(path));

        Assert.Equal(new WindowPlace(-300, 40, 450, 800), WindowPlace.Read(path));
        Assert.Equal([path], Directory.GetFiles(folder));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("{\"x\": 1, \"y\": 2, \"width\": 3}")]
    [InlineData("{\"x\": \"1\", \"y\": 2, \"width\": 3, \"height\": 4}")]
    [InlineData("[1, 2, 3, 4]")]
    [InlineData("{\"x\": 1e99, \"y\": 2, \"width\": 3, \"height\": 4}")]
    public void A_missing_or_damaged_file_holds_no_place(string? content)
    {
        var path = Path.Combine(folder, WindowPlace.FileName);
        if (content is not null) File.WriteAllText(path, content);

        Assert.Null(WindowPlace.Read(path));
    }

    [Fact]
    public void A_folder_in_the_files_place_holds_no_place_and_takes_none()
    {
        var path = Path.Combine(folder, WindowPlace.FileName);
        Directory.CreateDirectory(path);

        Assert.Null(WindowPlace.Read(path));
        Assert.False(new WindowPlace(0, 0, 540, 960).TryWrite(path));
    }
}
