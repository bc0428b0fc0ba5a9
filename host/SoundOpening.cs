using System.Runtime.ExceptionServices;
using Flimble.Platform;

namespace Flimble;

/// <summary>
/// Opens the window's sound device on a thread of its own while the game plays (silent until it
/// is attached). A sound server that takes its time, or takes the connection and never answers,
/// holds the opening for as long as the sound library waits (a minute with PulseAudio); the game
/// that has ended does not wait for it past a moment, so its window, its save and its data folder
/// are let go at once, and a game started again right away finds its save free.
/// </summary>
internal sealed class SoundOpening
{
    // Long enough for an opening that was about to end (and the close that follows it, when the
    // game has already gone), far shorter than a sound server's time-out.
    private static readonly TimeSpan GraceAtTheEnd = TimeSpan.FromSeconds(2);

    private readonly Thread thread;
    private ExceptionDispatchInfo? failure;

    private SoundOpening(Action open)
    {
        thread = new Thread(() =>
        {
            try { open(); }
            catch (Exception e) { failure = ExceptionDispatchInfo.Capture(e); }
        })
        { IsBackground = true, Name = "Sound open" };
    }

    /// <summary>Starts <paramref name="open"/>, which attaches the device it opens wherever the game takes it from.</summary>
    public static SoundOpening Start(Action open)
    {
        var opening = new SoundOpening(open);
        opening.thread.Start();
        return opening;
    }

    /// <summary>
    /// Once the game has ended: waits a moment for an opening still under way, and throws what
    /// the opening threw. One still waiting after that is left to end with the process.
    /// </summary>
    public void Finish()
    {
        if (thread.Join(GraceAtTheEnd)) failure?.Throw();
    }
}
