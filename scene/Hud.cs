using System.Numerics;
using Flimble.Platform;

namespace Flimble.Content;

/// <summary>
/// The interface: the top bar (level numbers around the progress bar, the points, the best
/// score), the menu group with its switches, the settings and social panels, and the
/// level-complete, game-over, exit and rate screens. Canvas units: 1080 × 1920.
/// </summary>
internal sealed class Hud(Scene scene, UiKit ui)
{
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Middle = new(0.5f, 0.5f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);

    public Node Build(Menu menu, RateThis rateThis)
    {
        var canvasNode = scene.CreateNode("Canvas");
        var canvas = canvasNode.Add<Canvas>();
        canvas.ReferenceResolution = new Vector2(1080, 1920);

        BuildTopBar(canvasNode, menu);
        BuildMenuGroup(canvasNode, menu);
        BuildSettings(canvasNode, menu);
        BuildSocial(canvasNode, menu);
        BuildLevelComplete(canvasNode, menu);
        BuildGameOver(canvasNode, menu);
        BuildExitScreen(canvasNode, menu);
        BuildRatePrompt(canvasNode, rateThis);
        menu.rateThis = rateThis;
        return canvasNode;
    }

    /// <summary>The score pop-up template: a "+N" that rises from under the points.</summary>
    public Node ScoreEffect(Node templates)
    {
        var label = ui.Label("ScoreEffect", templates, Middle, Vector2.Zero, new Vector2(420, 130), "+1  ", 84, UiKit.Paper);
        ui.Shadow(label, 5f);
        label.Node.Add<ScoreEffect>();
        return label.Node;
    }

    private void BuildTopBar(Node canvas, Menu menu)
    {
        var sliderNode = ui.Node("Slider", canvas, Top, new Vector2(0, -118), new Vector2(520, 30));
        var slider = sliderNode.Add<Slider>();
        slider.BackColor = new Color(0f, 0f, 0f, 0.22f);
        slider.FillColor = UiKit.Accent;
        slider.CornerRadius = 15;
        var percent = ui.Caption("Percent", sliderNode, new Vector2(0.5f, 0f), new Vector2(0, -30), new Vector2(300, 44), Captions.None, 30, UiKit.Paper);
        ui.Shadow(percent, 3f);
        var progress = sliderNode.Add<SliderProgress>();
        progress.txt = percent;
        menu.sliderLevel = sliderNode;
        menu.txtSliderProgress = percent;

        menu.txtCurrentLevel = LevelBadge("CurrentLevel", canvas, -330, "1", UiKit.Accent);
        menu.txtNextLevel = LevelBadge("NextLevel", canvas, 330, "2", new Color(1f, 1f, 1f, 0.92f));

        var points = ui.Caption("Points", canvas, Top, new Vector2(0, -230), new Vector2(800, 140), Captions.None, 116, UiKit.Paper);
        ui.Shadow(points, 6f);
        menu.txtPoints = points;

        // "BEST 12" on one line, clear of the top of the ball's first bounces.
        var best = ui.Caption("Best", canvas, Top, new Vector2(-210, -330), new Vector2(400, 56), Captions.Best, 40, UiKit.Paper);
        best.Align = TextAlign.Right;
        ui.Shadow(best, 3f);
        menu.txtBest = best;
        var bestValue = ui.Label("BestValue", canvas, Top, new Vector2(210, -330), new Vector2(400, 56), "0", 44, UiKit.Paper);
        bestValue.Align = TextAlign.Left;
        ui.Shadow(bestValue, 3f);
        menu.txtPlayerBestValue = bestValue;
    }

    private Label LevelBadge(string name, Node canvas, float x, string text, Color face)
    {
        var node = ui.Node(name, canvas, Top, new Vector2(x, -118), new Vector2(104, 104));
        ui.Panel(node, face, 52);
        return ui.Label(node, text, 50, UiKit.Ink);
    }

