using System.Diagnostics;

namespace Flimble.Platform;

/// <summary>
/// A sound device the game starts with before the real one is open, so that opening the real
/// one can wait until the first frame is on the screen. Opening a sound device loads the sound
/// server's client and ALSA, some fifteen libraries, and done beside the window's opening it made
/// the window open some 7 ms later; done beside the first frame, that frame took as much longer
/// (the window's own libraries and the software renderer's first compiled shaders are loaded and
/// mapped at the same time). The frames after the first leave the processor idle most of the time.
///
/// <see cref="Attach"/> hands over the opened device from any thread; the game's thread takes it
/// at the end of its next frame (<see cref="Update"/>), sets the volume on it and starts what was
/// played meanwhile and would still be sounding, from its beginning. Until then nothing is heard.
/// </summary>
public sealed class LateAudioDevice : IAudioDevice
{
    private readonly Dictionary<SoundSource, Waiting> waiting = new(ReferenceEqualityComparer.Instance);
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private IAudioDevice? attached;
    private IAudioDevice? device;
    private float? masterVolume;
    private volatile bool disposed;

    private readonly record struct Waiting(SoundClip Clip, float Pitch, float Volume, double PlayedAt);

    /// <summary>The device that plays from now on; the game's thread takes it at its next frame's end.</summary>
    public void Attach(IAudioDevice opened)
    {
        if (Interlocked.CompareExchange(ref attached, opened, null) is not null)
            throw new InvalidOperationException("a sound device is attached already");
        // Opened after the game had already ended: nobody is left to close it.
        if (disposed) Interlocked.Exchange(ref attached, null)?.Dispose();
    }

    /// <summary>Whether the attached device can be heard; false until one is attached.</summary>
    public bool IsAvailable => (device ?? Volatile.Read(ref attached))?.IsAvailable ?? false;

    public void SetMasterVolume(float volume)
    {
        if (device is { } d) d.SetMasterVolume(volume);
        else masterVolume = volume;
    }

    public void Play(SoundSource source, SoundClip clip, float pitch, float volume)
    {
        if (device is { } d) d.Play(source, clip, pitch, volume);
        else waiting[source] = new Waiting(clip, pitch, volume, clock.Elapsed.TotalSeconds);
    }

    public void Stop(SoundSource source)
    {
        if (device is { } d) d.Stop(source);
        else waiting.Remove(source);
    }

    public void Update()
    {
        if (device is null)
        {
            if (Volatile.Read(ref attached) is not { } opened) return;
            TakeOver(opened);
        }
        device!.Update();
    }

    private void TakeOver(IAudioDevice opened)
    {
        device = opened;
        if (masterVolume is { } volume) opened.SetMasterVolume(volume);
        var now = clock.Elapsed.TotalSeconds;
        foreach (var (source, play) in waiting)
        {
            // A sound that would have ended by now stays unheard rather than come late.
            var lasts = play.Clip.Length / (play.Pitch > 0 ? play.Pitch : 1f);
            if (now - play.PlayedAt < lasts) opened.Play(source, play.Clip, play.Pitch, play.Volume);
        }
        waiting.Clear();
    }

    public void Dispose()
    {
        disposed = true;
        (device ?? Interlocked.Exchange(ref attached, null))?.Dispose();
        device = null;
        waiting.Clear();
    }
}
