/*
 * Checks what the player sees and presses around play: settings, back key, progress bar, captions,
 * sparks, score pop-ups and the layout of the canvas. Tests start a HeadlessGame, step a frame to
 * generate the level, then act by taps, keys or direct calls and read the outcome from Globals,
 * Clock, Audio or the stored preferences. Timed effects are followed in frames of 1/60 s. The last
 * two tests compare other ways of laying out the canvas with UiLayout.Walk, which they take as the
 * reference.
 */
using System.Numerics;
using Flimble.Platform;

namespace Flimble.Tests.Game;

/// <summary>The menu, the settings, the back key, the progress bar, the captions, sparks and pop-ups.</summary>
public class InterfaceTests
{
    /// <summary>
    /// The stored value is the opposite of the argument: muting stores 0, for sound off, and
    /// unmuting stores 1.
    /// </summary>
    [Theory]
    [InlineData(true, 0f, 0)]
    [InlineData(false, 1f, 1)]
    public void Mute_sets_the_volume_and_stores_the_setting(bool mute, float volume, int stored)
    {
        using var game = new HeadlessGame();
        game.Step();
        Globals.menu.Mute(mute);
        game.Step();
        Assert.Equal(volume, Audio.Volume);
        Assert.Equal(stored, Globals.settings_Sound);
        Assert.Equal(stored, game.Prefs.GetInt("Settings_Sound"));
    }

    [Fact]
    public void The_switches_swap_to_their_partner_and_the_settings_survive_a_restart()
    {
        // Both games share this folder, which is what makes the second one a restart. The first is
        // disposed before the second opens, and the folder goes after both.
        var folder = Directory.CreateTempSubdirectory("flimble-ui-").FullName;
        using (var game = new HeadlessGame(folder))
        {
            game.Step();
            var menu = Globals.menu;
            game.Click(menu.btnSoundOn);
            Assert.False(menu.btnSoundOn.Node.ActiveSelf);
            Assert.True(menu.btnSoundOff.Node.ActiveSelf);
            game.Click(menu.btnShadowsOn);
            Assert.False(menu.shadowCamera.ActiveSelf);
            Assert.True(menu.btnShadowsOff.Node.ActiveSelf);
            Assert.Equal(0, game.Prefs.GetInt("Settings_Shadows"));
        }
        using (var again = new HeadlessGame(folder))
        {
            again.Step();
            // Nothing was tapped in this second game, so the silence and the hidden shadows come
            // from the stored settings.
            Assert.Equal(0f, Audio.Volume);
            Assert.True(Globals.menu.btnSoundOff.Node.ActiveSelf);
            Assert.False(Globals.menu.shadowCamera.ActiveSelf);
            again.Click(Globals.menu.btnShadowsOff);
            Assert.True(Globals.menu.shadowCamera.ActiveSelf);
            Assert.Equal(1, again.Prefs.GetInt("Settings_Shadows"));
        }
        Directory.Delete(folder, true);
    }

    [Fact]
    public void Show_closes_the_panels_and_hide_takes_the_best_score_too()
    {
        using var game = new HeadlessGame();
        game.Step();
        var menu = Globals.menu;
        game.Click(menu.menuContainer.Find("SettingsButton")!.Require<Button>());
        Assert.True(menu.settingsContainer.ActiveSelf);
        // Show closes the settings panel but leaves the menu itself up.
        menu.Show();
        Assert.False(menu.settingsContainer.ActiveSelf);
        Assert.True(menu.menuContainer.ActiveSelf);
        menu.Hide();
        Assert.True(Menu.isHided);
        Assert.False(menu.menuContainer.ActiveSelf);
        Assert.False(menu.txtBest.Node.ActiveSelf);
        // Hide took the best score away together with the menu; BestShow brings its value back
        // without a call to Show.
        menu.BestShow();
        Assert.True(menu.txtPlayerBestValue.Node.ActiveSelf);
    }

    [Fact]
    public void The_back_key_opens_and_closes_the_exit_screen_and_freezes_the_game_meanwhile()
    {
        using var game = new HeadlessGame();
        game.Step();
        game.PressKey(Key.Escape);
        Assert.True(Globals.menu.exitScreen.ActiveSelf);
        Assert.Equal((0f, State.pause), (Clock.TimeScale, Globals.gameState));
        // Game time is scaled, so at scale 0 ten frames pass without moving it.
        var t = Clock.GameTime;
        game.Step(10);
        Assert.Equal(t, Clock.GameTime);
        game.PressKey(Key.Escape);
        Assert.False(Globals.menu.exitScreen.ActiveSelf);
        Assert.Equal((1f, State.game), (Clock.TimeScale, Globals.gameState));

        // The exit screen's own buttons: back closes it, quit asks the host to stop.
        game.PressKey(Key.Escape);
        game.Click(Globals.menu.exitScreen.Find("Back")!.Require<Button>());
        Assert.False(Globals.menu.exitScreen.ActiveSelf);
        game.PressKey(Key.Escape);
        game.Click(Globals.menu.exitScreen.Find("Quit")!.Require<Button>());
        // Quitting raises a flag for the host to act on, so the test can still read the engine
        // afterwards.
        Assert.True(game.Engine.QuitRequested);
    }

