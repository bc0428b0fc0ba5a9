using Flimble.Platform;

namespace Flimble;

/// <summary>
/// The game's one link to the rewarded-break service. It starts the service once per launch,
/// turns a break watched to its end into the continue of a lost run, and hides the continue
/// button after the first outcome. It also opens the maker's two outside pages and keeps the
/// stored "AdsCounter". The first controller lives for the whole run, across scene loads; one
/// that comes with a later scene removes its own object.
/// </summary>
public sealed class AdsControl : Component
{
    public const string CounterKey = "AdsCounter";

    public static AdsControl Instance { get; private set; } = null!;

    public ShowOptions options = null!;

    /// <summary>The game identifier the service is started under; set in the scene.</summary>
    public string OrbelID_Android = "";

    /// <summary>The placement of the rewarded break; set in the scene.</summary>
    public string OrbelZoneID = "";

    public string facebookPageAddress = "";
    public string storeAppId = "";

    /// <summary>
    /// A break that has not reported back after this many seconds of real time is taken as
    /// failed, so a service that never answers cannot hold the game-over screen for ever.
    /// </summary>
    public float outcomeTimeoutSeconds = 30f;

    private PendingBreak? pending;

    protected override void OnCreate()
    {
        if (ActiveScene.FindAll<AdsControl>().Count >= 2)
        {
            Node.Destroy();
            return;
        }
        Instance = this;
        if (Advertisement.IsSupported) Advertisement.Initialize(OrbelID_Android, testMode: false);
        options = new ShowOptions { ResultCallback = HandleShowResult };
        Node.KeepAcrossSceneLoads();
    }

    protected override void OnFrame() => pending?.CheckDeadline(Clock.RealTime);

    public bool GetRewardAvailable() => Advertisement.IsReady();

    /// <summary>Shows the rewarded placement; its outcome goes to <paramref name="_action"/>, once.</summary>
    public void PlayCallbackRewardVideo(Action<ShowResult> _action)
    {
        var outcome = new PendingBreak(_action, Clock.RealTime + outcomeTimeoutSeconds);
        pending = outcome;
        Advertisement.Show(OrbelZoneID, new ShowOptions { ResultCallback = outcome.Report });
    }

    /// <summary>
    /// The continue button of the game-over screen. With no break to show the offer goes, as
    /// after a break that failed; the run stays lost and can still be played again.
    /// </summary>
    public void OfferContinue()
    {
        if (pending is { IsOpen: true, RunStillLost: true }) return;
        if (!GetRewardAvailable())
        {
            Log.Line("ads: no break can be shown now, so this run cannot be continued");
            HandleShowResult(ShowResult.Failed);
            return;
        }
        PlayCallbackRewardVideo(HandleShowResult);
    }

    private void HandleShowResult(ShowResult result)
    {
        if (result == ShowResult.Finished) Globals.menu.StartFromControlPoint();
        if (result is ShowResult.Failed or ShowResult.Skipped or ShowResult.Finished)
            Globals.menu.btnRewarded.Node.SetActive(false);
        else
            Log.Line($"ads: the break ended with an outcome no service gives ({(int)result}); nothing changes");
    }

    public void ShowRewardVideo() => Log.Line("Ads Comment Added");

    /// <summary>Counts 1, 2, 0, 1, 2, 0, … in the store, with a log line on every third call.</summary>
    public void showAds()
    {
        var n = Prefs.HasKey(CounterKey) ? Prefs.GetInt(CounterKey) : 0;
        if (n < 2)
        {
            Prefs.SetInt(CounterKey, n + 1);
            return;
        }
        Log.Line("Ads Comment Added");
        Prefs.SetInt(CounterKey, 0);
    }

    public void ShowFB() => Browser.Open(facebookPageAddress);

    public void RateMyGame() => Browser.Open(OpenerAddress.StoreWebPrefix + storeAppId);
}
