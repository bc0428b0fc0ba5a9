/*
 * Starts the built game through ProgramRunner and checks its exit code, output and error text;
 * only the benchmark switches are tested by calling LaunchOptionsParser.Parse directly. Runs that
 * write get a temp folder of their own, so a test can tell what was made and what was not. The
 * exit codes expected are 0 for success, 1 for an unusable data folder, 2 for a bad option and 3
 * when the display or the graphics library is missing. Errors must be short messages without a
 * stack trace.
 */
namespace Flimble.Tests.ProgramRuns;

/// <summary>The program's options as a player types them: good ones run, bad ones get one line and the usage.</summary>
public class CommandLineTests
{
    /// <summary>
    /// The test appends "--headless" to each row, which completes several cases: "--dump-scene"
    /// then has an option where its value should be, "--headless" is given twice, and "--version"
    /// is no longer alone. The last paths cannot be written as a file: a missing folder, a place
    /// under /proc, and a folder.
    /// </summary>
    [Theory]
    [InlineData("--frames")]
    [InlineData("--frames", "zero")]
    [InlineData("--frames", "0")]
    [InlineData("--lang", "de")]
    [InlineData("--seed", "x")]
    [InlineData("--bogus")]
    // A value that is missing or is itself an option: "--headless" is not taken as the value.
    [InlineData("--dump-scene")]
    [InlineData("--data-dir")]
    [InlineData("--screenshot")]
    [InlineData("--lang")]
    [InlineData("--headless")]
    [InlineData("--frames", "5", "--frames", "6")]
    [InlineData("--dump-scene", "/no-such-folder/scene.json")]
    [InlineData("--dump-scene", "/proc/scene.json")]
    [InlineData("--dump-scene", "/tmp")]
    [InlineData("--version")]
    public void A_bad_option_gets_one_line_and_the_usage_and_exit_code_2(params string[] args)
    {
        var workingFolder = Directory.CreateTempSubdirectory("flimble-badoption-").FullName;
        // "env -C" starts the game inside the empty folder, with PWD set to match, so a relative
        // path wrongly taken from an option would leave an entry there.
        var result = ProgramRunner.Run(args.Append("--headless"), new Dictionary<string, string?> { ["PWD"] = workingFolder }, launcher: ["env", "-C", workingFolder]);
        // Nothing is made that was not asked for: no folder or file named after an option, no save.
        Assert.Empty(Directory.GetFileSystemEntries(workingFolder));
        // This delete is not recursive and works only because the folder was just found empty.
        Directory.Delete(workingFolder);
        Assert.Equal(2, result.ExitCode);
        var lines = result.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith("flimble: ", lines[0]);
        Assert.Contains("--headless", result.Errors);
        // Stack trace lines in .NET begin with this text, so its absence shows that no trace was
        // printed.
        Assert.DoesNotContain("   at ", result.Errors);
        Assert.DoesNotContain("Exception", result.Errors);
    }

