namespace Flimble.Platform;

/// <summary>Mono samples in [-1, 1]; the game synthesizes its clips at start-up.</summary>
public sealed class SoundClip(string name, float[] samples, int sampleRate) : IAsset
{
    public string Name { get; } = name;
    public float[] Samples { get; } = samples;
    public int SampleRate { get; } = sampleRate;
    public float Length => Samples.Length / (float)SampleRate;

    public override string ToString() => Name;
}
