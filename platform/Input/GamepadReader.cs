namespace Flimble.Platform;

/// <summary>
/// Turns the pads plugged in into the frame's input: the left stick's tilt past a dead zone,
/// measured from where that pad's stick rests, and the buttons as the keys they stand for.
/// Pads come and go between frames; a button already down when its pad appears does not count
/// as a press, and a pad pulled out lets go of everything it held.
/// </summary>
internal sealed class GamepadReader
{
    /// <summary>Tilts this close to where the stick rests are the stick's own play, not the player's.</summary>
    public const float DeadZone = 0.2f;

    /// <summary>A stick seen further off centre than this when its pad appears is being pushed, not resting.</summary>
    public const float MostRestOffset = 0.5f;

    private Pad?[] pads = [];

    public IGamepads Source { get; set; } = new NoGamepads();

    /// <summary>Whether the host or a test gave a source of pads.</summary>
    public bool HasSource => Source is not NoGamepads;

    /// <summary>The stick's tilt for this frame, −1 … +1, 0 inside the dead zone; the most tilted pad wins.</summary>
    public float StickX { get; private set; }

    /// <summary>Reads every pad and reports its buttons' presses and holds as keys.</summary>
    public void Read(Action<Key> pressed, Action<Key> held)
    {
        if (pads.Length != Source.Slots) pads = new Pad?[Source.Slots];
        var stick = 0f;
        for (var slot = 0; slot < pads.Length; slot++)
        {
            if (Source.Read(slot) is not { } reading)
            {
                pads[slot] = null;
                continue;
            }
            var x = float.IsFinite(reading.StickX) ? Math.Clamp(reading.StickX, -1f, 1f) : 0f;
            var pad = pads[slot] ??= new Pad(MathF.Abs(x) <= MostRestOffset ? x : 0f, reading.Held);
            var tilt = Tilt(x - pad.Rest);
            if (MathF.Abs(tilt) > MathF.Abs(stick)) stick = tilt;

            var now = reading.Held;
            var fresh = now & ~pad.Held;
            pad.Held = now;
            if ((fresh & GamepadButtons.South) != 0) pressed(Key.Enter);
            if ((fresh & (GamepadButtons.East | GamepadButtons.Start)) != 0) pressed(Key.Escape);
            if ((now & GamepadButtons.DpadLeft) != 0) held(Key.Left);
            if ((now & GamepadButtons.DpadRight) != 0) held(Key.Right);
        }
        StickX = stick;
    }

    /// <summary>The tilt past the dead zone, stretched so that a full push is still 1.</summary>
    private static float Tilt(float offset)
    {
        var size = MathF.Abs(offset);
        if (size <= DeadZone) return 0f;
        return MathF.CopySign(MathF.Min(1f, (size - DeadZone) / (1f - DeadZone)), offset);
    }

    private sealed class Pad(float rest, GamepadButtons held)
    {
        public float Rest { get; } = rest;
        public GamepadButtons Held { get; set; } = held;
    }
}