    [Fact]
    public void Twice_on_the_game_over_screen_the_back_key_leaves_the_state_at_game_but_the_ball_still()
    {
        using var game = new HeadlessGame();
        game.Step();
        Globals.level.GameOver();
        var ball = Globals.player.Node.Position;
        // The first press opens the exit screen over the game-over screen; the second closes it
        // and sets the state to game although the run is lost. The state alone therefore does not
        // tell whether the ball moves.
        game.PressKey(Key.Escape);
        game.PressKey(Key.Escape);
        game.Step(30);
        Assert.Equal(State.game, Globals.gameState);
        Assert.True(Globals.menu.gameOverScreen.ActiveSelf);
        Assert.Equal(ball, Globals.player.Node.Position);
    }

    [Fact]
    public void The_back_key_answers_the_rate_prompt_later_instead_of_opening_the_exit_screen()
    {
        using var game = new HeadlessGame();
        game.Step();
        var prompt = Globals.menu.rateThis.container;
        prompt.SetActive(true);
        // The prompt is shown and the game paused by hand, so the key has a pause to lift: scale
        // and state must both be back to play below.
        GamePause.Set(paused: true);
        game.PressKey(Key.Escape);
        Assert.False(prompt.ActiveSelf);
        Assert.False(Globals.menu.exitScreen.ActiveSelf);
        Assert.Equal((1f, State.game), (Clock.TimeScale, Globals.gameState));
    }

    /// <summary>
    /// The value is the ball's depth over the bucket's, held within 0 and 1: -25 / -50 gives 0.5, a
    /// ball above zero gives 0 and one below the bucket gives 1. The label does not round to
    /// nearest: -0.01 / -50 is 0.02 percent and already reads 1%.
    /// </summary>
    [Theory]
    [InlineData(1.67f, -50f, " 0%", 0f)]
    [InlineData(-0.01f, -50f, " 1%", 0.0002f)]
    [InlineData(-50f, -50f, " 100%", 1f)]
    [InlineData(-60f, -50f, " 100%", 1f)]
    [InlineData(-25f, -50f, " 50%", 0.5f)]
    public void The_progress_bar_follows_the_lowest_point_of_the_ball(float ballY, float bucketY, string label, float value)
    {
        using var game = new HeadlessGame();
        game.Step();
        Globals.level.levelIsComplete = true; // keep the ball where the test puts it
        Globals.level.bucket.Position = new Vector3(0, bucketY, -1);
        // The bucket is placed before the reset and the ball after it, so the next frame's reading
        // rests on these two heights.
        Globals.sliderProgress.ResetProgress();
        Globals.player.Node.Position = new Vector3(0, ballY, 0);
        game.Step();
        Assert.Equal(label, Globals.menu.txtSliderProgress.Text);
        Assert.Equal(value, Globals.menu.sliderLevel.Require<Slider>().Value, 4);

        // A ball that bounces back up does not lower the bar.
        Globals.player.Node.Position = new Vector3(0, ballY + 5f, 0);
        game.Step();
        Assert.Equal(label, Globals.menu.txtSliderProgress.Text);
    }

    /// <summary>
    /// Ukrainian and Belarusian share the Russian caption, while German, which has no caption of
    /// its own, falls back to English.
    /// </summary>
    [Theory]
    [InlineData("en", "BEST")]
    [InlineData("de", "BEST")]
    [InlineData("ru", "РЕКОРД")]
    [InlineData("uk", "РЕКОРД")]
    [InlineData("be", "РЕКОРД")]
    public void Captions_follow_the_system_language(string language, string best)
    {
        using var game = new HeadlessGame(language: language);
        game.Step();
        Assert.Equal(best, Globals.menu.txtBest.Text);
        Assert.Equal(best, Globals.menu.txtBest.Node.Require<Lang>().mainString);
    }

    [Fact]
    public void A_backslash_n_in_a_caption_breaks_the_line_and_a_lang_without_label_stays_empty()
    {
        // Left unstarted so that the nodes below are in the scene before its creation steps run;
        // Start then resolves their captions.
        using var game = new HeadlessGame(start: false);
        var node = game.Scene.CreateNode("Caption");
        node.Add<Label>();
        var lang = node.Add<Lang>();
        // In C# this is a backslash followed by the letter n, two characters, which the caption
        // must turn into one line break.
        lang.eng = "one\\ntwo";
        var bare = game.Scene.CreateNode("Bare").Add<Lang>();
        bare.eng = "text";
        game.Start();
        Assert.Equal("one\ntwo", lang.mainString);
        Assert.Equal("one\ntwo", node.Require<Label>().Text);
        // The source field is rewritten too, not just the text shown.
        Assert.Equal("one\ntwo", lang.eng);
        // Without a Label on its node the component leaves mainString empty, although eng has
        // text.
        Assert.Equal("", bare.mainString);
        // Every caption of the scene has both languages.
        Assert.All(game.Scene.AllNodes().SelectMany(n => n.GetAll<Lang>()).Where(l => l.Node.Get<Label>() is not null && l.eng != "" && l.Node.Path.StartsWith("Canvas")),
            l => Assert.NotEqual("", l.rus));
    }

