/*
 * Plays the game against a sound server the test controls and judges it by the peak level recorded
 * there, not by what the game reports. Three tests start the program as a separate process and
 * then read its exit code, output and save; one of them swaps the server for a socket that never
 * replies. The last test runs the game inside the test process, so the server's address has to be
 * in the native environment before the audio device is created. The server is started before the
 * game, and a machine without the needed tools skips the test.
 */
using System.Diagnostics;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using System.Text.Json.Nodes;
using Flimble.Platform;
using Flimble.Tests.Game;

namespace Flimble.Tests.ProgramRuns;

/// <summary>
/// What the game plays, recorded from a sound server of the test's own (<see cref="SoundServer"/>):
/// the window program with the sound on and off, with its server killed mid-run and restarted,
/// and the break turning the game down while it plays.
/// </summary>
public class HeardSoundTests
{
    /// <summary>The synthesized clips peak near 0.6; with the sound off nothing at all is mixed in.</summary>
    private const double Heard = 0.2;
    /// <summary>
    /// A peak between 0.01 and 0.2 fails both ways: too quiet to count as heard, too loud to count
    /// as silent.
    /// </summary>
    private const double Silent = 0.01;

    private static readonly string[] AutoplayInWindow = ["--autoplay", "--seed", "7"];

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void The_window_game_is_heard_with_the_sound_on_and_silent_with_it_off(int soundSetting, bool heard)
    {
        // Comes first because it skips the test when a tool is missing, before a server or a
        // folder has been made.
        var xvfb = WindowLauncher();
        using var server = SoundServer.Start();
        var folder = DataFolderWithSound(soundSetting);
        // Opened before the game starts, so a peak taken from position 0 covers the whole run.
        using var recording = server.Record();

        var result = ProgramRunner.Run([.. AutoplayInWindow, "--frames", "300", "--data-dir", folder], server.Environment, xvfb, timeoutSeconds: 120);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Errors}");
        // Without this check the sound-off case could pass because the device had failed, since
        // that is silent too.
        Assert.DoesNotContain("sound:", result.Output);
        var peak = recording.PeakFrom(0);
        if (heard) Assert.True(peak > Heard, $"peak {peak:0.000} over {recording.Seconds:0.0} s: the game was not heard");
        else Assert.True(peak < Silent, $"peak {peak:0.000}: the game was heard with the sound off");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_sound_server_killed_mid_run_hangs_nothing_loses_nothing_and_comes_back_when_restarted(bool restarted)
    {
        var xvfb = WindowLauncher();
        using var server = SoundServer.Start();
        var folder = Directory.CreateTempSubdirectory("flimble-sound-data-").FullName;
        // At 60 frames a second this is 15 s of play, so the wait further down allows 900 / 60 +
        // 10 = 25 s.
        const int frames = 900;
        using var game = ProgramRunner.Start([.. AutoplayInWindow, "--frames", frames.ToString(), "--data-dir", folder], server.Environment, xvfb);
        // Both streams are drained from the start, because a full pipe would block the game; the
        // reads complete once the game has closed its ends.
        var output = game.StandardOutput.ReadToEndAsync(TestContext.Current.CancellationToken);
        var errors = game.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);
        try
        {
            // Proves that there was sound to lose, and closes this recording before its server is
            // killed.
            using (var before = server.Record())
                Assert.True(before.WaitForSound(0, Heard, timeoutSeconds: 60), "the game was never heard before the server went");
            Thread.Sleep(1000);
            server.Kill();
            var killedAt = Stopwatch.StartNew();
            if (restarted)
            {
                // Leaves the game without a server for a second. The new recording starts after
                // the restart, so sound from before the kill cannot satisfy its wait.
                Thread.Sleep(1000);
                server.Restart();
                using var after = server.Record();
                Assert.True(after.WaitForSound(0, Heard, timeoutSeconds: 10), "the game was not heard again after the server came back");
            }

            // Whatever frames are left take at most the run's 15 s; the close must not add to it.
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(frames / 60 + 10)), $"the game still runs {killedAt.Elapsed.TotalSeconds:0} s after the server went");
        }
        finally
        {
            // Reached with the game still running when an assertion above failed. The process
            // started is the launcher, so the whole tree has to go for the game to end too.
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }
        var errorText = await errors;
        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}: {errorText}");
        var soundLines = (await output).Split('\n').Where(l => l.StartsWith("sound:")).ToArray();
        // The same single line is expected in both cases: the loss is reported once, not at each
        // retry, and a return of the server adds no "sound:" line.
        Assert.Equal(["sound: the sound device went away; playing on silent until it is back"], soundLines);
        // Stack trace lines in .NET begin with this text, so an exception that was printed but
        // survived is caught as well.
        Assert.DoesNotContain("   at ", errorText);
        var saved = JsonNode.Parse(File.ReadAllText(Path.Combine(folder, "prefs.json")))!;
        Assert.True((int)saved["PlayerPoints"]! > 0, $"no progress was saved: {saved.ToJsonString()}");
        Directory.Delete(folder, true);
    }

    [Fact]
    public async Task A_sound_server_that_never_answers_keeps_neither_the_game_nor_its_save()
    {
        // Only the display is looked for here. WindowLauncher would also skip where no sound
        // server is installed, and this test brings its own socket.
        var xvfb = ProgramRunner.FindOnPath("xvfb-run");
        WindowPrerequisite.SkipUnless(xvfb is not null, "xvfb-run is not installed");
        var folder = Directory.CreateTempSubdirectory("flimble-mute-server-").FullName;
        var address = Path.Combine(folder, "native");
        // Takes every connection and says nothing: the sound library waits a minute for its answer.
        using var listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        listener.Bind(new UnixDomainSocketEndPoint(address));
        listener.Listen();
        // Keeps the accepted connections open: a closed one would tell the sound library at once
        // that nobody is there. The list is read only after the accepting task has ended.
        var held = new List<Socket>();
        // Accept blocks until the listener is disposed, which makes it throw; that is how the loop
        // ends and the later await returns.
        var accepting = Task.Run(() =>
        {
            try { while (true) held.Add(listener.Accept()); }
            catch (SocketException) { }
            catch (ObjectDisposedException) { }
        }, TestContext.Current.CancellationToken);
        var data = Path.Combine(folder, "data");

        // Sixty frames take about a second, and the 30 s limit is shorter than the library's
        // minute, so a game that waited for the server would time out here.
        var result = ProgramRunner.Run([.. AutoplayInWindow, "--frames", "60", "--data-dir", data],
            new Dictionary<string, string?> { ["PULSE_SERVER"] = "unix:" + address }, [xvfb!, "-a"], timeoutSeconds: 30);

        // A second run on the same folder would report "another copy" if the first had left
        // something behind that still held the save.
        var again = ProgramRunner.Run(["--headless", "--frames", "1", "--data-dir", data]);
        listener.Dispose();
        await accepting;
        foreach (var connection in held) connection.Dispose();

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Errors}");
        // Shows that the game did try the mute server; otherwise the test would prove nothing.
        Assert.NotEmpty(held);
        Assert.True(File.Exists(Path.Combine(data, "prefs.json")), "nothing was saved");
        Assert.DoesNotContain("another copy", again.Output + again.Errors);
        Directory.Delete(folder, true);
    }

    [Fact]
    public void The_break_turns_the_game_down_to_a_quarter_while_it_plays_and_back_up_after()
    {
        SoundServer.SkipUnlessInstalled();
        using var server = SoundServer.Start();
        // Has to precede the audio device, which connects when it is created. Disposal runs in
        // reverse, so the game goes before the variable and the server.
        using var address = NativeEnvironment.Set("PULSE_SERVER", server.Address);
        using var game = new HeadlessGame(audio: new RaylibAudioDevice());
        Assert.True(game.Engine.Audio.Device.IsAvailable, "the sound device did not open on the test's server");
        game.Step();
        using var recording = server.Record();
        var ball = Globals.player.Node.Require<SoundSource>();

        // Plays one bounce and returns the peak of what was recorded since the call. Pitch and
        // clip are set each time, so that the three bounces differ only in loudness.
        double Bounce()
        {
            var mark = recording.Position;
            ball.Pitch = 1f;
            ball.Clip = Globals.player.ballSound;
            ball.Play();
            recording.WaitPast(mark, 0.5);
            return recording.PeakFrom(mark);
        }

        var before = Bounce();
        game.LoseTheRunOnRow(9);
        // Gives the sounds of the lost run a second to finish, so that they do not raise the next
        // peak.
        recording.WaitPast(recording.Position, 1.0);
        game.Click(Globals.menu.btnRewarded);
        Assert.True(HeadlessGame.RewardedBreakScreen.ActiveInHierarchy);
        var during = Bounce();
        game.StepUntil("the break to end", () => !HeadlessGame.RewardedBreakScreen.ActiveSelf, 6 * HeadlessGame.FramesPerSecond);
        var after = Bounce();

        Assert.True(before > Heard, $"a bounce peaked at {before:0.000} before the break");
        // Both limits are relative to the first bounce: if that peaked at 0.6, the one in the
        // break must lie between 0.12 and 0.18, and the last between 0.54 and 0.66.
        Assert.InRange(during / before, 0.2, 0.3);
        Assert.InRange(after / before, 0.9, 1.1);
    }

    /// <summary>The window program needs a display and the sound server; both are on the CI machine.</summary>
    private static string[] WindowLauncher()
    {
        var xvfb = ProgramRunner.FindOnPath("xvfb-run");
        WindowPrerequisite.SkipUnless(xvfb is not null, "xvfb-run is not installed");
        SoundServer.SkipUnlessInstalled();
        // With -a, xvfb-run picks a free display number, so runs side by side do not collide.
        return [xvfb!, "-a"];
    }

    /// <summary>A data folder whose save has the sound switched as given (a first run made it, the switch is set by hand).</summary>
    private static string DataFolderWithSound(int soundSetting)
    {
        var folder = Directory.CreateTempSubdirectory("flimble-sound-data-").FullName;
        var first = ProgramRunner.Run(["--headless", "--frames", "1", "--data-dir", folder]);
        Assert.Equal(0, first.ExitCode);
        var prefs = Path.Combine(folder, "prefs.json");
        var saved = JsonNode.Parse(File.ReadAllText(prefs))!;
        // The save's hash is made from level, points and best score, so this switch can change
        // without making the hash wrong.
        saved["Settings_Sound"] = soundSetting;
        File.WriteAllText(prefs, saved.ToJsonString());
        return folder;
    }

    /// <summary>
    /// A variable in the process's native environment, which the sound library reads (the
    /// runtime's own copy is not passed down to it), taken out again when disposed.
    /// </summary>
    private sealed class NativeEnvironment : IDisposable
    {
        private readonly string name;

        private NativeEnvironment(string name) => this.name = name;

        public static NativeEnvironment Set(string name, string value)
        {
            // The 1 lets setenv replace a value that is already there; a result other than 0 means
            // that nothing was set.
            Assert.Equal(0, setenv(name, value, 1));
            return new NativeEnvironment(name);
        }

        public void Dispose() => unsetenv(name);

        [DllImport("libc", SetLastError = true)]
        private static extern int setenv([MarshalAs(UnmanagedType.LPStr)] string name, [MarshalAs(UnmanagedType.LPStr)] string value, int overwrite);

        [DllImport("libc", SetLastError = true)]
        private static extern int unsetenv([MarshalAs(UnmanagedType.LPStr)] string name);
    }
}
