namespace Flimble.Platform;

public readonly record struct SoundPlay(SoundSource Source, SoundClip Clip, float Pitch, float Volume);

/// <summary>The global volume and the record of what was played, in front of the device.</summary>
public sealed class AudioMixer(IAudioDevice device) : IDisposable
{
    private float volume = 1f;
    private float duck = 1f;

    public IAudioDevice Device { get; } = device;

    /// <summary>Raised for every sound the game plays, heard or not (tests listen to it).</summary>
    public event Action<SoundPlay>? Played;

    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(float.IsNaN(value) ? 0 : value, 0f, 1f);
            Device.SetMasterVolume(HeardVolume);
        }
    }

    /// <summary>
    /// A share of <see cref="Volume"/> that is heard for a while (a break that plays over the
    /// game turns it down); the volume the player chose stays as it was, and 1 brings it back.
    /// </summary>
    public float Ducking
    {
        get => duck;
        set
        {
            duck = Math.Clamp(float.IsNaN(value) ? 1 : value, 0f, 1f);
            Device.SetMasterVolume(HeardVolume);
        }
    }

    /// <summary>What the device is set to: the chosen volume, turned down while something ducks it.</summary>
    public float HeardVolume => volume * duck;

    internal void Play(SoundSource source, SoundClip clip, float pitch)
    {
        Played?.Invoke(new SoundPlay(source, clip, pitch, source.Volume));
        Device.Play(source, clip, pitch, source.Volume);
    }

    internal void Stop(SoundSource source) => Device.Stop(source);

    internal void EndFrame() => Device.Update();

    public void Dispose() => Device.Dispose();
}
