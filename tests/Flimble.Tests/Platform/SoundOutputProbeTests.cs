/*
 * Checks the decision whether to open the sound device. Each row of Systems is a list of lines
 * that MadeUpSystem turns into files, folders and environment variables; LinuxSoundOutputs.Find
 * looks at them through ISoundSystemView and answers null for nowhere to play, or a text naming
 * the place or setting that keeps the question open. The remaining tests use small fakes: a view
 * whose file calls throw, for SystemSoundOutputProbe, and a probe with a fixed answer, for
 * RaylibAudioDevice.
 */
using Flimble.Platform;

namespace Flimble.Tests.Platform;

/// <summary>
/// Whether the game opens its sound device, judged over a made-up file tree and environment
/// (never the test machine's own /dev or /run). Only a system with plainly nowhere to play may
/// keep the device shut; everything in doubt opens it.
/// </summary>
public class SoundOutputProbeTests
{
    // A Debian desktop's ALSA drop-ins with no sound server running, in short: rate converters and
    // named devices of their own, PulseAudio's hook that makes it the default only while its
    // server runs, and PipeWire's default, which plays through its server.
    private const string RateConverter = "pcm.lavrate { @args [ SLAVE ] @args.SLAVE { type string default \"plug:hw\" } type rate slave.pcm $SLAVE converter \"lavrate\" hint { show { @func refer name defaults.namehint.basic } } }";
    /// <summary>
    /// Here defaults.pcm.card is only referred to, not set, so the bare name must not count; the
    /// row with "defaults.pcm.card 2" is one that sets it.
    /// </summary>
    private const string UpMixer = "pcm.upmix { type route slave { pcm { @func refer name defaults.pcm.card } } hint.description \"Plugin for channel upmix (4,6,8)\" }";
    /// <summary>
    /// The pulse type belongs to a device named pcm.pulse and leaves the default alone, so it gives
    /// no reason by itself.
    /// </summary>
    private const string NamedPulse = "# Add a specific named PulseAudio pcm\npcm.pulse { @args [ DEVICE ] @args.DEVICE { type string default \"\" } type pulse device $DEVICE hint { description \"PulseAudio Sound Server\" } }\nctl.pulse { type pulse }";
    private const string PulseHook = "hook_func.pulse_load_if_running {\n\tlib \"libasound_module_conf_pulse.so\"\n\tfunc \"conf_pulse_hook_load_if_running\"\n}\n@hooks [ { func pulse_load_if_running files [ \"/usr/share/alsa/pulse-alsa.conf\" ] errors false } ]";
    /// <summary>
    /// This does set pcm.!default, so a check for that name alone would open the device; the type
    /// decides, since pipewire without a running server plays nowhere.
    /// </summary>
    private const string PipewireDefault = "pcm.!default { type pipewire playback_node \"-1\" hint { show on description \"Default ALSA Output (currently PipeWire Media Server)\" } }\nctl.!default { type pipewire }";

    /// <summary>
    /// A base that must give null by itself and still not hide a reason added to it, which is why
    /// several rows spread it before their own lines. Two entries are near misses: the .example
    /// file sets a Bluetooth default but does not end in .conf, and the settings in client.conf are
    /// commented out with semicolons.
    /// </summary>
    private static readonly string[] DebianDropIns =
    [
        "file /etc/alsa/conf.d/10-rate-lav.conf " + RateConverter,
        "file /etc/alsa/conf.d/60-upmix.conf " + UpMixer,
        "file /etc/alsa/conf.d/50-pulseaudio.conf " + NamedPulse,
        "file /etc/alsa/conf.d/99-pulse.conf " + PulseHook,
        "file /etc/alsa/conf.d/99-pipewire-default.conf " + PipewireDefault,
        "file /etc/alsa/conf.d/99-pulseaudio-default.conf.example pcm.!default { type bluealsa }",
        "file /etc/pulse/client.conf ; default-server =\n; autospawn = yes\n",
        "folder /run/user/1000",
    ];

