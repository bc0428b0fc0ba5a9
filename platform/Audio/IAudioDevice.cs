namespace Flimble.Platform;

/// <summary>What a sound card offers the game. Without one the game runs silent.</summary>
public interface IAudioDevice : IDisposable
{
    bool IsAvailable { get; }
    void SetMasterVolume(float volume);

    /// <summary>Plays the clip for this source, cutting off what the source played before.</summary>
    void Play(SoundSource source, SoundClip clip, float pitch, float volume);

    void Stop(SoundSource source);

    /// <summary>Once a frame, after the game's step: a device that watches its own health does it here.</summary>
    void Update();
}
