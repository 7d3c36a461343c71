namespace Shiftbot.Game.Ads;

/// <summary>
/// The buttons of the main menu's rate-us dialogue. Rating or declining for good stores "RateUs" = 1,
/// after which the main menu never opens the dialogue again.
/// </summary>
public class RateUsHandler : Behaviour
{
    public const string RateUsKey = "RateUs";

    public void RateUsClicked()
    {
        SoundManager.instance?.PlayButtonClickSound();
        Prefs.SetInt(RateUsKey, 1);
        gameObject.SetActive(false);
    }

    public void NotNowClicked()
    {
        SoundManager.instance?.PlayButtonClickSound();
        gameObject.SetActive(false);
    }

    public void NeverClicked()
    {
        Prefs.SetInt(RateUsKey, 1);
        SoundManager.instance?.PlayButtonClickSound();
        gameObject.SetActive(false);
    }
}
