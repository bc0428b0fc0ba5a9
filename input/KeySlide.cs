namespace Flimble;

/// <summary>
/// How the direction keys move the rows. A key held down starts the rows off slowly and speeds
/// them up to the full pace in 0.4 s, so a short press aims and a long one travels; let go after
/// less than a tenth of a second, the press counts as a tap and the rows end up one fixed step
/// along, whatever the press's exact length, the rest of the step coasting out. The figures were
/// tuned by play: of the sets tried, a keys-only player who reacts in 0.2 s lost least with these.
/// </summary>
public sealed class KeySlide
{
    /// <summary>The pace the moment a key goes down, in world units a second.</summary>
    public const float StartSpeed = 2f;

    /// <summary>The pace after <see cref="RampSeconds"/> of holding: about what the keys slid at once.</summary>
    public const float FullSpeed = 7.2f;

    /// <summary>How long a hold takes to reach <see cref="FullSpeed"/>, the pace rising evenly.</summary>
    public const float RampSeconds = 0.4f;

    /// <summary>A press let go before this long is a tap.</summary>
    public const float TapSeconds = 0.1f;

    /// <summary>How far one tap takes the rows, coast included.</summary>
    public const float TapStep = 0.35f;

    private int direction;
    private float heldSeconds;
    private float travelled;

    /// <summary>The distance the keys have slid the rows since the key went down, for the menu's hiding.</summary>
    public float Travelled => travelled;

    /// <summary>Forgets a press in progress: a key still down starts again from slow.</summary>
    public void Reset()
    {
        direction = 0;
        heldSeconds = 0f;
        travelled = 0f;
    }

    /// <summary>The pace after a key has been held this long.</summary>
    public static float SpeedAfter(float heldSeconds) =>
        StartSpeed + (FullSpeed - StartSpeed) * Math.Clamp(heldSeconds / RampSeconds, 0f, 1f);

    /// <summary>The slide of this frame (signed) with the key held in this direction (−1 or +1).</summary>
    public float Held(int keyed, float frameDelta)
    {
        if (keyed != direction)
        {
            // A fresh press, or the other key: the pace starts again from slow.
            direction = keyed;
            heldSeconds = 0f;
            travelled = 0f;
        }
        var step = SpeedAfter(heldSeconds) * frameDelta;
        // However long a frame lasts, what may still turn out a tap never goes past a tap's step.
        if (heldSeconds < TapSeconds) step = MathF.Min(step, MathF.Max(0f, TapStep - travelled));
        heldSeconds += frameDelta;
        travelled += step;
        return keyed * step;
    }

    /// <summary>
    /// The keys were let go (or never pressed): the coasting speed to go on with. After a hold it
    /// is the last frame's motion, as after a drag; after a tap it is what makes the coast finish
    /// the tap's step.
    /// </summary>
    public float Released(float coastSpeed, float frameDelta, float inertiaDecay)
    {
        if (direction == 0) return coastSpeed;
        var keyed = direction;
        var tap = heldSeconds < TapSeconds;
        var left = TapStep - travelled;
        direction = 0;
        heldSeconds = 0f;
        travelled = 0f;
        if (!tap || left <= 0f) return coastSpeed;
        // Coasting from speed s keeps the fraction k = 1 − decay·delta each frame and so travels
        // s·k/(1 − k) in all; this s makes that the rest of the step.
        // A frame so long that nothing coasts (1/7 s or more) leaves the tap where the press put it.
        var kept = 1f - Math.Clamp(frameDelta * inertiaDecay, 0f, 1f);
        return kept <= 0f ? 0f : keyed * left * (1f - kept) / kept;
    }
}
