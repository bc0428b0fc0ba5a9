using System.Diagnostics;
using System.Globalization;

namespace Flimble.Platform;

/// <summary>
/// Frame timings of a window, as one line for bench/window-bench.sh: the time between the ends
/// of consecutive frames with the first second left out as warm-up, the share of them that came
/// late, when the first frame was drawn, and the process's peak memory. The game's window and bench/Flimble.Baseline both
/// compile this one file, so the two are measured alike; it uses nothing of the engine, and the
/// baseline stays a bare raylib program.
/// </summary>
internal sealed class FrameFigures
{
    private const int WarmUpFrames = 60;

    /// <summary>
    /// A frame counts as late when it follows the one before by more than a quarter over a
    /// sixtieth of a second: on a 60 Hz screen it would stay up for a second refresh.
    /// </summary>
    private const double LateMs = 1000.0 / 60 * 1.25;

    private readonly List<double> intervals = new();
    private readonly Stopwatch clock = new();
    private double last;
    private long frames;
    private DateTime firstFrame;

    /// <summary>Called once a frame is on the screen.</summary>
    public void FrameDrawn()
    {
        if (frames++ == 0)
        {
            firstFrame = DateTime.UtcNow;
            clock.Start();
            return;
        }
        var now = clock.Elapsed.TotalMilliseconds;
        if (frames > WarmUpFrames) intervals.Add(now - last);
        last = now;
    }

    /// <summary>The line window-bench.sh reads: "frame-stats:" and its fields, each name=value.</summary>
    public string Report()
    {
        var sorted = intervals.Order().ToArray();
        var total = sorted.Sum();
        var mean = sorted.Length > 0 ? total / sorted.Length : 0;
        var median = sorted.Length > 0 ? sorted[sorted.Length / 2] : 0;
        var fps = total > 0 ? sorted.Length * 1000.0 / total : 0;
        var latePercent = sorted.Length > 0 ? 100.0 * sorted.Count(ms => ms > LateMs) / sorted.Length : 0;
        var startup = (firstFrame - Process.GetCurrentProcess().StartTime.ToUniversalTime()).TotalMilliseconds;
        var firstUs = (firstFrame - DateTime.UnixEpoch).Ticks / 10;
        return string.Create(CultureInfo.InvariantCulture,
            $"frame-stats: frames={frames} measured={sorted.Length} fps={fps:F2} mean_ms={mean:F3} median_ms={median:F3} late_pct={latePercent:F2} first_frame_unix_us={firstUs} start_to_first_frame_ms={startup:F0} vmhwm_kb={PeakResidentKb()}");
    }

    /// <summary>The process's peak resident set so far (VmHWM), or -1 where /proc has none.</summary>
    private static long PeakResidentKb()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return long.Parse(line["VmHWM:".Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
        }
        catch (IOException) { }
        return -1;
    }
}
