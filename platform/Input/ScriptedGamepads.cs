namespace Flimble.Platform;

/// <summary>Pads that a test plugs in, moves and pulls out between frames.</summary>
public sealed class ScriptedGamepads : IGamepads
{
    private readonly GamepadReading?[] pads = new GamepadReading?[4];

    public int Slots => pads.Length;
    public GamepadReading? Read(int slot) => pads[slot];

    /// <summary>Plugs a pad into a slot (or changes what it reports).</summary>
    public void Set(int slot, float stickX = 0f, GamepadButtons held = GamepadButtons.None) => pads[slot] = new GamepadReading(stickX, held);

    public void Unplug(int slot) => pads[slot] = null;
}
