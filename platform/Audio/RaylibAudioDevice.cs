using System.Runtime.InteropServices;
using RL = Raylib_cs;

namespace Flimble.Platform;

/// <summary>
/// The sound card through raylib. Each clip is turned into a sound once; each source plays
/// through its own alias of it, so a new play on a source cuts off only that source's sound
/// while other sources keep theirs. Without a sound card it stays silent and reports itself
/// unavailable; saying so is the caller's business.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice
{
    private readonly Dictionary<SoundClip, RL.Sound> sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<SoundSource, Voice> voices = new(ReferenceEqualityComparer.Instance);
    private readonly List<SoundSource> gone = new();
    private int voicesAtLastSweep;
    private bool disposed;

    private struct Voice
    {
        public SoundClip Clip;
        public RL.Sound Alias;
    }

    public RaylibAudioDevice()
    {
        try
        {
            RaylibRuntime.Quiet();
            using (StandardError.Silenced())
                RL.Raylib.InitAudioDevice();
            IsAvailable = RL.Raylib.IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or BadImageFormatException or EntryPointNotFoundException)
        {
            IsAvailable = false;
        }
    }

    public bool IsAvailable { get; }

    public void SetMasterVolume(float volume)
    {
        if (!IsAvailable || disposed) return;
        RL.Raylib.SetMasterVolume(Math.Clamp(float.IsNaN(volume) ? 0f : volume, 0f, 1f));
    }

    public void Play(SoundSource source, SoundClip clip, float pitch, float volume)
    {
        if (!IsAvailable || disposed || clip.Samples.Length == 0 || clip.SampleRate <= 0) return;
        var sound = SoundOf(clip);
        if (voices.TryGetValue(source, out var voice))
        {
            RL.Raylib.StopSound(voice.Alias);
            if (voice.Clip != clip)
            {
                RL.Raylib.UnloadSoundAlias(voice.Alias);
                voice = new Voice { Clip = clip, Alias = RL.Raylib.LoadSoundAlias(sound) };
                voices[source] = voice;
            }
        }
        else
        {
            voice = new Voice { Clip = clip, Alias = RL.Raylib.LoadSoundAlias(sound) };
            voices[source] = voice;
            if (voices.Count >= 2 * Math.Max(32, voicesAtLastSweep)) ForgetDestroyedSources();
        }
        RL.Raylib.SetSoundPitch(voice.Alias, float.IsNaN(pitch) || pitch <= 0.01f ? 0.01f : pitch);
        RL.Raylib.SetSoundVolume(voice.Alias, Math.Clamp(float.IsNaN(volume) ? 0f : volume, 0f, 1f));
        RL.Raylib.PlaySound(voice.Alias);
    }

    public void Stop(SoundSource source)
    {
        if (!IsAvailable || disposed) return;
        if (voices.TryGetValue(source, out var voice)) RL.Raylib.StopSound(voice.Alias);
    }

    private unsafe RL.Sound SoundOf(SoundClip clip)
    {
        if (sounds.TryGetValue(clip, out var sound)) return sound;
        fixed (float* samples = clip.Samples)
        {
            var wave = new RL.Wave
            {
                SampleCount = (uint)clip.Samples.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = 1,
                Data = samples,
            };
            // Raylib converts the samples into the device's format and keeps its own copy.
            sound = RL.Raylib.LoadSoundFromWave(wave);
        }
        sounds[clip] = sound;
        return sound;
    }

    /// <summary>Sources of destroyed nodes never play again; their aliases are let go.</summary>
    private void ForgetDestroyedSources()
    {
        foreach (var (source, voice) in voices)
            if (source.IsDestroyed)
            {
                RL.Raylib.StopSound(voice.Alias);
                RL.Raylib.UnloadSoundAlias(voice.Alias);
                gone.Add(source);
            }
        foreach (var source in gone) voices.Remove(source);
        gone.Clear();
        voicesAtLastSweep = voices.Count;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (!IsAvailable) return;
        // Aliases share their sound's samples, so they go first.
        foreach (var voice in voices.Values)
        {
            RL.Raylib.StopSound(voice.Alias);
            RL.Raylib.UnloadSoundAlias(voice.Alias);
        }
        voices.Clear();
        foreach (var sound in sounds.Values) RL.Raylib.UnloadSound(sound);
        sounds.Clear();
        RL.Raylib.CloseAudioDevice();
    }

    /// <summary>
    /// ALSA writes its complaints about a missing sound card straight to file descriptor 2,
    /// past the game's log; while raylib opens the device, that descriptor points at /dev/null.
    /// </summary>
    private sealed class StandardError : IDisposable
    {
        private const int StdErr = 2;
        private const int WriteOnly = 1;
        private readonly int saved = -1;

        private StandardError()
        {
            if (!OperatingSystem.IsLinux()) return;
            try
            {
                var devNull = open("/dev/null", WriteOnly);
                if (devNull < 0) return;
                saved = dup(StdErr);
                if (saved >= 0 && dup2(devNull, StdErr) < 0)
                {
                    close(saved);
                    saved = -1;
                }
                close(devNull);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                saved = -1;
            }
        }

        public static StandardError Silenced() => new();

        public void Dispose()
        {
            if (saved < 0) return;
            dup2(saved, StdErr);
            close(saved);
        }

        [DllImport("libc", SetLastError = true)]
        private static extern int dup(int fd);

        [DllImport("libc", SetLastError = true)]
        private static extern int dup2(int oldFd, int newFd);

        [DllImport("libc", SetLastError = true)]
        private static extern int open([MarshalAs(UnmanagedType.LPStr)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        private static extern int close(int fd);
    }
}
