/*
 * Lets a game run without sound: Engine gives this to its mixer when the options name no device.
 */
namespace Flimble.Platform;

public sealed class SilentAudioDevice : IAudioDevice
{
    public bool IsAvailable => false;
    public void SetMasterVolume(float volume) { }
    public void Play(SoundSource source, SoundClip clip, float pitch, float volume) { }
    public void Stop(SoundSource source) { }
    public void Update() { }
    public void Dispose() { }
}
