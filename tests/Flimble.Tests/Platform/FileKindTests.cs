/*
 * Lays out one temporary folder with a file, a folder, a pipe, a socket, links to these and to a
 * device, a link to nothing and two links in a loop, then checks FileKinds, StoreFiles and
 * UnixFiles against it. xUnit makes a new instance for each test case, so the constructor builds
 * the folder and Dispose removes it around every row of Kinds. The rows drive the main theory and
 * also lend their names to the comparison of plain and versioned status calls. On Windows the
 * constructor makes nothing and the tests skip themselves.
 */
using System.Diagnostics;
using System.Net.Sockets;
using Flimble.Platform;

namespace Flimble.Tests.Platform;

/// <summary>
/// What the store is told of every kind of thing that can stand at a file's name, read through
/// our own status calls, and what opening it does: one table, one folder with one of each.
/// </summary>
public sealed class FileKindTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("flimble-kinds-").FullName;
    /// <summary>
    /// Bound to a name in the folder but never set listening, so the name stands there with nothing
    /// to connect to.
    /// </summary>
    private readonly Socket socket = new(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);

    public FileKindTests()
    {
        if (OperatingSystem.IsWindows()) return;
        File.WriteAllText(At("file"), "{}");
        Directory.CreateDirectory(At("folder"));
        // The mkfifo program makes the pipe, and the wait makes sure it is there before a link or
        // a test needs it. WaitForExit gives false after ten seconds, so a hung program fails the
        // test.
        using (var mkfifo = Process.Start("mkfifo", [At("pipe")])) Assert.True(mkfifo.WaitForExit(10_000), "mkfifo did not finish");
        socket.Bind(new UnixDomainSocketEndPoint(At("socket")));
        foreach (var target in new[] { "file", "folder", "pipe", "socket" }) File.CreateSymbolicLink(At("link-to-" + target), At(target));
        File.CreateSymbolicLink(At("link-to-device"), "/dev/null");
        // No entry of this target's name is made, so the link dangles; the same name serves as the
        // table's missing row.
        File.CreateSymbolicLink(At("dangling"), At("nothing here"));
        // A symbolic link stores a path and needs no target yet, so loop-a can be made before
        // loop-b.
        File.CreateSymbolicLink(At("loop-a"), At("loop-b"));
        File.CreateSymbolicLink(At("loop-b"), At("loop-a"));
    }

    public void Dispose()
    {
        socket.Dispose();
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// Puts a table name in the test's folder, but keeps one that is already a full path, such as
    /// /dev/null.
    /// </summary>
    private string At(string name) => name.StartsWith('/') ? name : Path.Combine(dir, name);

    // name, the kind (a FileKind), whether the name is a link, the description, what reading it through links gives (null: its bytes)
    public static TheoryData<string, string, bool, string, string?> Kinds => new()
    {
        { "file", "RegularFile", false, "a regular file", null },
        { "folder", "Folder", false, "a folder", "a folder" },
        { "pipe", "Other", false, "a named pipe", "a named pipe" },
        { "socket", "Other", false, "a socket", "a socket" },
        { "/dev/null", "Other", false, "a device", "a device" },
        { "link-to-file", "RegularFile", true, "a link to a regular file", null },
        { "link-to-folder", "Folder", true, "a link to a folder", "a folder" },
        { "link-to-pipe", "Other", true, "a link to a named pipe", "a named pipe" },
        { "link-to-socket", "Other", true, "a link to a socket", "a link to a socket" },
        { "link-to-device", "Other", true, "a link to a device", "a device" },
        { "dangling", "Other", true, "a link that leads nowhere or loops", "missing" },
        { "loop-a", "Other", true, "a link that leads nowhere or loops", "a link that leads nowhere or loops" },
        { "nothing here", "Missing", false, "missing", "missing" },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public async Task Each_kind_is_told_and_only_a_regular_file_is_opened(string name, string kind, bool isLink, string description, string? readRefusal)
    {
        Assert.SkipWhen(OperatingSystem.IsWindows(), "the kinds below are Unix's");
        var path = At(name);
        Assert.Equal(kind, FileKinds.Of(path).ToString());
        Assert.Equal(isLink, FileKinds.IsLink(path));
        Assert.Equal(description, FileKinds.Describe(path));

        // Reading goes through links, and never waits on a pipe or a socket.
        var read = Task.Run<string?>(() =>
        {
            // The file holds the two bytes "{}", so a length of 2 shows the read reached it.
            // Refusals become text, so one comparison below covers every row.
            try { return StoreFiles.ReadAtMost(path, 1024).Length == 2 ? null : "wrong bytes"; }
            catch (NotARegularFileException e) { return e.Kind; }
            catch (FileNotFoundException) { return "missing"; }
        });
        // Opening a pipe that has no writer can block for ever, so the read races a five-second
        // delay and a hang becomes a failure.
        Assert.True(await Task.WhenAny(read, Task.Delay(5_000, TestContext.Current.CancellationToken)) == read, "the read waited");
        Assert.Equal(readRefusal, await read);

        // A write never goes through a link, whatever it leads to.
        if (isLink)
        {
            // OpenOrCreate makes this stricter: a dangling link must be refused too, not have its
            // target created.
            var refused = Assert.Throws<NotARegularFileException>(() => StoreFiles.OpenToWrite(path, FileOpening.OpenOrCreate).Dispose());
            Assert.Equal("a link, which is not followed here", refused.Kind);
        }
    }

    [Fact]
    public void The_status_fields_are_read_where_this_system_puts_them()
    {
        Assert.SkipWhen(OperatingSystem.IsWindows(), "no status calls on Windows");
        // The device and inode against the system's own stat(1); the open file's as the name's.
        using var stat = Process.Start(new ProcessStartInfo("stat", ["-L", "-c", "%d %i %f", At("file")]) { RedirectStandardOutput = true })!;
        // The format prints device and inode in decimal and the raw mode in hexadecimal, hence
        // base 16 for the third field.
        var fields = stat.StandardOutput.ReadToEnd().Split();
        var status = UnixFiles.Stat(At("file"), out _)!.Value;
        Assert.Equal((ulong.Parse(fields[0]), ulong.Parse(fields[1]), Convert.ToUInt32(fields[2], 16)), (status.Device, status.Inode, status.Mode));
        using var open = StoreFiles.OpenToWrite(At("file"), FileOpening.OpenExisting);
        Assert.Equal(status, UnixFiles.HandleStat((int)open.SafeFileHandle.DangerousGetHandle(), out _));
    }

    [Fact]
    public void The_older_C_librarys_versioned_calls_read_the_same()
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "the versioned calls are glibc's");
        // A missing entry point shows itself at the first call, so one trial call decides whether
        // to skip.
        try { UnixFiles.StatusThrough(versioned: true, ofName: false, At("file")); }
        catch (EntryPointNotFoundException) { Assert.SkipWhen(true, "this C library has no __xstat"); }
        // The names include links, the loop and a missing one, so both ways must also agree where
        // there is no file to reach.
        foreach (var name in Kinds.Select(row => row.Data.Item1))
            foreach (var ofName in new[] { false, true })
                Assert.Equal(UnixFiles.StatusThrough(false, ofName, At(name)), UnixFiles.StatusThrough(true, ofName, At(name)));
    }
}
