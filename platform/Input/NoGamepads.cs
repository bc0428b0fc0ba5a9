namespace Flimble.Platform;

/// <summary>No pads at all: headless runs.</summary>
public sealed class NoGamepads : IGamepads
{
    public int Slots => 0;
    public GamepadReading? Read(int slot) => null;
}
