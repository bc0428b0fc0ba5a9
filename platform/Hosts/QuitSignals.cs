using System.Runtime.InteropServices;

namespace Flimble.Platform;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP (a logout, Ctrl+C, the terminal closed) end the game the way a quit
/// does: the frame loop stops, and the engine's close makes its last save attempt. On Windows the
/// runtime reports a closed console as SIGHUP and a shutdown as SIGTERM, and a logoff or a
/// shutdown also comes to the windowed game as the end of the session (which no console sees);
/// there the program ends as soon as the handler returns, so the handler waits (a little) for the
/// close to be done. The end of a session counts as SIGTERM.
/// A second signal while the first is being handled ends the program at once.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    /// <summary>How long Windows is kept waiting for the close; it gives a process about five seconds.</summary>
    private static readonly TimeSpan WindowsCloseWait = TimeSpan.FromSeconds(4);

    private readonly List<PosixSignalRegistration> registrations = new();
    private readonly ManualResetEventSlim closed = new();
    private Engine? engine;
    private int received;
    private bool sessionWatched;

    public QuitSignals()
    {
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try { registrations.Add(PosixSignalRegistration.Create(signal, Handle)); }
            catch (Exception e) when (e is PlatformNotSupportedException or IOException or System.ComponentModel.Win32Exception) { /* this system does not send it */ }
        }
        if (OperatingSystem.IsWindows()) WatchSessionEnd();
    }

    [System.Runtime.Versioning.SupportedOSPlatform("windows")]
    private void WatchSessionEnd()
    {
        try
        {
            Microsoft.Win32.SystemEvents.SessionEnded += OnSessionEnded;
            sessionWatched = true;
        }
        catch (Exception e) when (e is InvalidOperationException or ExternalException) { /* no message window: nothing to hear it with */ }
    }

    [System.Runtime.Versioning.SupportedOSPlatform("windows")]
    private void OnSessionEnded(object? sender, Microsoft.Win32.SessionEndedEventArgs e) => Quit(15);

    /// <summary>The number of the signal that ended the game (15 for SIGTERM), or null when none did.</summary>
    public int? Received => received == 0 ? null : received;

    /// <summary>The exit code by the usual convention: 128 and the signal's number, or 0.</summary>
    public int ExitCode => received == 0 ? 0 : 128 + received;

    /// <summary>The engine a signal stops; one that came before is passed on at once.</summary>
    public void Watch(Engine running)
    {
        engine = running;
        if (received != 0) running.RequestQuit();
    }

    /// <summary>The engine has closed, its last save made: a waiting handler may let the program end.</summary>
    public void Closed() => closed.Set();

    private void Handle(PosixSignalContext context)
    {
        var number = context.Signal switch { PosixSignal.SIGHUP => 1, PosixSignal.SIGINT => 2, _ => 15 };
        // The second signal keeps its default: the program ends at once.
        context.Cancel = Quit(number);
    }

    /// <summary>Asks the engine to quit, the first time only; on Windows, waits for its close.</summary>
    private bool Quit(int number)
    {
        if (Interlocked.CompareExchange(ref received, number, 0) != 0) return false;
        engine?.RequestQuit();
        if (OperatingSystem.IsWindows()) closed.Wait(WindowsCloseWait);
        return true;
    }

    public void Dispose()
    {
        if (sessionWatched && OperatingSystem.IsWindows()) Microsoft.Win32.SystemEvents.SessionEnded -= OnSessionEnded;
        foreach (var registration in registrations) registration.Dispose();
        closed.Dispose();
    }
}
