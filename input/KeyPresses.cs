using Flimble.Platform;

namespace Flimble;

/// <summary>
/// The autoplayer's hands on the keyboard: a slide becomes one press of Left or Right held for
/// as many frames as the slide takes, coasting included (never fewer than
/// <see cref="MinPressFrames"/>, and only <see cref="ReactionFrames"/> after the plan), and a
/// screen's main button is Enter.
/// </summary>
internal sealed class KeyPresses
{
    /// <summary>The longest press it makes, in frames.</summary>
    private const int MaxPressFrames = 90;

    // The direction key to hold in each coming frame; none while it reacts.
    private readonly Queue<Key?> heldKeys = new();
    private float[] pressSlides = [];
    private float pressSlidesDelta;

    /// <summary>The frames between seeing what to do and pressing a key, as a player's reaction.</summary>
    public int ReactionFrames { get; set; }

    /// <summary>The shortest press it makes, in frames.</summary>
    public int MinPressFrames { get; set; } = 1;

    /// <summary>Holds this frame's key of a press under way; false when none is.</summary>
    public bool PlayNext(Engine engine)
    {
        if (heldKeys.Count == 0) return false;
        if (heldKeys.Dequeue() is { } key) engine.Input.ReportKeyHeld(key);
        return true;
    }

    /// <summary>Presses Left or Right for the slide, after the reaction.</summary>
    public void Slide(float slide)
    {
        var (_, frames, right) = KeyedSlide(slide);
        for (var i = 0; i < ReactionFrames; i++) heldKeys.Enqueue(null);
        for (var i = 0; i < frames; i++) heldKeys.Enqueue(right ? Key.Right : Key.Left);
    }

    /// <summary>A screen's main button, from the keyboard.</summary>
    public static void PressEnter(Engine engine) => engine.Input.ReportKeyDown(Key.Enter);

    /// <summary>The nearest slide to the wanted one that one press can make.</summary>
    public float NearestSlide(float wanted) => KeyedSlide(wanted).Slide;

    /// <summary>How far the rows still coast from the last press, which the next one adds to.</summary>
    public static float CoastLeft()
    {
        var speed = Globals.levelControl.deltaSpeed;
        var kept = 1f - Math.Clamp(Clock.FrameDelta * LevelControl.InertiaDecay, 0f, 1f);
        return kept >= 1f ? 0f : speed * kept / (1f - kept);
    }

    /// <summary>How far one press of each length slides the rows in all, coast included; index = frames − <see cref="MinPressFrames"/>.</summary>
    private float[] PressSlides()
    {
        var delta = Clock.FrameDelta;
        if (pressSlides.Length > 0 && delta == pressSlidesDelta) return pressSlides;
        pressSlidesDelta = delta;
        var first = Math.Max(1, MinPressFrames);
        pressSlides = new float[Math.Max(1, MaxPressFrames - first + 1)];
        for (var i = 0; i < pressSlides.Length; i++) pressSlides[i] = PressSlide(first + i, delta);
        return pressSlides;
    }

    /// <summary>Plays one press of Right through the keys' own rules, coast included.</summary>
    private static float PressSlide(int frames, float delta)
    {
        var keys = new KeySlide();
        var travel = 0f;
        var speed = 0f;
        for (var i = 0; i < frames; i++)
        {
            speed = keys.Held(1, delta);
            travel += speed;
        }
        speed = keys.Released(speed, delta, LevelControl.InertiaDecay);
        for (var i = 0; i < 600 && MathF.Abs(speed) > 1e-6f; i++)
        {
            speed = Numeric.Interpolate(speed, 0f, delta * LevelControl.InertiaDecay);
            travel += speed;
        }
        return travel;
    }

    /// <summary>The nearest slide to the wanted one that one press can make, and that press: its frames and direction.</summary>
    private (float Slide, int Frames, bool Right) KeyedSlide(float wanted)
    {
        var slides = PressSlides();
        var best = 0;
        for (var i = 1; i < slides.Length; i++)
            if (MathF.Abs(slides[i] - MathF.Abs(wanted)) < MathF.Abs(slides[best] - MathF.Abs(wanted))) best = i;
        var right = wanted > 0f;
        return (right ? slides[best] : -slides[best], Math.Max(1, MinPressFrames) + best, right);
    }
}
