namespace Flimble.Platform;

/// <summary>
/// The game pads plugged in, read once a frame: raylib's in the window, a script in tests and
/// none headless. Slots are the system's; a pad may come and go between two frames.
/// </summary>
public interface IGamepads
{
    /// <summary>How many slots there are to look at.</summary>
    int Slots { get; }

    /// <summary>The pad in a slot as it is now, or null when none is plugged in there.</summary>
    GamepadReading? Read(int slot);
}
