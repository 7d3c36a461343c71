namespace Shiftbot.Game.Ads;

/// <summary>
/// Asks for a rating at a moment the player is pleased: when the screen it sits on opens straight after a
/// won mission, once at least <see cref="minimumUnlocked"/> missions are open. The star panel itself
/// stays shut for good once answered.
/// </summary>
public class RatePromptTrigger : Behaviour
{
    /// <summary>The object carrying <see cref="OpenPanelRate"/>; shown (again) to ask.</summary>
    public GameObject? openPanelRate;
    public int minimumUnlocked = 2;

    bool _asked;

    protected override void OnEnable()
    {
        // Once per visit of the scene: stepping back and forth between screens must not ask again.
        if (_asked || !openPanelRate || !GameConstants.levelComplete) return;
        if (Prefs.GetInt(MyProfileKeys.LevelsUnlocked) < minimumUnlocked) return;
        if (Prefs.GetInt(PanelRate.RateQGKey) != 0) return;
        _asked = true;
        openPanelRate!.SetActive(false);
        openPanelRate.SetActive(true);
    }
}
