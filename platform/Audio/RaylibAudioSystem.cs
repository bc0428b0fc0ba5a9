using System.Diagnostics;
using System.Runtime.InteropServices;
using RL = Raylib_cs;

namespace Flimble.Platform;

/// <summary>
/// Opens and closes raylib's one sound device. Closing waits for the device's worker thread,
/// which never comes back when the sound server has gone away beneath it; so the close runs on a
/// thread of its own, the worker is nudged meanwhile, and the caller waits a bounded time only.
/// </summary>
internal static class RaylibAudioSystem
{
    private static readonly TimeSpan NudgeInterval = TimeSpan.FromMilliseconds(50);

    /// <summary>Opens the device; false when there is no sound card or server to open.</summary>
    public static bool TryOpen(out AudioThreadNudge threads)
    {
        var ready = false;
        try
        {
            RaylibRuntime.Quiet();
            using (StandardError.Silenced())
                threads = AudioThreadNudge.Around(() =>
                {
                    RL.Raylib.InitAudioDevice();
                    ready = RL.Raylib.IsAudioDeviceReady();
                });
        }
        catch (Exception e) when (e is DllNotFoundException or BadImageFormatException or EntryPointNotFoundException)
        {
            threads = AudioThreadNudge.None;
            return false;
        }
        return ready;
    }

    /// <summary>
    /// Closes the open device within <paramref name="bound"/>; false when it did not close in
    /// time. Then its thread is left behind: it holds nothing the game needs and ends with the
    /// process, and the device is not opened again.
    /// </summary>
    public static bool CloseWithin(TimeSpan bound, AudioThreadNudge threads)
    {
        // Not disposed: a close that outlives the wait still sets it when it ends.
        var closed = new ManualResetEventSlim();
        new Thread(() =>
        {
            RL.Raylib.CloseAudioDevice();
            closed.Set();
        })
        { Name = "Sound close", IsBackground = true }.Start();
        var waited = Stopwatch.StartNew();
        while (!closed.Wait(NudgeInterval))
        {
            if (waited.Elapsed >= bound) return false;
            threads.Nudge();
        }
        return true;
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
