namespace Flimble.Platform;

/// <summary>What goes with a request to show a placement: whom to tell how it ended.</summary>
public sealed class ShowOptions
{
    /// <summary>Called once, after the break has closed, with how it ended.</summary>
    public Action<ShowResult>? ResultCallback { get; init; }
}
