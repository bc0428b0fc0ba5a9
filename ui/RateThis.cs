using Flimble.Platform;

namespace Flimble;

/// <summary>
/// Asks for a rating now and then: on the third launch, then on every fourth (7, 11, …), for as
/// long as the player has neither rated nor said no for good. Play stands still while it is up.
/// The launches are counted in the store under "RateThisCounter"; once that is zero or below,
/// the question is never put again.
/// </summary>
public sealed class RateThis : Component
{
    /// <summary>What "rate now" and "never" store: no prompt on any later launch.</summary>
    public const int NeverAgain = -1;

    public Node container = null!;

    /// <summary>The application's store identifier; the store page opened is made from it.</summary>
    public string storeIdentifier = "com.flimble.game";

    /// <summary>The store page that "rate now" opens, fixed when the prompt is created.</summary>
    public string rateURL = "";

    private static int counter;

    protected override void OnCreate() => rateURL = OpenerAddress.StoreAppPrefix + storeIdentifier;

    protected override void OnFirstFrame()
    {
        if (!Prefs.HasKey(ProgressKeys.RateThisCounter))
        {
            Prefs.SetInt(ProgressKeys.RateThisCounter, 1);
            counter = 1;
            return;
        }
        counter = Prefs.GetInt(ProgressKeys.RateThisCounter);
        if (counter < 1) return;
        counter++;
        Prefs.SetInt(ProgressKeys.RateThisCounter, counter);
        // The counter is now this launch's number: ask on launches 3, 7, 11, …
        if (Numeric.RoundHalfEven(Numeric.WrapAround(counter, 4)) == 3) Show();
    }

    private void Show()
    {
        container.SetActive(true);
        GamePause.Set(paused: true);
    }

    /// <summary>Never asks again, closes the prompt and opens the game's store page.</summary>
    public void RateNow()
    {
        Prefs.SetInt(ProgressKeys.RateThisCounter, NeverAgain);
        Close();
        Browser.Open(rateURL);
    }

    /// <summary>Closes the prompt for now; it comes again on a later launch.</summary>
    public void RateLater() => Close();

    /// <summary>Never asks again and closes the prompt.</summary>
    public void RateNever()
    {
        Prefs.SetInt(ProgressKeys.RateThisCounter, NeverAgain);
        Close();
    }

    private void Close()
    {
        container.SetActive(false);
        GamePause.Set(paused: false);
    }
}
