using Flimble.Content;
using Flimble.Platform;

namespace Flimble.Bench;

/// <summary>
/// The real game scene on a fixed 1/60 s clock, as the headless host runs it, with the
/// autoplayer giving the touches. Each rig has its own data folder and a fixed seed, so two rigs
/// started alike play exactly the same frames.
/// </summary>
internal sealed class GameRig : IDisposable
{
    public const float FrameDelta = 1f / 60f;

    private readonly Autoplayer autoplayer = new();

    public GameRig(int level, int seed = 1234)
    {
        DataDirectory = Directory.CreateTempSubdirectory("flimble-bench-").FullName;
        Numeric.Seed(seed);
        Engine = new Engine(new EngineOptions
        {
            DataDirectory = DataDirectory,
            LogSink = new MemoryLogSink(),
            Language = "en",
            Browser = new RecordingBrowser(),
            Web = new OfflineWebClient(),
            Clipboard = new RecordingClipboard(),
        });
        GameScene.Build(Engine.Scene);
        Engine.Scene.Load();
        if (level != Globals.currentLevel)
        {
            // A fresh save starts at level 1; the first frame generates whatever level is set here.
            Globals.currentLevel = level;
            Globals.level.ChangeColorScheme();
        }
        // The first frame builds the level: it is measured by the generation benchmark, not here.
        Step();
    }

    public Engine Engine { get; }
    public string DataDirectory { get; }
    public Scene Scene => Engine.Scene;

    /// <summary>One frame of play: the autoplayer's touches, then the game's frame.</summary>
    public void Frame()
    {
        autoplayer.BeforeFrame(Engine);
        Engine.Step(FrameDelta);
    }

    public void BeforeFrame() => autoplayer.BeforeFrame(Engine);

    public void Step() => Engine.Step(FrameDelta);

    /// <summary>
    /// Plays a throwaway game for a while of wall time, so that what is measured next runs the
    /// finished machine code: tiered compilation promotes a method only once the program has
    /// stopped compiling new ones for a moment, and a short benchmark run would otherwise time
    /// the first, slower code (four times as slow for a --quick run of play).
    /// </summary>
    public static void WarmUpCode(int level, TimeSpan wallTime)
    {
        using var rig = new GameRig(level);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < wallTime) rig.Frame();
    }

    public void Dispose()
    {
        Engine.Dispose();
        try { Directory.Delete(DataDirectory, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
