using Flimble.Platform;

namespace Flimble;

/// <summary>
/// Gives a label its caption in Russian (for Russian, Belarusian and Ukrainian systems) or in
/// English (for every other language). A backslash followed by n in a caption breaks the line.
/// Captions are created early so that code reading <see cref="mainString"/> finds them filled.
/// </summary>
[CreationOrder(-50)]
public sealed class Lang : Component
{
    public string mainString = "";
    public string eng = "";
    public string rus = "";
    private Label? txt;

    public static bool UsesRussian(string language) => language is "ru" or "be" or "uk";

    /// <summary>The caption a label's Lang chose, or the empty string for a label without one.</summary>
    public static string CaptionOf(Label label) => label.Node.Get<Lang>()?.mainString ?? "";

    protected override void OnCreate()
    {
        txt = Node.Get<Label>();
        if (txt is null) return;
        var caption = UsesRussian(Language.Code) ? rus = WithLineBreaks(rus) : eng = WithLineBreaks(eng);
        mainString = caption;
        txt.Text = caption;
    }

    private static string WithLineBreaks(string text) => text.Replace("\\n", "\n", StringComparison.Ordinal);
}
