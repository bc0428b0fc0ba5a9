/*
 * Checks the advertising controller as it lives inside a running headless game, not as a lone
 * object. Each test builds its own game, sometimes around a scripted reward service, steps it so
 * that start-up code runs, then reads the static AdsControl.Instance and Globals. Two tests load
 * scenes to check which controller survives; the others call the controller and read the stored
 * counter, the log and the browser's list of opened pages.
 */
using Flimble.Content;
using Flimble.Platform;

namespace Flimble.Tests.Game;

/// <summary>The advertising controller: its start-up, its one instance across scene loads, its counter and its pages.</summary>
public sealed class AdsControlTests
{
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void The_service_is_started_once_under_the_scene_identifier_where_it_is_supported(bool supported, int starts)
    {
        var service = new ScriptedRewardedVideo { IsSupported = supported };
        using var game = new HeadlessGame(rewardedVideo: service);
        // Three frames, not one, so that a service started again on a later frame would push the
        // count above 1.
        game.Step(3);
        Assert.Equal(starts, service.Starts);
        if (supported)
        {
            Assert.Equal("flimble-desktop", service.GameId);
            Assert.False(service.TestMode);
        }
        // These checks hold in both cases: an unsupported service is not started, but the
        // controller still registers itself and its result callback.
        Assert.Same(AdsControl.Instance, game.Node("ADS_Manager").Require<AdsControl>());
        Assert.NotNull(AdsControl.Instance.options.ResultCallback);
    }

    [Fact]
    public void A_controller_that_comes_with_a_scene_loaded_beside_removes_its_own_object()
    {
        var service = new ScriptedRewardedVideo();
        using var game = new HeadlessGame(rewardedVideo: service);
        game.Step();
        var first = AdsControl.Instance;

        AdsControl? second = null;
        // Built under the same node name as the first, so only the order of arrival separates the
        // two.
        game.Engine.LoadSceneBeside(scene => second = scene.CreateNode("ADS_Manager").Add<AdsControl>());
        game.Step();

        Assert.True(second!.Node.IsDestroyed);
        Assert.False(first.Node.IsDestroyed);
        Assert.Same(first, AdsControl.Instance);
        Assert.Equal(1, service.Starts);
    }

    [Fact]
    public void The_first_controller_outlives_a_new_load_of_the_game_and_still_continues_its_runs()
    {
        using var game = new HeadlessGame();
        game.Step();
        var first = AdsControl.Instance;
        var firstCanvas = Globals.canvas;

        game.Engine.LoadScene(GameScene.Build);
        game.Step();

        Assert.True(firstCanvas.Node.IsDestroyed);
        Assert.False(first.Node.IsDestroyed);
        Assert.Same(first, AdsControl.Instance);
        // The global must point at the kept controller after the reload, or the new screens would
        // talk to a destroyed node.
        Assert.Same(first.Node, Globals.adsController.Node);
        Assert.Single(game.Scene.FindAll<AdsControl>());

        // The kept controller works on the newly loaded screens.
        game.LoseTheRunOnRow(9);
        game.Click(Globals.menu.btnRewarded);
        // Seven seconds leaves room for the five-second break before the run goes on.
        game.StepUntil("the run to go on", () => Globals.gameState == State.game, 7 * HeadlessGame.FramesPerSecond);
        Assert.Equal("Rewarded_Row", Globals.level.currentRow!.Node.Name);
    }

    [Theory]
    [InlineData(null, 1, false)]
    [InlineData(1, 2, false)]
    [InlineData(2, 0, true)]
    [InlineData(5, 0, true)]
    [InlineData(-3, -2, false)]
    public void Show_ads_counts_one_two_nought_with_a_log_line_every_third_call(int? stored, int next, bool logs)
    {
        using var game = new HeadlessGame();
        // The null case leaves the key unset, which then counts like a stored 0 and gives 1. A
        // stored 2 would become 3, so it wraps to 0 and logs; 5 wraps the same way, while -3
        // simply moves up to -2.
        if (stored is { } n) game.Prefs.SetInt(AdsControl.CounterKey, n);
        AdsControl.Instance.showAds();
        Assert.Equal(next, game.Prefs.GetInt(AdsControl.CounterKey));
        Assert.Equal(logs, game.Log.Lines.Contains("Ads Comment Added"));
    }

    [Fact]
    public void The_pages_open_in_the_browser_and_the_comment_line_is_logged()
    {
        using var game = new HeadlessGame();
        var ads = AdsControl.Instance;
        var linesBefore = game.Log.Lines.Count;
        ads.ShowFB();
        ads.RateMyGame();
        ads.ShowRewardVideo();
        Assert.Equal(["https://www.facebook.com/flimblegame", "https://play.google.com/store/apps/details?id=com.flimble.game"], game.Browser.Opened);
        // Lines logged during start-up are skipped. Both lists are compared whole, so an extra
        // page or an extra log line from any of the three calls fails the test.
        Assert.Equal(["Ads Comment Added"], game.Log.Lines.Skip(linesBefore));
    }
}
