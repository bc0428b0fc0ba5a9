using System.Numerics;
using Flimble.Platform;
using static Flimble.Content.Place;

namespace Flimble.Content;

/// <summary>The rate prompt: five stars, the question, and its three answers on a card.</summary>
internal static class RatePromptLayout
{
    public const string CardName = "Card";
    public const string LaterName = "Later";

    public static void Build(ScreenKit kit, Node canvas, RateThis rateThis)
    {
        var ui = kit.Ui;
        var container = kit.Screen("RatePrompt", canvas, ScreenLayer.Prompt);
        rateThis.container = container;
        var card = kit.Card(CardName, container, new Vector2(860, 760));
        ui.Label("Stars", card, Top(0, -110, 700, 110), "★★★★★", fontSize: 84, UiKit.Accent);
        ui.Caption("Question", card, Top(0, -260, 800, 160), Captions.RateQuestion, fontSize: 44, UiKit.Ink);
        ui.Button("RateNow", card, Bottom(0, 330, 560, 120), Captions.RateNow, fontSize: 48, face: UiKit.Accent, ink: UiKit.Paper,
            onClick: rateThis.RateNow);
        // Enter answers "later": a key pressed in passing must not settle the question for good.
        container.Require<UiLayer>().MainButton = ui.Button(LaterName, card, Bottom(-180, 160, 300, 110), Captions.RateLater, fontSize: 38,
            face: ScreenKit.GreyFace, ink: UiKit.Ink, onClick: rateThis.RateLater);
        ui.Button("Never", card, Bottom(180, 160, 330, 110), Captions.RateNever, fontSize: UiKit.SmallestFontSize, face: ScreenKit.GreyFace, ink: UiKit.Ink,
            onClick: rateThis.RateNever);
        container.SetActive(false);
    }
}
