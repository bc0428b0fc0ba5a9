/*
 * Forwards each query to the running engine's InputState, so callers need no engine reference.
 */
using System.Numerics;

namespace Flimble.Platform;

/// <summary>The input of the running engine.</summary>
public static class Input
{
    /// <summary>
    /// Looked up afresh on each call, so the answers follow Engine.Current.
    /// </summary>
    private static InputState Current => Engine.Current.Input;

    public static int TouchCount => Current.TouchCount;
    /// <summary>
    /// Throws ArgumentOutOfRangeException unless index lies in 0 … TouchCount − 1.
    /// </summary>
    public static Touch GetTouch(int index) => Current.GetTouch(index);
    public static Vector2 PointerPosition => Current.PointerPosition;
    public static bool KeyDown(Key key) => Current.KeyDown(key);
    public static bool KeyHeld(Key key) => Current.KeyHeld(key);
    public static Vector2 Scroll => Current.Scroll;
    public static float StickX => Current.StickX;
    public static bool WindowMinimised => Current.WindowMinimised;
    public static void Reset() => Current.Reset();
}
