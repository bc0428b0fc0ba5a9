using System.Numerics;
using Flimble.Platform;

namespace Flimble.Tests.Game;

/// <summary>The game from the keyboard alone: the direction keys slide the rows, Enter and Space answer the screens.</summary>
public class KeyboardTests
{
    private static void Hold(HeadlessGame game, Key key, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            game.Engine.Input.ReportKeyHeld(key);
            game.Step();
        }
    }

    [Theory]
    [InlineData(Key.Right, 1f)]
    [InlineData(Key.D, 1f)]
    [InlineData(Key.Left, -1f)]
    [InlineData(Key.A, -1f)]
    public void A_held_direction_key_slides_the_rows_steadily_and_they_coast_on_when_it_is_let_go(Key key, float sign)
    {
        using var game = new HeadlessGame();
        game.Step();
        var container = Globals.level.rowContainer;

        Hold(game, key, 5);
        Assert.Equal(sign * 5 * LevelControl.KeySlidePerFrame, container.LocalPosition.X, 4);
        // Not yet the drag's distance: the menu stays.
        Assert.False(Menu.isHided);
        Hold(game, key, 10);
        Assert.Equal(sign * 15 * LevelControl.KeySlidePerFrame, container.LocalPosition.X, 4);
        Assert.True(Menu.isHided);

        // Let go: the rows keep going the same way, slower each frame, as after a drag.
        var released = container.LocalPosition.X;
        game.Step();
        var first = container.LocalPosition.X - released;
        Assert.InRange(sign * first, 0.8f * LevelControl.KeySlidePerFrame, 0.95f * LevelControl.KeySlidePerFrame);
        game.Step(120);
        var coast = container.LocalPosition.X - released;
        Assert.InRange(sign * coast, 6f * LevelControl.KeySlidePerFrame, 9f * LevelControl.KeySlidePerFrame);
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
    public void Levels_are_completed_with_the_keyboard_alone()
    {
        using var game = new HeadlessGame(seed: 7);
        var autoplayer = new Autoplayer { UsesKeys = true };
        var touched = false;
        game.StepUntil("the keyboard player to reach level 3", () =>
        {
            autoplayer.BeforeFrame(game.Engine);
            touched |= game.Engine.Input.TouchCount > 0;
            return Globals.currentLevel >= 3;
        }, maxFrames: 20000);
        // Not one touch: the keys slid the rows and Enter went on from the level-complete screen.
        Assert.False(touched);
        Assert.Equal(3, game.Prefs.GetInt("CurrentLevel"));
    }
}
