/*
 * Follows a launch counter kept in the store: over the first seven launches the prompt shows at 3
 * and 7, and answering rate now or never sets the counter to -1, which ends the asking. LaunchOnce
 * is one full launch, from opening the game to disposing it, and returns a Launch snapshot.
 * Launches within a test share one folder, so their order and number decide what the next one
 * finds. xUnit builds a new instance for each test case, so each case begins with an empty folder.
 */
using Flimble.Content;
using Flimble.Platform;

namespace Flimble.Tests.Game;

/// <summary>The rate prompt over launches of the game in one data folder.</summary>
public sealed class RatePromptTests : IDisposable
{
    private const string StorePage = "market://details?id=com.flimble.game";

    private readonly string folder = Directory.CreateTempSubdirectory("flimble-rate-").FullName;

    public void Dispose() => Directory.Delete(folder, true);

    private sealed record Launch(bool Prompted, int Stored, IReadOnlyList<string> Opened);

    /// <summary>Starts the game once more in the folder, runs its first frames and gives the prompt its answer.</summary>
    private Launch LaunchOnce(Action<HeadlessGame, RateThis>? answer = null, Action<PrefsStore>? before = null)
    {
        if (before is not null)
        {
            // The store of the folder, written before the game opens it.
            using var setup = new HeadlessGame(folder, start: false);
            // The setup game is disposed at the end of this block, before the launch proper opens
            // the same folder.
            before(setup.Prefs);
        }
        using var game = new HeadlessGame(folder);
        game.Step(2);
        var rate = Globals.menu.rateThis;
        // Captured now, since answering closes the prompt.
        var prompted = rate.container.ActiveInHierarchy;
        if (prompted)
        {
            // Play stands still behind the prompt.
            Assert.Equal((0f, State.pause), (Clock.TimeScale, Globals.gameState));
            var ball = Globals.player.Node.Position;
            game.Step(20);
            Assert.Equal(ball, Globals.player.Node.Position);
            answer?.Invoke(game, rate);
            if (answer is not null)
            {
                Assert.False(rate.container.ActiveInHierarchy);
                Assert.Equal((1f, State.game), (Clock.TimeScale, Globals.gameState));
            }
        }
        // The counter is read after the answer, so rate now or never already shows as -1 here.
        return new Launch(prompted, game.Prefs.GetInt(ProgressKeys.RateThisCounter), game.Browser.Opened.ToList());
    }

    private static void Later(HeadlessGame game, RateThis rate) => game.Click(Button(rate, Hud.RateLaterButton));

    private static Button Button(RateThis rate, string path) => rate.container.Find(path)!.Require<Button>();

    [Fact]
    public void The_prompt_comes_on_the_third_and_seventh_launch_and_later_leaves_the_count_running()
    {
        // ToList runs the seven launches here, once and in order. Without it, each query below
        // would start seven more.
        var launches = Enumerable.Range(1, 7).Select(_ => LaunchOnce(Later)).ToList();

        Assert.Equal([1, 2, 3, 4, 5, 6, 7], launches.Select(l => l.Stored));
        Assert.Equal([3, 7], launches.Select((l, i) => (l, n: i + 1)).Where(x => x.l.Prompted).Select(x => x.n));
        Assert.All(launches, l => Assert.Empty(l.Opened));
    }

    public static TheoryData<string> Answers => new() { "RateNow", "Never" };

    [Theory]
    [MemberData(nameof(Answers))]
    public void Rate_now_and_never_store_minus_one_and_no_launch_asks_again(string button)
    {
        LaunchOnce();
        LaunchOnce();
        // The two launches before this brought the count to 2, so this is the one that prompts.
        var third = LaunchOnce((game, rate) => game.Click(Button(rate, "Card/" + button)));

        Assert.True(third.Prompted);
        Assert.Equal(-1, third.Stored);
        // Rate now opens the store page last, after the prompt has closed; never opens nothing.
        Assert.Equal(button == "RateNow" ? [StorePage] : [], third.Opened);
        // Range takes a start and a count, so this covers launches 4 to 11, the seventh among
        // them.
        var later = Enumerable.Range(4, 8).Select(_ => LaunchOnce(Later)).ToList();
        Assert.All(later, l => Assert.Equal((false, -1), (l.Prompted, l.Stored)));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    public void A_stored_zero_or_less_is_never_changed_and_never_asks(int stored)
    {
        // The value is planted before the first launch, and seven more follow, going past the
        // third and the seventh. A stored 0 stays 0, whereas a folder with no counter ends its
        // first launch at 1.
        var launches = new List<Launch> { LaunchOnce(before: prefs => prefs.SetInt(ProgressKeys.RateThisCounter, stored)) };
        launches.AddRange(Enumerable.Range(0, 7).Select(_ => LaunchOnce(Later)));
        Assert.All(launches, l => Assert.Equal((false, stored), (l.Prompted, l.Stored)));
    }

    [Fact]
    public void The_back_key_answers_later_and_the_exit_screen_stays_shut()
    {
        LaunchOnce();
        LaunchOnce();
        var third = LaunchOnce((game, _) =>
        {
            game.PressKey(Key.Escape);
            Assert.False(Globals.menu.exitScreen.ActiveSelf);
        });
        Assert.Equal((true, 3), (third.Prompted, third.Stored));
        Assert.Empty(third.Opened);
        // The count goes on from 3 to 4, so the back key leaves it running just as the later
        // button does.
        Assert.True(LaunchOnce(Later) is { Prompted: false, Stored: 4 });
    }
}
