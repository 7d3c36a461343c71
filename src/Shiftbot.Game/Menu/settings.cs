namespace Shiftbot.Game.Menu;

/// <summary>
/// The robot mode's settings panel: music and effects volumes (kept by the sound manager), a button that
/// marks the game as rated, and Back, which reloads the robot scene into its main menu. On the desktop it also
/// sets the look speed of the mouse and stick and whether up looks down (stored at once, applied at once).
/// </summary>
#pragma warning disable CS8981 // the panel's name is fixed by the scenes that bind to it
public class settings : Behaviour
#pragma warning restore CS8981
{
    /// <summary>Shown with its moving bar while the scene reloads.</summary>
    public LoadingScreenAsyncScript? loadingScreen;

    public const string SceneName = "GamePlay";

    public Slider? musicSlider;
    public Slider? soundSlider;
    public Slider? lookSlider;
    /// <summary>The invert-Y button's caption.</summary>
    public Text? invertLabel;

    /// <summary>The Controls and Display pages, opened over the settings.</summary>
    public GameObject? controlsPage;
    public GameObject? displayPage;
    public GameObject? replaysPage;

    public const string InvertOn = "INVERT Y: ON", InvertOff = "INVERT Y: OFF";

    protected override void Start()
    {
        var sm = SoundManager.instance;
        // Without a sound manager the sliders still show what the player chose last.
        float music = sm ? sm!.musicValue : Prefs.GetFloat(MyProfileKeys.musicValue, 0.6f);
        float sound = sm ? sm!.soundValue : Prefs.GetFloat(MyProfileKeys.fxValue, 0.8f);
        // Showing the stored values is not a change: nothing is written back.
        musicSlider?.SetValueWithoutNotify(music);
        soundSlider?.SetValueWithoutNotify(sound);
        lookSlider?.SetValueWithoutNotify(LookSettings.Sensitivity);
        ShowInvert();
    }

    public void LookSliderValueChanged()
    {
        if (lookSlider) LookSettings.SetSensitivity(lookSlider!.value);
    }

    public void InvertClicked()
    {
        SoundManager.instance?.PlayButtonClickSound();
        LookSettings.SetInvertY(!LookSettings.InvertY);
        ShowInvert();
    }

    void ShowInvert()
    {
        if (invertLabel) invertLabel!.text = LookSettings.InvertY ? InvertOn : InvertOff;
    }

    public void ControlsClicked()
    {
        SoundManager.instance?.PlayButtonClickSound();
        controlsPage?.SetActive(true);
    }

    public void DisplayClicked()
    {
        SoundManager.instance?.PlayButtonClickSound();
        displayPage?.SetActive(true);
    }

    public void ReplaysClicked()
    {
        SoundManager.instance?.PlayButtonClickSound();
        replaysPage?.SetActive(true);
    }

    public void MusicSliderValueChanged()
    {
        if (musicSlider) SoundManager.instance?.musicValueChanged(musicSlider!.value);
    }

    public void SoundSliderValueChanged()
    {
        if (soundSlider) SoundManager.instance?.soundValueChanged(soundSlider!.value);
    }

    public void RateUsClicked()
    {
        SoundManager.instance?.PlayButtonClickSound();
        Prefs.SetInt(MainMenuHandler.RateUsKey, 1);
    }

    public void BackButtonClicked()
    {
        SoundManager.instance?.PlayButtonClickSound();
        SceneLoading.Load(loadingScreen, SceneName);
    }
}