    [Theory]
    [InlineData("--dump-scene", "named pipe")]
    [InlineData("--screenshot", "named pipe")]
    [InlineData("--dump-scene", "socket")]
    [InlineData("--screenshot", "socket")]
    public void An_output_path_that_is_no_regular_file_is_refused_at_once_as_a_bad_option(string option, string kind)
    {
        var folder = Directory.CreateTempSubdirectory("flimble-output-").FullName;
        var path = Path.Combine(folder, "out");
        // Made for both kinds but bound only for the socket case; binding is what creates the file
        // at the path.
        using var socket = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
        if (kind == "socket") socket.Bind(new System.Net.Sockets.UnixDomainSocketEndPoint(path));
        else using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path])) mkfifo.WaitForExit(10_000);
        try
        {
            // Opening a pipe to write waits for a reader: the run would hang here before the first frame.
            var result = ProgramRunner.Run([option, path, "--headless", "--frames", "1", "--data-dir", Path.Combine(folder, "data")], timeoutSeconds: 30);

            Assert.Equal(2, result.ExitCode);
            // The kind is part of the expected message, so the names in the test data must match
            // the program's wording exactly.
            Assert.Equal($"flimble: {option}: cannot write {path}: {path} is a {kind}", result.Errors.Split('\n')[0]);
            Assert.DoesNotContain("Exception", result.Errors);
        }
        finally
        {
            // Closes the socket before its folder is deleted; the second dispose at the end of the
            // method does nothing.
            socket.Dispose();
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void Version_prints_the_version_and_starts_nothing()
    {
        var result = ProgramRunner.Run(["--version"]);
        Assert.Equal(0, result.ExitCode);
        // The game's one version, which this test assembly is built with too.
        var version = typeof(CommandLineTests).Assembly.GetName().Version!;
        Assert.Equal($"Flimble {version.ToString(3)}", result.Output.TrimEnd());
        Assert.Equal("", result.Errors);
    }

    [Fact]
    public void Help_lists_every_option()
    {
        var result = ProgramRunner.Run(["--help"]);
        Assert.Equal(0, result.ExitCode);
        // This list is kept by hand, so a new option is covered only once it is added here.
        foreach (var option in new[] { "--headless", "--frames", "--screenshot", "--dump-scene", "--data-dir", "--lang", "--seed", "--autoplay", "--frame-stats", "--unlimited-fps" })
            Assert.Contains(option, result.Output);
    }

    [Theory]
    [InlineData(new string[0], false, false)]
    [InlineData(new[] { "--frame-stats" }, true, false)]
    [InlineData(new[] { "--unlimited-fps", "--frame-stats" }, true, true)]
    public void The_window_benchmarks_switches_come_from_the_command_line_only(string[] args, bool frameStats, bool unlimited)
    {
        // Parse returns the options together with an exit code. The options can be null, so the
        // code is checked before they are read.
        var (options, exitCode) = LaunchOptionsParser.Parse(args, TextWriter.Null, TextWriter.Null);
        Assert.Equal(0, exitCode);
        Assert.Equal((frameStats, unlimited), (options!.FrameStats, options.UnlimitedFrameRate));
    }

    [Fact]
    public void A_headless_run_dumps_the_scene_and_saves_in_the_data_folder()
    {
        var folder = Directory.CreateTempSubdirectory("flimble-cli-").FullName;
        var dump = Path.Combine(folder, "scene.json");
        var result = ProgramRunner.Run(["--headless", "--frames", "30", "--data-dir", folder, "--dump-scene", dump, "--seed", "3"]);

        Assert.Equal(0, result.ExitCode);
        // This line must be all of the standard output, so any stray print in the game fails the
        // test.
        Assert.Equal("Color Scheme: 0", result.Output.Trim());
        Assert.Equal("", result.Errors);
        Assert.True(File.Exists(Path.Combine(folder, "prefs.json")));

        var row3 = ProgramRunner.DumpedNode(dump, "Level/Rows/Row_3");
        Assert.Equal("Row_3", row3.GetProperty("name").GetString());
        Assert.True(row3.GetProperty("activeInHierarchy").GetBoolean());
        // By this formula rows lie 2.2 apart going down from 1.34, so row 3 is at 1.34 - 6.6 =
        // -5.26, compared to three decimals.
        Assert.Equal(1.34 - 2.2 * 3, row3.GetProperty("position")[1].GetDouble(), 3);
        Assert.Contains("Row", row3.GetProperty("components").EnumerateArray().Select(c => c.GetString()));
        var best = ProgramRunner.DumpedNode(dump, "Canvas/Best");
        Assert.Equal("BEST", best.GetProperty("text").GetString());
        Assert.Equal(4, best.GetProperty("color").GetArrayLength());
        Directory.Delete(folder, true);
    }

    [Fact]
    public void Without_a_display_the_window_version_says_so_and_stops()
    {
        var folder = Directory.CreateTempSubdirectory("flimble-nodisplay-").FullName;
        // A null value takes the variable out of the game's environment. Both go, since either one
        // could lead to a display.
        var result = ProgramRunner.Run(["--frames", "5", "--data-dir", folder],
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.NotEqual(0, result.ExitCode);
        Assert.Contains("--headless", result.Errors);
        Assert.DoesNotContain("   at ", result.Errors);
        Assert.Single(result.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Directory.Delete(folder, true);
    }

    // The display and raylib are tried side by side; a missing display is still the one reported.
    [Theory]
    [InlineData(true, "flimble: the graphics library could not be loaded (")]
    [InlineData(false, "flimble: no display to open the game window on")]
    public void Without_raylib_the_window_version_says_which_is_missing_and_stops(bool withDisplay, string message)
    {
        if (withDisplay)
            WindowPrerequisite.SkipUnless(!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display in the test process");
        var program = Directory.CreateTempSubdirectory("flimble-noraylib-").FullName;
        // Runs a copy of the game, so the build's own folder keeps its raylib for the other tests.
        CopyWithoutRaylib(AppContext.BaseDirectory, program);
        var data = Path.Combine(program, "data");
        var result = ProgramRunner.Run(["--frames", "5", "--data-dir", data],
            withDisplay ? null : new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null },
            gameDll: Path.Combine(program, "Flimble.dll"));
        // Both cases end with the same code, so only the message tells them apart. Without a
        // display raylib is missing too, and the display must be the one named.
        Assert.Equal(3, result.ExitCode);
        Assert.StartsWith(message, result.Errors);
        Assert.DoesNotContain("   at ", result.Errors);
        Assert.Single(result.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Directory.Delete(program, true);
    }

    /// <summary>
    /// Copies the whole tree with its relative layout, leaving out files whose names start with
    /// "libraylib" in whatever folder they lie. The target must be outside the source and hold none
    /// of the files yet, because File.Copy throws when one exists.
    /// </summary>
    private static void CopyWithoutRaylib(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            if (Path.GetFileName(file).StartsWith("libraylib", StringComparison.Ordinal)) continue;
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_gets_a_clear_message()
    {
        // A regular file stands where the parent folder should be, so no folder can be made
        // beneath it, whatever rights the test runs with.
        var file = Path.GetTempFileName();
        var result = ProgramRunner.Run(["--headless", "--frames", "5", "--data-dir", Path.Combine(file, "sub")]);
        Assert.Equal(1, result.ExitCode);
        Assert.StartsWith("flimble: cannot use the data folder", result.Errors);
        Assert.DoesNotContain("   at ", result.Errors);
        File.Delete(file);
    }
}
