namespace Flimble.Platform;

/// <summary>One pad in one frame: the left stick's sideways tilt (−1 left … +1 right) and what is held down.</summary>
public readonly record struct GamepadReading(float StickX, GamepadButtons Held);

[Flags]
public enum GamepadButtons
{
    None = 0,
    /// <summary>The bottom face button (A on most pads, the cross on others).</summary>
    South = 1,
    /// <summary>The right face button (B).</summary>
    East = 2,
    Start = 4,
    DpadLeft = 8,
    DpadRight = 16,
}
