namespace Flimble.Platform;

/// <summary>What a sound card offers the game. Without one the game runs silent.</summary>
public interface IAudioDevice : IDisposable
{
    bool IsAvailable { get; }
    void SetMasterVolume(float volume);

    /// <summary>Plays the clip for this source, cutting off what the source played before.</summary>
    void Play(SoundSource source, SoundClip clip, float pitch, float volume);

    void Stop(SoundSource source);
}
