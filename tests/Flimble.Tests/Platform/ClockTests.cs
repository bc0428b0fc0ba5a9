/*
 * Steps a real engine frame by frame and checks how the time scale and the cap on long frames
 * shape game time while real time runs on unscaled. Two further tests let the headless host drive
 * the frames and check its count and its stop. Results are read from the static Clock after
 * stepping, so every test builds its own engine fixture first.
 */
using Flimble.Platform;

namespace Flimble.Tests.Platform;

public sealed class ClockTests : IDisposable
{
    private readonly EngineFixture f = new();

    public void Dispose() => f.Dispose();

    [Fact]
    public void Time_scale_zero_stops_game_time_and_the_frame_delta_but_not_real_time()
    {
        f.Step(30);
        var gameTime = Clock.GameTime;
        var realTime = Clock.RealTime;
        Assert.Equal(0.5f, gameTime, 1e-5f);

        Clock.TimeScale = 0;
        f.Step(60);

        // Compared without a tolerance: sixty paused frames must add exactly nothing, while real
        // time gains 60 × 1/60 = 1 s.
        Assert.Equal(gameTime, Clock.GameTime);
        Assert.Equal(0f, Clock.FrameDelta);
        Assert.Equal(realTime + 1f, Clock.RealTime, 1e-5f);
        Assert.Equal(90, Clock.FrameCount);

        Clock.TimeScale = 1;
        f.Step();
        Assert.Equal(EngineFixture.FrameDelta, Clock.FrameDelta);
        Assert.Equal(gameTime + EngineFixture.FrameDelta, Clock.GameTime, 1e-6f);
    }

    [Theory]
    [InlineData(1f / 60f, 1f, 1f / 60f)]
    [InlineData(1f / 60f, 0.5f, 1f / 120f)]
    [InlineData(1f / 60f, 2f, 1f / 30f)]
    // A stall counts as a third of a second of game time at most.
    [InlineData(2f, 1f, 1f / 3f)]
    [InlineData(2f, 0.5f, 1f / 6f)]
    // A negative or undefined scale stops the game rather than running it backwards.
    [InlineData(1f / 60f, -1f, 0f)]
    [InlineData(1f / 60f, float.NaN, 0f)]
    public void The_frame_delta_is_the_scaled_real_delta_capped_for_stalls(float realDelta, float scale, float expected)
    {
        Clock.TimeScale = scale;

        f.Engine.Step(realDelta);

        // The cap comes before the scale: 2 s at scale 0.5 is cut to 1/3 and then halved to 1/6.
        // Scaling first would give 1 s, cut to 1/3.
        Assert.Equal(expected, Clock.FrameDelta, 1e-6f);
        Assert.Equal(realDelta, Clock.RealTime, 1e-6f);
        Assert.Equal(realDelta, f.Engine.Clock.RealFrameDelta);
    }

    [Fact]
    public void The_headless_host_runs_180_frames_in_three_seconds_of_real_time()
    {
        var frames = new HeadlessHost().Run(f.Engine, new HostRunOptions { Frames = 180 });

        Assert.Equal(180, frames);
        Assert.Equal(180, Clock.FrameCount);
        Assert.Equal(3f, Clock.RealTime, 1e-5f);
        Assert.True(Clock.RealTime >= 3f, "a three-second wait would need a 181st frame");
        Assert.Equal(3f, Clock.GameTime, 1e-5f);
    }

    [Fact]
    public void The_headless_host_stops_when_the_game_asks_to_quit()
    {
        var (_, game) = f.ProbedNode("Game");
        game.AtFrame = p => { if (p.Frame == 5) p.Node.Scene.Engine.RequestQuit(); };
        f.Load();
        var before = 0;

        var frames = new HeadlessHost().Run(f.Engine, new HostRunOptions { BeforeFrame = _ => before++ });

        // The frame that asks to quit still counts, and no sixth one begins.
        Assert.Equal(5, frames);
        Assert.Equal(5, before);
    }
}