    private void BuildMenuGroup(Node canvas, Menu menu)
    {
        var group = ui.Fill("MenuContainer", canvas);
        menu.menuContainer = group;

        // The title and the hint sit on their own dark band, so they read on light and dark backdrops alike.
        var band = ui.Node("Band", group, Middle, new Vector2(0, -360), new Vector2(1080, 330));
        ui.Panel(band, new Color(0.05f, 0.05f, 0.09f, 0.55f));
        var title = ui.Caption("Title", band, Middle, new Vector2(0, 55), new Vector2(1000, 180), Captions.Title, 150, UiKit.Accent);
        ui.Shadow(title, 7f);
        var hint = ui.Caption("Hint", band, Middle, new Vector2(0, -90), new Vector2(1000, 120), Captions.DragHint, 40, UiKit.Paper);
        ui.Shadow(hint, 3f);

        var face = new Color(1f, 1f, 1f, 0.94f);
        var y = 170f;
        menu.btnSoundOn = ui.Icon("SoundOn", group, Bottom, new Vector2(-300, y), 136, face, "♪", UiKit.Ink, () =>
        {
            menu.Mute(true);
            Swap(menu.btnSoundOn, menu.btnSoundOff);
        });
        menu.btnSoundOff = ui.Icon("SoundOff", group, Bottom, new Vector2(-300, y), 136, new Color(1f, 1f, 1f, 0.55f), "♪", new Color(0.13f, 0.13f, 0.16f, 0.45f), () =>
        {
            menu.Mute(false);
            Swap(menu.btnSoundOff, menu.btnSoundOn);
        });
        ui.Label("Slash", menu.btnSoundOff.Node, Middle, Vector2.Zero, new Vector2(136, 136), "╲", 80, UiKit.Ink);
        menu.btnSoundOff.Node.SetActive(false);

        menu.btnShadowsOn = ui.Icon("ShadowsOn", group, Bottom, new Vector2(-100, y), 136, face, "◐", UiKit.Ink, () =>
        {
            menu.ShadowsVisible(false);
            Swap(menu.btnShadowsOn, menu.btnShadowsOff);
        });
        menu.btnShadowsOff = ui.Icon("ShadowsOff", group, Bottom, new Vector2(-100, y), 136, new Color(1f, 1f, 1f, 0.55f), "○", new Color(0.13f, 0.13f, 0.16f, 0.55f), () =>
        {
            menu.ShadowsVisible(true);
            Swap(menu.btnShadowsOff, menu.btnShadowsOn);
        });
        menu.btnShadowsOff.Node.SetActive(false);

        ui.Icon("SettingsButton", group, Bottom, new Vector2(100, y), 136, face, "≡", UiKit.Ink, () =>
        {
            menu.socialContainer.SetActive(false);
            menu.settingsContainer.SetActive(!menu.settingsContainer.ActiveSelf);
        });
        ui.Icon("SocialButton", group, Bottom, new Vector2(300, y), 136, face, "★", UiKit.Ink, () =>
        {
            menu.settingsContainer.SetActive(false);
            menu.socialContainer.SetActive(!menu.socialContainer.ActiveSelf);
        });
    }

    private static void Swap(Button pressed, Button partner)
    {
        pressed.Node.SetActive(false);
        partner.Node.SetActive(true);
    }

    private Node Card(string name, Node parent, Vector2 size)
    {
        var card = ui.Node(name, parent, Middle, new Vector2(0, 60), size);
        ui.Panel(card, new Color(1f, 1f, 1f, 0.97f), 48);
        return card;
    }

    private void BuildSettings(Node canvas, Menu menu)
    {
        var panel = Card("SettingsContainer", canvas, new Vector2(880, 860));
        menu.settingsContainer = panel;
        ui.Caption("Heading", panel, Top, new Vector2(0, -90), new Vector2(800, 90), Captions.Settings, 64, UiKit.Ink);
        ui.Caption("HowToPlay", panel, Middle, new Vector2(0, 30), new Vector2(800, 420), Captions.HowToPlay, 36, UiKit.Ink);
        ui.Button("Close", panel, Bottom, new Vector2(0, 110), new Vector2(420, 120), UiKit.Accent, Captions.Close, 46, UiKit.Paper,
            () => menu.settingsContainer.SetActive(false));
        panel.SetActive(false);
    }

    private void BuildSocial(Node canvas, Menu menu)
    {
        var panel = Card("SocialContainer", canvas, new Vector2(880, 620));
        menu.socialContainer = panel;
        ui.Caption("Heading", panel, Top, new Vector2(0, -90), new Vector2(800, 90), Captions.Share, 56, UiKit.Ink);
        ui.Caption("Hint", panel, Middle, new Vector2(0, 40), new Vector2(800, 120), Captions.ShareHint, 38, UiKit.Ink);
        ui.Button("Close", panel, Bottom, new Vector2(0, 110), new Vector2(420, 120), UiKit.Accent, Captions.Close, 46, UiKit.Paper,
            () => menu.socialContainer.SetActive(false));
        panel.SetActive(false);
    }

    private Node Screen(string name, Node canvas)
    {
        var screen = ui.Fill(name, canvas);
        ui.Panel(screen, UiKit.Dim);
        return screen;
    }

