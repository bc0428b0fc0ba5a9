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
        player = Find("Player").Require<Player>();
        level = Find("Level").Require<Level>();
        levelControl = Find("Level").Require<LevelControl>();
        data = Find("MainController").Require<Data>();
        sliderProgress = Find("Canvas/Slider").Require<SliderProgress>();
        menu = Find("MainController").Require<Menu>();
        canvas = Find("Canvas").Require<Canvas>();
        adsController = Find("ADS_Manager").Require<AdsController>();
        colors = new Colors();
        Init();
    }

    protected override void OnFirstFrame() => level.Generate();

    /// <summary>Stores the points and the best score, then the hash over all three progress values.</summary>
    public static void SavePoints()
    {
        Prefs.SetInt(ProgressKeys.PlayerPoints, playerPoints);
        Prefs.SetInt(ProgressKeys.PlayerBest, playerBest);
        StoreHash();
    }

    /// <summary>Stores the level, then the hash over all three progress values.</summary>
    public static void SaveLevel()
    {
        Prefs.SetInt(ProgressKeys.CurrentLevel, currentLevel);
        StoreHash();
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

            if (CurrentHash() != Prefs.GetString(ProgressKeys.Hash))
                ResetSettings();

            if (!SettingSwitches.IsOn(Setting.Sound)) Audio.Volume = 0f;
            if (!SettingSwitches.IsOn(Setting.Shadows)) menu.shadowCamera.SetActive(false);
        }
        else
        {
            Prefs.SetInt(ProgressKeys.SystemCounter, 1);
            SetFirstRunProgress();
            Prefs.SetInt(ProgressKeys.SettingsSound, 1);
            Prefs.SetInt(ProgressKeys.SettingsShadows, 1);
            settings_Sound = 1;
            settings_Shadows = 1;
            StoreHash();
        }

        menu.switches.Show();
        menu.txtCurrentLevel.Text = currentLevel.ToString();
        menu.txtNextLevel.Text = (currentLevel + 1).ToString();
        menu.txtPlayerBestValue.Text = playerBest.ToString();
        level.ChangeColorScheme();
        gameState = State.game;
    }

    /// <summary>Puts tampered progress back to a first run's, keeping the settings.</summary>
    private static void ResetSettings()
    {
        SetFirstRunProgress();
        StoreHash();
        Log.Line("FAIL! Settings Restored");
    }

    /// <summary>
    /// Level 1 with no points and no best, in the fields and the store. The hash is stored
    /// apart (<see cref="StoreHash"/>) because a first run writes the settings between the two.
    /// </summary>
    private static void SetFirstRunProgress()
    {
        Prefs.SetInt(ProgressKeys.CurrentLevel, 1);
        Prefs.SetInt(ProgressKeys.PlayerPoints, 0);
        Prefs.SetInt(ProgressKeys.PlayerBest, 0);
        currentLevel = 1;
        playerPoints = 0;
        playerBest = 0;
    }

    /// <summary>Stores the hash over the three progress values as the fields hold them.</summary>
    private static void StoreHash() => Prefs.SetString(ProgressKeys.Hash, CurrentHash());

    private static string CurrentHash() => ProgressHash.Of(currentLevel, playerPoints, playerBest);

    private static Node Find(string nameOrPath) =>
        ActiveScene.Find(nameOrPath) ?? throw new InvalidOperationException($"the scene has no active object \"{nameOrPath}\"");
}
