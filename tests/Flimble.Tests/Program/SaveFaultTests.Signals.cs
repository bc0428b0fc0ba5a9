using System.Diagnostics;
using Flimble.Platform;

namespace Flimble.Tests.ProgramRuns;

/// <summary>A logout, Ctrl+C or a closed terminal ends the game as a quit does, its last save included.</summary>
public sealed partial class SaveFaultTests
{
    // The game starts with every signal at its default, whatever this test process was given (a
    // background job ignores SIGINT, nohup SIGHUP).
    private static readonly string[] DefaultSignals = ["env", "--default-signal"];

    private static void Send(Process game, string signal)
    {
        using var kill = Process.Start("kill", ["-s", signal, game.Id.ToString()]);
        Assert.True(kill.WaitForExit(10_000) && kill.ExitCode == 0, $"kill -s {signal} failed");
    }

    private static int SavedLevel(string folder) => File.Exists(PrefsPath(folder)) ? ReadSave(folder)["CurrentLevel"].GetInt32() : 0;

    private static void WaitFor(string what, Func<bool> condition, int seconds = 30)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, $"waited {seconds} s for {what}");
            Thread.Sleep(50);
        }
    }

    /// <summary>Reads what the game writes as it comes, so that the test can wait for a line.</summary>
    private sealed class RunningGame : IDisposable
    {
        private readonly System.Text.StringBuilder output = new();

        public RunningGame(string folder)
        {
            Process = ProgramRunner.Start(["--headless", "--autoplay", "--data-dir", folder, "--lang", "en"], launcher: DefaultSignals);
            Process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
            Process.BeginOutputReadLine();
        }

        public Process Process { get; }

        public string Output { get { lock (output) return output.ToString(); } }

        public string Errors { get; private set; } = "";

        public int Ended()
        {
            if (!Process.WaitForExit(TimeSpan.FromSeconds(30))) throw new TimeoutException("the game did not end on the signal");
            Process.WaitForExit();
            Errors = Process.StandardError.ReadToEnd();
            return Process.ExitCode;
        }

        public void Dispose()
        {
            if (!Process.HasExited) Process.Kill(entireProcessTree: true);
            Process.Dispose();
        }
    }

    [Theory]
    [InlineData("TERM", 143)]
    [InlineData("INT", 130)]
    [InlineData("HUP", 129)]
    public void A_signal_ends_the_game_as_a_quit_does_with_the_usual_exit_code(string signal, int exitCode)
    {
        GameSettings.UseProgressSalt(Flimble.Content.GameScene.ProgressSalt);
        var folder = Folder("signal");
        using var game = new RunningGame(folder);
        WaitFor("a level to be completed and saved", () => SavedLevel(folder) > 1);

        Send(game.Process, signal);

        Assert.Equal(exitCode, game.Ended());
        Assert.DoesNotContain("   at ", game.Output + game.Errors);
        var save = ReadSave(folder);
        Assert.Equal(ProgressHash.Of(save["CurrentLevel"].GetInt32(), save["PlayerPoints"].GetInt32(), save["PlayerBest"].GetInt32()), save["Hash"].GetString());
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
    }

    [Fact]
    public void A_signal_while_saves_fail_still_makes_the_last_save_attempt()
    {
        var folder = Folder("signal-failing");
        using var game = new RunningGame(folder);
        WaitFor("a level to be completed and saved", () => SavedLevel(folder) > 1);
        // A folder at the temporary file's name: every save of this copy fails until it goes. A save
        // caught in the middle has its temporary file there for a moment; the folder comes once it is renamed.
        var tempPath = $"{PrefsPath(folder)}.{game.Process.Id}.tmp";
        DirectoryInfo? temp = null;
        WaitFor("the temporary file's name to be free for a folder", () =>
        {
            // The save's temporary file may be there when the folder is tried and renamed away
            // before anything could look: any refusal is tried again until the wait runs out.
            try { temp = Directory.CreateDirectory(tempPath); }
            catch (IOException) { }
            return temp is not null;
        });
        WaitFor("a save to fail", () => game.Output.Contains("prefs: could not save", StringComparison.Ordinal));
        var levelWhenFailing = SavedLevel(folder);
        int LevelsStarted() => game.Output.Split("Color Scheme:").Length;
        var levelsWhenFailing = LevelsStarted();
        // Levels go on being played and not saved; then, with the game stopped so that no retry
        // can come first, the way is cleared and the signal sent: only the quit's own attempt can save.
        WaitFor("another level to be completed", () => LevelsStarted() > levelsWhenFailing);
        Send(game.Process, "STOP");
        WaitFor("the game to stop", () => File.ReadAllText($"/proc/{game.Process.Id}/stat").Split(' ')[2] == "T", 10);
        Assert.DoesNotContain("works again", game.Output);
        temp!.Delete();
        Send(game.Process, "TERM");
        Send(game.Process, "CONT");

        Assert.Equal(143, game.Ended());
        Assert.Contains("works again", game.Output);
        Assert.True(SavedLevel(folder) > levelWhenFailing, "the levels played while saves failed were lost");
    }
}
