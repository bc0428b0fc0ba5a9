using Flimble.Platform;

namespace Flimble;

/// <summary>
/// The shared hub. Its static fields hold the scene's main components, the saved counters, the
/// two settings and the game state for the whole run; every other component reaches the
/// others through it. It is created before everything else so that their creation steps can
/// read it.
/// </summary>
[CreationOrder(-100)]
public sealed class Globals : Component
{
    public static Player player = null!;
    public static Level level = null!;
    public static LevelControl levelControl = null!;
    public static Data data = null!;
    public static SliderProgress sliderProgress = null!;
    public static Menu menu = null!;
    public static Canvas canvas = null!;
    public static AdsController adsController = null!;
    public static Colors colors = new();

    public static int playerPoints;
    public static int playerBest;
    public static int gameState;
    public static int settings_Sound;
    public static int settings_Shadows;
    public static int currentLevel;

    protected override void OnCreate()
    {
        var scene = Node.Scene;
        player = Find(scene, "Player").Require<Player>();
        level = Find(scene, "Level").Require<Level>();
        levelControl = Find(scene, "Level").Require<LevelControl>();
        data = Find(scene, "MainController").Require<Data>();
        sliderProgress = Find(scene, "Canvas/Slider").Require<SliderProgress>();
        menu = Find(scene, "MainController").Require<Menu>();
        canvas = Find(scene, "Canvas").Require<Canvas>();
        adsController = Find(scene, "ADS_Manager").Require<AdsController>();
        colors = new Colors();
        Init();
    }

    protected override void OnFirstFrame() => level.Generate();

    /// <summary>Stores the points and the best score, then the hash over all three progress values.</summary>
    public static void SavePoints()
    {
        Prefs.SetInt(ProgressKeys.PlayerPoints, playerPoints);
        Prefs.SetInt(ProgressKeys.PlayerBest, playerBest);
        Prefs.SetString(ProgressKeys.Hash, ProgressHash.Of(currentLevel, playerPoints, playerBest));
    }

    /// <summary>Stores the level, then the hash over all three progress values.</summary>
    public static void SaveLevel()
    {
        Prefs.SetInt(ProgressKeys.CurrentLevel, currentLevel);
        Prefs.SetString(ProgressKeys.Hash, ProgressHash.Of(currentLevel, playerPoints, playerBest));
    }

    private void Init()
    {
        if (Prefs.HasKey(ProgressKeys.SystemCounter))
        {
            currentLevel = Prefs.GetInt(ProgressKeys.CurrentLevel);
            playerPoints = Prefs.GetInt(ProgressKeys.PlayerPoints);
            playerBest = Prefs.GetInt(ProgressKeys.PlayerBest);
            settings_Sound = Prefs.GetInt(ProgressKeys.SettingsSound);
            settings_Shadows = Prefs.GetInt(ProgressKeys.SettingsShadows);

            var soundOn = Sys.IntToBool(settings_Sound);
            var shadowsOn = Sys.IntToBool(settings_Shadows);
            menu.btnSoundOn.Node.SetActive(soundOn);
            menu.btnSoundOff.Node.SetActive(!soundOn);
            menu.btnShadowsOn.Node.SetActive(shadowsOn);
            menu.btnShadowsOff.Node.SetActive(!shadowsOn);

            if (ProgressHash.Of(currentLevel, playerPoints, playerBest) != Prefs.GetString(ProgressKeys.Hash))
                ResetSettings();

            if (!soundOn) Audio.Volume = 0f;
            if (!shadowsOn) menu.shadowCamera.SetActive(false);
        }
        else
        {
            Prefs.SetInt(ProgressKeys.SystemCounter, 1);
            Prefs.SetInt(ProgressKeys.CurrentLevel, 1);
            Prefs.SetInt(ProgressKeys.PlayerPoints, 0);
            Prefs.SetInt(ProgressKeys.PlayerBest, 0);
            Prefs.SetInt(ProgressKeys.SettingsSound, 1);
            Prefs.SetInt(ProgressKeys.SettingsShadows, 1);
            currentLevel = 1;
            playerPoints = 0;
            playerBest = 0;
            settings_Sound = 1;
            settings_Shadows = 1;
            Prefs.SetString(ProgressKeys.Hash, ProgressHash.Of(1, 0, 0));
        }

        menu.txtCurrentLevel.Text = currentLevel.ToString();
        menu.txtNextLevel.Text = (currentLevel + 1).ToString();
        menu.txtPlayerBestValue.Text = playerBest.ToString();
        level.ChangeColorScheme();
        gameState = State.game;
    }

    /// <summary>Puts tampered progress back to a first run's, keeping the settings.</summary>
    private static void ResetSettings()
    {
        Prefs.SetInt(ProgressKeys.CurrentLevel, 1);
        Prefs.SetInt(ProgressKeys.PlayerPoints, 0);
        Prefs.SetInt(ProgressKeys.PlayerBest, 0);
        currentLevel = 1;
        playerPoints = 0;
        playerBest = 0;
        Prefs.SetString(ProgressKeys.Hash, ProgressHash.Of(1, 0, 0));
        Log.Line("FAIL! Settings Restored");
    }

    private static Node Find(Scene scene, string nameOrPath) =>
        scene.Find(nameOrPath) ?? throw new InvalidOperationException($"the scene has no active object \"{nameOrPath}\"");
}
