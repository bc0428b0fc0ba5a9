/*
 * Checks that level, points and best score are restored only when the hash stored beside them
 * matches, while sound and shadows are restored without such a check. Most tests write prefs.json
 * into a temporary folder, open a HeadlessGame on it and step a frame, after which the static
 * Globals, the menu, the log and the file show the outcome. Successive games share Globals, so its
 * values speak for the game under test only once that game has stepped.
 */
using System.Text.Json;
using Flimble.Content;
using Flimble.Platform;

namespace Flimble.Tests.Game;

/// <summary>Start-up with an empty, a saved and a tampered store; what lands in prefs.json.</summary>
public class ProgressTests
{
    // The scene's own salt: the global one is set only once some test has built a scene, and this
    // is worked out before the game under test is built.
    private static string HashText(string level, string points, string best) =>
        Sys.MD5(level + points + best + "1" + GameScene.ProgressSalt);

    /// <summary>
    /// Parses the file itself instead of asking the game, so the assertions see what reached the
    /// disk.
    /// </summary>
    private static Dictionary<string, JsonElement> StoredFile(string dataDirectory) =>
        JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(File.ReadAllText(Path.Combine(dataDirectory, "prefs.json")))!;

    private static void WriteStore(string dataDirectory, object values) =>
        File.WriteAllText(Path.Combine(dataDirectory, "prefs.json"), JsonSerializer.Serialize(values));

    /// <summary>
    /// Builds a save whose hash matches unless one is passed in. Only level, points and best go
    /// into the hash, so sound and shadows can take any value and the save still passes. The result
    /// is declared as object but is a Dictionary, which callers cast back to change or drop a key.
    /// </summary>
    private static object SavedStore(int level, int points, int best, int sound = 1, int shadows = 1, string? hash = null) => new Dictionary<string, object>
    {
        ["SystemCounter"] = 1,
        ["CurrentLevel"] = level,
        ["PlayerPoints"] = points,
        ["PlayerBest"] = best,
        ["Settings_Sound"] = sound,
        ["Settings_Shadows"] = shadows,
        ["Hash"] = hash ?? HashText(level.ToString(), points.ToString(), best.ToString()),
    };

    [Fact]
    public void The_scene_sets_a_salt_of_127_printable_characters_and_nothing_shorter_is_taken()
    {
        using var game = new HeadlessGame();
        Assert.Equal(GameScene.ProgressSalt, GameSettings.ProgressSalt);
        Assert.Equal(127, GameSettings.ProgressSalt.Length);
        Assert.All(GameSettings.ProgressSalt, c => Assert.InRange(c, ' ', '~'));

        // The first call passes 126 characters. The second brings the length back to 127 with a
        // line feed, which lies outside the range from space to tilde, so it is refused for its
        // content and not its length.
        Assert.Throws<ArgumentException>(() => GameSettings.UseProgressSalt(GameScene.ProgressSalt[1..]));
        Assert.Throws<ArgumentException>(() => GameSettings.UseProgressSalt(GameScene.ProgressSalt[1..] + "\n"));
        Assert.Equal(GameScene.ProgressSalt, GameSettings.ProgressSalt);
    }

    /// <summary>A save as an earlier build of the game wrote it: the salt must not change under it.</summary>
    [Fact]
    public void A_save_written_by_an_earlier_build_still_checks()
    {
        var folder = Directory.CreateTempSubdirectory("flimble-old-save-").FullName;
        // The hash is a fixed literal, not the output of HashText. HashText follows
        // GameScene.ProgressSalt, so tests built on it would still pass after a change of salt,
        // while this one would fail because existing saves would be reset.
        WriteStore(folder, SavedStore(9, 366, 58, hash: "9eec1fb5bc4c23a54767ca9ab30fc73d"));
        using var game = new HeadlessGame(folder);
        game.Step();

        Assert.DoesNotContain("FAIL! Settings Restored", game.Log.Lines);
        Assert.Equal((9, 366, 58), (Globals.currentLevel, Globals.playerPoints, Globals.playerBest));
        Directory.Delete(folder, true);
    }

