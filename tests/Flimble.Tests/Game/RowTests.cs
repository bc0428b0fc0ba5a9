using System.Numerics;
using Flimble.Platform;

namespace Flimble.Tests.Game;

/// <summary>Rows wrapping as the stack is dragged, sliding parts, and the hiding of a passed row.</summary>
public class RowTests
{
    /// <summary>A row of four plain pieces placed at world x positions, under the row container.</summary>
    private static Row RowAt(params float[] xs)
    {
        var level = Globals.level;
        var row = level.CreateRowContainer(50, new Vector3(0f, -200f, 0f));
        row.elements = xs.Select(x => level.CreatePlatform(Level.standard, row.Node, new Vector3(x, 0f, 0f))).ToArray();
        for (var k = 0; k < xs.Length; k++) row.elements[k].id = k;
        return row;
    }

    public static TheoryData<float[], float[], int[]> Wraps => new()
    {
        // start x, x after the wrap in the new order, old slots in the new order
        { [-4.2f, -2.2f, -0.2f, 1.8f], [-2.2f, -0.2f, 1.8f, 3.8f], [1, 2, 3, 0] },
        { [-1.8f, 0.2f, 2.2f, 4.2f], [-3.8f, -1.8f, 0.2f, 2.2f], [3, 0, 1, 2] },
        { [-4.1f, -2.1f, -0.1f, 1.9f], [-4.1f, -2.1f, -0.1f, 1.9f], [0, 1, 2, 3] },
        { [-1.9f, 0.1f, 2.1f, 4.1f], [-1.9f, 0.1f, 2.1f, 4.1f], [0, 1, 2, 3] },
        { [-7f, -5f, -3f, -1f], [-3f, -1f, 1f, 3f], [2, 3, 0, 1] },
        { [1f, 3f, 5f, 7f], [-3f, -1f, 1f, 3f], [2, 3, 0, 1] },
    };

    [Theory]
    [MemberData(nameof(Wraps))]
    public void A_piece_whose_centre_passes_4_1_moves_to_the_other_end(float[] start, float[] after, int[] order)
    {
        using var game = new HeadlessGame();
        game.Step();
        var row = RowAt(start);
        var bySlot = row.elements.ToArray();
        row.Wrap();
        Assert.Equal(order.Select(k => bySlot[k]), row.elements);
        Assert.Equal(after, row.elements.Select(e => MathF.Round(e.Node.Position.X, 4)));
    }

    [Fact]
    public void The_start_row_and_a_hidden_row_never_wrap()
    {
        using var game = new HeadlessGame();
        game.Step(2);
        var level = Globals.level;
        level.rows[1].HideElements();
        var before = level.rows[1].elements.Select(e => e.Node.LocalPosition).ToArray();
        level.rowContainer.LocalPosition = new Vector3(-9f, 0, 0);
        game.Step();
        Assert.Equal(before, level.rows[1].elements.Select(e => e.Node.LocalPosition));
        Assert.Equal(0f, level.rows[0].elements[0].Node.LocalPosition.X);
        // A second hide attaches no second hider.
        level.rows[2].HideElements();
        level.rows[2].HideElements();
        Assert.Single(level.rows[2].Node.GetAll<RowHider>());
        // The rows that do wrap have kept their pieces within reach of the middle.
        Assert.All(level.rows[3].elements, e => Assert.InRange(e.Node.Position.X, -4.1f, 4.1f));
    }

    [Fact]
    public void A_sliding_part_eases_between_its_ends_with_the_clock()
    {
        using var game = new HeadlessGame();
        game.Step();
        var clamp = new Vector2(-1f, 1f);
        float At(float clock) => Sys.SmoothLerp(clamp.X, clamp.Y, Numeric.TriangleWave(clock * 0.5f + 0f, 1f));
        Assert.Equal(-1f, At(0f), 5);
        Assert.Equal(0f, At(1f), 5);
        Assert.Equal(1f, At(2f), 5);
        Assert.Equal(-1f, At(4f), 5);

        // On the real piece: the part follows that curve with its own random phase, and stops while the level is complete.
        var row = Globals.level.rows[2];
        var element = Board.SetRow(2, [Level.sliderSimple, Level.sliderSimple, Level.standard, Level.standard])[0];
        var other = row.elements[1];
        game.Step(2);
        var seedA = element.SlidePhaseSeed;
        Assert.InRange(seedA, 0f, 2f);
        Assert.NotEqual(seedA, other.SlidePhaseSeed);
        var expected = Sys.SmoothLerp(element.sliderClamp.X, element.sliderClamp.Y, Numeric.TriangleWave(Clock.GameTime * element.sliderSpeed + seedA, 1f));
        Assert.Equal(expected, element.slider!.LocalPosition.X, 5);

        Globals.level.levelIsComplete = true;
        var frozen = element.slider.LocalPosition.X;
        game.Step(20);
        Assert.Equal(frozen, element.slider.LocalPosition.X);
    }

    /// <summary>The catalogue's sliding pieces: those whose templates are kept among the sliders.</summary>
    public static TheoryData<int> SlidingTypes() => new(PieceCatalogue.Types.Where(t => t.Slot == TemplateSlot.Sliders).Select(t => t.Type));

