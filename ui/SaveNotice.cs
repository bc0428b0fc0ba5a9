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

    /// <summary>The panel that shows and hides, and its line of text.</summary>
    public Node box = null!;
    public Label label = null!;

    /// <summary>What each problem says, in English and Russian; the scene's captions fill it.</summary>
    public readonly Dictionary<SaveProblem, Caption> texts = new();

    /// <summary>What the notice says when a damaged save was moved aside and a new game began.</summary>
    public Caption keptAside = new("", "");

    private SaveProblem shown;
    private float hideAt;

    private bool Russian => Lang.UsesRussian(Language.Code);

    protected override void OnFirstFrame()
    {
        if (Prefs.KeptAside is null) return;
        Show(keptAside.In(Russian));
    }

    protected override void OnFrame()
    {
        var problem = Prefs.Problem;
        if (problem != shown)
        {
            shown = problem;
            if (problem == SaveProblem.None) box.SetActive(false);
            else Show(texts.TryGetValue(problem, out var text) ? text.In(Russian) : "");
        }
        else if (box.ActiveSelf && Clock.RealTime >= hideAt) box.SetActive(false);
    }

    private void Show(string text)
    {
        // Each notice says what happened, a colon, and what follows from it: in two lines, so that
        // it fits across a small window at a size that still reads.
        var colon = text.IndexOf(": ", StringComparison.Ordinal);
        label.Text = colon < 0 ? text : string.Concat(text.AsSpan(0, colon + 1), "\n", text.AsSpan(colon + 2));
        box.SetActive(true);
        hideAt = Clock.RealTime + ShowSeconds;
    }
}
