using Flimble.Platform;

namespace Flimble;

/// <summary>A short word on a panel that something did not work, up for a couple of seconds of real time.</summary>
public sealed class PanelNotice : Component
{
    public const float Seconds = 2f;

    public Label label = null!;
    public Caption text = new("", "");

    private float until;

    public void Show()
    {
        label.Text = text.In(Lang.UsesRussian(Language.Code));
        label.Node.SetActive(true);
        until = Clock.RealTime + Seconds;
    }

    protected override void OnFrame()
    {
        if (label.Node.ActiveSelf && Clock.RealTime >= until) label.Node.SetActive(false);
    }
}
