using System.Runtime.InteropServices;

namespace Flimble.Platform;

/// <summary>
/// Finds the system's OpenGL and GLX entry points for the few calls the game makes beside
/// raylib's. On Linux the desktop's OpenGL is split by its dispatch library: the window itself is
/// opened through libGLX.so.0, and GLX hands out every OpenGL entry point on request, so the game
/// asks that library rather than also loading libGL.so.1, the old all-in-one library, which costs
/// half a megabyte of resident memory for a handful of calls. A system without the split has only
/// libGL.so.1, which answers the same questions.
/// </summary>
internal static unsafe class GlLibrary
{
    private static readonly object Gate = new();
    private static bool looked;
    private static IntPtr library;
    private static delegate* unmanaged<byte*, IntPtr> lookUp;

    /// <summary>The address of an OpenGL or GLX entry point; zero where it or the library cannot be found.</summary>
    public static IntPtr Find(string name)
    {
        lock (Gate)
        {
            if (!looked) Load();
            if (library == 0) return 0;
            if (NativeLibrary.TryGetExport(library, name, out var exported)) return exported;
            if (lookUp == null) return 0;
            // GLX answers with a dispatching stub for any name it may one day serve, so only the
            // OpenGL calls are asked of it, never a made-up name.
            var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
            fixed (byte* text = bytes) return lookUp(text);
        }
    }

    private static void Load()
    {
        looked = true;
        if (OperatingSystem.IsWindows())
            NativeLibrary.TryLoad("opengl32.dll", out library);
        else if (OperatingSystem.IsMacOS())
            NativeLibrary.TryLoad("/System/Library/Frameworks/OpenGL.framework/OpenGL", out library);
        else
        {
            foreach (var name in new[] { "libGLX.so.0", "libGL.so.1" })
                if (NativeLibrary.TryLoad(name, out library)) break;
            if (library != 0 && NativeLibrary.TryGetExport(library, "glXGetProcAddressARB", out var address))
                lookUp = (delegate* unmanaged<byte*, IntPtr>)address;
        }
    }
}
