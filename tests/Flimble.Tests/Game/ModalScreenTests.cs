using System.Numerics;
using Flimble.Content;
using Flimble.Platform;

namespace Flimble.Tests.Game;

/// <summary>
/// One screen at a time: the screen on top is the one shown and the one that takes the touches,
/// whatever lies under it; Enter and Space press its main button.
/// </summary>
public class ModalScreenTests
{
    public static TheoryData<string> Screens() => new("exit", "game over", "level complete", "rate prompt", "settings", "social");

    private static Node ScreenNode(string screen)
    {
        var menu = Globals.menu;
        return screen switch
        {
            "exit" => menu.exitScreen,
            "game over" => menu.gameOverScreen,
            "level complete" => menu.levelCompleteScreen,
            "rate prompt" => menu.rateThis.container,
            "settings" => menu.settingsContainer,
            "social" => menu.socialContainer,
            "menu group" => menu.menuContainer,
            _ => throw new ArgumentException(screen),
        };
    }

    /// <summary>Brings a screen up the way the game does.</summary>
    private static void Open(HeadlessGame game, string screen)
    {
        var menu = Globals.menu;
        switch (screen)
        {
            case "exit": game.PressKey(Key.Escape); break;
            case "game over": Globals.level.GameOver(); break;
            case "level complete": Globals.level.CompleteLevel(); break;
            case "rate prompt":
                menu.rateThis.container.SetActive(true);
                GamePause.Set(paused: true);
                break;
            case "settings": game.Click(menu.menuContainer.Find("SettingsButton")!.Require<Button>()); break;
            case "social": game.Click(menu.menuContainer.Find("SocialButton")!.Require<Button>()); break;
            case "menu group": menu.Show(); break;
        }
        game.Step();
        Assert.True(ScreenNode(screen).ActiveSelf, $"the {screen} screen is up");
    }

    /// <summary>The viewport point at the middle of a control the player can see now.</summary>
    private static Vector2 PointOf(Node control)
    {
        Assert.True(UiLayout.TryPlace(Globals.canvas, control, out var rect), $"{control.Path} is on show");
        return rect.Center * Globals.canvas.PixelsPerUnit;
    }

    private static Vector2 Beside(Node control, float dx)
    {
        Assert.True(UiLayout.TryPlace(Globals.canvas, control, out var rect));
        var x = dx < 0 ? rect.Min.X + dx : rect.Max.X + dx;
        return new Vector2(x, rect.Center.Y) * Globals.canvas.PixelsPerUnit;
    }

    private static void TapAt(HeadlessGame game, Vector2 point)
    {
        game.Touch(TouchPhase.Began, point);
        game.Step();
        game.Touch(TouchPhase.Ended, point);
        game.Step();
    }