    [Fact]
    public void A_first_run_writes_the_first_run_values_and_their_hash()
    {
        using var game = new HeadlessGame();
        game.Step();

        var stored = StoredFile(game.DataDirectory);
        Assert.Equal(1, stored["SystemCounter"].GetInt32());
        Assert.Equal(1, stored["CurrentLevel"].GetInt32());
        Assert.Equal(0, stored["PlayerPoints"].GetInt32());
        Assert.Equal(0, stored["PlayerBest"].GetInt32());
        Assert.Equal(1, stored["Settings_Sound"].GetInt32());
        Assert.Equal(1, stored["Settings_Shadows"].GetInt32());
        // With level 1, no points and no best score, the hashed text is 1001 followed by the salt.
        Assert.Equal(HashText("1", "0", "0"), stored["Hash"].GetString());
        Assert.Matches("^[0-9a-f]{32}$", stored["Hash"].GetString()!);

        Assert.Equal("1", Globals.menu.txtCurrentLevel.Text);
        Assert.Equal("2", Globals.menu.txtNextLevel.Text);
        Assert.Equal("0", Globals.menu.txtPlayerBestValue.Text);
        Assert.Equal(State.game, Globals.gameState);
        // The logged scheme is one below the level in these tests: level 1 gives 0, level 7 gives
        // 6 and level 12 gives 11.
        Assert.Contains("Color Scheme: 0", game.Log.Lines);
    }

    [Fact]
    public void Saved_progress_survives_a_restart_and_is_hashed_as_plain_decimals()
    {
        var folder = Directory.CreateTempSubdirectory("flimble-save-").FullName;
        using (var game = new HeadlessGame(folder))
        {
            game.Step();
            Globals.currentLevel = 12;
            Globals.playerPoints = 340;
            Globals.playerBest = 95;
            Globals.SaveLevel();
            Globals.SavePoints();
            game.Step();
            // Read while the first game is still open, so the save has to reach the disk during
            // play and not only on disposal. The hashed text starts with 12340951, with no
            // separators or padding.
            Assert.Equal(HashText("12", "340", "95"), StoredFile(folder)["Hash"].GetString());
        }

        using (var again = new HeadlessGame(folder))
        {
            again.Step();
            Assert.Equal(12, Globals.currentLevel);
            Assert.Equal(340, Globals.playerPoints);
            Assert.Equal(95, Globals.playerBest);
            Assert.Equal("12", Globals.menu.txtCurrentLevel.Text);
            Assert.Equal("13", Globals.menu.txtNextLevel.Text);
            Assert.DoesNotContain("FAIL! Settings Restored", again.Log.Lines);
            Assert.Contains("Color Scheme: 11", again.Log.Lines);
        }
        Directory.Delete(folder, true);
    }

    [Fact]
    public void Hand_raised_points_reset_the_progress_but_keep_the_settings()
    {
        var folder = Directory.CreateTempSubdirectory("flimble-tamper-").FullName;
        var store = (Dictionary<string, object>)SavedStore(9, 120, 40, sound: 0, shadows: 0);
        // The points change after SavedStore has computed the hash for 9, 120 and 40, so the
        // stored hash no longer fits.
        store["PlayerPoints"] = 99999;
        WriteStore(folder, store);

        using var game = new HeadlessGame(folder);
        game.Step();

        Assert.Contains("FAIL! Settings Restored", game.Log.Lines);
        Assert.Equal((1, 0, 0), (Globals.currentLevel, Globals.playerPoints, Globals.playerBest));
        Assert.Equal(("1", "2", "0"), (Globals.menu.txtCurrentLevel.Text, Globals.menu.txtNextLevel.Text, Globals.menu.txtPlayerBestValue.Text));
        // A first run stores 1 for both settings, so the zeros show that they came from the save
        // and outlived the reset.
        Assert.Equal((0, 0), (Globals.settings_Sound, Globals.settings_Shadows));
        Assert.Equal(0f, Audio.Volume);
        Assert.False(Globals.menu.shadowCamera.ActiveSelf);

        var stored = StoredFile(folder);
        Assert.Equal((1, 0, 0), (stored["CurrentLevel"].GetInt32(), stored["PlayerPoints"].GetInt32(), stored["PlayerBest"].GetInt32()));
        Assert.Equal(HashText("1", "0", "0"), stored["Hash"].GetString());
        Assert.Equal(0, stored["Settings_Sound"].GetInt32());
        Directory.Delete(folder, true);
    }

