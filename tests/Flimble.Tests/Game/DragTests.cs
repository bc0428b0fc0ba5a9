/*
 * Feeds touches to a running game and checks how far the rows' container moves and how it coasts
 * afterwards. Touch positions are given in world units and turned into screen points by the game,
 * and each touch phase needs its own step before the next is sent. The container moves 2.5 units
 * for each unit of finger travel, which is where the expected numbers come from.
 */
using System.Numerics;
using Flimble.Platform;

namespace Flimble.Tests.Game;

/// <summary>The finger's drag of the rows: gain, the menu-hide distance, inertia and touches that go astray.</summary>
public class DragTests
{
    private static HeadlessGame Playing()
    {
        var game = new HeadlessGame();
        game.Step();
        return game;
    }

    private static float ContainerX => Globals.level.rowContainer.LocalPosition.X;

    /// <summary>
    /// The closing touch is sent at the same x as the move, so it adds no travel. Passing Moved as
    /// endPhase skips it and leaves the finger down.
    /// </summary>
    private static void Drag(HeadlessGame game, float fromWorldX, float toWorldX, TouchPhase endPhase = TouchPhase.Ended)
    {
        game.Touch(TouchPhase.Began, game.ScreenAtWorldX(fromWorldX));
        game.Step();
        game.Touch(TouchPhase.Moved, game.ScreenAtWorldX(toWorldX));
        game.Step();
        if (endPhase != TouchPhase.Moved)
        {
            game.Touch(endPhase, game.ScreenAtWorldX(toWorldX));
            game.Step();
        }
    }

    /// <summary>
    /// The limit itself does not count: at exactly 0.5 the menu stays, though the rows have already
    /// moved 0.5 × 2.5 = 1.25. Direction makes no difference.
    /// </summary>
    [Theory]
    [InlineData(0.5f, false)]
    [InlineData(0.52f, true)]
    [InlineData(-0.52f, true)]
    public void The_menu_hides_once_the_finger_has_travelled_more_than_half_a_unit(float travel, bool hidden)
    {
        using var game = Playing();
        game.Touch(TouchPhase.Began, game.ScreenAtWorldX(0f));
        game.Step();
        game.Touch(TouchPhase.Moved, game.ScreenAtWorldX(travel));
        game.Step();
        Assert.Equal(hidden, Menu.isHided);
        Assert.Equal(!hidden, Globals.menu.menuContainer.ActiveSelf);
        Assert.Equal(travel * 2.5f, ContainerX, 3);
    }

    [Fact]
    public void After_release_the_rows_coast_on_and_slow_down()
    {
        using var game = Playing();
        game.Touch(TouchPhase.Began, game.ScreenAtWorldX(0f));
        game.Step();
        game.Touch(TouchPhase.Moved, game.ScreenAtWorldX(0.04f));
        game.Step();
        // The speed is the container's last step: 0.04 × 2.5 = 0.1 per frame.
        Assert.Equal(0.1f, Globals.levelControl.deltaSpeed, 3);
        var released = ContainerX;
        // Released well away from the last move on purpose: following the finger to 0.3 would put
        // the rows at 0.75, but they should only coast.
        game.Touch(TouchPhase.Ended, game.ScreenAtWorldX(0.3f));
        game.Step();
        var first = ContainerX - released;
        // Each frame keeps 1 − 7/60 of the speed, about 0.883, so the first coasting step is about
        // 0.088.
        Assert.Equal(0.1f * (1f - 7f / 60f), first, 3);
        game.Step(120);
        var total = ContainerX - released;
        // The shrinking steps add up to about 0.088 / 0.117 ≈ 0.757, which 120 more frames all but
        // reach.
        Assert.InRange(total, 0.7f, 0.8f);
    }

    [Fact]
    public void A_finger_put_down_stops_the_coasting_rows()
    {
        using var game = Playing();
        Drag(game, 0f, 0.2f);
        game.Step();
        Assert.NotEqual(0f, Globals.levelControl.deltaSpeed);
        game.Touch(TouchPhase.Began, game.ScreenAtWorldX(1f));
        game.Step();
        // Taken after the frame of the touch-down, so the check covers the held finger alone.
        var x = ContainerX;
        game.Touch(TouchPhase.Stationary, game.ScreenAtWorldX(1f));
        game.Step();
        Assert.Equal(x, ContainerX);
        Assert.Equal(0f, Globals.levelControl.deltaSpeed);
    }

    [Fact]
    public void A_cancelled_touch_keeps_the_drag_held()
    {
        using var game = Playing();
        Drag(game, 0f, 0.2f, TouchPhase.Cancelled);
        Assert.True(Globals.levelControl.holdFlag);
        // A new finger does not start a new drag: it continues the old one from its start values.
        game.Touch(TouchPhase.Began, game.ScreenAtWorldX(1f));
        game.Step();
        // Measured from the old start, finger at 0 and container at 0, a finger at 1 gives 2.5. A
        // fresh drag would have left the rows at 0.5.
        Assert.Equal(2.5f, ContainerX, 3);
    }

    [Fact]
    public void Nothing_moves_while_the_exit_screen_is_up_and_coasting_resumes_after()
    {
        using var game = Playing();
        Drag(game, 0f, 0.2f);
        game.PressKey(Key.Escape);
        Assert.Equal(State.pause, Globals.gameState);
        var ball = Globals.player.Node.Position;
        var x = ContainerX;
        // A finger put down during the pause must neither move the rows nor stop the coasting that
        // is waiting to resume.
        game.Touch(TouchPhase.Began, game.ScreenAtWorldX(0f));
        game.Step(30);
        Assert.Equal(x, ContainerX);
        Assert.Equal(ball.Y, Globals.player.Node.Position.Y, 3);
        game.PressKey(Key.Escape);
        Assert.Equal(State.game, Globals.gameState);
        game.Step();
        Assert.NotEqual(x, ContainerX);
    }

    [Fact]
    public void A_reset_drops_the_drag_and_a_finger_still_down_moves_nothing()
    {
        using var game = Playing();
        game.Touch(TouchPhase.Began, game.ScreenAtWorldX(0f));
        game.Step();
        Globals.levelControl.Reset();
        var x = ContainerX;
        // No new Began is sent, so this is the old finger moving on; without the reset it would
        // carry the rows by 2.5.
        game.Touch(TouchPhase.Moved, game.ScreenAtWorldX(1f));
        game.Step();
        Assert.Equal(x, ContainerX);
        Assert.False(Globals.levelControl.holdFlag);
    }
}