    /// <summary>What a stray tap must not change: the stored settings, the switches, the panels, the screens and the play.</summary>
    private static string Snapshot(HeadlessGame game, bool settingsOnly = false)
    {
        var menu = Globals.menu;
        var settings = $"sound {game.Prefs.GetInt("Settings_Sound")}/{Audio.Volume}, shadows {game.Prefs.GetInt("Settings_Shadows")}/{menu.shadowCamera.ActiveSelf}, " +
                       $"panels {menu.settingsContainer.ActiveSelf}/{menu.socialContainer.ActiveSelf}";
        if (settingsOnly) return settings;
        var shown = string.Join(",", UiLayout.Walk(Globals.canvas).Select(i => i.Node.Path));
        return settings + $", state {Globals.gameState}, time scale {Clock.TimeScale}, level {Globals.currentLevel}, rows {Globals.level.rows.GetHashCode()}, " +
               $"slid {Globals.level.rowContainer.LocalPosition.X}, rate counter {game.Prefs.GetInt("RateThisCounter")}, shown {shown}";
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Taps_on_the_controls_a_screen_covers_and_beside_its_own_buttons_change_nothing(string screen)
    {
        using var game = new HeadlessGame();
        game.Step();
        var menu = Globals.menu;
        // Where the menu's switches are, remembered before the screen comes over them.
        var covered = new[] { "SoundOn", "ShadowsOn", "SettingsButton", "SocialButton" }
            .Select(name => PointOf(menu.menuContainer.Find(name)!)).ToArray();
        Open(game, screen);
        // Beside each of the screen's own buttons, left and right, just off its edge.
        var buttons = ScreenNode(screen).SelfAndDescendants()
            .Where(n => n.Get<Button>() is not null && n.ActiveInHierarchy && n != ScreenNode(screen)).ToArray();
        var beside = buttons.SelectMany(b => new[] { Beside(b, -12f), Beside(b, 12f) })
            // Except where another of its buttons lies (the rate prompt's two side by side).
            .Where(p => Globals.canvas.TopmostButtonAt(p / Globals.canvas.PixelsPerUnit) is null || screen == "level complete")
            .ToArray();
        // The level-complete screen is one big "go on" button of its own: a tap anywhere on it
        // skips the wait, so there only the settings must stay as they were.
        var settingsOnly = screen == "level complete";
        var before = Snapshot(game, settingsOnly);

        foreach (var point in covered.Concat(beside))
        {
            if (!ScreenNode(screen).ActiveSelf) Open(game, screen);
            TapAt(game, point);
            Assert.Equal(before, Snapshot(game, settingsOnly));
        }
    }

    [Fact]
    public void A_click_beside_quit_over_a_game_over_leaves_the_game_over_alone()
    {
        using var game = new HeadlessGame();
        game.Step();
        Open(game, "game over");
        Assert.True(UiLayout.TryPlace(Globals.canvas, Globals.menu.gameOverScreen.Find(Hud.RestartButton)!, out var playAgain));
        var rows = Globals.level.rows;
        Open(game, "exit");
        var quit = Globals.menu.exitScreen.Find("Quit")!;
        foreach (var dx in new[] { -12f, 12f })
        {
            var point = Beside(quit, dx);
            // PLAY AGAIN is wider than QUIT: beside QUIT lies PLAY AGAIN, under the exit screen.
            Assert.True(playAgain.Contains(point / Globals.canvas.PixelsPerUnit));
            TapAt(game, point);
        }
        Assert.Same(rows, Globals.level.rows);
        Assert.Equal((State.pause, 0f), (Globals.gameState, Clock.TimeScale));
        Assert.True(Globals.menu.gameOverScreen.ActiveSelf);
        Assert.False(game.Engine.QuitRequested);
    }

    [Fact]
    public void A_drag_that_starts_on_a_panel_slides_no_rows_and_keeps_the_menu()
    {
        using var game = new HeadlessGame();
        game.Step();
        Open(game, "settings");
        var start = PointOf(Globals.menu.settingsContainer.Find("HowToPlay")!);
        game.Touch(TouchPhase.Began, start);
        game.Step();
        for (var i = 1; i <= 10; i++)
        {
            game.Touch(TouchPhase.Moved, start + new Vector2(30f * i, 0f));
            game.Step();
        }
        game.Touch(TouchPhase.Ended, start + new Vector2(300f, 0f));
        game.Step(5);
        Assert.Equal(0f, Globals.level.rowContainer.LocalPosition.X);
        Assert.False(Menu.isHided);
        Assert.True(Globals.menu.settingsContainer.ActiveSelf);
    }

    [Theory]
    // under, over: every two screens that can be up at once, the second opened over the first.
    [InlineData("menu group", "settings")]
    [InlineData("menu group", "social")]
    [InlineData("menu group", "game over")]
    [InlineData("menu group", "level complete")]
    [InlineData("menu group", "rate prompt")]
    [InlineData("menu group", "exit")]
    [InlineData("game over", "exit")]
    [InlineData("level complete", "exit")]
    [InlineData("settings", "exit")]
    [InlineData("social", "exit")]
    public void The_screen_on_top_is_the_one_shown_and_closing_it_brings_back_the_one_under_it(string under, string over)
    {
        using var game = new HeadlessGame();
        game.Step();
        Open(game, under);
        var canvas = Globals.canvas;
        var shownUnder = UiLayout.Walk(canvas).Select(i => i.Node).ToArray();

        Open(game, over);
        Assert.Same(ScreenNode(over), canvas.TopScreen);
        var shown = UiLayout.Walk(canvas).Select(i => i.Node).ToHashSet();
        Assert.Contains(ScreenNode(over), shown);
        // Nothing of the screen under it shows through or takes a touch.
        Assert.DoesNotContain(ScreenNode(under), shown);
        Assert.All(ScreenNode(under).SelfAndDescendants(), n => Assert.True(canvas.IsCovered(n)));
        // The one screen shown is drawn above the bar at the top.
        var order = canvas.ShownChildren().ToList();
        Assert.True(order.IndexOf(ScreenNode(over)) > order.IndexOf(Globals.menu.sliderLevel));

        if (over == "exit") game.PressKey(Key.Escape);
        else ScreenNode(over).SetActive(false);
        game.Step();
        var underNodes = ScreenNode(under).SelfAndDescendants().ToHashSet();
        Assert.Equal(shownUnder.Where(underNodes.Contains), UiLayout.Walk(canvas).Select(i => i.Node).Where(underNodes.Contains));
    }

    [Theory]
    [InlineData("exit", Key.Enter)]
    [InlineData("game over", Key.Space)]
    [InlineData("level complete", Key.Enter)]
    [InlineData("rate prompt", Key.Space)]
    [InlineData("settings", Key.Enter)]
    [InlineData("social", Key.Space)]
    public void Enter_or_space_presses_the_main_button_of_the_screen_on_top(string screen, Key key)
    {
        using var game = new HeadlessGame();
        game.Step();
        Open(game, screen);
        game.PressKey(key);
        game.Step();
        var menu = Globals.menu;
        switch (screen)
        {
            case "exit": Assert.False(menu.exitScreen.ActiveSelf); break;
            case "game over":
                Assert.False(menu.gameOverScreen.ActiveSelf);
                Assert.Equal(State.game, Globals.gameState);
                break;
            case "level complete": Assert.False(menu.levelCompleteScreen.ActiveSelf); break;
            case "rate prompt":
                // "Later", never "rate now" or "never": a key pressed in passing must not settle it for good.
                Assert.False(menu.rateThis.container.ActiveSelf);
                Assert.NotEqual(-1, game.Prefs.GetInt("RateThisCounter"));
                break;
            default: Assert.False(ScreenNode(screen).ActiveSelf); break;
        }
        Assert.False(game.Engine.QuitRequested);
    }

    [Fact]
    public void Enter_on_the_exit_screen_over_a_game_over_goes_back_to_the_game_over_rather_than_playing_again()
    {
        using var game = new HeadlessGame();
        game.Step();
        Open(game, "game over");
        Open(game, "exit");
        game.PressKey(Key.Enter);
        Assert.False(Globals.menu.exitScreen.ActiveSelf);
        Assert.True(Globals.menu.gameOverScreen.ActiveSelf);
        Assert.Same(Globals.menu.gameOverScreen, Globals.canvas.TopScreen);
    }
}
