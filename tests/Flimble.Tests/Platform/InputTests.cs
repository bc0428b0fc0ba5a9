/*
 * Reports pointer, touches and keys to the engine's InputState, steps a frame, and checks what the
 * static Input then answers. A report does not show until the next Step, so the tests report
 * first, step, then ask; Input.Reset is the exception and acts at once. Touches turns a frame's
 * touches into one string, so a whole frame is compared at a time.
 */
using System.Numerics;
using Flimble.Platform;

namespace Flimble.Tests.Platform;

public sealed class InputTests : IDisposable
{
    private readonly EngineFixture f = new();

    public void Dispose() => f.Dispose();

    private InputState State => f.Engine.Input;

    /// <summary>
    /// Gives "" for no touches, and otherwise entries such as "0 Moved 50,60; 1 Began 70,80".
    /// </summary>
    private string Touches()
    {
        var list = Enumerable.Range(0, Input.TouchCount).Select(i => Input.GetTouch(i)).ToList();
        return string.Join("; ", list.Select(t => $"{t.FingerId} {t.Phase} {t.Position.X},{t.Position.Y}"));
    }

    [Fact]
    public void The_left_button_is_touch_zero_from_press_to_the_frame_after_release()
    {
        // Each row is one frame, and the phase follows from the row before: a held button at 10,20
        // and then 12,20 gives Moved, and the same place again gives Stationary. The release gives
        // Ended at its own point, 15,25, for a single frame.
        var script = new (bool Pressed, Vector2 At, string Expected)[]
        {
            (false, new(5, 5), ""),
            (true, new(10, 20), "0 Began 10,20"),
            (true, new(10, 20), "0 Stationary 10,20"),
            (true, new(12, 20), "0 Moved 12,20"),
            (true, new(12, 20), "0 Stationary 12,20"),
            (false, new(15, 25), "0 Ended 15,25"),
            (false, new(15, 25), ""),
            (true, new(1, 1), "0 Began 1,1"),
        };

        var seen = new List<string>();
        foreach (var (pressed, at, _) in script)
        {
            State.ReportPointer(at, pressed);
            f.Step();
            seen.Add(Touches());
        }

        Assert.Equal(script.Select(s => s.Expected), seen);
        Assert.Equal(new Vector2(1, 1), Input.PointerPosition);
    }

    [Fact]
    public void Scripted_touches_replace_the_pointer_for_one_frame()
    {
        State.ReportPointer(new Vector2(10, 10), pressed: true);
        f.Step();
        State.ScriptTouches(new Touch(0, TouchPhase.Moved, new(50, 60)), new Touch(1, TouchPhase.Began, new(70, 80)));
        f.Step();
        Assert.Equal("0 Moved 50,60; 1 Began 70,80", Touches());
        Assert.Equal(new Vector2(50, 60), Input.PointerPosition);

        // An empty script still counts as one: the frame has no touches although the pointer was
        // last reported held.
        State.ScriptTouches();
        f.Step();
        Assert.Equal("", Touches());

        // Then the pointer, still held, is back.
        State.ReportPointer(new Vector2(10, 10), pressed: true);
        // Stationary, not Began: the scripted frames do not end the press that was held before
        // them.
        f.Step();
        Assert.Equal("0 Stationary 10,10", Touches());
    }

    [Fact]
    public void A_key_is_down_only_in_the_frame_after_it_was_reported()
    {
        State.ReportKeyDown(Key.Escape);
        Assert.False(Input.KeyDown(Key.Escape));

        f.Step();
        Assert.True(Input.KeyDown(Key.Escape));
        Assert.False(Input.KeyDown(Key.Space));

        f.Step();
        Assert.False(Input.KeyDown(Key.Escape));
    }

    [Fact]
    public void Reset_releases_keys_down_and_keys_reported_for_the_next_frame()
    {
        State.ReportKeyDown(Key.W);
        f.Step();
        // W is down in this frame while Enter waits for the next, so Enter's release can be
        // checked only after another step.
        State.ReportKeyDown(Key.Enter);

        Input.Reset();
        Assert.False(Input.KeyDown(Key.W));
        f.Step();
        Assert.False(Input.KeyDown(Key.Enter));
    }

    [Fact]
    public void A_touch_outside_the_frame_touches_is_refused()
    {
        f.Step();
        Assert.Throws<ArgumentOutOfRangeException>(() => Input.GetTouch(0));
        Assert.Throws<ArgumentException>(() => State.ScriptTouches(new Touch[5]));
    }
}