    /// <summary>
    /// Columns: a label for failure messages, the lines of the made-up system, and a fragment the
    /// reason must contain, or null where the device stays shut. Some rows differ in one detail
    /// from a row with the other result: pcmC0D0c is a capture device and pcmC1D3p a playback one,
    /// and DISPLAY=:99 names no host while localhost:10.0 does.
    /// </summary>
    public static TheoryData<string, string[], string?> Systems() => new()
    {
        { "nothing at all", [], null },
        { "Debian's drop-ins with no server running", DebianDropIns, null },
        { "a card that only records, its control and the sequencer", ["socket /dev/snd/pcmC0D0c", "socket /dev/snd/controlC0", "socket /dev/snd/seq"], null },
        { "a drop-in left as a link to a package taken off", ["link /etc/alsa/conf.d/99-pipewire-default.conf"], null },
        { "a display on this machine", ["DISPLAY=:99", "XDG_RUNTIME_DIR=/run/user/1000", "folder /run/user/1000"], null },

        { "a card that plays", [.. DebianDropIns, "socket /dev/snd/pcmC1D3p"], "a sound card" },
        { "a sound card folder that cannot be listed", ["unlistable /dev/snd"], "cannot be listed" },
        { "PulseAudio in the user's runtime folder", ["XDG_RUNTIME_DIR=/home/a/run", "socket /home/a/run/pulse/native"], "a PulseAudio server" },
        { "PulseAudio in another user's runtime folder", ["socket /run/user/1000/pulse/native"], "a PulseAudio server" },
        { "PulseAudio run for the whole system", ["socket /run/pulse/native"], "a PulseAudio server" },
        { "PulseAudio run for the whole system, older layout", ["socket /var/run/pulse/native"], "a PulseAudio server" },
        { "PulseAudio in its own runtime path", ["PULSE_RUNTIME_PATH=/srv/pulse", "socket /srv/pulse/native"], "a PulseAudio server" },
        { "PulseAudio without a runtime folder, linked from the user's settings", ["HOME=/home/a", "socket /home/a/.config/pulse/3f2a-runtime/native"], "a PulseAudio server" },
        { "PipeWire in the user's runtime folder", [.. DebianDropIns, "XDG_RUNTIME_DIR=/run/user/1000", "socket /run/user/1000/pipewire-0"], "a PipeWire server" },
        { "PipeWire in its own runtime folder", ["PIPEWIRE_RUNTIME_DIR=/srv/pw", "socket /srv/pw/pipewire-0"], "a PipeWire server" },
        { "a user's runtime folders that cannot be listed", ["unlistable /run/user"], "cannot be listed" },
        { "a remote PulseAudio server", [.. DebianDropIns, "PULSE_SERVER=tcp:studio:4713"], "PULSE_SERVER" },
        { "a remote PipeWire server", ["PIPEWIRE_REMOTE=studio-0"], "PIPEWIRE_REMOTE" },
        { "a named JACK server", ["JACK_DEFAULT_SERVER=live"], "JACK_DEFAULT_SERVER" },
        { "a JACK server running", ["socket /dev/shm/jack_default_1000_0"], "a JACK server" },
        { "a display on another machine (ssh)", ["DISPLAY=localhost:10.0"], "another machine" },
        { "a display on another host", ["DISPLAY=studio:0"], "another machine" },
        { "a user's .asoundrc", ["HOME=/home/a", "file /home/a/.asoundrc pcm.mine { type plug slave.pcm \"hw:1\" }"], "/home/a/.asoundrc" },
        { "a user's asoundrc in the settings folder", ["HOME=/home/a", "file /home/a/.config/alsa/asoundrc pcm.!default { type file }"], "/home/a/.config/alsa/asoundrc" },
        { "a user's asoundrc in a settings folder of their own", ["XDG_CONFIG_HOME=/cfg", "file /cfg/alsa/asoundrc pcm.!default { type null }"], "/cfg/alsa/asoundrc" },
        { "the system's asound.conf", ["file /etc/asound.conf defaults.pcm.card 1"], "/etc/asound.conf" },
        { "ALSA's own settings file", ["ALSA_CONFIG_PATH=/opt/alsa.conf"], "ALSA_CONFIG_PATH" },
        { "a drop-in that makes Bluetooth the default", [.. DebianDropIns, "file /etc/alsa/conf.d/20-bluealsa.conf pcm.!default { type bluealsa device \"00:11:22:33:44:55\" }"], "20-bluealsa.conf" },
        { "a drop-in that sets the default card", ["file /usr/etc/alsa/conf.d/10-card.conf defaults.pcm.card 2 # the USB one"], "10-card.conf" },
        { "a drop-in that sets the default without a bang", ["file /var/lib/alsa/conf.d/x.conf pcm.default { type hw card 1 }"], "x.conf" },
        { "a drop-in with its devices in a block", ["file /etc/alsa/conf.d/x.conf pcm { !default { type plug } }"], "x.conf" },
        { "a drop-in that sends the default to a PulseAudio server of its own", ["file /etc/alsa/conf.d/99-remote.conf pcm.!default { type pulse server \"tcp:studio\" }"], "99-remote.conf" },
        { "a drop-in whose hooks load other files", ["file /etc/alsa/conf.d/00-more.conf @hooks [ { func load files [ \"/opt/sound.conf\" ] } ]"], "00-more.conf" },
        { "a drop-in that cannot be read", ["unreadable /etc/alsa/conf.d/50-secret.conf"], "50-secret.conf" },
        { "a drop-in folder that cannot be listed", ["unlistable /etc/alsa/conf.d"], "cannot be listed" },
        { "PulseAudio's client settings naming a server", [.. DebianDropIns, "file /etc/pulse/client.conf default-server = tcp:studio"], "/etc/pulse/client.conf" },
        { "PulseAudio's client settings reaching the local machine over TCP", ["file /etc/pulse/client.conf.d/01-local.conf auto-connect-localhost = yes"], "01-local.conf" },
        { "a user's PulseAudio client settings naming a server", ["HOME=/home/a", "file /home/a/.config/pulse/client.conf  default-server=unix:/srv/pulse.sock"], "/home/a/.config/pulse/client.conf" },
        { "PulseAudio's client settings in a file of their own", ["PULSE_CLIENTCONFIG=/opt/pulse.conf", "file /opt/pulse.conf default-server = studio"], "/opt/pulse.conf" },
    };