    [Fact]
    public void A_score_pop_up_grows_fades_rises_and_goes_within_a_second()
    {
        using var game = new HeadlessGame();
        game.Step();
        Board.OpenStart();
        game.StepUntil("a score pop-up to show", () => Globals.canvas.Node.Children.Any(n => n.Name == "ScoreEffect"));
        var popUp = Globals.canvas.Node.Children.First(n => n.Name == "ScoreEffect");
        Assert.Equal("+1  ", popUp.Require<Label>().Text);
        game.Step();
        var effect = popUp.Require<ScoreEffect>();
        var start = effect.startTime;
        var y0 = popUp.LocalPosition.Y;
        game.StepUntil("the pop-up's first eighth of a second", () => Clock.GameTime - start >= 0.125f);
        // Growth is over after 0.125 s, long before the fade ends at half a second.
        Assert.Equal(1f, popUp.LocalScale.X, 4);
        game.StepUntil("the pop-up's first half second", () => Clock.GameTime - start >= 0.5f);
        Assert.Equal(0f, popUp.Require<Label>().Color.A, 4);
        var frames = game.StepUntil("the faded pop-up to go", () => popUp.IsDestroyed, 60);
        // The pop-up is invisible by now but lives until a full second, so about 30 more frames
        // pass before it is destroyed.
        Assert.InRange(frames, 29, 32);
        // 5.5 * 55 is 302.5 canvas units, the least it must have risen over its life.
        Assert.True(popUp.LocalPosition.Y - y0 > 5.5f * 55);
    }

    [Fact]
    public void Every_bounce_sprays_five_sparks_that_fade_and_go_after_a_second()
    {
        using var game = new HeadlessGame();
        // The first frame generates the level; by the second the ball has bounced once on the
        // start platform.
        game.Step(2);
        // Held as an array so that the later checks follow these same five sparks and not those of
        // later bounces.
        var sparks = game.Scene.Roots.Where(n => n.Name == "Spark" && !n.IsDestroyed).ToArray();
        Assert.Equal(5, sparks.Length);
        Assert.All(sparks, s => Assert.InRange(s.LocalScale.X, 0.03f, 0.04f));
        game.Step(30);
        // Half of the one-second life is gone, so the opacity is near 0.5.
        Assert.All(sparks, s => Assert.InRange(s.Require<SpriteRenderer>().Color.A, 0.4f, 0.6f));
        // 30 + 32 makes 62 frames, just past the second after which the sparks destroy themselves.
        game.Step(32);
        Assert.All(sparks, s => Assert.True(s.IsDestroyed));
    }

    [Theory]
    [InlineData("")]
    [InlineData("level complete")]
    [InlineData("game over")]
    [InlineData("rate prompt")]
    public void One_interface_node_is_placed_alone_where_the_whole_walk_places_it(string screen)
    {
        // The autoplayer taps buttons through the lone placing; a player's eye goes by the walk.
        using var game = new HeadlessGame();
        game.Step();
        var menu = Globals.menu;
        switch (screen)
        {
            case "level complete": menu.levelCompleteScreen.SetActive(true); break;
            case "game over": Globals.level.GameOver(); break;
            case "rate prompt": menu.rateThis.container.SetActive(true); break;
        }
        var canvas = Globals.canvas;
        // Building the dictionary would throw if the walk gave a node twice, so this also shows
        // that it lists each node once.
        var walked = UiLayout.Walk(canvas).ToDictionary(i => i.Node, i => i.Rect);

        var placed = 0;
        foreach (var node in canvas.Node.SelfAndDescendants())
        {
            var found = UiLayout.TryPlace(canvas, node, out var rect);
            // The two must agree on absence as well: a node the walk leaves out must be refused by
            // TryPlace.
            Assert.Equal(walked.ContainsKey(node), found);
            if (!found) continue;
            Assert.Equal(walked[node], rect);
            placed++;
        }
        // Equal counts show that the walk lists no node from outside the canvas's tree.
        Assert.Equal(walked.Count, placed);
        // The ball belongs to the world and not to the canvas, so there is no place to give it.
        Assert.False(UiLayout.TryPlace(canvas, Globals.player.Node, out _));
    }

    [Fact]
    public void The_interface_laid_out_into_a_kept_list_matches_the_walk()
    {
        using var game = new HeadlessGame();
        game.Step();
        Globals.level.GameOver();
        var items = new List<UiItem>();
        UiLayout.Collect(Globals.canvas, items);
        // Compares the items in order, so Collect must keep the walk's sequence and not just its
        // contents.
        Assert.Equal(UiLayout.Walk(Globals.canvas), items);
        // Keeps the comparison from passing on two empty lists, and shows that the game-over
        // screen is laid out without a further frame.
        Assert.Contains(items, i => i.Node == Globals.menu.btnRewarded.Node);
    }
}
