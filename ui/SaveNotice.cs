using System.Numerics;
using Flimble.Content;
using Flimble.Platform;

namespace Flimble;

/// <summary>
/// One line near the bottom of the screen when the player's progress stops reaching the disk (a
/// save that could not be read, another copy of the game on the same data folder, a save that
/// failed) or when a damaged save was moved aside and a new game begins. It shows once for each
/// such turn and leaves after a few seconds; the log has the details.
/// </summary>
public sealed class SaveNotice : Component
{
    public const float ShowSeconds = 8f;

    private Node box = null!;
    private Label label = null!;
    private SaveProblem shown;
    private float hideAt;

    /// <summary>Builds the notice under the scene's canvas, hidden until it has something to say.</summary>
    public static void AttachTo(Scene scene)
    {
        var canvas = scene.Find("Canvas") ?? throw new InvalidOperationException("the scene has no active object \"Canvas\"");
        var ui = new UiKit(scene, new FontAsset(GameScene.FontPath));
        var holder = ui.Fill("SaveNotice", canvas);
        var box = ui.Node("Box", holder, new Vector2(0.5f, 0f), new Vector2(0, 52), new Vector2(1040, 84));
        ui.Panel(box, UiKit.Dim, 28);
        var label = ui.Label(ui.Fill("Text", box), "", 30, UiKit.Paper);
        box.SetActive(false);
        var notice = holder.Add<SaveNotice>();
        notice.box = box;
        notice.label = label;
    }

    public static string KeptAsideText(bool russian) =>
        russian ? "Сохранение повреждено и отложено: игра начинается заново" : "The save was damaged and kept aside: a new game begins";

    public static string TextOf(SaveProblem problem, bool russian) => (problem, russian) switch
    {
        (SaveProblem.CannotRead, false) => "Saved progress could not be read: this game is not saved",
        (SaveProblem.CannotRead, true) => "Сохранение не читается: эта игра не сохраняется",
        (SaveProblem.InUse, false) => "Flimble is already running: this copy does not save",
        (SaveProblem.InUse, true) => "Flimble уже запущена: эта копия не сохраняет игру",
        (SaveProblem.CannotWrite, false) => "The game cannot be saved right now",
        (SaveProblem.CannotWrite, true) => "Сейчас игру не удаётся сохранить",
        _ => "",
    };

    private bool Russian => Lang.UsesRussian(Node.Scene.Engine.Language);

    protected override void OnFirstFrame()
    {
        if (Prefs.KeptAside is null) return;
        Show(KeptAsideText(Russian));
    }

    protected override void OnFrame()
    {
        var problem = Prefs.Problem;
        if (problem != shown)
        {
            shown = problem;
            if (problem == SaveProblem.None) box.SetActive(false);
            else Show(TextOf(problem, Russian));
        }
        else if (box.ActiveSelf && Clock.RealTime >= hideAt) box.SetActive(false);
    }

    private void Show(string text)
    {
        label.Text = text;
        box.SetActive(true);
        hideAt = Clock.RealTime + ShowSeconds;
    }
}