    [Theory]
    [MemberData(nameof(Systems))]
    public void The_device_is_tried_wherever_sound_may_go(string system, string[] tree, string? reason)
    {
        var found = new LinuxSoundOutputs(MadeUpSystem.Of(tree)).Find();
        if (reason is null) Assert.True(found is null, $"{system}: tried for \"{found}\"");
        else Assert.True(found?.Contains(reason, StringComparison.Ordinal) == true, $"{system}: expected \"{reason}\", found \"{found}\"");
    }

    [Fact]
    public void A_look_that_fails_unexpectedly_still_tries_the_device()
    {
        // Which text comes back does not matter: anything but null opens the device, so a failed
        // look must not come out as null or as an exception.
        var found = new SystemSoundOutputProbe(new FailingSystem()).FindOutput();
        Assert.NotNull(found);
    }

    private sealed class FailingSystem : ISoundSystemView
    {
        public FileKind Kind(string path) => throw new InvalidOperationException("no file system here");
        public IReadOnlyList<string>? Names(string folder) => throw new InvalidOperationException("no file system here");
        public string? Text(string path) => throw new InvalidOperationException("no file system here");
        /// <summary>
        /// Variables answer as unset instead of throwing, so the failure comes from the file calls.
        /// </summary>
        public string? Variable(string name) => null;
    }

    [Fact]
    public void A_device_with_nowhere_to_play_stays_silent_without_asking_raylib_and_closes_at_once()
    {
        var probe = new CountingProbe(null);
        // The using disposes the device a second time after the explicit Dispose below, so a
        // repeated Dispose has to be harmless.
        using var device = new RaylibAudioDevice(outputs: probe);

        // Only the constructor has run so far, so the one question was asked there.
        Assert.Equal(1, probe.Asked);
        Assert.False(device.IsAvailable);
        // Both calls must pass quietly although no device was opened.
        device.SetMasterVolume(0.5f);
        device.Update();
        device.Dispose();
    }

