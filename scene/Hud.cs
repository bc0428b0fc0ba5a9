using System.Numerics;
using Flimble.Platform;
using static Flimble.Content.Place;

namespace Flimble.Content;

/// <summary>
/// The interface: the canvas (1080 × 1920 canvas units) and every screen on it, each laid out
/// by its own builder in <c>scene/Screens/</c>, in the order they are made (which is the order
/// they are drawn within a layer). Every screen takes its place in the stacking order of
/// <see cref="ScreenLayer"/>. The names of the buttons the autoplayer and the tests press are here.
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
    public const string RateLaterButton = RatePromptLayout.CardName + "/" + RatePromptLayout.LaterName;

    /// <summary>The social panel's buttons: the three sites and the share sheet.</summary>
    public const string FacebookButton = "Facebook";
    public const string TwitterButton = "Twitter";
    public const string VkButton = "VK";
    public const string ShareSheetButton = "ShareVia";

    public Node Build(Menu menu, RateThis rateThis, Sharing sharing)
    {
        var canvasNode = scene.CreateNode("Canvas");
        var canvas = canvasNode.Add<Canvas>();
        canvas.ReferenceResolution = new Vector2(1080, 1920);
        var kit = new ScreenKit(ui);
        var switches = new Switches(ui, menu);

        TopBarLayout.Build(ui, canvasNode, menu);
        MenuGroupLayout.Build(ui, switches, canvasNode, menu);
        SettingsPanelLayout.Build(kit, switches, canvasNode, menu);
        SocialPanelLayout.Build(kit, canvasNode, menu, sharing);
        LevelCompleteLayout.Build(kit, canvasNode, menu);
        GameOverLayout.Build(kit, canvasNode, menu);
        ExitScreenLayout.Build(kit, canvasNode, menu);
        RatePromptLayout.Build(kit, canvasNode, rateThis);
        ShareChooserLayout.Build(kit, canvasNode, menu, sharing);
        SaveNoticeLayout.Build(ui, canvasNode);
        RewardedBreakLayout.Build(kit, canvasNode);
        menu.rateThis = rateThis;
        return canvasNode;
    }

    /// <summary>The score pop-up template: a "+N" that rises from under the points.</summary>
    public Node ScoreEffect(Node templates)
    {
        var label = ui.Label("ScoreEffect", templates, Middle(0, 0, 420, 130), "+1  ", fontSize: 84, UiKit.Paper);
        ui.Shadow(label, 5f);
        label.Node.Add<ScoreEffect>();
        return label.Node;
    }
}
