using System.Runtime.InteropServices;

namespace Flimble.Platform;

/// <summary>
/// The native threads that opening the sound device started, and a way to wake them. On Linux
/// the sound library's worker sleeps in poll() on the sound server's socket and a pipe of its
/// own; once the server has gone (a restart, a crash, a switch of devices) only the pipe is left,
/// and closing the device never writes to it: the close would wait on that thread for ever. A
/// signal with a handler breaks the poll with EINTR, the worker sees that the device is closing
/// and ends. SIGWINCH is used because it means nothing to the game and the runtime handles it
/// quietly; the threads are found as those that appeared during the opening under the opening
/// thread's name, since native threads inherit it.
/// </summary>
internal sealed class AudioThreadNudge
{
    private const int SignalWindowChanged = 28;
    private static readonly object HandlerLock = new();
    private static PosixSignalRegistration? handler;

    private readonly int[] threads;

    private AudioThreadNudge(int[] threads) => this.threads = threads;

    public static AudioThreadNudge None { get; } = new([]);

    /// <summary>Runs the opening and notes the native threads it started.</summary>
    public static AudioThreadNudge Around(Action open)
    {
        if (!OperatingSystem.IsLinux())
        {
            open();
            return None;
        }
        var name = ThreadName("thread-self");
        var before = Threads();
        open();
        var started = Threads().Where(t => !before.Contains(t) && ThreadName("self/task/" + t) == name).ToArray();
        if (started.Length > 0) EnsureHandler();
        return new AudioThreadNudge(started);
    }

    /// <summary>Wakes each noted thread from a blocking wait; one that has ended is passed over.</summary>
    public void Nudge()
    {
        foreach (var thread in threads)
        {
            try { tgkill(Environment.ProcessId, thread, SignalWindowChanged); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return; }
        }
    }

    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    private static void EnsureHandler()
    {
        lock (HandlerLock)
            handler ??= PosixSignalRegistration.Create(PosixSignal.SIGWINCH, _ => { });
    }

    private static HashSet<int> Threads()
    {
        var ids = new HashSet<int>();
        try
        {
            foreach (var dir in Directory.EnumerateDirectories("/proc/self/task"))
                if (int.TryParse(Path.GetFileName(dir), out var id)) ids.Add(id);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return ids;
    }

    private static string? ThreadName(string procPath)
    {
        try { return File.ReadAllText("/proc/" + procPath + "/comm").TrimEnd('\n'); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int tgkill(int processId, int threadId, int signal);
}