    /// <summary>
    /// Each row takes a valid save of level 5 with 10 points and best 10 and spoils one thing. The
    /// changed level and the missing points keep the old hash, which no longer agrees with them.
    /// The capitals row has the right digest in the wrong case, which pins the comparison as
    /// case-sensitive.
    /// </summary>
    public static TheoryData<string, object> Tampered => new()
    {
        { "level changed", new Dictionary<string, object>((Dictionary<string, object>)SavedStore(5, 10, 10)) { ["CurrentLevel"] = 30 } },
        { "hash missing", new Dictionary<string, object>((Dictionary<string, object>)SavedStore(5, 10, 10)).Where(p => p.Key != "Hash").ToDictionary() },
        { "hash in capitals", SavedStore(5, 10, 10, hash: HashText("5", "10", "10").ToUpperInvariant()) },
        { "points key missing", new Dictionary<string, object>((Dictionary<string, object>)SavedStore(5, 10, 10)).Where(p => p.Key != "PlayerPoints").ToDictionary() },
    };

    [Theory]
    [MemberData(nameof(Tampered))]
    public void Any_progress_that_does_not_match_its_hash_is_reset(string why, object store)
    {
        var folder = Directory.CreateTempSubdirectory("flimble-tamper-").FullName;
        WriteStore(folder, store);
        using var game = new HeadlessGame(folder);
        game.Step();
        Assert.True(game.Log.Lines.Contains("FAIL! Settings Restored"), why);
        Assert.Equal(1, Globals.currentLevel);
        Directory.Delete(folder, true);
    }

    /// <summary>
    /// In these rows a value above zero means on and the others mean off: 2 and 5 act like 1, and
    /// -1 acts like 0. The volume becomes 0 or 1, so a stored 2 gives 1.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0f, false, true)]
    [InlineData(2, 1, 1f, true, true)]
    [InlineData(-1, 0, 0f, false, false)]
    [InlineData(1, 5, 1f, true, true)]
    public void Stored_settings_pass_the_check_and_set_the_volume_buttons_and_shadows(int sound, int shadows, float volume, bool soundOn, bool shadowsOn)
    {
        var folder = Directory.CreateTempSubdirectory("flimble-settings-").FullName;
        WriteStore(folder, SavedStore(7, 20, 8, sound, shadows));
        using var game = new HeadlessGame(folder);
        game.Step();

        Assert.DoesNotContain("FAIL! Settings Restored", game.Log.Lines);
        Assert.Equal(7, Globals.currentLevel);
        Assert.Equal(("7", "8"), (Globals.menu.txtCurrentLevel.Text, Globals.menu.txtNextLevel.Text));
        Assert.Contains("Color Scheme: 6", game.Log.Lines);
        Assert.Equal(volume, Audio.Volume);
        Assert.Equal(soundOn, Globals.menu.btnSoundOn.Node.ActiveSelf);
        Assert.Equal(!soundOn, Globals.menu.btnSoundOff.Node.ActiveSelf);
        Assert.Equal(shadowsOn, Globals.menu.btnShadowsOn.Node.ActiveSelf);
        Assert.Equal(!shadowsOn, Globals.menu.btnShadowsOff.Node.ActiveSelf);
        Assert.Equal(shadowsOn, Globals.menu.shadowCamera.ActiveSelf);
        Directory.Delete(folder, true);
    }

    [Fact]
    public void A_damaged_store_is_kept_aside_and_the_game_starts_fresh()
    {
        var folder = Directory.CreateTempSubdirectory("flimble-damaged-").FullName;
        // The text breaks off inside the hash string, so it is not valid JSON, and even the
        // readable level 4 must not be used.
        File.WriteAllText(Path.Combine(folder, "prefs.json"), "{\"CurrentLevel\": 4, \"Hash\": \"abc");
        using var game = new HeadlessGame(folder);
        game.Step(2);

        Assert.Equal(1, Globals.currentLevel);
        // Single fails on none as well as on several, so the damage must be logged once over both
        // frames.
        Assert.Single(game.Log.Lines, l => l.StartsWith("prefs:", StringComparison.Ordinal));
        Assert.Single(Directory.GetFiles(folder, "prefs.json.damaged-*"));
        Assert.Equal(1, StoredFile(folder)["SystemCounter"].GetInt32());
        Directory.Delete(folder, true);
    }
}
