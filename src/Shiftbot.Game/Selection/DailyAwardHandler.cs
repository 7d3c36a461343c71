namespace Shiftbot.Game.Selection;

/// <summary>The daily award dialogue: claiming pays 50 coins and closes it; its animation plays the stamp and scroll sounds.</summary>
public class DailyAwardHandler : Behaviour
{
    public const int Award = 50;

    public void ClaimAwardClicked()
    {
        SoundManager.instance?.PlayClaimRewardSound();
        Prefs.AddInt(MyProfileKeys.coins, Award);
        gameObject.SetActive(false);
    }

    public void playStampSound() => SoundManager.instance?.PlayStampSound();

    public void playScrollSound() => SoundManager.instance?.PlayScrollSound();
}
