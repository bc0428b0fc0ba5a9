using System.Numerics;

namespace Flimble.Platform;

/// <summary>
/// This frame's input. The host reports the pointer and the keys that went down; on a desktop
/// the left mouse button is the first touch. Tests may script touches directly, phases included.
/// </summary>
public sealed class InputState
{
    private readonly Touch[] touches = new Touch[4];
    private readonly Touch[] scripted = new Touch[4];
    private readonly bool[] keysDown = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] keysPending = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] keysHeld = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] keysHeldPending = new bool[Enum.GetValues<Key>().Length];
    private int touchCount;
    private int scriptedCount = -1;
    private bool buttonDown;
    private bool wasButtonDown;
    private bool minimisedPending;
    private Vector2 lastTouchPosition;
    private Vector2 scrollPending;
    private readonly GamepadReader gamepads = new();
    private readonly Action<Key> padPressed;
    private readonly Action<Key> padHeld;

    public InputState()
    {
        // Made once, so reading the pads every frame allocates nothing.
        padPressed = key => keysDown[(int)key] = true;
        padHeld = key => keysHeld[(int)key] = true;
    }

    public Vector2 PointerPosition { get; private set; }
    public int TouchCount => touchCount;

    public Touch GetTouch(int index) =>
        (uint)index < (uint)touchCount ? touches[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public bool KeyDown(Key key) => keysDown[(int)key];

    /// <summary>Whether a key is held down in this frame, whenever it went down.</summary>
    public bool KeyHeld(Key key) => keysHeld[(int)key];

    /// <summary>
    /// The wheel's or the trackpad's scroll in this frame, in wheel notches: x to the right, y
    /// away from the player (up).
    /// </summary>
    public Vector2 Scroll { get; private set; }

    /// <summary>The pads' left stick in this frame, −1 (left) … +1 (right), 0 inside its dead zone.</summary>
    public float StickX => gamepads.StickX;

    /// <summary>Whether pads are read at all (the window's, or a test's).</summary>
    public bool HasGamepads => gamepads.HasSource;

    /// <summary>Where the pads are read from from the next frame on.</summary>
    public void UseGamepads(IGamepads source) => gamepads.Source = source;

    /// <summary>True in the frame after the player minimised the window.</summary>
    public bool WindowMinimised { get; private set; }

    /// <summary>The host's report of the mouse (or the one finger) for the coming frame.</summary>
    public void ReportPointer(Vector2 position, bool pressed)
    {
        PointerPosition = position;
        buttonDown = pressed;
    }

    /// <summary>A key that went down since the last frame.</summary>
    public void ReportKeyDown(Key key) => keysPending[(int)key] = true;

    /// <summary>A key that is down for the coming frame; the host reports it every frame it stays down.</summary>
    public void ReportKeyHeld(Key key) => keysHeldPending[(int)key] = true;

    /// <summary>A scroll of the wheel or the trackpad since the last frame.</summary>
    public void ReportScroll(Vector2 notches)
    {
        if (float.IsFinite(notches.X) && float.IsFinite(notches.Y)) scrollPending += notches;
    }

    /// <summary>The window went to the task bar since the last frame.</summary>
    public void ReportWindowMinimised() => minimisedPending = true;

    /// <summary>Replaces the pointer-made touches of the coming frame by these (tests and the autoplayer).</summary>
    public void ScriptTouches(params ReadOnlySpan<Touch> frameTouches)
    {
        // A span, so that scripting a frame's touch (every frame of an autoplayed drag) allocates nothing.
        if (frameTouches.Length > scripted.Length) throw new ArgumentException("too many touches");
        frameTouches.CopyTo(scripted);
        scriptedCount = frameTouches.Length;
        if (frameTouches.Length > 0) PointerPosition = frameTouches[0].Position;
    }

    /// <summary>Releases every key and button, as if nothing were pressed; fingers still down stay down.</summary>
    public void Reset()
    {
        Array.Clear(keysDown);
        Array.Clear(keysPending);
        Array.Clear(keysHeld);
        Array.Clear(keysHeldPending);
        scrollPending = Vector2.Zero;
        Scroll = Vector2.Zero;
    }

    internal void BeginFrame()
    {
        for (var i = 0; i < keysDown.Length; i++)
        {
            keysDown[i] = keysPending[i];
            keysPending[i] = false;
            keysHeld[i] = keysHeldPending[i];
            keysHeldPending[i] = false;
        }
        WindowMinimised = minimisedPending;
        minimisedPending = false;
        Scroll = scrollPending;
        scrollPending = Vector2.Zero;
        gamepads.Read(padPressed, padHeld);

        if (scriptedCount >= 0)
        {
            Array.Copy(scripted, touches, scriptedCount);
            touchCount = scriptedCount;
            scriptedCount = -1;
            return;
        }

        if (buttonDown)
        {
            var phase = !wasButtonDown ? TouchPhase.Began
                : PointerPosition != lastTouchPosition ? TouchPhase.Moved : TouchPhase.Stationary;
            touches[0] = new Touch(0, phase, PointerPosition);
            touchCount = 1;
            lastTouchPosition = PointerPosition;
        }
        else if (wasButtonDown)
        {
            touches[0] = new Touch(0, TouchPhase.Ended, PointerPosition);
            touchCount = 1;
        }
        else touchCount = 0;
        wasButtonDown = buttonDown;
    }

    internal void EndFrame() { }
}
