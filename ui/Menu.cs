using Flimble.Platform;

namespace Flimble;

/// <summary>
/// The hub of the interface: the screens, labels and buttons the game touches; showing and
/// hiding the menu group; the sound and shadow settings; links; quitting; and the back key,
/// which opens and closes the exit screen (freezing the game while it is up).
/// </summary>
public sealed class Menu : Component
{
    public static bool isHided;

    public Node gameOverScreen = null!;
    public Node levelCompleteScreen = null!;
    public Label txtCurrentLevel = null!;
    public Label txtNextLevel = null!;
    public Label txtCompleteLevel = null!;
    public Label txtPoints = null!;
    public Label txtBest = null!;
    public Label txtPlayerBestValue = null!;
    public Label txtSliderProgress = null!;
    public Label txtSharePoints = null!;
    public Node menuContainer = null!;
    public Node settingsContainer = null!;
    public Node socialContainer = null!;
    /// <summary>The social panel's word that no browser could open a share page.</summary>
    public PanelNotice shareNotice = null!;
    public Node exitScreen = null!;
    public RateThis rateThis = null!;
    public ShareChooser? shareChooser;
    public Button btnSoundOn = null!;
    public Button btnSoundOff = null!;
    public Button btnShadowsOn = null!;
    public Button btnShadowsOff = null!;
    public Node shadowCamera = null!;
    public Button btnRewarded = null!;
    public Button btnVK = null!;
    public Node sliderLevel = null!;
    public Slider sliderShare = null!;

    /// <summary>The on/off pairs of the sound and shadow settings, wherever the screens show one.</summary>
    public readonly SettingSwitches switches = new();

    protected override void OnCreate()
    {
        isHided = false;
        Clock.TargetFrameRate = 60;
    }

    protected override void OnFrame()
    {
        // While a rewarded break is up the back key is the break's: it closes the break.
        if (!Input.KeyDown(Key.Escape) || Advertisement.IsShowing) return;
        if (rateThis.container.ActiveInHierarchy)
        {
            rateThis.RateLater();
            return;
        }
        // Back closes the share chooser as it closes any dialog, rather than stacking the exit
        // screen on it, whose closing would set play going behind the still open chooser.
        if (shareChooser is { IsOpen: true })
        {
            shareChooser.Close();
            return;
        }
        ToggleExitScreen();
    }

    /// <summary>Opens the exit screen, freezing the game, or closes it and lets play go on.</summary>
    public void ToggleExitScreen()
    {
        exitScreen.SetActive(!exitScreen.ActiveSelf);
        GamePause.Set(paused: exitScreen.ActiveSelf);
    }

    public void Show()
    {
        menuContainer.SetActive(true);
        settingsContainer.SetActive(false);
        socialContainer.SetActive(false);
        isHided = false;
    }

    public void Hide()
    {
        menuContainer.SetActive(false);
        settingsContainer.SetActive(false);
        socialContainer.SetActive(false);
        BestHide();
        isHided = true;
    }

    /// <summary>The menu's settings button: opens the settings panel (closing the social one) or closes it again.</summary>
    public void ToggleSettings()
    {
        socialContainer.SetActive(false);
        settingsContainer.SetActive(!settingsContainer.ActiveSelf);
        // Mute and ShadowsVisible leave the faces as they are: whatever called them, the panel opens in step.
        switches.Show();
    }

    /// <summary>The menu's social button: opens the social panel (closing the settings one) or closes it again.</summary>
    public void ToggleSocial()
    {
        settingsContainer.SetActive(false);
        socialContainer.SetActive(!socialContainer.ActiveSelf);
    }

    public void CloseSettings() => settingsContainer.SetActive(false);

    public void CloseSocial() => socialContainer.SetActive(false);

    public void BestShow()
    {
        txtBest.Node.SetActive(true);
        txtPlayerBestValue.Node.SetActive(true);
    }

    public void BestHide()
    {
        txtBest.Node.SetActive(false);
        txtPlayerBestValue.Node.SetActive(false);
    }

    /// <summary>
    /// A press on a switch: turns the setting on or off (stored at once), then every switch of
    /// the settings shows the face that matches.
    /// </summary>
    public void Turn(Setting setting, bool on)
    {
        if (setting == Setting.Sound) Mute(!on);
        else ShadowsVisible(on);
        switches.Show();
    }

    /// <summary>True silences the game, false restores the sound; the choice is stored at once.</summary>
    public void Mute(bool val)
    {
        Globals.settings_Sound = Sys.BoolToInt(!val);
        Audio.Volume = Globals.settings_Sound;
        Prefs.SetInt(ProgressKeys.SettingsSound, Globals.settings_Sound);
    }

    /// <summary>Shows or hides the play field's drop shadows; the choice is stored at once.</summary>
    public void ShadowsVisible(bool val)
    {
        Globals.settings_Shadows = Sys.BoolToInt(val);
        shadowCamera.SetActive(val);
        Prefs.SetInt(ProgressKeys.SettingsShadows, Globals.settings_Shadows);
    }

    /// <summary>A social panel button: "fb", "tw" or "vk" shares the points on that site; any other code does nothing.</summary>
    public void Share(string url) => WebShare.Start(this, url, shareNotice.Show);

    public void OpenURL(string url) => Browser.Open(url);

    public void Exit() => App.Quit();

    /// <summary>Replays the same level from its start after a game over: a fresh random level, same number and colours.</summary>
    public void RestartGame()
    {
        gameOverScreen.SetActive(false);
        Globals.level.Clear();
        Globals.level.levelIsComplete = false;
        Globals.level.Generate();
        Globals.player.Reset();
        Globals.levelControl.Reset();
        GamePause.EnterPlay();
        BestShow();
    }

    /// <summary>Continues a lost run from a one-piece row above the row where it was lost.</summary>
    public void StartFromControlPoint()
    {
        gameOverScreen.SetActive(false);
        Globals.level.levelIsComplete = false;
        Globals.level.RestartRewarded();
        Globals.player.MoveToControlPoint();
        Globals.player.ResetForRewarded();
        Globals.levelControl.Reset();
        GamePause.EnterPlay();
    }
}
