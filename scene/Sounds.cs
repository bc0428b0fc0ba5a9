using Flimble.Platform;

namespace Flimble.Content;

/// <summary>
/// The game's sound effects, synthesized in code so that nothing has to be shipped or loaded (each
/// when a sound device first plays it: a game without one never makes them).
/// Every clip is normalised to the same peak, fades in and out over a few milliseconds so it never
/// clicks, and uses a fixed noise seed so it sounds the same on every run.
/// </summary>
public static class Sounds
{
    public const int SampleRate = 44100;

    /// <summary>Loudest sample of a clip: headroom for the mixer when several play at once.</summary>
    public const float Peak = 0.85f;

    private const float Tau = MathF.PI * 2f;

    /// <summary>A soft, round "boop": a sine that drops from about 520 Hz to 330 Hz as it dies away.</summary>
    public static SoundClip Bounce() => new("bounce", BounceSamples, SampleRate);

    private static float[] BounceSamples()
    {
        var s = Buffer(0.12f);
        var phase = 0f;
        var drop = Decay(0.025f);
        var env = Decay(0.032f);
        for (var i = 0; i < s.Length; i++)
        {
            phase += Tau * (330f + 190f * drop.Next()) / SampleRate;
            // A touch of the octave gives the thump some body without making it buzz.
            var (sin, cos) = MathF.SinCos(phase);
            s[i] = (sin + 0.36f * sin * cos) * env.Next();
        }
        return Master(s, fadeIn: 0.002f, fadeOut: 0.012f);
    }

    /// <summary>
    /// A bright, clean chime at E6. It is replayed at rising pitches for a streak, so it keeps to a
    /// sine with one faint octave partial: anything rougher turns shrill when sped up.
    /// </summary>
    public static SoundClip Bonus() => new("bonus", BonusSamples, SampleRate);

    private static float[] BonusSamples()
    {
        const float freq = 1318.5f;
        var s = Buffer(0.15f);
        var env = Decay(0.055f);
        for (var i = 0; i < s.Length; i++)
        {
            var (sin, cos) = MathF.SinCos(Tau * freq * i / SampleRate);
            s[i] = (sin + 0.24f * sin * cos) * env.Next();
        }
        return Master(s, fadeIn: 0.0015f, fadeOut: 0.02f);
    }

    /// <summary>
    /// A crunchy smash for breaking through rows at speed: noise, held in steps for grit and
    /// darkened as it decays, over a thump that falls from 120 Hz to 45 Hz.
    /// </summary>
    public static SoundClip SpeedCrash() => new("speedcrash", SpeedCrashSamples, SampleRate);

    private static float[] SpeedCrashSamples()
    {
        var s = Buffer(0.35f);
        var noise = new Noise(0x5EED_C0DE);
        var held = 0f;
        var low = 0f;
        var phase = 0f;
        var darken = Decay(0.12f);
        var debrisEnv = Decay(0.09f);
        var drop = Decay(0.04f);
        var thumpEnv = Decay(0.07f);
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)SampleRate;
            // Holding each noise value for a few samples is what makes it crunch rather than hiss;
            // holding longer as it decays lets the debris settle.
            var hold = 2 + (int)(t * 20f);
            if (i % hold == 0) held = noise.Next();
            // A one-pole low-pass whose cut-off slides down takes the edge off the tail.
            var k = 0.55f * darken.Next() + 0.05f;
            low += k * (held - low);
            var debris = low * debrisEnv.Next();

            phase += Tau * (45f + 75f * drop.Next()) / SampleRate;
            var thump = MathF.Sin(phase) * thumpEnv.Next();

