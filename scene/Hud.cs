using System.Numerics;
using Flimble.Platform;
using static Flimble.Content.Place;

namespace Flimble.Content;

/// <summary>
/// The interface: the top bar (level numbers around the progress bar, the points, the best
/// score), the menu group with its switches, the settings and social panels, and the
/// level-complete, game-over, exit and rate screens. Canvas units: 1080 × 1920.
/// </summary>
internal sealed class Hud(Scene scene, UiKit ui)
{
    /// <summary>The game-over screen's button that plays the level again.</summary>
    public const string RestartButton = "Restart";

    /// <summary>The level-complete screen's button that goes on to the next level.</summary>
    public const string NextLevelButton = "Next";

    /// <summary>The rewarded break's close control, which gives the continue up.</summary>
    public const string BreakCloseButton = "CloseBreak";

    /// <summary>The rate prompt's "later" button, on the prompt's card.</summary>
    public const string RateLaterButton = RateCard + "/" + Later;

    private const string RateCard = "Card";
    private const string Later = "Later";

    /// <summary>The face of a switch that is off.</summary>
    private static readonly Color FaintFace = new(1f, 1f, 1f, 0.55f);
    private static readonly Color WhiteFace = new(1f, 1f, 1f, 0.95f);
    private static readonly Color GreyFace = new(0.92f, 0.92f, 0.94f, 1f);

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
        BuildSaveNotice(canvasNode);
        BuildRewardedBreak(canvasNode);
        menu.rateThis = rateThis;
        return canvasNode;
    }

    /// <summary>One line at the bottom, hidden until the saves need the player's attention.</summary>
    private void BuildSaveNotice(Node canvas)
    {
        var holder = ui.Fill("SaveNotice", canvas);
        var box = ui.Node("Box", holder, Place.Bottom(0, 52, 1040, 84));
        ui.Panel(box, UiKit.Dim, 28);
        var label = ui.Label(ui.Fill("Text", box), "", 30, UiKit.Paper);
        box.SetActive(false);
        var notice = holder.Add<SaveNotice>();
        notice.box = box;
        notice.label = label;
        notice.keptAside = Text(Captions.SaveKeptAside);
        notice.texts[SaveProblem.CannotRead] = Text(Captions.SaveCannotRead);
        notice.texts[SaveProblem.InUse] = Text(Captions.SaveInUse);
        notice.texts[SaveProblem.CannotWrite] = Text(Captions.SaveCannotWrite);

        static NoticeText Text(Caption caption) => new(caption.English, caption.Russian);
    }

    /// <summary>
    /// The rewarded break, above every other screen: a card of the game with a ball bouncing on
    /// sliding rows, the seconds until the run goes on, a bar of the time gone, and a close
    /// control that comes up after a moment. The whole screen takes the pointer, so nothing
    /// under it can be pressed while it is up.
    /// </summary>
    private void BuildRewardedBreak(Node canvas)
    {
        var holder = ui.Fill("RewardedBreak", canvas);
        var player = holder.Add<BreakPlayer>();
        player.Duration = 5f;
        player.CloseDelay = 2f;
        var screen = ui.Fill("Screen", holder);
        ui.Panel(screen, new Color(0.06f, 0.06f, 0.1f, 0.97f));
        screen.Add<Button>();
        player.Screen = screen;

        var card = ui.Node("Card", screen, Middle(0, 60, 880, 1180));
        ui.Panel(card, UiKit.Accent, 56);
        var title = ui.Caption("Title", card, Top(0, -120, 800, 170), Captions.Title, fontSize: 150, UiKit.Paper);
        ui.Shadow(title, 7f);
        ui.Caption("Tagline", card, Top(0, -250, 800, 70), Captions.BreakTagline, fontSize: 40, UiKit.Paper);

        var rows = new List<UiRect>();
        for (var i = 0; i < 3; i++)
        {
            var row = ui.Node("Row" + i, card, Middle(0, 20 - 150 * i, 640, 56));
            // Two pieces with a gap between them, the gap a little off centre in each row.
            var gapAt = (i - 1) * 110f;
            var left = ui.Node("Left", row, Middle((gapAt - 320 - 70) / 2, 0, 320 + gapAt - 70, 56));
            ui.Panel(left, UiKit.Paper, 28);
            var right = ui.Node("Right", row, Middle((gapAt + 320 + 70) / 2, 0, 320 - gapAt - 70, 56));
            ui.Panel(right, UiKit.Paper, 28);
            rows.Add(row.Require<UiRect>());
        }
        var ball = ui.Node("Ball", card, Middle(0, 90, 76, 76));
        ui.Panel(ball, UiKit.Ink, 38);

        var bar = ui.Node("Progress", card, Bottom(0, 150, 700, 26));
        var progress = bar.Add<Slider>();
        progress.BackColor = new Color(0f, 0f, 0f, 0.22f);
        progress.FillColor = UiKit.Paper;
        progress.CornerRadius = 13;
        var countdown = ui.Caption("Countdown", card, Bottom(0, 70, 800, 70), Captions.BreakCountdown, fontSize: 44, UiKit.Paper);
        ui.Shadow(countdown, 3f);

        var close = ui.Fill("Close", screen);
        ui.Icon(BreakCloseButton, close, Top(430, -90, 120, 120), "✕", WhiteFace, UiKit.Ink, () => player.Close());
        ui.Caption("Hint", close, Bottom(0, 90, 1000, 60), Captions.BreakCloseHint, fontSize: 34, new Color(1f, 1f, 1f, 0.8f));
        player.CloseControl = close;

        var animation = holder.Add<BreakCard>();
        animation.player = player;
        animation.countdown = countdown;
        animation.progress = progress;
        animation.ball = ball.Require<UiRect>();
        animation.rows = [.. rows];
        screen.SetActive(false);
    }

    /// <summary>The score pop-up template: a "+N" that rises from under the points.</summary>
    public Node ScoreEffect(Node templates)
    {
        var label = ui.Label("ScoreEffect", templates, Middle(0, 0, 420, 130), "+1  ", fontSize: 84, UiKit.Paper);
        ui.Shadow(label, 5f);
        label.Node.Add<ScoreEffect>();
        return label.Node;
    }

    private void BuildTopBar(Node canvas, Menu menu)
    {
        var sliderNode = ui.Node("Slider", canvas, Top(0, -118, 520, 30));
        var slider = sliderNode.Add<Slider>();
        slider.BackColor = new Color(0f, 0f, 0f, 0.22f);
        slider.FillColor = UiKit.Accent;
        slider.CornerRadius = 15;
        var percent = ui.Caption("Percent", sliderNode, Bottom(0, -30, 300, 44), Captions.None, fontSize: 30, UiKit.Paper);
        ui.Shadow(percent, 3f);
        var progress = sliderNode.Add<SliderProgress>();
        progress.txt = percent;
        menu.sliderLevel = sliderNode;
        menu.txtSliderProgress = percent;

        menu.txtCurrentLevel = LevelBadge("CurrentLevel", canvas, -330, "1", UiKit.Accent);
        menu.txtNextLevel = LevelBadge("NextLevel", canvas, 330, "2", new Color(1f, 1f, 1f, 0.92f));

        var points = ui.Caption("Points", canvas, Top(0, -230, 800, 140), Captions.None, fontSize: 116, UiKit.Paper);
        ui.Shadow(points, 6f);
        menu.txtPoints = points;

        // "BEST 12" on one line, clear of the top of the ball's first bounces.
        var best = ui.Caption("Best", canvas, Top(-210, -330, 400, 56), Captions.Best, fontSize: 40, UiKit.Paper);
        best.Align = TextAlign.Right;
        ui.Shadow(best, 3f);
        menu.txtBest = best;
        var bestValue = ui.Label("BestValue", canvas, Top(210, -330, 400, 56), "0", fontSize: 44, UiKit.Paper);
        bestValue.Align = TextAlign.Left;
        ui.Shadow(bestValue, 3f);
        menu.txtPlayerBestValue = bestValue;
    }

    private Label LevelBadge(string name, Node canvas, float x, string text, Color face)
    {
        var node = ui.Node(name, canvas, Top(x, -118, 104, 104));
        ui.Panel(node, face, 52);
        return ui.Label(node, text, 50, UiKit.Ink);
    }

    private void BuildMenuGroup(Node canvas, Menu menu)
    {
        var group = ui.Fill("MenuContainer", canvas);
        menu.menuContainer = group;

        // The title and the hint sit on their own dark band, so they read on light and dark backdrops alike.
        var band = ui.Node("Band", group, Middle(0, -360, 1080, 330));
        ui.Panel(band, new Color(0.05f, 0.05f, 0.09f, 0.55f));
        var title = ui.Caption("Title", band, Middle(0, 55, 1000, 180), Captions.Title, fontSize: 150, UiKit.Accent);
        ui.Shadow(title, 7f);
        var hint = ui.Caption("Hint", band, Middle(0, -90, 1000, 120), Captions.DragHint, fontSize: 40, UiKit.Paper);
        ui.Shadow(hint, 3f);

        var face = new Color(1f, 1f, 1f, 0.94f);
        menu.btnSoundOn = ui.Icon("SoundOn", group, Switch(-300), "♪", face, UiKit.Ink, () =>
        {
            menu.Mute(true);
            Swap(menu.btnSoundOn, menu.btnSoundOff);
        });
        menu.btnSoundOff = ui.Icon("SoundOff", group, Switch(-300), "♪", FaintFace, new Color(0.13f, 0.13f, 0.16f, 0.45f), () =>
        {
            menu.Mute(false);
            Swap(menu.btnSoundOff, menu.btnSoundOn);
        });
        ui.Label("Slash", menu.btnSoundOff.Node, Middle(0, 0, 136, 136), "╲", fontSize: 80, UiKit.Ink);
        menu.btnSoundOff.Node.SetActive(false);

        menu.btnShadowsOn = ui.Icon("ShadowsOn", group, Switch(-100), "◐", face, UiKit.Ink, () =>
        {
            menu.ShadowsVisible(false);
            Swap(menu.btnShadowsOn, menu.btnShadowsOff);
        });
        menu.btnShadowsOff = ui.Icon("ShadowsOff", group, Switch(-100), "○", FaintFace, new Color(0.13f, 0.13f, 0.16f, 0.55f), () =>
        {
            menu.ShadowsVisible(true);
            Swap(menu.btnShadowsOff, menu.btnShadowsOn);
        });
        menu.btnShadowsOff.Node.SetActive(false);

        ui.Icon("SettingsButton", group, Switch(100), "≡", face, UiKit.Ink, () =>
        {
            menu.socialContainer.SetActive(false);
            menu.settingsContainer.SetActive(!menu.settingsContainer.ActiveSelf);
        });
        ui.Icon("SocialButton", group, Switch(300), "★", face, UiKit.Ink, () =>
        {
            menu.settingsContainer.SetActive(false);
            menu.socialContainer.SetActive(!menu.socialContainer.ActiveSelf);
        });
    }

    /// <summary>One of the four round switches in a line along the bottom of the menu.</summary>
    private static Place Switch(float x) => Bottom(x, 170, 136, 136);

    private static void Swap(Button pressed, Button partner)
    {
        pressed.Node.SetActive(false);
        partner.Node.SetActive(true);
    }

    private Node Card(string name, Node parent, Vector2 size)
    {
        var card = ui.Node(name, parent, Middle(0, 60, size.X, size.Y));
        ui.Panel(card, new Color(1f, 1f, 1f, 0.97f), 48);
        return card;
    }

    private void BuildSettings(Node canvas, Menu menu) =>
        menu.settingsContainer = InfoCard("SettingsContainer", canvas, height: 860, Captions.Settings, headingSize: 64,
            new CardText("HowToPlay", Middle(0, 30, 800, 420), Captions.HowToPlay, FontSize: 36));

    private void BuildSocial(Node canvas, Menu menu) =>
        menu.socialContainer = InfoCard("SocialContainer", canvas, height: 620, Captions.Share, headingSize: 56,
            new CardText("Hint", Middle(0, 40, 800, 120), Captions.ShareHint, FontSize: 38));

    /// <summary>The text of an <see cref="InfoCard"/> under its heading.</summary>
    private readonly record struct CardText(string Name, Place Place, Caption Caption, float FontSize);

    /// <summary>A panel of the menu: a card with a heading, a text and a button that closes it; closed at first.</summary>
    private Node InfoCard(string name, Node canvas, float height, Caption heading, float headingSize, CardText text)
    {
        var panel = Card(name, canvas, new Vector2(880, height));
        ui.Caption("Heading", panel, Top(0, -90, 800, 90), heading, headingSize, UiKit.Ink);
        ui.Caption(text.Name, panel, text.Place, text.Caption, text.FontSize, UiKit.Ink);
        ui.Button("Close", panel, Bottom(0, 110, 420, 120), Captions.Close, fontSize: 46, face: UiKit.Accent, ink: UiKit.Paper,
            onClick: () => panel.SetActive(false));
        panel.SetActive(false);
        return panel;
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

        var caption = ui.Caption("LevelCaption", screen, Middle(0, 500, 1000, 130), Captions.Level, fontSize: 104, UiKit.Paper);
        ui.Shadow(caption, 6f);
        menu.txtCompleteLevel = caption;
        var complete = ui.Caption("Complete", screen, Middle(0, 385, 1000, 120), Captions.Complete, fontSize: 92, UiKit.Accent);
        ui.Shadow(complete, 5f);
        ui.Caption("TotalCaption", screen, Middle(0, 250, 800, 60), Captions.TotalScore, fontSize: 40, new Color(1f, 1f, 1f, 0.8f));
        var total = ui.Label("TotalPoints", screen, Middle(0, 165, 800, 130), "0", fontSize: 112, UiKit.Paper);
        ui.Shadow(total, 5f);
        menu.txtSharePoints = total;

        var countdown = ui.Node("Countdown", screen, Middle(0, 55, 560, 22));
        var bar = countdown.Add<Slider>();
        bar.BackColor = new Color(1f, 1f, 1f, 0.2f);
        bar.FillColor = new Color(1f, 1f, 1f, 0.9f);
        bar.CornerRadius = 11;
        menu.sliderShare = bar;

        var next = new Caption(Captions.NextLevel.English + "  ▶", Captions.NextLevel.Russian + "  ▶");
        ui.Button(NextLevelButton, screen, Middle(0, -90, 560, 140), next, fontSize: 52, face: UiKit.Accent, ink: UiKit.Paper,
            onClick: () => Globals.level.SkipWaiting());
        screen.SetActive(false);
    }

    private void BuildGameOver(Node canvas, Menu menu)
    {
        var screen = Screen("GameOverScreen", canvas);
        menu.gameOverScreen = screen;
        var title = ui.Caption("Title", screen, Middle(0, 470, 1000, 140), Captions.GameOver, fontSize: 108, UiKit.Paper);
        ui.Shadow(title, 6f);
        ui.Caption("Hint", screen, Middle(0, 330, 1000, 130), Captions.GameOverHint, fontSize: 36, new Color(1f, 1f, 1f, 0.85f));
        ui.Button(RestartButton, screen, Middle(0, 150, 600, 150), Captions.Restart, fontSize: 56, face: UiKit.Accent, ink: UiKit.Paper,
            onClick: () => Globals.menu.RestartGame());
        menu.btnRewarded = ui.Button("Continue", screen, Middle(0, -40, 600, 160), Captions.Continue, fontSize: 38, face: WhiteFace, ink: UiKit.Ink,
            onClick: () => AdsControl.Instance.OfferContinue());
        screen.SetActive(false);
    }

    private void BuildExitScreen(Node canvas, Menu menu)
    {
        var screen = Screen("ExitScreen", canvas);
        menu.exitScreen = screen;
        var title = ui.Caption("Paused", screen, Middle(0, 500, 1000, 120), Captions.Paused, fontSize: 64, new Color(1f, 1f, 1f, 0.7f));
        ui.Shadow(title, 3f);
        var question = ui.Caption("Question", screen, Middle(0, 380, 1000, 120), Captions.ExitQuestion, fontSize: 80, UiKit.Paper);
        ui.Shadow(question, 5f);
        ui.Caption("Hint", screen, Middle(0, 280, 1000, 60), Captions.ExitHint, fontSize: 38, new Color(1f, 1f, 1f, 0.8f));
        ui.Button("Quit", screen, Middle(0, 120, 520, 140), Captions.Quit, fontSize: 54, face: UiKit.Accent, ink: UiKit.Paper,
            onClick: () => Globals.menu.Exit());
        ui.Button("Back", screen, Middle(0, -50, 520, 140), Captions.Back, fontSize: 54, face: WhiteFace, ink: UiKit.Ink,
            onClick: () => Globals.menu.ToggleExitScreen());
        screen.SetActive(false);
    }

    private void BuildRatePrompt(Node canvas, RateThis rateThis)
    {
        var container = Screen("RatePrompt", canvas);
        rateThis.container = container;
        var card = Card(RateCard, container, new Vector2(860, 760));
        ui.Label("Stars", card, Top(0, -110, 700, 110), "★★★★★", fontSize: 84, UiKit.Accent);
        ui.Caption("Question", card, Top(0, -260, 800, 160), Captions.RateQuestion, fontSize: 44, UiKit.Ink);
        ui.Button("RateNow", card, Bottom(0, 330, 560, 120), Captions.RateNow, fontSize: 48, face: UiKit.Accent, ink: UiKit.Paper,
            onClick: () => rateThis.RateNow());
        ui.Button(Later, card, Bottom(-180, 160, 300, 110), Captions.RateLater, fontSize: 38, face: GreyFace, ink: UiKit.Ink,
            onClick: () => rateThis.RateLater());
        ui.Button("Never", card, Bottom(180, 160, 330, 110), Captions.RateNever, fontSize: 34, face: GreyFace, ink: UiKit.Ink,
            onClick: () => rateThis.RateNever());
        container.SetActive(false);
    }
}
