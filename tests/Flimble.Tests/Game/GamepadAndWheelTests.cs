using System.Numerics;
using Flimble.Platform;

namespace Flimble.Tests.Game;

/// <summary>The pads (through their seam) and the wheel or trackpad's sideways scroll sliding the rows beside the finger and the keys.</summary>
public class GamepadAndWheelTests
{
    private static float ContainerX => Globals.level.rowContainer.LocalPosition.X;

    private static (HeadlessGame Game, ScriptedGamepads Pads) Playing()
    {
        var game = new HeadlessGame();
        var pads = new ScriptedGamepads();
        game.Engine.Input.UseGamepads(pads);
        game.Step();
        return (game, pads);
    }

    /// <summary>The slide of one frame with the pad in slot 0 tilted so.</summary>
    private static float FrameSlide(HeadlessGame game, ScriptedGamepads pads, float stickX, int slot = 0)
    {
        pads.Set(slot, stickX);
        var before = ContainerX;
        game.Step();
        return ContainerX - before;
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.15f, 0f)]    // inside the dead zone: a worn stick's play
    [InlineData(-0.2f, 0f)]
    [InlineData(0.6f, 0.5f)]   // half-way from the dead zone to the edge: half the pace
    [InlineData(-0.6f, -0.5f)]
    [InlineData(1f, 1f)]
    public void The_stick_slides_the_rows_at_a_pace_that_follows_its_tilt_past_the_dead_zone(float stickX, float pace)
    {
        var (game, pads) = Playing();
        using var _ = game;
        pads.Set(0);
        game.Step();
        Assert.Equal(pace * LevelControl.StickSpeed * SteppedEngine.FrameDelta, FrameSlide(game, pads, stickX), 4);
    }

    [Fact]
    public void Let_go_the_rows_coast_on_and_a_long_tilt_hides_the_menu_as_a_drag_would()
    {
        var (game, pads) = Playing();
        using var _ = game;
        pads.Set(0);
        game.Step();
        for (var i = 0; i < 8; i++) FrameSlide(game, pads, 1f);
        Assert.False(Menu.isHided);
        for (var i = 0; i < 4; i++) FrameSlide(game, pads, 1f);
        Assert.True(Menu.isHided);
        var last = LevelControl.StickSpeed * SteppedEngine.FrameDelta;
        var coast = FrameSlide(game, pads, 0f);
        Assert.InRange(coast, 0.8f * last, 0.95f * last);
    }

    [Fact]
    public void A_stick_that_rests_off_centre_slides_nothing_and_is_measured_from_where_it_rests()
    {
        var (game, pads) = Playing();
        using var _ = game;
        // Plugged in resting well past the dead zone.
        pads.Set(0, 0.35f);
        game.Step();
        for (var i = 0; i < 30; i++) Assert.Equal(0f, FrameSlide(game, pads, 0.35f));
        // Pushed from there as far as a true stick's 0.6.
        Assert.Equal(0.5f * LevelControl.StickSpeed * SteppedEngine.FrameDelta, FrameSlide(game, pads, 0.35f + 0.6f), 4);
    }

    [Fact]
    public void Several_pads_each_steer_and_a_pad_pulled_out_mid_tilt_lets_the_rows_coast_to_a_stop()
    {
        var (game, pads) = Playing();
        using var _ = game;
        pads.Set(0);
        pads.Set(2);
        game.Step();
        // The second pad steers while the first rests.
        Assert.True(FrameSlide(game, pads, -1f, slot: 2) < 0f);
        pads.Unplug(2);
        game.Step(180);
        var stopped = ContainerX;
        game.Step(30);
        Assert.Equal(stopped, ContainerX);

        // Plugged in again with A held down: that is no press, so the exit screen stays shut.
        pads.Set(2, 0f, GamepadButtons.South | GamepadButtons.East);
        game.Step(2);
        Assert.False(Globals.menu.exitScreen.ActiveSelf);
    }

    [Fact]
    public void Start_opens_the_exit_screen_A_presses_its_main_button_B_backs_out_as_Escape_and_the_stick_waits_meanwhile()
    {
        var (game, pads) = Playing();
        using var _ = game;
        pads.Set(1);
        game.Step();
        void Press(GamepadButtons button)
        {
            pads.Set(1, 0f, button);
            game.Step();
            pads.Set(1);
            game.Step();
        }

        Press(GamepadButtons.Start);
        Assert.True(Globals.menu.exitScreen.ActiveSelf);
        Assert.Equal(State.pause, Globals.gameState);
        // Paused: the stick slides nothing.
        for (var i = 0; i < 10; i++) Assert.Equal(0f, FrameSlide(game, pads, 1f, slot: 1));
        pads.Set(1);
        Press(GamepadButtons.South);
        Assert.False(Globals.menu.exitScreen.ActiveSelf);
        Assert.Equal(State.game, Globals.gameState);

        Press(GamepadButtons.East);
        Assert.True(Globals.menu.exitScreen.ActiveSelf);
        Press(GamepadButtons.East);
        Assert.False(Globals.menu.exitScreen.ActiveSelf);
    }

    [Fact]
    public void The_d_pad_is_the_direction_keys()
    {
        var (game, pads) = Playing();
        using var _ = game;
        pads.Set(0);
        game.Step();
        var before = ContainerX;
        for (var i = 0; i < 3; i++)
        {
            pads.Set(0, 0f, GamepadButtons.DpadLeft);
            game.Step();
        }
        pads.Set(0);
        game.Step(120);
        Assert.Equal(-KeySlide.TapStep, ContainerX - before, 3);
    }

    [Fact]
    public void A_sideways_scroll_slides_the_rows_in_proportion_and_they_coast_on_while_an_up_and_down_scroll_does_nothing()
    {
        var (game, _) = Playing();
        using var __ = game;
        var input = game.Engine.Input;
        // Over the rows, not over a button.
        input.ReportPointer(game.ScreenAtWorldX(0f), pressed: false);

        input.ReportScroll(new Vector2(0f, 3f));
        game.Step(60);
        Assert.Equal(0f, ContainerX);

        input.ReportScroll(new Vector2(2f, 0f));
        game.Step();
        Assert.Equal(2f * LevelControl.ScrollGain, ContainerX, 4);
        game.Step(120);
        var coasted = ContainerX - 2f * LevelControl.ScrollGain;
        Assert.InRange(coasted, 6f * 2f * LevelControl.ScrollGain, 9f * 2f * LevelControl.ScrollGain);
        Assert.False(Menu.isHided);

        // A long swipe the other way: the rows follow it, and past a drag's distance the menu hides.
        var swipeFrom = ContainerX;
        for (var i = 0; i < 15; i++)
        {
            input.ReportScroll(new Vector2(-1f, 0f));
            game.Step();
        }
        Assert.True(Menu.isHided);
        Assert.Equal(swipeFrom - 15 * LevelControl.ScrollGain, ContainerX, 3);
    }

    [Fact]
    public void A_scroll_over_a_screen_slides_nothing()
    {
        var (game, _) = Playing();
        using var __ = game;
        game.PressKey(Key.Escape);
        game.PressKey(Key.Escape);
        Globals.menu.exitScreen.SetActive(false);
        // The settings panel is open over play; the pointer is on it.
        Globals.menu.settingsContainer.SetActive(true);
        var canvas = Globals.canvas;
        var panel = UiLayout.Walk(canvas).First(i => i.Node == Globals.menu.settingsContainer);
        game.Engine.Input.ReportPointer(panel.Rect.Center * canvas.PixelsPerUnit, pressed: false);
        game.Engine.Input.ReportScroll(new Vector2(3f, 0f));
        game.Step(30);
        Assert.Equal(0f, ContainerX);
    }
}
