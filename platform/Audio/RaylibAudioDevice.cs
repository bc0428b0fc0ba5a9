using System.Diagnostics;
using RL = Raylib_cs;

namespace Flimble.Platform;

/// <summary>
/// The sound card through raylib. Each clip is turned into a sound once; each source plays
/// through its own alias of it, so a new play on a source cuts off only that source's sound
/// while other sources keep theirs. Without a sound card it stays silent and reports itself
/// unavailable; saying so at start-up is the caller's business.
///
/// The device can go away while the game runs (the sound server restarts or crashes, the player
/// switches devices). A <see cref="PlaybackProbe"/> notices, the game plays on silent, and a
/// thread of its own closes the lost device and opens it again every few seconds until a server
/// answers; the game's thread never waits for any of it. Closing at the end waits a bounded
/// time, so a device that will not close cannot keep the process from ending.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice
{
    /// <summary>The longest the end of the game waits for the device to close.</summary>
    internal static readonly TimeSpan CloseBound = TimeSpan.FromSeconds(1);

    private static readonly TimeSpan ReopenInterval = TimeSpan.FromSeconds(2);

    /// <summary>Closing a lost device keeps nobody waiting, so it is given longer than the end's close.</summary>
    private static readonly TimeSpan LostCloseBound = TimeSpan.FromSeconds(10);

    private readonly Dictionary<SoundClip, RL.Sound> sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<SoundSource, Voice> voices = new(ReferenceEqualityComparer.Instance);
    private readonly List<SoundSource> gone = new();
    private readonly Stopwatch realTime = Stopwatch.StartNew();
    private readonly ILogSink? log;
    private int voicesAtLastSweep;
    private float masterVolume = 1f;
    private DeviceState state;
    private AudioThreadNudge threads = AudioThreadNudge.None;
    private PlaybackProbe? probe;
    private Task<bool>? reopening;
    private readonly ManualResetEventSlim stopReopening = new();
    private bool lossReported;

    private enum DeviceState { Open, Reopening, Silent, Disposed }

    private struct Voice
    {
        public SoundClip Clip;
        public RL.Sound Alias;
    }

    /// <param name="log">Where the loss of the device is reported, once.</param>
    /// <param name="outputs">
    /// Asked first whether the system has anywhere for sound to go (the running system's own
    /// probe when none is given): where it plainly has not, raylib is not asked, and the device is
    /// silent as after a failed open.
    /// </param>
    public RaylibAudioDevice(ILogSink? log = null, ISoundOutputProbe? outputs = null)
    {
        this.log = log;
        var somewhereToPlay = (outputs ?? new SystemSoundOutputProbe()).FindOutput() is not null;
        if (somewhereToPlay && RaylibAudioSystem.TryOpen(out threads)) Opened();
        else state = DeviceState.Silent;
    }

    public bool IsAvailable => state == DeviceState.Open;

    public void SetMasterVolume(float volume)
    {
        masterVolume = Math.Clamp(float.IsNaN(volume) ? 0f : volume, 0f, 1f);
        if (IsAvailable) RL.Raylib.SetMasterVolume(masterVolume);
    }

    public void Update()
    {
        switch (state)
        {
            case DeviceState.Open when probe!.DeviceStalled(realTime.Elapsed.TotalSeconds):
                Lost();
                break;
            case DeviceState.Reopening when reopening!.IsCompleted:
                if (reopening.Result) Opened();
                else state = DeviceState.Silent;
                reopening = null;
                break;
        }
    }

    public void Play(SoundSource source, SoundClip clip, float pitch, float volume)
    {
        if (!IsAvailable || clip.SampleRate <= 0 || SoundOf(clip) is not { } sound) return;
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
        if (!IsAvailable) return;
        if (voices.TryGetValue(source, out var voice)) RL.Raylib.StopSound(voice.Alias);
    }

    private void Opened()
    {
        state = DeviceState.Open;
        probe = new PlaybackProbe();
        RL.Raylib.SetMasterVolume(masterVolume);
    }

    /// <summary>
    /// The device takes no more samples. What was loaded into it goes (sounds are made in the
    /// device's format, so a new device gets new ones), and the close and the reopening go to a
    /// thread of their own.
    /// </summary>
    private void Lost()
    {
        if (!lossReported) log?.Write("sound: the sound device went away; playing on silent until it is back");
        lossReported = true;
        UnloadAll();
        state = DeviceState.Reopening;
        var lostThreads = threads;
        threads = AudioThreadNudge.None;
        reopening = Task.Factory.StartNew(() => Reopen(lostThreads), TaskCreationOptions.LongRunning);
    }

    private bool Reopen(AudioThreadNudge lostThreads)
    {
        try
        {
            // A device that cannot be closed cannot be opened again either: the game stays silent.
            if (!RaylibAudioSystem.CloseWithin(LostCloseBound, lostThreads)) return false;
            while (!stopReopening.Wait(ReopenInterval))
            {
                if (RaylibAudioSystem.TryOpen(out var opened))
                {
                    threads = opened;
                    return true;
                }
            }
            return false;
        }
        catch (Exception)
        {
            // Whatever goes wrong out here, the game only stays silent.
            return false;
        }
    }

    /// <summary>The clip's sound in the device, loaded the first time; none for a clip without samples.</summary>
    private unsafe RL.Sound? SoundOf(SoundClip clip)
    {
        if (sounds.TryGetValue(clip, out var sound)) return sound;
        if (clip.Samples.Length == 0) return null;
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
        // Only a new device (after this one is lost) needs them again, and a synthesised clip makes them anew.
        clip.LetSamplesGo();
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

    private void UnloadAll()
    {
        // Aliases share their sound's samples, so they go first.
        foreach (var voice in voices.Values)
        {
            RL.Raylib.StopSound(voice.Alias);
            RL.Raylib.UnloadSoundAlias(voice.Alias);
        }
        voices.Clear();
        voicesAtLastSweep = 0;
        foreach (var sound in sounds.Values) RL.Raylib.UnloadSound(sound);
        sounds.Clear();
        probe?.Unload();
        probe = null;
    }

    /// <summary>
    /// Closes the device, waiting at most <see cref="CloseBound"/> (twice that while a reopening
    /// is under way); the engine saves before it gets here.
    /// </summary>
    public void Dispose()
    {
        var was = state;
        if (was == DeviceState.Disposed) return;
        state = DeviceState.Disposed;
        if (was == DeviceState.Reopening)
        {
            stopReopening.Set();
            if (!reopening!.Wait(CloseBound) || !reopening.Result) return;
        }
        else if (was != DeviceState.Open) return;
        UnloadAll();
        RaylibAudioSystem.CloseWithin(CloseBound, threads);
    }
}
