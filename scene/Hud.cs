using System.Numerics;
using Flimble.Platform;
using static Flimble.Content.Place;

namespace Flimble.Content;

/// <summary>
/// The interface: the top bar (level numbers around the progress bar, the points, the best
/// score), the menu group with its switches, the settings and social panels, and the
/// level-complete, game-over, exit and rate screens. Canvas units: 1080 × 1920. Every screen
/// takes its place in the stacking order of <see cref="ScreenLayer"/> through <see cref="Layer"/>.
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

    /// <summary>The social panel's buttons: the three sites and the share sheet.</summary>
    public const string FacebookButton = "Facebook";
    public const string TwitterButton = "Twitter";
    public const string VkButton = "VK";
    public const string ShareSheetButton = "ShareVia";

    private const string RateCard = "Card";
    private const string Later = "Later";

    /// <summary>The face of a switch that is off.</summary>
    private static readonly Color FaintFace = new(1f, 1f, 1f, 0.55f);
    private static readonly Color WhiteFace = new(1f, 1f, 1f, 0.95f);
    private static readonly Color GreyFace = new(0.92f, 0.92f, 0.94f, 1f);

    public Node Build(Menu menu, RateThis rateThis, Sharing sharing)
    {
        var canvasNode = scene.CreateNode("Canvas");
        var canvas = canvasNode.Add<Canvas>();
        canvas.ReferenceResolution = new Vector2(1080, 1920);

        BuildTopBar(canvasNode, menu);
        BuildMenuGroup(canvasNode, menu);
        BuildSettings(canvasNode, menu);
        BuildSocial(canvasNode, menu, sharing);
        BuildLevelComplete(canvasNode, menu);
        BuildGameOver(canvasNode, menu);
        BuildExitScreen(canvasNode, menu);
        BuildRatePrompt(canvasNode, rateThis);
        BuildShareChooser(canvasNode, menu, sharing);
        BuildSaveNotice(canvasNode);
        BuildRewardedBreak(canvasNode);
        menu.rateThis = rateThis;
        return canvasNode;
    }

    /// <summary>
    /// A short notice near the bottom, hidden until the saves need the player's attention. It sits just
    /// above the menu's switches and under the title band, where no screen has a word or a
    /// button of its own: it stays up over whatever screen is shown and must not hide any of it.
    /// </summary>
    private void BuildSaveNotice(Node canvas)
    {
        var holder = ui.Fill("SaveNotice", canvas);
        Layer(holder, ScreenLayer.Notice, modal: false);
        var box = ui.Node("Box", holder, Place.Bottom(0, 332, 1040, 116));
        ui.Panel(box, UiKit.WordsCard, 28);
        var label = ui.Label(ui.Fill("Text", box), "", UiKit.SmallestFontSize, UiKit.Paper);
        box.SetActive(false);
        var notice = holder.Add<SaveNotice>();
        notice.box = box;
        notice.label = label;
        notice.keptAside = Captions.SaveKeptAside;
        notice.texts[SaveProblem.CannotRead] = Captions.SaveCannotRead;
        notice.texts[SaveProblem.InUse] = Captions.SaveInUse;
        notice.texts[SaveProblem.CannotWrite] = Captions.SaveCannotWrite;
    }

    /// <summary>
    /// The rewarded break, above every other screen: a card of the game with a ball bouncing on
    /// sliding rows, the seconds until the run goes on, a bar of the time gone, and a close
    /// control that comes up after a moment. It sits with the prompts and, like them, takes
    /// every touch while it is up. The player and the card's animation live on a holder of their
    /// own that stays on (the advertising service looks for a player that runs), while the screen
    /// itself comes and goes.
    /// </summary>
    private void BuildRewardedBreak(Node canvas)
    {
        var holder = ui.Fill("RewardedBreak", canvas);
        var player = holder.Add<BreakPlayer>();
        player.Duration = 5f;
        player.CloseDelay = 2f;
        var screen = Screen("RewardedBreakScreen", canvas, ScreenLayer.Prompt);
        // Opaque: the break fills the window as a video would, and the lost run's top bar and
        // rows must not show through around the card.
        screen.Require<Panel>().Color = new Color(0.06f, 0.06f, 0.1f, 1f);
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
        ui.Caption("Hint", close, Bottom(0, 90, 1000, 60), Captions.BreakCloseHint, fontSize: UiKit.SmallestFontSize, new Color(1f, 1f, 1f, 0.8f));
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
        var percent = ui.Caption("Percent", sliderNode, Bottom(0, -30, 300, 44), Captions.None, fontSize: UiKit.SmallestFontSize, UiKit.Paper);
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
        // Drags on the menu slide the rows and put it away; only its buttons take touches.
        Layer(group, ScreenLayer.MenuGroup, modal: false);

        // The title and the hint sit on their own dark band, so they read on light and dark backdrops alike.
        var band = ui.Node("Band", group, Middle(0, -360, 1080, 330));
        ui.Panel(band, new Color(0.05f, 0.05f, 0.09f, 0.85f));
        var title = ui.Caption("Title", band, Middle(0, 55, 1000, 180), Captions.Title, fontSize: 150, UiKit.Accent);
        ui.Shadow(title, 7f);
        var hint = ui.Caption("Hint", band, Middle(0, -90, 1000, 120), Captions.DragHint, fontSize: 40, UiKit.Paper);
        ui.Shadow(hint, 3f);

        (menu.btnSoundOn, menu.btnSoundOff) = SoundSwitch(group, menu, Switch(-390), OnBackdrop);
        (menu.btnShadowsOn, menu.btnShadowsOff) = ShadowSwitch(group, menu, Switch(-130), OnBackdrop);

        ui.Icon("SettingsButton", group, Switch(130), "≡", SwitchFace, UiKit.Ink, () =>
        {
            menu.socialContainer.SetActive(false);
            menu.settingsContainer.SetActive(!menu.settingsContainer.ActiveSelf);
            ShowSettings();
        });
        ui.Icon("SocialButton", group, Switch(390), "★", SwitchFace, UiKit.Ink, () =>
        {
            menu.settingsContainer.SetActive(false);
            menu.socialContainer.SetActive(!menu.socialContainer.ActiveSelf);
        });

        // Each switch says what it does, under it.
        SwitchCaption(group, -390, Captions.Sound);
        SwitchCaption(group, -130, Captions.Shadows);
        SwitchCaption(group, 130, Captions.SettingsShort);
        SwitchCaption(group, 390, Captions.ShareShort);
    }

    /// <summary>One of the four round switches in a line along the bottom of the menu.</summary>
    private static Place Switch(float x) => Bottom(x, 190, 136, 136);

    private void SwitchCaption(Node group, float x, Caption caption)
    {
        // On a small dark tag of its own, so that it reads on light and dark backdrops alike.
        var tag = ui.Node("Caption", group, Bottom(x, 86, 250, 56));
        ui.Panel(tag, new Color(0.05f, 0.05f, 0.09f, 0.85f), 28);
        ui.Caption("Text", tag, Middle(0, 0, 250, 56), caption, fontSize: UiKit.SmallestFontSize, UiKit.Paper);
    }

    private static readonly Color SwitchFace = new(1f, 1f, 1f, 0.94f);

    /// <summary>The faces of a setting's switch when on and when off, and the ink of each.</summary>
    private readonly record struct SwitchLook(Color On, Color OnInk, Color Off, Color OffInk);

    // Over the play field, white when on and faint when off; on a white card, orange when on and grey when off.
    private static readonly SwitchLook OnBackdrop = new(SwitchFace, UiKit.Ink, FaintFace, new Color(0.13f, 0.13f, 0.16f, 0.5f));
    private static readonly SwitchLook OnCard = new(UiKit.Accent, UiKit.Paper, GreyFace, new Color(0.13f, 0.13f, 0.16f, 0.5f));

    // Every on/off pair of a setting, in the menu and on the settings panel: a press on one
    // stores the setting, then each pair shows the face that matches it.
    private readonly List<(Button On, Button Off, Func<bool> IsOn)> settingSwitches = new();

    private (Button On, Button Off) SoundSwitch(Node parent, Menu menu, Place place, SwitchLook look)
    {
        var pair = SettingSwitch(parent, place, look, new SwitchSymbols("Sound", "♪", "♪"), on => menu.Mute(!on), () => Globals.settings_Sound > 0);
        ui.Label("Slash", pair.Off.Node, Middle(0, 0, place.Size.X, place.Size.Y), "╲", fontSize: place.Size.X * 0.6f, UiKit.Ink);
        return pair;
    }

    private (Button On, Button Off) ShadowSwitch(Node parent, Menu menu, Place place, SwitchLook look) =>
        SettingSwitch(parent, place, look, new SwitchSymbols("Shadows", "◐", "○"), on => menu.ShadowsVisible(on), () => Globals.settings_Shadows > 0);

    /// <summary>The node names of a switch pair ("SoundOn", "SoundOff") and the symbol on each face.</summary>
    private readonly record struct SwitchSymbols(string Name, string On, string Off);

    /// <summary>
    /// A setting's on/off pair in one place: pressing the face that shows turns the setting the
    /// other way (stored at once), then every pair shows the face that matches it.
    /// </summary>
    private (Button On, Button Off) SettingSwitch(Node parent, Place place, SwitchLook look, SwitchSymbols symbols, Action<bool> turn, Func<bool> isOn)
    {
        var on = ui.Icon(symbols.Name + "On", parent, place, symbols.On, look.On, look.OnInk, () =>
        {
            turn(false);
            ShowSettings();
        });
        var off = ui.Icon(symbols.Name + "Off", parent, place, symbols.Off, look.Off, look.OffInk, () =>
        {
            turn(true);
            ShowSettings();
        });
        off.Node.SetActive(false);
        settingSwitches.Add((on, off, isOn));
        return (on, off);
    }

    private void ShowSettings()
    {
        foreach (var (on, off, isOn) in settingSwitches)
        {
            on.Node.SetActive(isOn());
            off.Node.SetActive(!isOn());
        }
    }

    private Node Card(string name, Node parent, Vector2 size)
    {
        var card = ui.Node(name, parent, Middle(0, 60, size.X, size.Y));
        ui.Panel(card, UiKit.Paper, 48);
        return card;
    }

    /// <summary>The settings panel: the sound and shadow switches, each with its caption, then how to play.</summary>
    private void BuildSettings(Node canvas, Menu menu)
    {
        var panel = MenuPanel("SettingsContainer", canvas, height: 1100, Captions.Settings, headingSize: 64);
        menu.settingsContainer = panel;
        SettingRow(panel, "Sound", y: -230, Captions.Sound, (row, place) => SoundSwitch(row, menu, place, OnCard));
        SettingRow(panel, "Shadows", y: -380, Captions.Shadows, (row, place) => ShadowSwitch(row, menu, place, OnCard));
        ui.Caption("HowToPlay", panel, Middle(0, -110, 800, 300), Captions.HowToPlay, UiKit.SmallestFontSize, UiKit.Ink);
        CloseAndHide(panel);
    }

    /// <summary>A row of the settings panel: the switch on the left, its caption beside it.</summary>
    private void SettingRow(Node panel, string name, float y, Caption caption, Func<Node, Place, (Button, Button)> buildSwitch)
    {
        var row = ui.Node(name, panel, Top(0, y, 640, 130));
        buildSwitch(row, Middle(-240, 0, 120, 120));
        var label = ui.Caption("Caption", row, Middle(80, 0, 440, 90), caption, 50, UiKit.Ink);
        label.Align = TextAlign.Left;
    }

    /// <summary>A panel of the menu: a card with its heading on top.</summary>
    private Node MenuPanel(string name, Node canvas, float height, Caption heading, float headingSize)
    {
        var panel = Card(name, canvas, new Vector2(880, height));
        ui.Caption("Heading", panel, Top(0, -90, 800, 90), heading, headingSize, UiKit.Ink);
        return panel;
    }

    /// <summary>Ends a menu panel with the button that closes it, which Enter and Space press too; closed at first.</summary>
    private void CloseAndHide(Node panel)
    {
        var close = ui.Button("Close", panel, Bottom(0, 110, 420, 120), Captions.Close, fontSize: 46, face: UiKit.Accent, ink: UiKit.Paper,
            onClick: () => panel.SetActive(false));
        Layer(panel, ScreenLayer.Panel, main: close);
        panel.SetActive(false);
    }

    private void BuildSocial(Node canvas, Menu menu, Sharing sharing)
    {
        var panel = MenuPanel("SocialContainer", canvas, height: 900, Captions.Share, headingSize: 56);
        menu.socialContainer = panel;
        ui.Caption("Hint", panel, Middle(0, 250, 800, 80), Captions.ShareHint, 38, UiKit.Ink);
        CloseAndHide(panel);
        ShareButton(FacebookButton, panel, Middle(-200, 80, 360, 130), Captions.ShareOnFacebook, Color.FromHex("#1877f2"), () => menu.Share(WebShare.Facebook));
        ShareButton(TwitterButton, panel, Middle(200, 80, 360, 130), Captions.ShareOnTwitter, Color.FromHex("#1d9bf0"), () => menu.Share(WebShare.Twitter));
        ShareButton(VkButton, panel, Middle(-200, -90, 360, 130), Captions.ShareOnVk, Color.FromHex("#4c75a3"), () => menu.Share(WebShare.Vk));
        ShareButton(ShareSheetButton, panel, Middle(200, -90, 360, 130), Captions.ShareOther, UiKit.Accent, () => sharing.Share());
        var notice = ui.Label("Notice", panel, Middle(0, -215, 800, 60), "", fontSize: UiKit.SmallestFontSize, UiKit.Accent);
        notice.Node.SetActive(false);
        menu.shareNotice = notice.Node.Add<PanelNotice>();
        menu.shareNotice.label = notice;
        menu.shareNotice.text = Captions.NoBrowser;
    }

    private void ShareButton(string name, Node panel, Place place, Caption caption, Color face, Action onClick) =>
        ui.Button(name, panel, place, caption, fontSize: 40, face: face, ink: UiKit.Paper, onClick: onClick);

    /// <summary>
    /// A dark card under a screen's words and buttons, drawn before them: the rows that show
    /// through the dimming never come between a caption and the player's eye.
    /// </summary>
    private void WordsCard(Node screen, Place place)
    {
        var card = ui.Node("WordsCard", screen, place);
        ui.Panel(card, UiKit.WordsCard, 48);
    }

    /// <summary>A dimmed screen over the whole canvas, at its place in the stacking order.</summary>
    private Node Screen(string name, Node canvas, int layer)
    {
        var screen = ui.Fill(name, canvas);
        ui.Panel(screen, UiKit.Dim);
        Layer(screen, layer);
        return screen;
    }

    /// <summary>
    /// Puts a screen in the stacking order: a modal one takes every touch on its area and hides
    /// the screens under it while it is up; Enter and Space press its main button.
    /// </summary>
    private static UiLayer Layer(Node screen, int order, bool modal = true, Button? main = null)
    {
        var layer = screen.Add<UiLayer>();
        layer.Order = order;
        layer.Modal = modal;
        layer.MainButton = main;
        return layer;
    }

    private void BuildLevelComplete(Node canvas, Menu menu)
    {
        var screen = Screen("LevelCompleteScreen", canvas, ScreenLayer.Result);
        menu.levelCompleteScreen = screen;
        // A tap anywhere skips the wait, as the button does.
        screen.Add<Button>().Clicked += () => Globals.level.SkipWaiting();
        WordsCard(screen, Middle(0, 200, 960, 780));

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
        screen.Require<UiLayer>().MainButton = ui.Button(NextLevelButton, screen, Middle(0, -90, 560, 140), next, fontSize: 52,
            face: UiKit.Accent, ink: UiKit.Paper, onClick: () => Globals.level.SkipWaiting());
        screen.SetActive(false);
    }

    private void BuildGameOver(Node canvas, Menu menu)
    {
        var screen = Screen("GameOverScreen", canvas, ScreenLayer.Result);
        menu.gameOverScreen = screen;
        WordsCard(screen, Middle(0, 210, 960, 760));
        var title = ui.Caption("Title", screen, Middle(0, 470, 1000, 140), Captions.GameOver, fontSize: 108, UiKit.Paper);
        ui.Shadow(title, 6f);
        ui.Caption("Hint", screen, Middle(0, 330, 1000, 130), Captions.GameOverHint, fontSize: 36, new Color(1f, 1f, 1f, 0.85f));
        screen.Require<UiLayer>().MainButton = ui.Button(RestartButton, screen, Middle(0, 150, 600, 150), Captions.Restart, fontSize: 56,
            face: UiKit.Accent, ink: UiKit.Paper, onClick: () => Globals.menu.RestartGame());
        menu.btnRewarded = ui.Button("Continue", screen, Middle(0, -40, 600, 160), Captions.Continue, fontSize: 38, face: WhiteFace, ink: UiKit.Ink,
            onClick: () => AdsControl.Instance.OfferContinue());
        screen.SetActive(false);
    }

    private void BuildExitScreen(Node canvas, Menu menu)
    {
        var screen = Screen("ExitScreen", canvas, ScreenLayer.Exit);
        menu.exitScreen = screen;
        WordsCard(screen, Middle(0, 210, 960, 760));
        var title = ui.Caption("Paused", screen, Middle(0, 500, 1000, 120), Captions.Paused, fontSize: 64, new Color(1f, 1f, 1f, 0.7f));
        ui.Shadow(title, 3f);
        var question = ui.Caption("Question", screen, Middle(0, 380, 1000, 120), Captions.ExitQuestion, fontSize: 80, UiKit.Paper);
        ui.Shadow(question, 5f);
        ui.Caption("Hint", screen, Middle(0, 262, 1000, 100), Captions.ExitHint, fontSize: 36, new Color(1f, 1f, 1f, 0.8f));
        ui.Button("Quit", screen, Middle(0, 120, 520, 140), Captions.Quit, fontSize: 54, face: UiKit.Accent, ink: UiKit.Paper,
            onClick: () => Globals.menu.Exit());
        screen.Require<UiLayer>().MainButton = ui.Button("Back", screen, Middle(0, -50, 520, 140), Captions.Back, fontSize: 54,
            face: WhiteFace, ink: UiKit.Ink, onClick: () => Globals.menu.ToggleExitScreen());
        screen.SetActive(false);
    }

    private void BuildRatePrompt(Node canvas, RateThis rateThis)
    {
        var container = Screen("RatePrompt", canvas, ScreenLayer.Prompt);
        rateThis.container = container;
        var card = Card(RateCard, container, new Vector2(860, 760));
        ui.Label("Stars", card, Top(0, -110, 700, 110), "★★★★★", fontSize: 84, UiKit.Accent);
        ui.Caption("Question", card, Top(0, -260, 800, 160), Captions.RateQuestion, fontSize: 44, UiKit.Ink);
        ui.Button("RateNow", card, Bottom(0, 330, 560, 120), Captions.RateNow, fontSize: 48, face: UiKit.Accent, ink: UiKit.Paper,
            onClick: () => rateThis.RateNow());
        // Enter answers "later": a key pressed in passing must not settle the question for good.
        container.Require<UiLayer>().MainButton = ui.Button(Later, card, Bottom(-180, 160, 300, 110), Captions.RateLater, fontSize: 38,
            face: GreyFace, ink: UiKit.Ink, onClick: () => rateThis.RateLater());
        ui.Button("Never", card, Bottom(180, 160, 330, 110), Captions.RateNever, fontSize: UiKit.SmallestFontSize, face: GreyFace, ink: UiKit.Ink,
            onClick: () => rateThis.RateNever());
        container.SetActive(false);
    }

    /// <summary>The desktop's share sheet: the message, a copy button, a mail button and a close button on a card.</summary>
    private void BuildShareChooser(Node canvas, Menu menu, Sharing sharing)
    {
        var screen = Screen("ShareChooser", canvas, ScreenLayer.Prompt);
        var chooser = screen.Add<ShareChooser>();
        sharing.chooser = chooser;
        menu.shareChooser = chooser;
        var card = Card("Card", screen, new Vector2(880, 1000));
        // Opaque: it opens over the social panel's card, which would show through.
        card.Require<Panel>().Color = UiKit.Paper;
        ui.Caption("Heading", card, Top(0, -90, 800, 90), Captions.ShareVia, fontSize: 60, UiKit.Ink);
        chooser.preview = ui.Label("Message", card, Top(0, -290, 800, 260), "", fontSize: 36, UiKit.Ink);
        chooser.notice = ui.Label("Notice", card, Bottom(0, 530, 800, 60), "", fontSize: UiKit.SmallestFontSize, UiKit.Accent);
        chooser.notice.Node.SetActive(false);
        chooser.copied = Captions.Copied;
        chooser.notCopied = Captions.NotCopied;
        chooser.noMail = Captions.NoMailProgram;
        ui.Button("Copy", card, Bottom(0, 420, 560, 120), Captions.CopyMessage, fontSize: 46, face: UiKit.Accent, ink: UiKit.Paper,
            onClick: () => chooser.Copy());
        ui.Button("Mail", card, Bottom(0, 270, 560, 120), Captions.SendByMail, fontSize: 46, face: UiKit.Accent, ink: UiKit.Paper,
            onClick: () => chooser.Mail());
        screen.Require<UiLayer>().MainButton = ui.Button("Close", card, Bottom(0, 110, 420, 120), Captions.Close, fontSize: 46,
            face: GreyFace, ink: UiKit.Ink, onClick: () => chooser.Close());
        screen.SetActive(false);
    }
}