            s[i] = 0.6f * debris + 0.75f * thump;
        }
        return Master(s, fadeIn: 0.002f, fadeOut: 0.03f);
    }

    /// <summary>
    /// The sad "wah, wah, waaah": three notes stepping down by semitones from G4, the last one held
    /// and wavering, in a hollow, clarinet-like tone of odd partials.
    /// </summary>
    public static SoundClip GameOver() => new("gameover", GameOverSamples, SampleRate);

    private static float[] GameOverSamples()
    {
        var s = Buffer(0.6f);
        AddNote(s, 0.00f, 0.16f, 392.0f, vibrato: 0f);
        AddNote(s, 0.16f, 0.16f, 370.0f, vibrato: 0f);
        AddNote(s, 0.32f, 0.28f, 349.2f, vibrato: 0.012f, droop: 0.04f);
        // Held notes sound louder than the short hits at the same peak, so this one is mastered lower.
        return Master(s, fadeIn: 0.004f, fadeOut: 0.04f, peak: 0.6f);

        static void AddNote(float[] s, float start, float length, float freq, float vibrato, float droop = 0f)
        {
            var first = (int)(start * SampleRate);
            var count = Math.Min((int)(length * SampleRate), s.Length - first);
            var phase = 0f;
            for (var n = 0; n < count; n++)
            {
                var t = n / (float)SampleRate;
                var f = freq * (1f + vibrato * MathF.Sin(Tau * 5.5f * t)) * (1f - droop * t / length);
                phase += Tau * f / SampleRate;
                // sin 3p and sin 5p from sin p: the odd partials without two more sines per sample.
                var x = MathF.Sin(phase);
                var x3 = x * x * x;
                var tone = x + 0.3f * (3f * x - 4f * x3) + 0.12f * (5f * x - 20f * x3 + 16f * x3 * x * x);
                // Swell in, then sag, so the notes are separate without hard edges.
                var env = MathF.Min(1f, t / 0.02f) * MathF.Min(1f, (length - t) / 0.04f) * (1f - 0.35f * t / length);
                s[first + n] += tone * env;
            }
        }
    }

    /// <summary>
    /// A happy rising arpeggio for reaching the bucket: C5, E5, G5 and C6 struck 90 ms apart, each
    /// ringing on under the next, the top note left to fade.
    /// </summary>
    public static SoundClip Finish() => new("finish", FinishSamples, SampleRate);

    private static float[] FinishSamples()
    {
        var s = Buffer(0.8f);
        float[] notes = [523.25f, 659.25f, 783.99f, 1046.5f];
        for (var k = 0; k < notes.Length; k++)
        {
            var first = (int)(k * 0.09f * SampleRate);
            var env = Decay(k == notes.Length - 1 ? 0.22f : 0.12f);
            var second = Decay(0.05f);
            var third = Decay(0.03f);
            for (var i = first; i < s.Length; i++)
            {
                var n = i - first;
                var (sin, cos) = MathF.SinCos(Tau * notes[k] * n / SampleRate);
                // Bell-like: the upper partials die faster than the fundamental.
                var tone = sin + 0.25f * (2f * sin * cos) * second.Next() + 0.1f * (3f * sin - 4f * sin * sin * sin) * third.Next();
                s[i] += tone * MathF.Min(1f, n / (0.003f * SampleRate)) * env.Next();
            }
        }
        return Master(s, fadeIn: 0.002f, fadeOut: 0.06f);
    }

    /// <summary>exp(−t / seconds), one sample at a time, by multiplying rather than calling Exp.</summary>
    private static Envelope Decay(float seconds) => new(MathF.Exp(-1f / (seconds * SampleRate)));

    private struct Envelope(float factor)
    {
        private float value = 1f;

        public float Next()
        {
            var v = value;
            value *= factor;
            return v;
        }
    }

    private static float[] Buffer(float seconds) => new float[(int)MathF.Round(seconds * SampleRate)];

    /// <summary>Scales the clip to the common peak and applies the fades, which end at exactly zero.</summary>
    private static float[] Master(float[] s, float fadeIn, float fadeOut, float peak = Peak)
    {
        var inCount = Math.Max(1, (int)(fadeIn * SampleRate));
        for (var i = 0; i < inCount && i < s.Length; i++) s[i] *= i / (float)inCount;
        var outCount = Math.Max(1, (int)(fadeOut * SampleRate));
        for (var i = 0; i < outCount && i < s.Length; i++)
        {
            // Raised-cosine tail: it leaves no kink for the ear to hear as a click.
            var g = 0.5f - 0.5f * MathF.Cos(MathF.PI * i / outCount);
            s[s.Length - 1 - i] *= g;
        }

        var loudest = 0f;
        foreach (var v in s) loudest = MathF.Max(loudest, MathF.Abs(v));
        if (loudest > 0f)
        {
            var gain = peak / loudest;
            for (var i = 0; i < s.Length; i++) s[i] *= gain;
        }
        return s;
    }

    /// <summary>A small xorshift generator: the same seed gives the same crash on every machine.</summary>
    private struct Noise(uint seed)
    {
        private uint state = seed == 0 ? 1u : seed;

        /// <summary>Uniform in [-1, 1).</summary>
        public float Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return (state >> 8) * (2f / (1 << 24)) - 1f;
        }
    }
}
