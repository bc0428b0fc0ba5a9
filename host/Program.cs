using Flimble.Content;
using Flimble.Platform;

namespace Flimble;

/// <summary>The entry point: reads the options, builds the scene and hands it to the window or the headless host.</summary>
internal static class Program
{
    private const int FailureExitCode = 1;
    private const int NoDisplayExitCode = 3;

    private static int Main(string[] args)
    {
        NativeHeap.KeepStartupMemoryShared();
        ProgramImage.ReleaseStartupPages();
        ParentConsole.Join();
        var (options, exitCode) = LaunchOptionsParser.Parse(args, Console.Out, Console.Error);
        if (options is null) return exitCode;
        try
        {
            return GameRunner.Run(options);
        }
        catch (DisplayUnavailableException e)
        {
            Console.Error.WriteLine(ReportText.OneLine("flimble: " + e.Message));
            return NoDisplayExitCode;
        }
        catch (PlainFailureException e)
        {
            Console.Error.WriteLine(ReportText.OneLine("flimble: " + e.Message));
            return FailureExitCode;
        }
        catch (Exception e)
        {
            var report = GameRunner.WriteCrashReport(options, e);
            Console.Error.WriteLine(ReportText.OneLine($"flimble: the game stopped on an unexpected error: {e.Message}" + (report is null ? "" : $" (details in {report})")));
            return FailureExitCode;
        }
    }
}

/// <summary>A failure the player is told about in one line, with no details to keep.</summary>
internal sealed class PlainFailureException(string message) : Exception(message);

/// <summary>Runs one session of the game with the given options.</summary>
internal static class GameRunner
{
    public static int Run(LaunchOptions options)
    {
        var dataDirectory = PrepareDataDirectory(options.DataDirectory ?? LaunchOptions.DefaultDataDirectory());
        if (options.Seed is { } seed) Numeric.Seed(seed);

        IHost host = options.Headless ? new HeadlessHost() : new WindowHost
        {
            IconFile = AssetFiles.PathOf("icons", "flimble.png"),
            PlaceFile = Path.Combine(dataDirectory, WindowPlace.FileName),
        };
        if (host is WindowHost window) window.Open("Flimble");

        // The window's sound device is opened once the first frame is out (see LateAudioDevice).
        var lateSound = options.Headless ? null : new LateAudioDevice();
        IAudioDevice audio = lateSound ?? (IAudioDevice)new SilentAudioDevice();

        // A signal (a logout, Ctrl+C, the terminal closed) ends the game as a quit does, its last save included.
        using var signals = new QuitSignals();
        SoundOpening? soundOpening = null;
        try
        {
            using var engine = new Engine(new EngineOptions
            {
                DataDirectory = dataDirectory,
                AudioDevice = audio,
                Language = options.Language,
                // Headless, nothing leaves the process: no page, no request, no clipboard.
                Browser = options.Headless ? new RecordingBrowser() : null,
                Web = options.Headless ? new OfflineWebClient() : null,
                Clipboard = options.Headless ? new RecordingClipboard() : null,
            });
            signals.Watch(engine);
            GameScene.Build(engine.Scene);
            engine.Scene.Load();

            var autoplayer = options.Autoplay ? new Autoplayer() : null;
            host.Run(engine, new HostRunOptions
            {
                Frames = options.Frames,
                ScreenshotPath = options.ScreenshotPath,
                FrameStats = options.FrameStats,
                UnlimitedFrameRate = options.UnlimitedFrameRate,
                BeforeFrame = autoplayer is null ? null : autoplayer.BeforeFrame,
                AfterFirstFrame = lateSound is null ? null : () => soundOpening = AfterFirstFrame(lateSound),
            });

            if (options.DumpScenePath is { } dump) WriteSceneDump(engine.Scene, dump);
        }
        finally { signals.Closed(); }
        // The engine is gone by now, its last save written and its data folder let go.
        soundOpening?.Finish();
        return signals.ExitCode;
    }

    /// <summary>What is done beside the game once the window shows its first frame.</summary>
    private static SoundOpening AfterFirstFrame(LateAudioDevice sound)
    {
        var opening = SoundOpening.Start(() =>
        {
            OpenSound(sound);
            // What the sound library's start left free in the C heap goes back too.
            NativeHeap.GiveBackFreePages();
        });
        // By now the window's thread has done its heaviest allocating (the first shaders, the
        // textures up).
        NativeHeap.StartupIsOver();
        return opening;
    }

    private static void OpenSound(LateAudioDevice sound)
    {
        sound.Attach(new RaylibAudioDevice(new ConsoleLogSink()));
        if (!sound.IsAvailable) Console.Out.WriteLine("sound: no audio device found, the game plays silent");
    }

    private static void WriteSceneDump(Scene scene, string path)
    {
        try { SceneDump.WriteFile(scene, path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PlainFailureException($"could not write the scene to {path}: {e.Message}");
        }
    }

    private static string PrepareDataDirectory(string path)
    {
        try
        {
            Directory.CreateDirectory(path);
            return Path.GetFullPath(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new PlainFailureException($"cannot use the data folder {path}: {e.Message}");
        }
    }

    /// <summary>Keeps the details of a crash out of the player's sight, in the data folder.</summary>
    public static string? WriteCrashReport(LaunchOptions options, Exception e)
    {
        try
        {
            var dir = options.DataDirectory ?? LaunchOptions.DefaultDataDirectory();
            Directory.CreateDirectory(dir);
            var path = Path.Combine(dir, FaultLog.FileName);
            StoreFiles.AppendLine(path, $"{DateTime.UtcNow:O}{Environment.NewLine}{e}");
            return path;
        }
        catch (Exception) { return null; }
    }
}
