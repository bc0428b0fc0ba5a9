namespace Flimble.Platform;

/// <summary>
/// A service that plays rewarded breaks: the player watches one to its end and earns something.
/// On the desktop it is the break the game draws itself (<see cref="DrawnBreakService"/>); tests
/// script the outcomes (<see cref="ScriptedRewardedVideo"/>).
/// </summary>
public interface IRewardedVideo
{
    /// <summary>Whether this machine can play breaks at all.</summary>
    bool IsSupported { get; }

    /// <summary>Starts the service under the game's identifier; asked once per launch.</summary>
    void Start(string gameId, bool testMode);

    /// <summary>Whether a break can be shown now on the default placement.</summary>
    bool IsReady();

    /// <summary>True from a show until its outcome has been reported.</summary>
    bool IsShowing { get; }

    /// <summary>
    /// Shows a placement. Once the break has closed, the options' callback is called once with
    /// how it ended, on the game's thread, in a later frame than this call unless it fails at once.
    /// </summary>
    void Show(string placementId, ShowOptions options);
}
