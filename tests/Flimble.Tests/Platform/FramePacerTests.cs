using Flimble.Platform;

namespace Flimble.Tests.Platform;

public sealed class FramePacerTests
{
    /// <summary>
    /// Frames on a pretend clock: each takes its work, then the pacer waits. A sleep may wake
    /// late by the frame's oversleep; reading the clock moves it on by 10 µs, as a spin would.
    /// Gives the time, in ms, at which each frame's wait ended.
    /// </summary>
    private static double[] FrameEnds(int rate, double[] workMs, double[] oversleepMs)
    {
        var now = 0.0;
        var frame = 0;
        var pacer = new FramePacer(() => now += 1e-5, seconds => now += seconds + oversleepMs[frame] / 1000);
        pacer.SetRate(rate);
        var ends = new double[workMs.Length];
        for (frame = 0; frame < workMs.Length; frame++)
        {
            now += workMs[frame] / 1000;
            pacer.Wait();
            ends[frame] = now * 1000;
        }
        return ends;
    }

    [Theory]
    // Frames that fit end a sixtieth of a second apart, counted from the first.
    [InlineData(new[] { 5.0, 5, 5, 5 }, new[] { 0.0, 0, 0, 0 }, new[] { 5, 21.667, 38.333, 55 })]
    // A sleep that woke 3 ms late costs that frame alone: the next is back in step.
    [InlineData(new[] { 5.0, 5, 5, 5 }, new[] { 0.0, 3, 0, 0 }, new[] { 5, 23.667, 38.333, 55 })]
    // A frame that ran over by less than a frame is made up by a shorter wait after the next.
    [InlineData(new[] { 5.0, 25, 5, 5 }, new[] { 0.0, 0, 0, 0 }, new[] { 5, 30, 38.333, 55 })]
    // After a stall of more than a frame the frames start afresh from it, with no hurried burst.
    [InlineData(new[] { 5.0, 40, 5, 5 }, new[] { 0.0, 0, 0, 0 }, new[] { 5, 45, 61.667, 78.333 })]
    public void Frames_keep_to_deadlines_a_sixtieth_apart(double[] workMs, double[] oversleepMs, double[] expectedEndsMs)
    {
        var ends = FrameEnds(60, workMs, oversleepMs);

        for (var i = 0; i < ends.Length; i++) Assert.Equal(expectedEndsMs[i], ends[i], 0.05);
    }

    [Fact]
    public void Without_a_rate_frames_follow_at_once()
    {
        var ends = FrameEnds(0, [5, 5, 5], [0, 0, 0]);

        Assert.Equal([5.0, 10, 15], ends.Select(e => Math.Round(e, 1)));
    }
}
