using System.Diagnostics;

namespace Flimble.Tests.ProgramRuns;

/// <summary>
/// A PulseAudio server of the test's own, with no sound card: its one sink is a null sink whose
/// monitor the test records, so what the game plays can be measured. It lives in a throwaway
/// folder (its socket, its cookie, its state) and is told to nobody but the processes the test
/// gives <see cref="Environment"/>; killing it is how a test makes the sound device go away.
/// </summary>
internal sealed class SoundServer : IDisposable
{
    public const int SampleRate = 44100;
    private const string Sink = "game";

    private readonly string folder;
    private Process? daemon;

    private SoundServer(string folder) => this.folder = folder;

    public static bool IsInstalled => ProgramRunner.FindOnPath("pulseaudio") is not null && ProgramRunner.FindOnPath("parec") is not null;

    /// <summary>Skips the test without PulseAudio; on the CI machine, which installs it, fails instead.</summary>
    public static void SkipUnlessInstalled() =>
        WindowPrerequisite.SkipUnless(IsInstalled, "PulseAudio (pulseaudio, parec) is not installed", "the CI machine; .ci/run installs pulseaudio and pulseaudio-utils");

    public static SoundServer Start()
    {
        var server = new SoundServer(Directory.CreateTempSubdirectory("flimble-sound-").FullName);
        server.StartDaemon();
        return server;
    }

    public string Address => "unix:" + Path.Combine(folder, "native");

    /// <summary>What a client process needs to play through this server and no other.</summary>
    public IDictionary<string, string?> Environment => new Dictionary<string, string?> { ["PULSE_SERVER"] = Address };

    /// <summary>Starts recording the sink's monitor: everything played from now on.</summary>
    public Recording Record() => new(Address, Sink + ".monitor");

    /// <summary>Kills the server outright, as a crash would.</summary>
    public void Kill()
    {
        if (daemon is null) return;
        daemon.Kill();
        daemon.WaitForExit();
        daemon.Dispose();
        daemon = null;
    }

    /// <summary>A server again at the same address, as after a restart.</summary>
    public void Restart()
    {
        Kill();
        StartDaemon();
    }

    private void StartDaemon()
    {
        var start = new ProcessStartInfo("pulseaudio")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // As root, a per-user server is only warned about; it keeps everything in its folder.
        foreach (var word in new[]
                 {
                     "-n", "--daemonize=no", "--exit-idle-time=-1", "--use-pid-file=no", "--log-level=error",
                     "-L", $"module-null-sink sink_name={Sink}",
                     "-L", $"module-native-protocol-unix socket={Path.Combine(folder, "native")} auth-anonymous=1",
                 })
            start.ArgumentList.Add(word);
        start.Environment["HOME"] = folder;
        start.Environment["XDG_RUNTIME_DIR"] = folder;
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(folder, "config");
        start.Environment.Remove("PULSE_SERVER");
        daemon = Process.Start(start)!;
        daemon.OutputDataReceived += (_, _) => { };
        daemon.ErrorDataReceived += (_, _) => { };
        daemon.BeginOutputReadLine();
        daemon.BeginErrorReadLine();

        var waited = Stopwatch.StartNew();
        while (!Answers())
        {
            if (daemon.HasExited) throw new InvalidOperationException($"pulseaudio ended at its start (exit {daemon.ExitCode})");
            if (waited.Elapsed > TimeSpan.FromSeconds(15)) throw new TimeoutException("pulseaudio did not answer within 15 s");
            Thread.Sleep(50);
        }
    }

    private bool Answers()
    {
        if (!File.Exists(Path.Combine(folder, "native"))) return false;
        var info = new ProcessStartInfo("pactl") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var word in new[] { "-s", Address, "info" }) info.ArgumentList.Add(word);
        using var pactl = Process.Start(info)!;
        pactl.StandardOutput.ReadToEnd();
        pactl.WaitForExit();
        return pactl.ExitCode == 0;
    }

    public void Dispose()
    {
        Kill();
        try { Directory.Delete(folder, true); }
        catch (IOException) { }
    }

    /// <summary>The sink's sound as mono 16-bit samples, as they arrive; peaks are read from it.</summary>
    public sealed class Recording : IDisposable
    {
        private readonly Process parec;
        private readonly List<short> samples = new();
        private readonly Task reading;

        internal Recording(string address, string source)
        {
            var start = new ProcessStartInfo("parec") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var word in new[] { "-s", address, "-d", source, "--raw", "--format=s16le", "--channels=1", $"--rate={SampleRate}", "--latency-msec=20" })
                start.ArgumentList.Add(word);
            parec = Process.Start(start)!;
            parec.ErrorDataReceived += (_, _) => { };
            parec.BeginErrorReadLine();
            reading = Task.Run(Read);
        }

        /// <summary>Samples recorded so far; a mark to measure from.</summary>
        public int Position
        {
            get { lock (samples) return samples.Count; }
        }

        public double Seconds => Position / (double)SampleRate;

        /// <summary>The highest level from a mark on (to the end when no end is given), 0 to 1.</summary>
        public double PeakFrom(int from, int? to = null)
        {
            lock (samples)
            {
                var end = Math.Min(to ?? samples.Count, samples.Count);
                var peak = 0;
                for (var i = Math.Max(0, from); i < end; i++) peak = Math.Max(peak, Math.Abs((int)samples[i]));
                return peak / 32768.0;
            }
        }

        /// <summary>Waits until the recording has gone on for the given seconds more than the mark.</summary>
        public void WaitPast(int mark, double seconds, double timeoutSeconds = 20)
        {
            var waited = Stopwatch.StartNew();
            while (Position < mark + seconds * SampleRate)
            {
                if (waited.Elapsed.TotalSeconds > timeoutSeconds) throw new TimeoutException($"the recording stopped at {Seconds:0.0} s");
                Thread.Sleep(20);
            }
        }

        /// <summary>Waits until something louder than the level has been heard since the mark; false at the time-out.</summary>
        public bool WaitForSound(int mark, double level, double timeoutSeconds)
        {
            var waited = Stopwatch.StartNew();
            while (PeakFrom(mark) <= level)
            {
                if (waited.Elapsed.TotalSeconds > timeoutSeconds) return false;
                Thread.Sleep(50);
            }
            return true;
        }

        private void Read()
        {
            var stream = parec.StandardOutput.BaseStream;
            var buffer = new byte[4096];
            var odd = -1;
            int n;
            while ((n = stream.Read(buffer, 0, buffer.Length)) > 0)
                lock (samples)
                {
                    var i = 0;
                    if (odd >= 0)
                    {
                        samples.Add((short)(odd | buffer[0] << 8));
                        odd = -1;
                        i = 1;
                    }
                    for (; i + 1 < n; i += 2) samples.Add((short)(buffer[i] | buffer[i + 1] << 8));
                    if (i < n) odd = buffer[i];
                }
        }

        public void Dispose()
        {
            if (!parec.HasExited) parec.Kill();
            parec.WaitForExit();
            reading.Wait(TimeSpan.FromSeconds(5));
            parec.Dispose();
        }
    }
}
