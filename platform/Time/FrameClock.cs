namespace Flimble.Platform;

/// <summary>
/// The frame clock. Game time and the frame delta are scaled by <see cref="TimeScale"/>, so a
/// scale of 0 freezes them; real time keeps running. The headless host feeds a fixed delta, so
/// there real time is virtual and a three-second wait takes 180 frames.
/// </summary>
public sealed class FrameClock
{
    /// <summary>A longer frame than this is counted as this long in game time, so a stall never throws the ball through a row.</summary>
    public const float MaxFrameDelta = 1f / 3f;

    private double gameTime;
    private double realTime;
    private float timeScale = 1f;

    /// <summary>Scaled game time in seconds since start-up.</summary>
    public float GameTime => (float)gameTime;

    /// <summary>The last frame's duration in game time.</summary>
    public float FrameDelta { get; private set; }

    /// <summary>Unscaled real time in seconds since start-up.</summary>
    public float RealTime => (float)realTime;

    public float RealFrameDelta { get; private set; }

    public long FrameCount { get; private set; }

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    /// <summary>The frame rate the game asks for; the window host paces itself by it.</summary>
    public int TargetFrameRate { get; set; } = 60;

    internal void Advance(float realDelta)
    {
        RealFrameDelta = realDelta;
        realTime += realDelta;
        FrameDelta = Math.Min(realDelta, MaxFrameDelta) * timeScale;
        gameTime += FrameDelta;
        FrameCount++;
    }
}
