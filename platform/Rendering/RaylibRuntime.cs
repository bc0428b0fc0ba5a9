using RL = Raylib_cs;

namespace Flimble.Platform;

/// <summary>What the window and the sound device share about the native library.</summary>
internal static class RaylibRuntime
{
    private static bool quieted;

    /// <summary>
    /// Raylib prints a line to standard output for almost everything it does; the game's output
    /// is its own log, so only raylib's errors get through.
    /// </summary>
    public static void Quiet()
    {
        if (quieted) return;
        RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Error);
        quieted = true;
    }
}
