using Flimble.Platform;
using static Flimble.Content.Place;

namespace Flimble.Content;

/// <summary>
/// A short notice near the bottom, hidden until the saves need the player's attention. It sits just
/// above the menu's switches and under the title band, where no screen has a word or a
/// button of its own: it stays up over whatever screen is shown and must not hide any of it.
/// </summary>
internal static class SaveNoticeLayout
{
    public static void Build(UiKit ui, Node canvas)
    {
        var holder = ui.Fill("SaveNotice", canvas);
        ScreenKit.Layer(holder, ScreenLayer.Notice, modal: false);
        var box = ui.Node("Box", holder, Bottom(0, 332, 1040, 116));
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
}