    /// <summary>
    /// Sampled at every frame over two whole periods of 2 ÷ speed seconds, a sliding part of each
    /// sliding type is where the eased wave puts it, comes back to the same place one period
    /// later, and reaches both ends of its travel within each period.
    /// </summary>
    [Theory]
    [MemberData(nameof(SlidingTypes))]
    public void A_sliding_part_goes_out_and_back_once_per_period(int type)
    {
        using var game = new HeadlessGame();
        game.Step();
        var element = Board.SetRow(2, [type, Level.standard, Level.standard, Level.empty])[0];
        game.Step();
        Assert.True(element.isSlider);
        var period = (int)MathF.Round(2f / element.sliderSpeed * HeadlessGame.FramesPerSecond);
        Assert.True(period > 10, $"a period of {period} frames");
        var (low, high) = (MathF.Min(element.sliderClamp.X, element.sliderClamp.Y), MathF.Max(element.sliderClamp.X, element.sliderClamp.Y));
        var xs = new float[2 * period];
        for (var i = 0; i < xs.Length; i++)
        {
            var expected = Sys.SmoothLerp(element.sliderClamp.X, element.sliderClamp.Y,
                Numeric.TriangleWave(Clock.GameTime * element.sliderSpeed + element.SlidePhaseSeed, 1f));
            xs[i] = element.slider!.LocalPosition.X;
            Assert.True(MathF.Abs(expected - xs[i]) < 1e-4f, $"frame {i}: at {xs[i]}, the wave says {expected}");
            game.Step();
        }
        var reach = (high - low) * 0.01f;
        for (var i = 0; i < period; i++)
            Assert.True(MathF.Abs(xs[i] - xs[i + period]) < reach, $"frame {i}: at {xs[i]}, one period later at {xs[i + period]}");
        foreach (var half in new[] { xs[..period], xs[period..] })
        {
            Assert.True(half.Min() < low + reach, $"the part gets no nearer its low end {low} than {half.Min()} in a period");
            Assert.True(half.Max() > high - reach, $"the part gets no nearer its high end {high} than {half.Max()} in a period");
        }
    }

    [Fact]
    public void A_hidden_row_swells_around_the_ball_fades_and_is_gone_after_a_third_of_a_second()
    {
        using var game = new HeadlessGame();
        game.Step(2);
        var level = Globals.level;
        var row = level.rows[3];
        Globals.player.Node.Position = new Vector3(0.7f, Globals.player.Node.Position.Y, 0f);
        var piece = row.elements.First(e => e.coloredObjects.Length > 0);
        var part = piece.coloredObjects[0];
        var startX = part.Node.Position.X;

        row.HideElements();
        game.Step();
        Assert.Equal(2, part.Node.Layer);
        Assert.Equal(Shading.Transparent, part.Material.Shading);
        Assert.All(piece.darkBlock, d => Assert.Equal(2, d.Layer));
        Assert.Equal(1f, part.Material.Color.A, 4);
        Assert.Equal(startX, part.Node.Position.X, 4);

        var frames = game.StepUntil("the hidden row to be destroyed", () => row.Node.IsDestroyed, 40);
        Assert.InRange(frames, 19, 21);
        Assert.Equal(0f, part.Material.Color.A, 4);
        // At the end the piece lies ten times as far from the point under the ball.
        Assert.Equal(0.7f + (startX - 0.7f) * 10f, part.Node.Position.X, 2);
    }

    /// <summary>
    /// However far the game clock has run, one frame a third of a second or more after the
    /// hide's first frame ends it, though the clock, read in single precision and capped per
    /// frame, may count that frame a hair short.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f)]
    [InlineData(0f, 1f / 3f)]
    [InlineData(100f, 1f / 3f)]
    [InlineData(1000f, 2f)]
    [InlineData(5000f, 1f / 3f)]
    [InlineData(70000f, 1f / 3f)]
    public void A_frame_a_third_of_a_second_late_ends_the_hiding_at_any_clock_reading(float clockAtHide, float frameSeconds)
    {
        using var game = new HeadlessGame();
        game.Step(2);
        // One sped-up frame carries the clock to where the hide starts.
        Clock.TimeScale = clockAtHide / HeadlessHost.FrameDelta;
        game.Step();
        Clock.TimeScale = 1f;
        var row = Globals.level.rows[3];
        row.HideElements();
        game.Step();
        Assert.Equal(1f, row.Node.Parent!.LocalScale.X);

        game.Engine.Step(frameSeconds);
        Assert.True(row.Node.IsDestroyed, $"the hide started at {Clock.GameTime - frameSeconds} s was still running");
    }

    [Fact]
    public void The_hiding_stops_while_time_stands_still()
    {
        using var game = new HeadlessGame();
        game.Step(2);
        var row = Globals.level.rows[3];
        row.HideElements();
        game.Step(4);
        Clock.TimeScale = 0f;
        var scale = row.Node.Parent!.LocalScale;
        game.Step(60);
        Assert.Equal(scale, row.Node.Parent!.LocalScale);
        Assert.False(row.Node.IsDestroyed);
        Clock.TimeScale = 1f;
        game.Step(30);
        Assert.True(row.Node.IsDestroyed);
    }
}
