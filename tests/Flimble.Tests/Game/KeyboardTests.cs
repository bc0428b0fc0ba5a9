using Flimble.Platform;

namespace Flimble.Tests.Game;

/// <summary>The game from the keyboard alone: the direction keys slide the rows, Enter and Space answer the screens.</summary>
public class KeyboardTests(ITestOutputHelper output)
{
    private static void Hold(HeadlessGame game, Key key, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            game.Engine.Input.ReportKeyHeld(key);
            game.Step();
        }
    }

    private static float SlideOf(HeadlessGame game, Key key, int frames)
    {
        var container = Globals.level.rowContainer;
        var before = container.LocalPosition.X;
        Hold(game, key, frames);
        game.Step(180);
        return container.LocalPosition.X - before;
    }

    [Theory]
    [InlineData(Key.Right, 1f)]
    [InlineData(Key.D, 1f)]
    [InlineData(Key.Left, -1f)]
    [InlineData(Key.A, -1f)]
    public void A_tap_slides_the_rows_one_small_step_whatever_its_length(Key key, float sign)
    {
        using var game = new HeadlessGame();
        game.Step();
        // One frame to five (a twelfth of a second): the same step each time, coast included.
        for (var frames = 1; frames <= 5; frames++)
            Assert.Equal(sign * KeySlide.TapStep, SlideOf(game, key, frames), 3);
        Assert.False(Menu.isHided);
    }

    [Fact]
    public void A_hold_starts_slow_speeds_up_to_the_full_pace_within_half_a_second_and_coasts_on_when_let_go()
    {
        using var game = new HeadlessGame(seed: 7);
        game.Step();
        var container = Globals.level.rowContainer;
        var steps = new List<float>();
        for (var i = 0; i < 45; i++)
        {
            var before = container.LocalPosition.X;
            Hold(game, Key.Right, 1);
            steps.Add(container.LocalPosition.X - before);
        }
        Assert.Equal(KeySlide.StartSpeed * SteppedEngine.FrameDelta, steps[0], 4);
        // Faster every frame up to the full pace, which it reaches within half a second.
        var ramp = (int)(KeySlide.RampSeconds * SteppedEngine.FramesPerSecond);
        Assert.InRange(ramp, 1, SteppedEngine.FramesPerSecond / 2);
        for (var i = 1; i < ramp; i++) Assert.True(steps[i] > steps[i - 1]);
        Assert.Equal(KeySlide.FullSpeed * SteppedEngine.FrameDelta, steps[44], 4);
        Assert.True(Menu.isHided);

        // Let go: the rows keep going the same way, slower each frame, as after a drag.
        var released = container.LocalPosition.X;
        game.Step();
        var first = container.LocalPosition.X - released;
        Assert.InRange(first, 0.8f * steps[44], 0.95f * steps[44]);
        game.Step(120);
        Assert.Equal(State.game, Globals.gameState);
        Assert.InRange(container.LocalPosition.X - released, 6f * steps[44], 9f * steps[44]);
    }

    [Fact]
    public void A_longer_press_always_slides_further()
    {
        var last = 0f;
        foreach (var frames in new[] { 5, 6, 7, 10, 15, 20, 30, 45 })
        {
            // A game each, so that no press ends the run before the next is measured.
            using var game = new HeadlessGame();
            game.Step();
            var slide = SlideOf(game, Key.Right, frames);
            Assert.True(slide > last, $"{frames} frames slid {slide}, not more than {last}");
            last = slide;
        }
    }

    [Fact]
    public void Both_directions_at_once_slide_nothing_and_no_key_slides_behind_a_screen()
    {
        using var game = new HeadlessGame();
        game.Step();
        var container = Globals.level.rowContainer;
        for (var i = 0; i < 10; i++)
        {
            game.Engine.Input.ReportKeyHeld(Key.Left);
            game.Engine.Input.ReportKeyHeld(Key.D);
            game.Step();
        }
        Assert.Equal(0f, container.LocalPosition.X);

        game.PressKey(Key.Escape);
        Hold(game, Key.Right, 10);
        Assert.Equal(0f, container.LocalPosition.X);
    }

    [Fact]
    public void A_player_with_only_the_keys_pressing_for_80_ms_or_more_a_fifth_of_a_second_after_seeing_a_row_finishes_five_levels()
    {
        using var game = new HeadlessGame(seed: 7);
        // 5 frames (83 ms) at the least, 12 frames (0.2 s) to react.
        var autoplayer = new Autoplayer { UsesKeys = true, MinPressFrames = 5, ReactionFrames = 12, LosesOnPurpose = false };
        var touched = false;
        var tries = 1;
        var wasOver = false;
        var frames = game.StepUntil("the keyboard player to finish level 5", () =>
        {
            autoplayer.BeforeFrame(game.Engine);
            touched |= game.Engine.Input.TouchCount > 0;
            var over = Globals.gameState == State.gameOver;
            if (over && !wasOver) tries++;
            wasOver = over;
            return Globals.currentLevel > 5;
        }, maxFrames: 200000);
        output.WriteLine($"five levels from the keys alone: {tries} tries, {frames} frames ({frames / 60 / 60} min of play)");
        // Not one touch: the keys slid the rows and Enter went on from the screens.
        Assert.False(touched);
        Assert.Equal(6, game.Prefs.GetInt("CurrentLevel"));
    }
}
