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
    /// <summary>Screens whose photographs go by a shorter name than their node's.</summary>
    private static readonly Dictionary<string, string> ShortNames = new() { ["ShareChooser"] = "chooser", ["RewardedBreakScreen"] = "break" };

    /// <summary>
    /// Every screen a player can bring up, found in the scene by its layer: each node of the canvas
    /// that holds a modal <see cref="UiLayer"/>, in build order. The break comes twice, at its start
    /// and once its close control shows.
    /// </summary>
    internal static readonly string[] ScreenNames = FindScreens();

    private const string CloseShown = ", close shown";

    public static TheoryData<string> Screens() => new(ScreenNames);

    public static TheoryData<string> ScreensAndTheMenu() => new(ScreenNames.Append("menu group"));

    /// <summary>Builds a scene of its own to look in, leaving the random draws and the engine of a test that is running alone.</summary>
    private static string[] FindScreens()
    {
        var running = Engine.CurrentOrNull;
        try
        {
            using var game = new HeadlessGame(seed: null, start: false);
            var names = new List<string>();
            foreach (var node in ModalNodes(game.Scene.Find("Canvas")!))
            {
                names.Add(NameOf(node));
                if (node.Name == "RewardedBreakScreen") names.Add(NameOf(node) + CloseShown);
            }
            return names.ToArray();
        }
        finally
        {
            running?.MakeCurrent();
        }
    }

    private static IEnumerable<Node> ModalNodes(Node canvas) => canvas.SelfAndDescendants().Where(n => n.Get<UiLayer>() is { Modal: true });

    /// <summary>A screen's name in the tests: its node's name in words ("GameOverScreen" is "game over").</summary>
    private static string NameOf(Node screen)
    {
        if (ShortNames.TryGetValue(screen.Name, out var name)) return name;
        var bare = screen.Name;
        foreach (var suffix in new[] { "Screen", "Container" })
            if (bare.EndsWith(suffix, StringComparison.Ordinal) && bare.Length > suffix.Length) bare = bare[..^suffix.Length];
        return string.Concat(bare.Select((c, i) => char.IsUpper(c) && i > 0 ? " " + char.ToLowerInvariant(c) : char.ToLowerInvariant(c).ToString()));
    }

    internal static Node ScreenNode(string screen)
    {
        var canvas = Globals.canvas.Node;
        if (screen == "menu group") return canvas.SelfAndDescendants().Single(n => n.Get<UiLayer>() is { Order: ScreenLayer.MenuGroup });
        var name = screen.EndsWith(CloseShown, StringComparison.Ordinal) ? screen[..^CloseShown.Length] : screen;
        return ModalNodes(canvas).SingleOrDefault(n => NameOf(n) == name) ?? throw new ArgumentException(screen);
    }

    private static int LayerOf(string screen) => ScreenNode(screen).Require<UiLayer>().Order;

    /// <summary>
    /// The screen a player must be on to bring this one up, if any: the chooser opens from the
    /// social panel, the break from a game over, a card laid on a screen from that screen.
    /// </summary>
    private static string? OpenedFrom(string screen) => screen switch
    {
        "chooser" => "social",
        "break" or "break, close shown" => "game over",
        "menu group" => null,
        _ => ScreenUnder(ScreenNode(screen)) is { } under ? NameOf(under) : null,
    };

    /// <summary>The nearest screen a card is laid on, if it is laid on one.</summary>
    private static Node? ScreenUnder(Node card)
    {
        for (var n = card.Parent; n is not null; n = n.Parent)
            if (n.Get<UiLayer>() is { Modal: true }) return n;
        return null;
    }

    /// <summary>Brings a screen up the way the game does, from the screen it opens from.</summary>
    internal static void Open(HeadlessGame game, string screen)
    {
        var menu = Globals.menu;
        if (OpenedFrom(screen) is { } from && !ScreenNode(from).ActiveSelf) Open(game, from);
        switch (screen)
        {
            case "exit": game.PressKey(Key.Escape); break;
            case "game over":
                // Lost a few rows down, as a run is: the first row is the start platform, with nothing to land on badly.
                for (var i = 0; i < 3; i++) Globals.level.NextRow();
                Globals.level.GameOver();
                break;
            case "level complete": Globals.level.CompleteLevel(); break;
            case "rate prompt":
                menu.rateThis.container.SetActive(true);
                GamePause.Set(paused: true);
                break;
            case "settings": game.Click(menu.menuContainer.Find("SettingsButton")!.Require<Button>()); break;
            case "social": game.Click(menu.menuContainer.Find("SocialButton")!.Require<Button>()); break;
            case "chooser": game.Click(menu.socialContainer.Find(Hud.ShareSheetButton)!.Require<Button>()); break;
            case "break": game.Click(menu.btnRewarded); break;
            case "break, close shown":
                game.Click(menu.btnRewarded);
                game.StepUntil("the break's close control to show", () => HeadlessGame.RewardedBreakScreen.Find("Close")!.ActiveSelf, 3 * HeadlessGame.FramesPerSecond);
                break;
            case "menu group": menu.Show(); break;
            // A screen of its own kind, opened as its button would: switched on over the one it opens from.
            default: ScreenNode(screen).SetActive(true); break;
        }
        game.Step();
        Assert.True(ScreenNode(screen).ActiveSelf, $"the {screen} screen is up");
    }

    /// <summary>The buttons of a screen that a player can press now, the screen's own node aside.</summary>
    private static Node[] ButtonsOf(string screen) =>
        ScreenNode(screen).SelfAndDescendants()
            .Where(n => n.Get<Button>() is not null && n.ActiveInHierarchy && n != ScreenNode(screen)).ToArray();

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

    /// <summary>What a stray tap must not change: the stored settings, the switches, the panels, the screens and the play.</summary>
    private static string Snapshot(HeadlessGame game, bool settingsOnly = false)
    {
        var menu = Globals.menu;
        var settings = $"sound {game.Prefs.GetInt("Settings_Sound")}/{Audio.Volume}, shadows {game.Prefs.GetInt("Settings_Shadows")}/{menu.shadowCamera.ActiveSelf}, " +
                       $"panels {menu.settingsContainer.ActiveSelf}/{menu.socialContainer.ActiveSelf}";
        if (settingsOnly) return settings;
        var shown = string.Join(",", UiLayout.Walk(Globals.canvas).Select(i => i.Node.Path));
        return settings + $", state {Globals.gameState}, time scale {Clock.TimeScale}, level {Globals.currentLevel}, rows {Globals.level.rows.GetHashCode()}, " +
               $"slid {Globals.level.rowContainer.LocalPosition.X}, rate counter {game.Prefs.GetInt("RateThisCounter")}, " +
               $"opened {game.Browser.Opened.Count}, copied {game.Clipboard.Copied.Count}, shown {shown}";
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Taps_on_the_controls_a_screen_covers_and_beside_its_own_buttons_change_nothing(string screen)
    {
        using var game = new HeadlessGame();
        game.Step();
        var menu = Globals.menu;
        // Where the menu's switches are, remembered before the screen comes over them; and the
        // buttons of the screen it opens from (the social panel's shares, the game over's two).
        var covered = new[] { "SoundOn", "ShadowsOn", "SettingsButton", "SocialButton" }
            .Select(name => PointOf(menu.menuContainer.Find(name)!)).ToList();
        if (OpenedFrom(screen) is { } from)
        {
            Open(game, from);
            covered.AddRange(ButtonsOf(from).Select(PointOf));
        }
        Open(game, screen);
        // Beside each of the screen's own buttons, left and right, just off its edge.
        var beside = ButtonsOf(screen).SelectMany(b => new[] { Beside(b, -12f), Beside(b, 12f) })
            // Except where another of its buttons lies (the rate prompt's two side by side).
            .Where(p => Globals.canvas.TopmostButtonAt(p / Globals.canvas.PixelsPerUnit) is null || screen == "level complete")
            .ToArray();
        // The level-complete screen is one big "go on" button of its own: a tap anywhere on it
        // skips the wait, so there only the settings must stay as they were.
        var settingsOnly = screen == "level complete";
        var before = Snapshot(game, settingsOnly);

        // A covered control that lies under one of the screen's own buttons is that button's to take (the chooser's
        // close lies over the social panel's).
        var coveredOnly = covered.Where(p => Globals.canvas.TopmostButtonAt(p / Globals.canvas.PixelsPerUnit) is null || screen == "level complete");
        foreach (var point in coveredOnly.Concat(beside))
        {
            if (!ScreenNode(screen).ActiveSelf) Open(game, screen);
            game.Tap(point);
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
            game.Tap(point);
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

    /// <summary>
    /// Under, over: every two screens that can be up at once, the second opened over the first.
    /// Each screen opens over the one it opens from (the menu group when none); the exit screen
    /// opens over the menu group and over every screen below the prompts.
    /// </summary>
    public static TheoryData<string, string> ScreenPairs()
    {
        using var game = new HeadlessGame(seed: null);
        var pairs = new TheoryData<string, string>();
        foreach (var screen in ScreenNames.Where(s => s != "exit")) pairs.Add(OpenedFrom(screen) ?? "menu group", screen);
        pairs.Add("menu group", "exit");
        foreach (var screen in ScreenNames.Where(s => LayerOf(s) < ScreenLayer.Prompt)) pairs.Add(screen, "exit");
        return pairs;
    }

    [Theory]
    [MemberData(nameof(ScreenPairs))]
    public void The_screen_on_top_is_the_one_shown_and_closing_it_brings_back_the_one_under_it(string under, string over)
    {
        using var game = new HeadlessGame();
        game.Step();
        Open(game, under);
        var canvas = Globals.canvas;
        var shownUnder = UiLayout.Walk(canvas).Select(i => i.Node).ToArray();
        // A break that ends, however it ends, takes the continue offer with it.
        var gone = over.StartsWith("break", StringComparison.Ordinal) ? Globals.menu.btnRewarded.Node.SelfAndDescendants().ToHashSet() : [];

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

        // The exit screen and the prompts close with the back key, the others as their close button would.
        if (over is "exit" or "chooser" || over.StartsWith("break", StringComparison.Ordinal)) game.PressKey(Key.Escape);
        else ScreenNode(over).SetActive(false);
        game.Step();
        Assert.False(ScreenNode(over).ActiveSelf);
        var underNodes = ScreenNode(under).SelfAndDescendants().ToHashSet();
        Assert.Equal(shownUnder.Where(n => underNodes.Contains(n) && !gone.Contains(n)), UiLayout.Walk(canvas).Select(i => i.Node).Where(underNodes.Contains));
    }

    /// <summary>Every screen with Enter or Space, the two keys taken in turn.</summary>
    public static TheoryData<string, Key> ScreensAndKeys()
    {
        var cases = new TheoryData<string, Key>();
        for (var i = 0; i < ScreenNames.Length; i++) cases.Add(ScreenNames[i], i % 2 == 0 ? Key.Enter : Key.Space);
        return cases;
    }

    [Theory]
    [MemberData(nameof(ScreensAndKeys))]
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
            case "chooser":
                Assert.False(ScreenNode(screen).ActiveSelf);
                Assert.Same(menu.socialContainer, Globals.canvas.TopScreen);
                break;
            case "break" or "break, close shown":
                // The break has no main button: a key pressed while waiting for the run to go on
                // must not give the continue up. It plays on to its end and the run goes on.
                Assert.True(HeadlessGame.RewardedBreakScreen.ActiveSelf);
                Assert.True(menu.btnRewarded.Node.ActiveSelf);
                game.StepUntil("the break to end", () => !HeadlessGame.RewardedBreakScreen.ActiveSelf, 6 * HeadlessGame.FramesPerSecond);
                Assert.Equal(State.game, Globals.gameState);
                Assert.False(menu.gameOverScreen.ActiveSelf);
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

    /// <summary>
    /// What is on top once the back key is pressed over a screen (none: only the menu, which covers
    /// nothing), and the state and clock then. Over the exit screen the key closes it and play goes
    /// on; a prompt is answered (the rate prompt "later", the chooser closed, the break skipped);
    /// over anything else it opens the exit screen, which pauses.
    /// </summary>
    private static (string? Top, int? State, float? TimeScale) AfterTheBackKey(string screen) => screen switch
    {
        "exit" or "rate prompt" => (null, State.game, 1f),
        "chooser" => ("social", State.game, 1f),
        "break" or "break, close shown" => ("game over", State.gameOver, 1f),
        _ when LayerOf(screen) < ScreenLayer.Prompt => ("exit", State.pause, 0f),
        // Another prompt: answered, so gone, and no exit screen over what it leaves.
        _ => (OpenedFrom(screen), null, null),
    };

    [Theory]
    [MemberData(nameof(ScreensAndTheMenu))]
    public void The_back_key_answers_a_prompt_and_over_anything_else_opens_or_closes_the_exit_screen(string screen)
    {
        using var game = new HeadlessGame();
        game.Step();
        Open(game, screen);
        var (top, state, timeScale) = AfterTheBackKey(screen);
        game.PressKey(Key.Escape);
        game.Step();

        var menu = Globals.menu;
        Assert.Same(top is null ? null : ScreenNode(top), Globals.canvas.TopScreen);
        Assert.Equal(top == "exit", menu.exitScreen.ActiveSelf);
        if (state is { } expectedState) Assert.Equal((expectedState, timeScale), (Globals.gameState, Clock.TimeScale));
        if (screen == "rate prompt") Assert.NotEqual(-1, game.Prefs.GetInt("RateThisCounter"));
        if (screen.StartsWith("break", StringComparison.Ordinal)) Assert.False(menu.btnRewarded.Node.ActiveSelf);
        Assert.False(game.Engine.QuitRequested);
    }

    [Theory]
    [MemberData(nameof(ScreensAndTheMenu))]
    public void The_save_notice_of_a_second_copy_hides_no_word_or_button_of_the_screen_it_shows_over(string screen)
    {
        var folder = Directory.CreateTempSubdirectory("flimble-notice-").FullName;
        try
        {
            // Another copy of the game holds the data folder, so this one plays without saving and says so.
            using (DataFolderLock.Take(folder))
            using (var game = new HeadlessGame(folder))
            {
                game.Step();
                Open(game, screen);
                var canvas = Globals.canvas;
                var notice = canvas.Node.Find("SaveNotice/Box")!;
                Assert.True(UiLayout.TryPlace(canvas, notice, out var box), "the save notice is on show");
                var noticeParts = notice.SelfAndDescendants().ToHashSet();
                var crossed = UiLayout.Walk(canvas)
                    .Where(i => !noticeParts.Contains(i.Node) && i.Node.Get<UiLayer>() is null && Shows(i.Node) && Overlap(i.Rect, box))
                    .Select(i => i.Node.Path)
                    .ToArray();
                Assert.Empty(crossed);
            }
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>A word, a button or a card: what a line laid over it would hide. The screens' own full-window backdrops are left out.</summary>
    private static bool Shows(Node node) =>
        node.Get<Label>() is { Text.Length: > 0 } || node.Get<Button>() is not null || node.Get<Panel>() is not null;

    private static bool Overlap(UiBox a, UiBox b) => a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;
}
