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

/// <summary>What a sound card offers the game. Without one the game runs silent.</summary>
public interface IAudioDevice : IDisposable
{
    bool IsAvailable { get; }
    void SetMasterVolume(float volume);

    /// <summary>Plays the clip for this source, cutting off what the source played before.</summary>
    void Play(SoundSource source, SoundClip clip, float pitch, float volume);

    void Stop(SoundSource source);
}

public sealed class SilentAudioDevice : IAudioDevice
{
    public bool IsAvailable => false;
    public void SetMasterVolume(float volume) { }
    public void Play(SoundSource source, SoundClip clip, float pitch, float volume) { }
    public void Stop(SoundSource source) { }
    public void Dispose() { }
}

public readonly record struct SoundPlay(SoundSource Source, SoundClip Clip, float Pitch, float Volume);

/// <summary>The global volume and the record of what was played, in front of the device.</summary>
public sealed class AudioMixer(IAudioDevice device) : IDisposable
{
    private float volume = 1f;

    public IAudioDevice Device { get; } = device;

    /// <summary>Raised for every sound the game plays, heard or not (tests listen to it).</summary>
    public event Action<SoundPlay>? Played;

    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(float.IsNaN(value) ? 0 : value, 0f, 1f);
            Device.SetMasterVolume(volume);
        }
    }

    internal void Play(SoundSource source, SoundClip clip, float pitch)
    {
        Played?.Invoke(new SoundPlay(source, clip, pitch, source.Volume));
        Device.Play(source, clip, pitch, source.Volume);
    }

    internal void Stop(SoundSource source) => Device.Stop(source);

    public void Dispose() => Device.Dispose();
}

/// <summary>A node's own voice: one clip at a time, a new play cuts off the one before.</summary>
public sealed class SoundSource : Component
{
    public SoundClip? Clip { get; set; }
    public float Pitch { get; set; } = 1f;
    public float Volume { get; set; } = 1f;

    public void Play()
    {
        if (Clip is null) return;
        Node.Scene.Engine.Audio.Play(this, Clip, Pitch);
    }

    public void Stop() => Node.Scene.Engine.Audio.Stop(this);
}

/// <summary>The global volume of the running engine: 0 silences every sound.</summary>
public static class Audio
{
    public static float Volume
    {
        get => Engine.Current.Audio.Volume;
        set => Engine.Current.Audio.Volume = value;
    }
}
