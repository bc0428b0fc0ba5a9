/*
 * Puts an obstacle beside or in place of the game's files, runs the game once on that folder, and
 * checks the exit code, the printed lines and what is left on disk. The theories take their cases
 * as plain names, which the test bodies match to plant the fault, so a name and its match must
 * change together. Where a save should survive, an accepted one at level 12 is planted first;
 * where it is damaged, level 1 afterwards shows a fresh start. Mounts are undone after the run,
 * once the save has been read.
 */
using System.Diagnostics;
using System.Net.Sockets;
using Flimble.Platform;

namespace Flimble.Tests.ProgramRuns;

/// <summary>
/// The files around the save: a lock that cannot be taken for any reason but another copy, an
/// errors.log that is no regular file, and report lines fed by hostile names and bytes.
/// </summary>
public sealed partial class SaveFaultTests
{
    /// <summary>
    /// Text, because it is spliced into the JSON; it has to agree with the 12 given to the hash and
    /// expected by the tests.
    /// </summary>
    private const string HonestLevel = "12";

    /// <summary>Sockets bound for a case, closed when it ends (closing one removes its file).</summary>
    private readonly List<Socket> sockets = new();

    /// <summary>
    /// Bind creates the file at the path, though nothing listens on it. The socket joins the list
    /// first, so it is still closed if Bind throws.
    /// </summary>
    private void PlantSocket(string path)
    {
        var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        sockets.Add(socket);
        socket.Bind(new UnixDomainSocketEndPoint(path));
    }

    /// <summary>
    /// Opening a pipe in the plain way waits for a process at its other end, and none comes, so a
    /// game that did so would hang.
    /// </summary>
    private static void MakePipe(string path)
    {
        using var mkfifo = Process.Start("mkfifo", [path]);
        Assert.True(mkfifo.WaitForExit(10_000), "mkfifo did not finish");
    }

    /// <summary>A save of level 12 with a hash the game accepts.</summary>
    private static void PlantHonestSave(string folder)
    {
        // The salt must be set in this process before the hash is computed. The 12, 340 and 95
        // hashed below must equal the level, points and best score in the JSON.
        GameSettings.UseProgressSalt(Flimble.Content.GameScene.ProgressSalt);
        File.WriteAllText(PrefsPath(folder), $$"""
            {"SystemCounter": 1, "CurrentLevel": {{HonestLevel}}, "PlayerPoints": 340, "PlayerBest": 95, "Settings_Sound": 1,
             "Settings_Shadows": 1, "RateThisCounter": 1, "Hash": "{{ProgressHash.Of(12, 340, 95)}}"}
            """);
    }