    private sealed class CountingProbe(string? answer) : ISoundOutputProbe
    {
        public int Asked { get; private set; }

        public string? FindOutput()
        {
            Asked++;
            return answer;
        }
    }

    /// <summary>
    /// A file tree and environment from lines: "socket PATH", "folder PATH", "file PATH TEXT",
    /// "unreadable PATH" (a file whose text cannot be read), "link PATH" (a link that leads
    /// nowhere), "unlistable PATH" (a folder that cannot be listed), "NAME=VALUE".
    /// </summary>
    private sealed class MadeUpSystem : ISoundSystemView
    {
        /// <summary>
        /// Holds each path given and each folder implied by one; Kind and Names both answer from
        /// it.
        /// </summary>
        private readonly Dictionary<string, FileKind> kinds = new(StringComparer.Ordinal);
        /// <summary>
        /// Only "file" lines put an entry here. An "unreadable" path is a RegularFile in kinds with
        /// no text, so Text gives null for it.
        /// </summary>
        private readonly Dictionary<string, string?> texts = new(StringComparer.Ordinal);
        private readonly HashSet<string> unlistable = new(StringComparer.Ordinal);
        private readonly Dictionary<string, string> variables = new(StringComparer.Ordinal);

        public static MadeUpSystem Of(string[] lines)
        {
            var system = new MadeUpSystem();
            foreach (var line in lines)
            {
                // The first space ends the keyword. A line without one is taken as NAME=VALUE, so
                // a variable's value cannot contain a space here.
                var space = line.IndexOf(' ');
                if (space < 0)
                {
                    var (name, value) = (line[..line.IndexOf('=')], line[(line.IndexOf('=') + 1)..]);
                    system.variables[name] = value;
                    continue;
                }
                var what = line[..space];
                var rest = line[(space + 1)..];
                // The path runs to the next space and the rest is text, kept as it is: "file
                // /etc/asound.conf defaults.pcm.card 1" gives the text "defaults.pcm.card 1". A
                // path can therefore hold no space.
                var pathEnd = rest.IndexOf(' ');
                var path = pathEnd < 0 ? rest : rest[..pathEnd];
                // A dangling link gets the same kind as a socket: its name is listed, but it is
                // not a regular file to read.
                var kind = what switch
                {
                    "socket" or "link" => FileKind.Other,
                    "folder" or "unlistable" => FileKind.Folder,
                    "file" or "unreadable" => FileKind.RegularFile,
                    _ => throw new ArgumentException(line),
                };
                system.Add(path, kind);
                if (what == "unlistable") system.unlistable.Add(path);
                // A file line without text gets an empty string, since null would mean it cannot
                // be read.
                if (what == "file") system.texts[path] = pathEnd < 0 ? "" : rest[(pathEnd + 1)..];
            }
            return system;
        }

        /// <summary>
        /// Also adds the folders above the path: /run/pulse/native brings /run/pulse and /run, but
        /// not the root itself. TryAdd leaves alone a kind already stated, while the indexer lets a
        /// later line replace an implied folder.
        /// </summary>
        private void Add(string path, FileKind kind)
        {
            kinds[path] = kind;
            for (var parent = Path.GetDirectoryName(path); !string.IsNullOrEmpty(parent) && parent != "/"; parent = Path.GetDirectoryName(parent))
                kinds.TryAdd(parent, FileKind.Folder);
        }

        public FileKind Kind(string path) => kinds.GetValueOrDefault(path, FileKind.Missing);

        public IReadOnlyList<string>? Names(string folder)
        {
            // Null means the folder cannot be listed; a folder that does not exist gives an empty
            // list instead.
            if (unlistable.Contains(folder)) return null;
            return kinds.Keys.Where(p => Path.GetDirectoryName(p) == folder).Select(Path.GetFileName).OfType<string>().ToList();
        }

        public string? Text(string path) => texts.GetValueOrDefault(path);

        public string? Variable(string name) => variables.GetValueOrDefault(name);
    }
}
