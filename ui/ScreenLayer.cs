namespace Flimble;

/// <summary>
/// Where each screen of the interface sits in the canvas's stacking order, bottom first. The top
/// modal screen that is up is the one shown: the exit screen over everything, then the prompts
/// (rating, the rewarded break), then the menu's panels, then the game-over and level-complete
/// screens, then the menu group. A notice stays above them all and takes no touches.
/// </summary>
public static class ScreenLayer
{
    public const int MenuGroup = 0;
    public const int Result = 10;
    public const int Panel = 20;
    public const int Prompt = 30;
    public const int Exit = 40;
    public const int Notice = 50;
}
