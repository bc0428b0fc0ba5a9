/*
 * Plays sounds through a LateAudioDevice before and after a device is attached, and compares the
 * calls that reach a RecordingDevice. Attach hands the device over without using it; the next
 * Update passes on what is still worth hearing and then updates the device. After that, calls go
 * straight through. The last test checks who closes the device, even if it was never used or came
 * after the end.
 */
using Flimble.Platform;

namespace Flimble.Tests.Platform;

/// <summary>
/// The window's sound device opens after the game has started with a stand-in: what the game
/// played meanwhile must reach the device once it is there, if it would still be sounding, and
/// nothing that was stopped or long over.
/// </summary>
public class LateAudioDeviceTests
{
    /// <summary>
    /// 480,000 samples at 48,000 a second last ten seconds, so this clip is still sounding when the
    /// device comes.
    /// </summary>
    private static readonly SoundClip Long = new("long", new float[48_000 * 10], 48_000);
    /// <summary>
    /// One sample lasts about 0.02 ms, so the 5 ms sleep in the table leaves it well over.
    /// </summary>
    private static readonly SoundClip Blip = new("blip", new float[1], 48_000);

    /// <summary>
    /// What the game does before the device comes, and the calls that must reach the device,
    /// without the closing "update". Where a source plays twice or the volume is set twice, the
    /// last one counts.
    /// </summary>
    public static TheoryData<string, Action<LateAudioDevice, SoundSource>, string[]> BeforeTheDevice => new()
    {
        { "a sound still playing", (d, s) => d.Play(s, Long, 1.5f, 0.5f), ["play long 1.5 0.5"] },
        { "a sound played and stopped", (d, s) => { d.Play(s, Long, 1f, 1f); d.Stop(s); }, [] },
        { "two sounds on one source, the second cutting off the first", (d, s) => { d.Play(s, Blip, 1f, 1f); d.Play(s, Long, 1f, 0.25f); }, ["play long 1 0.25"] },
        { "a sound long over", (d, s) => { d.Play(s, Blip, 1f, 1f); Thread.Sleep(5); }, [] },
        { "the volume, set twice", (d, _) => { d.SetMasterVolume(0.3f); d.SetMasterVolume(0.7f); }, ["volume 0.7"] },
        { "nothing", (_, _) => { }, [] },
    };

    [Theory]
    [MemberData(nameof(BeforeTheDevice))]
    public void What_was_played_before_the_device_came_reaches_it_at_the_next_frame_end(string what, Action<LateAudioDevice, SoundSource> before, string[] expected)
    {
        using var late = new LateAudioDevice();
        var device = new RecordingDevice();
        before(late, new SoundSource());

        // Attach must leave the device alone, as the assertion after it checks; the handing on
        // belongs to Update, which the game's thread calls.
        late.Attach(device);
        Assert.True(device.Calls.Count == 0, $"{what}: the device was used before the game's thread took it");
        late.Update();

        Assert.Equal([.. expected, "update"], device.Calls);
    }

    [Fact]
    public void Until_a_device_is_attached_nothing_is_heard_and_afterwards_everything_goes_straight_to_it()
    {
        using var late = new LateAudioDevice();
        var source = new SoundSource();
        // An Update without a device leaves no trace: the list at the end holds one "update", from
        // after the attaching.
        late.Update();
        Assert.False(late.IsAvailable);

        var device = new RecordingDevice();
        late.Attach(device);
        Assert.True(late.IsAvailable);
        late.Update();
        late.Play(source, Blip, 2f, 1f);
        late.Stop(source);
        late.SetMasterVolume(0f);

        Assert.Equal(["update", "play blip 2 1", "stop", "volume 0"], device.Calls);
    }

    [Fact]
    public void The_device_is_closed_with_the_game_whether_or_not_it_was_ever_used()
    {
        var neverTaken = new RecordingDevice();
        var late = new LateAudioDevice();
        // No Update follows, so the device is still waiting to be taken when Dispose must close
        // it.
        late.Attach(neverTaken);
        late.Dispose();
        Assert.True(neverTaken.Disposed);

        // Opened only once the game had already ended.
        var afterTheEnd = new RecordingDevice();
        var ended = new LateAudioDevice();
        ended.Dispose();
        ended.Attach(afterTheEnd);
        Assert.True(afterTheEnd.Disposed);

        using var once = new LateAudioDevice();
        // The first device has not been taken by an Update yet, and a second is refused all the
        // same.
        once.Attach(new RecordingDevice());
        Assert.Throws<InvalidOperationException>(() => once.Attach(new RecordingDevice()));
    }

    /// <summary>
    /// Keeps the calls in order as text. Closing is kept apart in Disposed, so it never shows among
    /// the calls.
    /// </summary>
    private sealed class RecordingDevice : IAudioDevice
    {
        public List<string> Calls { get; } = new();
        public bool Disposed { get; private set; }
        public bool IsAvailable => true;
        /// <summary>
        /// Invariant formatting writes 0.7 with a point whatever the machine's culture, so the
        /// expected texts match.
        /// </summary>
        public void SetMasterVolume(float volume) => Calls.Add(FormattableString.Invariant($"volume {volume}"));
        public void Play(SoundSource source, SoundClip clip, float pitch, float volume) => Calls.Add(FormattableString.Invariant($"play {clip.Name} {pitch} {volume}"));
        public void Stop(SoundSource source) => Calls.Add("stop");
        public void Update() => Calls.Add("update");
        public void Dispose() => Disposed = true;
    }
}