    /// <summary>Runs a command as root to make a mount; false when this machine does not let the test make one.</summary>
    private static bool TryMount(params string[] args)
    {
        if (Environment.UserName != "root") return false;
        try
        {
            using var mount = Process.Start(new ProcessStartInfo("mount", args) { RedirectStandardError = true });
            // A mount that fails or takes over 10 s counts as not allowed, and the caller skips
            // its case.
            return mount!.WaitForExit(10_000) && mount.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }

    private static void Unmount(string folder)
    {
        using var umount = Process.Start("umount", [folder]);
        umount.WaitForExit(10_000);
    }

    /// <summary>
    /// A name without a case in the switch would plant nothing, and the test would then fail for
    /// want of a "could not lock" line.
    /// </summary>
    public static TheoryData<string> LockFaults => new()
    {
        "link loop", "socket", "named pipe", "dangling link out of the folder", "read-only folder", "no free inodes",
    };

    [Theory]
    [MemberData(nameof(LockFaults))]
    public void A_lock_that_fails_for_any_reason_but_another_copy_is_reported_once_and_the_game_still_saves(string fault)
    {
        var folder = Folder("lock");
        var outside = Path.Combine(root, "outside-target");
        // Chooses which ending is checked: the save was updated without a notice, or it stayed as
        // it was and the player was told.
        var canWrite = true;
        var mounted = false;
        PlantHonestSave(folder);
        var lockPath = Path.Combine(folder, "prefs.lock");
        switch (fault)
        {
            // The link names itself, so following it never reaches a file and opening it fails.
            case "link loop": File.CreateSymbolicLink(lockPath, "prefs.lock"); break;
            case "socket": PlantSocket(lockPath); break;
            case "named pipe": MakePipe(lockPath); break;
            // The target does not exist, so a plain create through the link would make a file
            // outside the folder; that is checked after the run.
            case "dangling link out of the folder": File.CreateSymbolicLink(lockPath, outside); break;
            case "read-only folder":
                // Root is not held back by permission bits, so a mount has to refuse the writes.
                // The folder is bound onto itself first, and then only that mount is made
                // read-only.
                Assert.SkipUnless(TryMount("--bind", folder, folder) && (mounted = true) && TryMount("-o", "remount,bind,ro", folder),
                    "needs root and leave to bind-mount a folder read-only");
                canWrite = false;
                break;
            case "no free inodes":
                // A file system with room for the save and no room for a single new file.
                File.Move(PrefsPath(folder), PrefsPath(root));
                // Of the two inodes one is the mount's own root folder and the other goes to the
                // save copied in next, which leaves none for a lock or a temporary file. The save
                // waits in root meanwhile, because the mount hides what the folder held.
                Assert.SkipUnless(mounted = TryMount("-t", "tmpfs", "-o", "size=1m,nr_inodes=2", "tmpfs", folder), "needs root and leave to mount a tmpfs");
                File.Copy(PrefsPath(root), PrefsPath(folder));
                canWrite = false;
                break;
        }
        var before = File.ReadAllText(PrefsPath(folder));

        var dump = Path.Combine(root, "lock.json");
        ProgramRunner.Result result;
        string after;
        try
        {
            result = RunGame(folder, dump);
            // Read before unmounting: the tmpfs takes its save with it when it goes.
            after = File.ReadAllText(PrefsPath(folder));
        }
        finally { if (mounted) Unmount(folder); }

        Assert.Equal(0, result.ExitCode);
        AssertNoStackTrace(result);
        Assert.DoesNotContain("another copy", result.Output);
        // Exactly one such line may appear, so both silence and a report repeated at each save
        // fail.
        var lockLine = Assert.Single(result.Output.Split('\n'), l => l.Contains("could not lock", StringComparison.Ordinal));
        Assert.Contains("saves without the lock", lockLine);
        Assert.False(File.Exists(outside) || Directory.Exists(outside), "the lock's link made its target outside the data folder");
        if (canWrite)
        {
            Assert.Null(NoticeOnScreen(dump));
            using var save = System.Text.Json.JsonDocument.Parse(after);
            Assert.Equal(12, save.RootElement.GetProperty("CurrentLevel").GetInt32());
            Assert.Equal(2, save.RootElement.GetProperty("RateThisCounter").GetInt32()); // this launch was counted: the save was written
        }
        else
        {
            // Nothing can be written there: the old save stays whole and the player is told.
            Assert.Equal("The game cannot be saved right now", NoticeOnScreen(dump));
            Assert.Equal(before, after);
        }
    }

    public static TheoryData<string> ErrorLogFaults => new() { "named pipe", "socket", "dangling link out of the folder", "link to a file elsewhere" };

    [Theory]
    [MemberData(nameof(ErrorLogFaults))]
    public void An_errors_log_that_is_no_regular_file_holds_nothing_up_and_is_not_written_through(string fault)
    {
        var folder = Folder("errors");
        var errorsLog = Path.Combine(folder, FaultLog.FileName);
        var outside = Path.Combine(root, "outside-log");
        switch (fault)
        {
            case "named pipe": MakePipe(errorsLog); break;
            case "socket": PlantSocket(errorsLog); break;
            case "dangling link out of the folder": File.CreateSymbolicLink(errorsLog, outside); break;
            case "link to a file elsewhere":
                // Starts empty, so that any length at the end shows writing through the link.
                File.WriteAllText(outside, "");
                File.CreateSymbolicLink(errorsLog, outside);
                break;
        }
        // A damaged save makes the store report a line, which goes to errors.log too.
        File.WriteAllText(PrefsPath(folder), "damaged");

        var result = RunGame(folder, Path.Combine(root, "errors.json"));

        Assert.Equal(0, result.ExitCode);
        AssertNoStackTrace(result);
        // The report must still reach the output once, although errors.log cannot take it.
        Assert.Single(result.Output.Split('\n'), l => l.StartsWith("prefs:", StringComparison.Ordinal) && l.Contains("damaged"));
        Assert.Equal(1, ReadSave(folder)["CurrentLevel"].GetInt32());
        // Covers both links: the dangling one's target must still be missing, and the existing one
        // must still be empty.
        if (fault.Contains("link")) Assert.True(!File.Exists(outside) || new FileInfo(outside).Length == 0, "errors.log was written through its link");
    }

    [Fact]
    public void A_save_kept_as_a_link_to_a_file_elsewhere_stays_a_link_and_the_file_it_leads_to_is_saved()
    {
        var folder = Folder("linked");
        var synced = Folder("synced");
        PlantHonestSave(synced);
        File.CreateSymbolicLink(PrefsPath(folder), PrefsPath(synced));

        var result = RunGame(folder, Path.Combine(root, "linked.json"));

        Assert.Equal(0, result.ExitCode);
        Assert.DoesNotContain("prefs:", result.Output);
        // A save renamed over the link itself would leave a regular file here, and LinkTarget
        // would be null.
        Assert.Equal(PrefsPath(synced), new FileInfo(PrefsPath(folder)).LinkTarget);
        // The planted counter was 1, so 2 shows that this launch was saved through to the real
        // file.
        Assert.Equal(2, ReadSave(synced)["RateThisCounter"].GetInt32());
        Assert.Equal(12, ReadSave(synced)["CurrentLevel"].GetInt32());
        Assert.Empty(Directory.GetFiles(synced, "*.tmp"));
    }

    /// <summary>
    /// The words "folder" and "huge" in these names select what the test builds; each name holds
    /// just one of them.
    /// </summary>
    public static TheoryData<string> HostileReports => new() { "escape codes and line breaks in a huge save", "escape codes and a line break in the folder's name" };

    [Theory]
    [MemberData(nameof(HostileReports))]
    public void A_report_line_is_one_short_line_with_control_characters_shown_escaped(string hostile)
    {
        var folder = hostile.Contains("folder")
            ? Folder("saves\n\u001b[31mred\u001b]0;title\u0007")
            : Folder("hostile");
        // The line break is legal JSON white space, but the escape byte stands where a property
        // name should begin, so the save cannot be parsed in either case.
        var bytes = new List<byte>("{\"SystemCounter\": 1,\n\u001b[2J\""u8.ToArray());
        // Adds 900,000 bytes, all escapes but for a line break at every 80th, so a report that
        // quoted the save unshortened would be huge and span thousands of lines.
        if (hostile.Contains("huge")) for (var i = 0; i < 900_000; i++) bytes.Add(i % 80 == 0 ? (byte)'\n' : (byte)0x1b);
        File.WriteAllBytes(PrefsPath(folder), [.. bytes]);

        var result = RunGame(folder, Path.Combine(root, "hostile.json"));

        Assert.Equal(0, result.ExitCode);
        var line = Assert.Single(result.Output.Split('\n'), l => l.StartsWith("prefs:", StringComparison.Ordinal));
        Assert.True(line.Length <= ReportText.MaxLength + 1, $"a report line of {line.Length} characters");
        var logged = File.ReadAllText(Path.Combine(folder, FaultLog.FileName));
        // Codes 0 to 31 are refused, escape (27) and bell (7) among them; only the line feed that
        // ends a line may stay.
        foreach (var text in new[] { result.Output, logged })
            Assert.DoesNotContain(text, c => c < ' ' && c != '\n');
        // A line break let through from the save or the folder's name would split the report into
        // more than one line here.
        Assert.Single(logged.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(1, ReadSave(folder)["CurrentLevel"].GetInt32());
    }
}
