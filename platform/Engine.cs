using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Flimble.Platform;

/// <summary>
/// One running game: its scene, clock, input, audio, store and services. The host that owns it
/// (a window or the headless runner) calls <see cref="Step"/> once per frame. The game's code
/// reaches the running engine through the static facades only (<see cref="Clock"/>,
/// <see cref="Input"/>, <see cref="Audio"/>, <see cref="Prefs"/>, <see cref="Log"/>,
/// <see cref="ActiveScene"/>, <see cref="Browser"/>, <see cref="Web"/>, <see cref="Clipboard"/>, <see cref="ShareSheet"/>, <see cref="Advertisement"/>, <see cref="Language"/>, <see cref="App"/>,
/// <see cref="Rays"/>, <see cref="Camera.Main"/>), so it never knows which host runs it; the
/// services those stand for are internal to the engine.
/// </summary>
public sealed class Engine : IDisposable
{
    [ThreadStatic] private static Engine? current;
    private readonly HashSet<string> reportedFaults = new();
    private bool inFrame;

    public Engine(EngineOptions options)
    {
        Options = options;
        LogSink = options.LogSink ?? new ConsoleLogSink();
        Clock = new FrameClock();
        Input = new InputState();
        if (options.Gamepads is { } pads) Input.UseGamepads(pads);
        Audio = new AudioMixer(options.AudioDevice ?? new SilentAudioDevice());
        Prefs = options.Store ?? PrefsStore.OpenIn(options.DataDirectory, LogSink);
        Browser = options.Browser ?? new SystemBrowser(LogSink);
        Web = options.Web ?? new WebClient();
        Language = options.Language ?? SystemLanguage.Detect();
        ShareSheet = options.ShareSheet ?? new NoShareSheet();
        Clipboard = options.Clipboard ?? new SystemClipboard();
        RewardedVideo = options.RewardedVideo ?? new DrawnBreakService(this);
        current = this;
        Scene = new Scene(this);
    }

    /// <summary>The engine of this thread; the game runs on one thread.</summary>
    // Every facade call of a frame comes through here, a few dozen a frame: the throw lives
    // apart so that the read itself inlines into the callers.
    internal static Engine Current
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => current ?? NoEngineRunning();
    }

    [DoesNotReturn]
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static Engine NoEngineRunning() => throw new InvalidOperationException("no engine is running");

    internal static Engine? CurrentOrNull => current;

    public EngineOptions Options { get; }
    public Scene Scene { get; }
    public FrameClock Clock { get; }
    public InputState Input { get; }
    public AudioMixer Audio { get; }
    public PrefsStore Prefs { get; }
    public ILogSink LogSink { get; }
    internal IBrowser Browser { get; }
    internal IWebClient Web { get; }
    internal string Language { get; }
    internal IShareSheet ShareSheet { get; }
    internal IClipboard Clipboard { get; }
    internal IRewardedVideo RewardedVideo { get; }
    /// <summary>The first camera created in the scene.</summary>
    public Camera? MainCamera { get; internal set; }

    /// <summary>The size of the game's viewport in pixels, set by the host.</summary>
    public ScreenSize Screen { get; set; } = new(540, 960);

    private volatile bool quitRequested;

    /// <summary>Set when the game asks to quit, or a signal asks the program to end; the host ends its loop.</summary>
    internal bool QuitRequested => quitRequested;

    /// <summary>Any thread may ask: the flag is read once a frame.</summary>
    internal void RequestQuit() => quitRequested = true;

    /// <summary>Makes this engine the current one of the calling thread (tests that keep two).</summary>
    internal void MakeCurrent() => current = this;

    /// <summary>Runs one frame that lasted <paramref name="realDelta"/> seconds of real time.</summary>
    public void Step(float realDelta)
    {
        current = this;
        inFrame = true;
        try
        {
            Clock.Advance(realDelta);
            Input.BeginFrame();
            Scene.RunFrame();
            Input.EndFrame();
            Prefs.EndFrame();
            Audio.EndFrame();
        }
        finally { inFrame = false; }
    }

    /// <summary>
    /// Loads a scene in place of the loaded one, between frames: every top node goes except
    /// those kept across loads (<see cref="Node.KeepAcrossSceneLoads"/>), then
    /// <paramref name="build"/> makes the new content and its creation steps run.
    /// </summary>
    public void LoadScene(Action<Scene> build) => LoadContent(build, replace: true);

    /// <summary>Loads a second scene beside the loaded one, between frames; nothing is removed.</summary>
    public void LoadSceneBeside(Action<Scene> build) => LoadContent(build, replace: false);

    private void LoadContent(Action<Scene> build, bool replace)
    {
        if (inFrame) throw new InvalidOperationException("a scene is loaded between frames, not during one");
        current = this;
        Scene.LoadContent(build, replace);
    }

    /// <summary>
    /// A fault in the game's own code. Tests ask for it to be thrown; the program logs one line
    /// per distinct fault, keeps the details in the data folder and plays on.
    /// </summary>
    internal void ReportFault(Component source, Exception e)
    {
        if (Options.ThrowFaults) throw new GameFaultException(source, e);
        var key = source.GetType().Name + ": " + e.GetType().Name + ": " + e.Message;
        if (!reportedFaults.Add(key)) return;
        LogSink.Write(ReportText.OneLine($"error in {source.GetType().Name}: {e.Message}"));
        FaultLog.Append(Options.DataDirectory, source, e);
    }

    public void Dispose()
    {
        Prefs.Dispose();
        Audio.Dispose();
        if (current == this) current = null;
    }
}

public readonly record struct ScreenSize(int Width, int Height);
