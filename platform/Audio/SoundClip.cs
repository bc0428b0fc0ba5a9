namespace Flimble.Platform;

/// <summary>
/// Mono samples in [-1, 1]. A clip the game synthesises is made only when a sound device first
/// asks for its samples, so a game without one (headless, or no sound card) never holds PCM it
/// cannot play; and the device may let them go once it keeps a copy of its own, since they can be
/// made again, the same to the sample, if it ever needs them anew.
/// </summary>
public sealed class SoundClip : IAsset
{
    private readonly Func<float[]>? synthesise;
    private float[]? samples;

    /// <summary>A clip of samples given as they are; they are kept.</summary>
    public SoundClip(string name, float[] samples, int sampleRate)
    {
        Name = name;
        this.samples = samples;
        SampleRate = sampleRate;
    }

    /// <summary>A clip made by <paramref name="synthesise"/> when its samples are first asked for; it must give the same samples every time.</summary>
    public SoundClip(string name, Func<float[]> synthesise, int sampleRate)
    {
        Name = name;
        this.synthesise = synthesise;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public float[] Samples => samples ??= synthesise!();
    public int SampleRate { get; }
    public float Length => Samples.Length / (float)SampleRate;

    /// <summary>True while the samples are held (made, or given).</summary>
    internal bool HoldsSamples => samples is not null;

    /// <summary>Lets a synthesised clip's samples go; the next <see cref="Samples"/> makes them again. A given clip keeps its own.</summary>
    internal void LetSamplesGo()
    {
        if (synthesise is not null) samples = null;
    }

    public override string ToString() => Name;
}
