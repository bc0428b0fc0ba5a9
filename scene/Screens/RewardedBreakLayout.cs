using Flimble.Platform;
using static Flimble.Content.Place;

namespace Flimble.Content;

/// <summary>
/// The rewarded break, above every other screen: a card of the game with a ball bouncing on
/// sliding rows, the seconds until the run goes on, a bar of the time gone, and a close
/// control that comes up after a moment. It sits with the prompts and, like them, takes
/// every touch while it is up. The player and the card's animation live on a holder of their
/// own that stays on (the advertising service looks for a player that runs), while the screen
/// itself comes and goes.
/// </summary>
internal static class RewardedBreakLayout
{
    public static void Build(ScreenKit kit, Node canvas)
    {
        var ui = kit.Ui;
        var holder = ui.Fill("RewardedBreak", canvas);
        var player = holder.Add<BreakPlayer>();
        player.Duration = 5f;
        player.CloseDelay = 2f;
        var screen = kit.Screen("RewardedBreakScreen", canvas, ScreenLayer.Prompt);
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
        ui.Icon(Hud.BreakCloseButton, close, Top(430, -90, 120, 120), "✕", ScreenKit.WhiteFace, UiKit.Ink, player.Close);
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
}
