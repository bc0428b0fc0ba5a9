using RL = Raylib_cs;

namespace Flimble.Platform;

/// <summary>
/// The pads raylib sees, read inside the frame: on the window's thread, or for the first frame on
/// the thread that steps it while the window's thread only uploads and draws. Raylib's pad calls
/// read what its last look at the input recorded, which only the window's thread writes, between
/// frames.
/// </summary>
internal sealed class RaylibGamepads : IGamepads
{
    public int Slots => 4;

    public GamepadReading? Read(int slot)
    {
        if (!RL.Raylib.IsGamepadAvailable(slot)) return null;
        var held = GamepadButtons.None;
        if (RL.Raylib.IsGamepadButtonDown(slot, RL.GamepadButton.RightFaceDown)) held |= GamepadButtons.South;
        if (RL.Raylib.IsGamepadButtonDown(slot, RL.GamepadButton.RightFaceRight)) held |= GamepadButtons.East;
        if (RL.Raylib.IsGamepadButtonDown(slot, RL.GamepadButton.MiddleRight)) held |= GamepadButtons.Start;
        if (RL.Raylib.IsGamepadButtonDown(slot, RL.GamepadButton.LeftFaceLeft)) held |= GamepadButtons.DpadLeft;
        if (RL.Raylib.IsGamepadButtonDown(slot, RL.GamepadButton.LeftFaceRight)) held |= GamepadButtons.DpadRight;
        var x = RL.Raylib.GetGamepadAxisMovement(slot, RL.GamepadAxis.LeftX);
        return new GamepadReading(float.IsFinite(x) ? Math.Clamp(x, -1f, 1f) : 0f, held);
    }
}
