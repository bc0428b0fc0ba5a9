/*
 * Checks when a kept window place still fits the screens, and how it is written to a file and read
 * back. Read has to answer null for whatever does not hold a full place, and TryWrite has to
 * return false, not throw, when it cannot write. Each test case works in its own temp folder, made
 * with the instance and deleted by Dispose.
 */
using Flimble.Platform;

namespace Flimble.Tests.Platform;

public sealed class WindowPlaceTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("flimble-window-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Two screens side by side. The second starts at x = 1920 and covers y from -200 to 1720, so a
    /// negative y can be a valid place.
    /// </summary>
    private static readonly WindowPlace[] Screens = [new(0, 0, 1920, 1080), new(1920, -200, 1080, 1920)];

    /// <summary>
    /// A place fits when all four of its edges lie within one screen: 1700 + 540 = 2240 passes the
    /// first screen's right edge at 1920, and 500 + 960 = 1460 passes its bottom at 1080. With
    /// int.MaxValue, x + width would wrap to a negative int and seem to lie left of the right edge,
    /// so the sum must not overflow.
    /// </summary>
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
        // The negative x is deliberate: a screen left of the main one has such coordinates, and
        // they must survive the round trip.
        Assert.True(new WindowPlace(-300, 40, 450, 800).TryWrite(path));

        Assert.Equal(new WindowPlace(-300, 40, 450, 800), WindowPlace.Read(path));
        Assert.Equal([path], Directory.GetFiles(folder));
    }

    /// <summary>
    /// Null stands for no file at all. The others are an empty file, a missing height, a number
    /// given as text, an array in place of an object, and a number too large for an int.
    /// </summary>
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
        // With a folder at the path there is nothing to read, and a file cannot take its place.
        Directory.CreateDirectory(path);

        Assert.Null(WindowPlace.Read(path));
        Assert.False(new WindowPlace(0, 0, 540, 960).TryWrite(path));
    }

    [Theory]
    [InlineData("a place padded out to 50 MB")]
    [InlineData("a named pipe")]
    [InlineData("a link to a named pipe")]
    public async Task A_file_no_place_comes_from_is_not_read_whole_or_waited_on(string kind)
    {
        var path = Path.Combine(folder, WindowPlace.FileName);
        var pipe = Path.Combine(folder, "pipe");
        if (kind.Contains("pipe"))
            using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [pipe])) mkfifo.WaitForExit(10_000);
        // The padded file is well-formed JSON with all four numbers, so the null expected below
        // does not come from damage. Its padding is 50 << 20 = 52,428,800 spaces.
        if (kind == "a named pipe") File.Move(pipe, path);
        else if (kind == "a link to a named pipe") File.CreateSymbolicLink(path, pipe);
        else File.WriteAllText(path, "{\"x\": 1, \"y\": 2, \"width\": 540, \"height\": 960, \"pad\": \"" + new string(' ', 50 << 20) + "\"}");

        // Opening a named pipe to read blocks until someone opens it to write, and nobody does
        // here. Reading on another thread lets the test give up after ten seconds instead of
        // hanging.
        var read = Task.Run(() => WindowPlace.Read(path));

        Assert.True(await Task.WhenAny(read, Task.Delay(TimeSpan.FromSeconds(10), TestContext.Current.CancellationToken)) == read, "reading the place waited on the file");
        Assert.Null(await read);
    }

    [Fact]
    public void A_link_at_the_temporary_files_name_is_not_written_through()
    {
        var path = Path.Combine(folder, WindowPlace.FileName);
        var elsewhere = Path.Combine(folder, "elsewhere");
        File.WriteAllText(elsewhere, "kept");
        // The link takes the very name TryWrite uses for its temporary file, which includes the
        // process id. If that name changes, this test no longer covers the case.
        File.CreateSymbolicLink($"{path}.{Environment.ProcessId}.tmp", elsewhere);

        // The result is ignored because this write may succeed or fail; it only must not reach the
        // link's target. The write after it must succeed, so a leftover link cannot block saving
        // for good.
        new WindowPlace(0, 0, 540, 960).TryWrite(path);

        Assert.Equal("kept", File.ReadAllText(elsewhere));
        Assert.True(new WindowPlace(0, 0, 540, 960).TryWrite(path));
        Assert.Equal(new WindowPlace(0, 0, 540, 960), WindowPlace.Read(path));
    }
}
