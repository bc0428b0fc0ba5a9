namespace Flimble.Platform;

/// <summary>
/// Makes a child of the canvas one of its screens, at a place in a fixed stacking order. Screens
/// are drawn above the canvas's other children, the lowest <see cref="Order"/> first (build order
/// among equals). While a modal screen is up, it is the one screen shown: every screen before it
/// in that order is left out of drawing and touches, and comes back as it was once it closes; the
/// modal screen takes every touch on its rectangle, so nothing under it reacts, and Enter or
/// Space presses its <see cref="MainButton"/>.
/// </summary>
public sealed class UiLayer : Component
{
    public int Order { get; set; }

    /// <summary>False for a screen that covers nothing and takes no touches of its own, such as a notice.</summary>
    public bool Modal { get; set; } = true;

    /// <summary>The button that Enter and Space press while this is the top screen, if any.</summary>
    public Button? MainButton { get; set; }
}
