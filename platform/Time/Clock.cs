/*
 * Keeps no time itself: each access looks up the current engine's frame clock afresh, so nothing
 * here goes stale when the engine changes.
 */
namespace Flimble.Platform;

/// <summary>The clock of the running engine.</summary>
public static class Clock
{
    private static FrameClock Current => Engine.Current.Clock;

    public static float GameTime => Current.GameTime;
    public static float FrameDelta => Current.FrameDelta;
    public static float RealTime => Current.RealTime;
    public static long FrameCount => Current.FrameCount;

    /// <summary>
    /// The frame clock stores a negative or NaN scale as 0, so setting -1 reads back 0 and freezes
    /// game time.
    /// </summary>
    public static float TimeScale
    {
        get => Current.TimeScale;
        set => Current.TimeScale = value;
    }

    public static int TargetFrameRate
    {
        get => Current.TargetFrameRate;
        set => Current.TargetFrameRate = value;
    }
}
