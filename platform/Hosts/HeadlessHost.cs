namespace Flimble.Platform;

/// <summary>
/// Runs the game without a window, a GPU or a sound card: every frame lasts exactly 1/60 s of a
/// virtual real time, so a three-second wait takes 180 frames and no wall time.
/// </summary>
public sealed class HeadlessHost : IHost
{
    public const float FrameDelta = 1f / 60f;

    public long Run(Engine engine, HostRunOptions options)
    {
        options.AfterFirstFrame?.Invoke();
        long frames = 0;
        while ((options.Frames is null || frames < options.Frames) && !engine.QuitRequested)
        {
            options.BeforeFrame?.Invoke(engine);
            engine.Step(FrameDelta);
            frames++;
        }
        return frames;
    }
}
