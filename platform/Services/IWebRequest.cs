namespace Flimble.Platform;

/// <summary>A GET in flight. The game polls it once per frame on its own thread.</summary>
public interface IWebRequest : IDisposable
{
    bool IsDone { get; }

    /// <summary>A network failure, a time-out, an over-long answer or a status of 400 or above.</summary>
    bool Failed { get; }

    string Text { get; }
    string? Error { get; }
}
