using Flimble.Platform;

namespace Flimble.Tests.Platform;

/// <summary>errors.log grows by an entry at a time until it is full, then starts anew beside the one before.</summary>
public class FaultLogTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("flimble-faultlog-").FullName;

    private string LogPath => Path.Combine(dir, FaultLog.FileName);
    private string PreviousPath => Path.Combine(dir, FaultLog.PreviousFileName);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Theory]
    [InlineData(FaultLog.FullLength - 1, false)]
    [InlineData(FaultLog.FullLength, true)]
    public void A_full_log_makes_way_for_a_new_one_and_replaces_the_one_before(long length, bool full)
    {
        var earlier = new string('x', (int)length);
        File.WriteAllText(LogPath, earlier);
        File.WriteAllText(PreviousPath, "the log before");

        FaultLog.Append(dir, "the new entry");

        var log = File.ReadAllText(LogPath);
        // The entry, under its time, at the end of what was there, or alone in a new log.
        Assert.EndsWith(" the new entry" + Environment.NewLine, log);
        if (full) Assert.DoesNotContain("x", log);
        else Assert.StartsWith(earlier, log);
        Assert.Equal(full ? earlier : "the log before", File.ReadAllText(PreviousPath));
    }

    [Fact]
    public void A_link_in_the_logs_place_is_neither_moved_nor_written_through()
    {
        var target = Path.Combine(dir, "elsewhere");
        File.WriteAllText(target, new string('x', (int)FaultLog.FullLength));
        File.CreateSymbolicLink(LogPath, target);

        FaultLog.Append(dir, "the new entry");

        Assert.Equal(target, new FileInfo(LogPath).LinkTarget);
        Assert.False(File.Exists(PreviousPath));
        Assert.Equal(FaultLog.FullLength, new FileInfo(target).Length);
    }
}
