namespace Flimble.Platform;

/// <summary>
/// Whether a Linux system has anywhere for sound to go, judged from what stands in its file
/// system before any sound library is loaded. The device is tried when any of these shows:
/// a sound card that can play; a PulseAudio or PipeWire server's socket where clients look for
/// one, or a server named in the sound system's own variables or client settings; a JACK
/// server; an ALSA setting that may send the default device somewhere other than a card or
/// those servers. Whatever cannot be read counts as a yes: only a plain no keeps the device shut,
/// since a game silent on a system that has sound is far worse than a few libraries loaded for
/// nothing.
/// </summary>
/// <remarks>
/// The variables read here (PULSE_SERVER, XDG_RUNTIME_DIR and the like) are the ones the sound
/// libraries themselves read to find their server: they say where sound can go, never how the
/// game plays.
/// </remarks>
internal sealed class LinuxSoundOutputs(ISoundSystemView system)
{
    private static readonly string[] SystemPulseSockets = ["/run/pulse/native", "/var/run/pulse/native"];

    /// <summary>The folders ALSA loads every *.conf of, before the system's and the user's own file.</summary>
    private static readonly string[] AlsaConfigFolders = ["/var/lib/alsa/conf.d", "/usr/etc/alsa/conf.d", "/etc/alsa/conf.d"];

    private static readonly string[] PulseClientFiles = ["/etc/pulse/client.conf"];

    public string? Find() =>
        SoundCard()
        ?? NamedServer()
        ?? ServerSocket()
        ?? JackServer()
        ?? AlsaSetting()
        ?? PulseClientSetting();

    /// <summary>A playback device of a card: /dev/snd/pcmC0D0p and the like (a name ending in c is for recording).</summary>
    private string? SoundCard()
    {
        var names = system.Names("/dev/snd");
        if (names is null) return "a sound card folder that cannot be listed";
        return names.Any(IsPlaybackDevice) ? "a sound card" : null;
    }

    private string? NamedServer()
    {
        if (Set("PULSE_SERVER")) return "a PulseAudio server named by PULSE_SERVER";
        if (Set("PIPEWIRE_REMOTE")) return "a PipeWire server named by PIPEWIRE_REMOTE";
        if (Set("JACK_DEFAULT_SERVER")) return "a JACK server named by JACK_DEFAULT_SERVER";
        if (Set("ALSA_CONFIG_PATH")) return "ALSA settings of their own (ALSA_CONFIG_PATH)";
        // A display on another machine may publish the sound server of that machine to its clients.
        if (system.Variable("DISPLAY") is { } display && IsRemoteDisplay(display)) return "a display on another machine";
        return null;
    }

    private string? ServerSocket()
    {
        var folders = new List<string>();
        if (system.Variable("XDG_RUNTIME_DIR") is { Length: > 0 } runtime) folders.Add(runtime);
        var users = system.Names("/run/user");
        if (users is null) return "a users' runtime folder that cannot be listed";
        folders.AddRange(users.Select(u => "/run/user/" + u));

        var pulse = folders.Select(f => f + "/pulse/native").Concat(SystemPulseSockets).ToList();
        if (system.Variable("PULSE_RUNTIME_PATH") is { Length: > 0 } pulseRuntime) pulse.Add(pulseRuntime + "/native");
        // Without a runtime folder the server keeps its socket in a folder of /tmp, linked from the
        // user's settings (/tmp itself is not listed: on a busy machine it holds thousands of names).
        if (Home is { } home)
            pulse.AddRange(Entries(home + "/.config/pulse", "").Where(f => f.EndsWith("-runtime", StringComparison.Ordinal)).Select(f => f + "/native"));
        if (pulse.Any(Present)) return "a PulseAudio server";

        var pipewire = folders.ToList();
        if (system.Variable("PIPEWIRE_RUNTIME_DIR") is { Length: > 0 } pipewireRuntime) pipewire.Add(pipewireRuntime);
        return pipewire.Any(f => Present(f + "/pipewire-0")) ? "a PipeWire server" : null;
    }

