using System.Runtime.InteropServices;

namespace Flimble.Platform;

/// <summary>
/// The Windows release is a windowed program, so Windows opens no console window behind the game.
/// Such a program gets no console when started from one either, and --help, --version or a bad
/// option would print into nothing: this joins the console of the program that started the game.
/// </summary>
public static partial class ParentConsole
{
    private const uint AttachParentProcess = unchecked((uint)-1);
    private const int StandardOutput = -11;
    private const int StandardError = -12;
    private const uint GenericRead = 0x80000000, GenericWrite = 0x40000000, ShareWrite = 0x2, OpenExisting = 3;

    /// <summary>
    /// Called first thing, before anything is written. Output sent to a file or a pipe keeps going
    /// there; started from the desktop, there is no console to join and nothing changes.
    /// </summary>
    public static void Join()
    {
        if (!OperatingSystem.IsWindows()) return;
        try
        {
            if (Present(StandardOutput) && Present(StandardError)) return;
            if (!AttachConsole(AttachParentProcess)) return;
            // The handles that were missing now lead to the joined console.
            foreach (var which in new[] { StandardOutput, StandardError })
            {
                if (Present(which)) continue;
                var console = CreateFileW("CONOUT$", GenericRead | GenericWrite, ShareWrite, 0, OpenExisting, 0, 0);
                if (console != -1) SetStdHandle(which, console);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    private static bool Present(int which) => GetStdHandle(which) is not 0 and not -1;

    [LibraryImport("kernel32.dll")]
    private static partial nint GetStdHandle(int which);

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool SetStdHandle(int which, nint handle);

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(uint processId);

    [LibraryImport("kernel32.dll", StringMarshalling = StringMarshalling.Utf16)]
    private static partial nint CreateFileW(string name, uint access, uint share, nint security, uint disposition, uint flags, nint template);
}
