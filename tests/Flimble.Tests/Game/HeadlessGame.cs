using System.Numerics;
using Flimble.Content;
using Flimble.Platform;

namespace Flimble.Tests.Game;

/// <summary>
/// The real game scene on the headless host, driven frame by frame with a fixed 1/60 s delta,
/// scripted touches and keys. Each instance has its own data folder; reopening one on the same
/// folder is a restart of the game.
/// </summary>
internal sealed class HeadlessGame : IDisposable
{
    private readonly bool ownsFolder;

    public HeadlessGame(string? dataDirectory = null, string language = "en", int? seed = 1234, bool start = true)
    {
        ownsFolder = dataDirectory is null;
        DataDirectory = dataDirectory ?? Directory.CreateTempSubdirectory("flimble-game-").FullName;
        Log = new MemoryLogSink();
        Browser = new RecordingBrowser();
        if (seed is { } s) Numeric.Seed(s);
        Engine = new Engine(new EngineOptions
        {
            DataDirectory = DataDirectory,
            LogSink = Log,
            Language = language,
            Browser = Browser,
            ThrowFaults = true,
        });
        GameScene.Build(Engine.Scene);
        if (start) Start();
    }

    public Engine Engine { get; }
    public string DataDirectory { get; }
    public MemoryLogSink Log { get; }
    public RecordingBrowser Browser { get; }
    public Scene Scene => Engine.Scene;
    public PrefsStore Prefs => Engine.Prefs;

    /// <summary>Ends the building of the scene (creation steps); the first frame generates the level.</summary>
    public void Start() => Engine.Scene.Load();

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Engine.Step(HeadlessHost.FrameDelta);
    }

    /// <summary>Steps until the condition holds; fails after the given number of frames.</summary>
    public int StepUntil(Func<bool> condition, int maxFrames = 3600)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return i;
            Step();
        }
        throw new Xunit.Sdk.XunitException($"condition not reached in {maxFrames} frames");
    }

    public void PressKey(Key key)
    {
        Engine.Input.ReportKeyDown(key);
        Step();
    }

    /// <summary>A touch for the coming frame at a viewport point (pixels from the bottom-left).</summary>
    public void Touch(TouchPhase phase, Vector2 position) => Engine.Input.ScriptTouches(new Touch(0, phase, position));

    /// <summary>The viewport point over a world x at the middle height of the view.</summary>
    public Vector2 ScreenAtWorldX(float worldX)
    {
        var camera = Camera.Main;
        var p = camera.Node.Position;
        return camera.WorldToScreen(new Vector3(worldX, p.Y, 0f));
    }

    /// <summary>Taps a button as a player would: press and release over its middle.</summary>
    public void Click(Button button)
    {
        var canvas = Globals.canvas;
        var item = UiLayout.Walk(canvas).First(i => i.Node == button.Node);
        var point = item.Rect.Center * canvas.PixelsPerUnit;
        Touch(TouchPhase.Began, point);
        Step();
        Touch(TouchPhase.Ended, point);
        Step();
    }

    public Node Node(string path) => Scene.Find(path) ?? throw new Xunit.Sdk.XunitException($"no active node {path}");

    public void Dispose()
    {
        Engine.Dispose();
        if (ownsFolder)
        {
            try { Directory.Delete(DataDirectory, recursive: true); } catch (IOException) { }
        }
    }
}