    /// <summary>A JACK server keeps its sockets and shared memory in /dev/shm, under names that start with jack.</summary>
    private string? JackServer() => Entries("/dev/shm", "jack").Any() ? "a JACK server" : null;

    private string? AlsaSetting()
    {
        // The system's and the user's own files are written by hand, for a reason: each is taken as one.
        var home = Home;
        var configHome = ConfigHome;
        string?[] ownFiles = ["/etc/asound.conf", "/usr/etc/asound.conf", home is null ? null : home + "/.asoundrc", configHome is null ? null : configHome + "/alsa/asoundrc"];
        if (ownFiles.OfType<string>().FirstOrDefault(IsFile) is { } own) return "ALSA settings in " + own;

        // The folders hold what packages drop in: most add devices of their own, which the game
        // never asks for; only one that may change the default device counts.
        foreach (var folder in AlsaConfigFolders)
        {
            var names = system.Names(folder);
            if (names is null) return "ALSA settings in " + folder + ", which cannot be listed";
            foreach (var name in names.Where(n => n.EndsWith(".conf", StringComparison.Ordinal)).Order(StringComparer.Ordinal))
            {
                // A link left behind by a package taken off leads nowhere; ALSA passes over it too.
                var path = folder + "/" + name;
                if (!IsFile(path)) continue;
                if (system.Text(path) is not { } text || AlsaConfigText.MayChangeDefaultDevice(text)) return "ALSA settings in " + path;
            }
        }
        return null;
    }

    private string? PulseClientSetting()
    {
        var files = PulseClientFiles.Concat(Entries("/etc/pulse/client.conf.d", "").Where(f => f.EndsWith(".conf", StringComparison.Ordinal))).ToList();
        if (system.Variable("PULSE_CLIENTCONFIG") is { Length: > 0 } own) files.Add(own);
        if (ConfigHome is { } configHome) files.Add(configHome + "/pulse/client.conf");
        if (Home is { } home) files.Add(home + "/.pulse/client.conf");
        foreach (var file in files.Where(IsFile))
            if (system.Text(file) is not { } text || PulseClientConfig.NamesServer(text)) return "a PulseAudio server set in " + file;
        return null;
    }

    private string? Home => system.Variable("HOME") is { Length: > 0 } home ? home : null;

    /// <summary>Where the user's settings live: XDG_CONFIG_HOME, or ~/.config.</summary>
    private string? ConfigHome => system.Variable("XDG_CONFIG_HOME") is { Length: > 0 } own ? own : Home is { } home ? home + "/.config" : null;

    private bool Set(string variable) => system.Variable(variable) is { Length: > 0 };

    private bool Present(string path) => system.Kind(path) != FileKind.Missing;

    private bool IsFile(string path) => system.Kind(path) == FileKind.RegularFile;

    /// <summary>The paths in a folder whose names start with the prefix; an unreadable folder gives none (its parts are looked for elsewhere).</summary>
    private IEnumerable<string> Entries(string folder, string prefix) =>
        (system.Names(folder) ?? []).Where(n => n.StartsWith(prefix, StringComparison.Ordinal)).Select(n => folder + "/" + n);

    /// <summary>"host:0" or "localhost:10.0" (an ssh tunnel) rather than ":0" or "unix:0".</summary>
    private static bool IsRemoteDisplay(string display)
    {
        var colon = display.LastIndexOf(':');
        if (colon <= 0) return false;
        var host = display[..colon];
        return host != "unix" && !host.StartsWith('/');
    }

    /// <summary>pcmC&lt;card&gt;D&lt;device&gt;p.</summary>
    private static bool IsPlaybackDevice(string name)
    {
        if (!name.StartsWith("pcmC", StringComparison.Ordinal) || !name.EndsWith('p')) return false;
        var numbers = name[4..^1].Split('D');
        return numbers.Length == 2 && numbers.All(n => n.Length > 0 && n.All(char.IsAsciiDigit));
    }
}