    private void BuildLevelComplete(Node canvas, Menu menu)
    {
        var screen = Screen("LevelCompleteScreen", canvas);
        menu.levelCompleteScreen = screen;
        // A tap anywhere skips the wait, as the button does.
        screen.Add<Button>().Clicked += () => Globals.level.SkipWaiting();

        var caption = ui.Caption("LevelCaption", screen, Middle, new Vector2(0, 500), new Vector2(1000, 130), Captions.Level, 104, UiKit.Paper);
        ui.Shadow(caption, 6f);
        menu.txtCompleteLevel = caption;
        var complete = ui.Caption("Complete", screen, Middle, new Vector2(0, 385), new Vector2(1000, 120), Captions.Complete, 92, UiKit.Accent);
        ui.Shadow(complete, 5f);
        ui.Caption("TotalCaption", screen, Middle, new Vector2(0, 250), new Vector2(800, 60), Captions.TotalScore, 40, new Color(1f, 1f, 1f, 0.8f));
        var total = ui.Label("TotalPoints", screen, Middle, new Vector2(0, 165), new Vector2(800, 130), "0", 112, UiKit.Paper);
        ui.Shadow(total, 5f);
        menu.txtSharePoints = total;

        var countdown = ui.Node("Countdown", screen, Middle, new Vector2(0, 55), new Vector2(560, 22));
        var bar = countdown.Add<Slider>();
        bar.BackColor = new Color(1f, 1f, 1f, 0.2f);
        bar.FillColor = new Color(1f, 1f, 1f, 0.9f);
        bar.CornerRadius = 11;
        menu.sliderShare = bar;

        ui.Button("Next", screen, Middle, new Vector2(0, -90), new Vector2(560, 140), UiKit.Accent, new Caption(Captions.NextLevel.English + "  ▶", Captions.NextLevel.Russian + "  ▶"), 52, UiKit.Paper,
            () => Globals.level.SkipWaiting());
        screen.SetActive(false);
    }

    private void BuildGameOver(Node canvas, Menu menu)
    {
        var screen = Screen("GameOverScreen", canvas);
        menu.gameOverScreen = screen;
        var title = ui.Caption("Title", screen, Middle, new Vector2(0, 470), new Vector2(1000, 140), Captions.GameOver, 108, UiKit.Paper);
        ui.Shadow(title, 6f);
        ui.Caption("Hint", screen, Middle, new Vector2(0, 330), new Vector2(1000, 130), Captions.GameOverHint, 36, new Color(1f, 1f, 1f, 0.85f));
        ui.Button("Restart", screen, Middle, new Vector2(0, 150), new Vector2(600, 150), UiKit.Accent, Captions.Restart, 56, UiKit.Paper,
            () => Globals.menu.RestartGame());
        menu.btnRewarded = ui.Button("Continue", screen, Middle, new Vector2(0, -40), new Vector2(600, 160), new Color(1f, 1f, 1f, 0.95f), Captions.Continue, 38, UiKit.Ink,
            () => Globals.menu.RequestRewardedContinue());
        screen.SetActive(false);
    }

    private void BuildExitScreen(Node canvas, Menu menu)
    {
        var screen = Screen("ExitScreen", canvas);
        menu.exitScreen = screen;
        var title = ui.Caption("Paused", screen, Middle, new Vector2(0, 500), new Vector2(1000, 120), Captions.Paused, 64, new Color(1f, 1f, 1f, 0.7f));
        ui.Shadow(title, 3f);
        var question = ui.Caption("Question", screen, Middle, new Vector2(0, 380), new Vector2(1000, 120), Captions.ExitQuestion, 80, UiKit.Paper);
        ui.Shadow(question, 5f);
        ui.Caption("Hint", screen, Middle, new Vector2(0, 280), new Vector2(1000, 60), Captions.ExitHint, 38, new Color(1f, 1f, 1f, 0.8f));
        ui.Button("Quit", screen, Middle, new Vector2(0, 120), new Vector2(520, 140), UiKit.Accent, Captions.Quit, 54, UiKit.Paper, () => Globals.menu.Exit());
        ui.Button("Back", screen, Middle, new Vector2(0, -50), new Vector2(520, 140), new Color(1f, 1f, 1f, 0.95f), Captions.Back, 54, UiKit.Ink,
            () => Globals.menu.ToggleExitScreen());
        screen.SetActive(false);
    }

    private void BuildRatePrompt(Node canvas, RateThis rateThis)
    {
        var container = Screen("RatePrompt", canvas);
        rateThis.container = container;
        var card = Card("Card", container, new Vector2(860, 760));
        ui.Label("Stars", card, Top, new Vector2(0, -110), new Vector2(700, 110), "★★★★★", 84, UiKit.Accent);
        ui.Caption("Question", card, Top, new Vector2(0, -260), new Vector2(800, 160), Captions.RateQuestion, 44, UiKit.Ink);
        ui.Button("RateNow", card, Bottom, new Vector2(0, 330), new Vector2(560, 120), UiKit.Accent, Captions.RateNow, 48, UiKit.Paper, () => rateThis.RateNow());
        ui.Button("Later", card, Bottom, new Vector2(-180, 160), new Vector2(300, 110), new Color(0.92f, 0.92f, 0.94f, 1f), Captions.RateLater, 38, UiKit.Ink, () => rateThis.RateLater());
        ui.Button("Never", card, Bottom, new Vector2(180, 160), new Vector2(330, 110), new Color(0.92f, 0.92f, 0.94f, 1f), Captions.RateNever, 34, UiKit.Ink, () => rateThis.RateNever());
        container.SetActive(false);
    }
}
