namespace Shiftbot.Game.Hud;

/// <summary>
/// The HUD's Skip control: shown while a mission's opening plays, in place of the pause button (both
/// answer Escape), and gone once the opening is over or is being skipped. While the opening plays the
/// goal indicators and the on-screen stick are put away; they come back at the hand-over.
/// </summary>
public class OpeningSkip : Behaviour
{
    public GameObject? skipButton;
    /// <summary>Hidden while the skip is offered: Escape means skip then.</summary>
    public GameObject? pauseButton;
    /// <summary>Hidden while the opening plays: its camera is not the player's.</summary>
    public GameObject? goalIndicators;
    /// <summary>The on-screen stick, put away while the opening plays (nothing is the player's to steer yet).</summary>
    public GameObject? joystick;

    bool _offered;

    protected override void OnDisable() => Offer(false);

    protected override void Update()
    {
        var opening = MissionOpening.current;
        bool playing = opening != null && opening.isPlaying;
        bool offer = playing && !opening!.isSkipping && !GameConstants.levelComplete && !GameConstants.levelFailed;
        if (offer != _offered) Offer(offer);
    }

    // after the opening's own update, so what it put away is back on the frame the controls are handed over
    protected override void LateUpdate()
    {
        var opening = MissionOpening.current;
        bool playing = opening != null && opening.isPlaying;
        if (goalIndicators && goalIndicators!.activeSelf == playing) goalIndicators.SetActive(!playing);
        if (joystick && joystick!.activeSelf == playing) joystick.SetActive(!playing);
    }

    void Offer(bool on)
    {
        _offered = on;
        if (skipButton != null) skipButton.SetActive(on);
        if (pauseButton != null) pauseButton.SetActive(!on);
    }

    /// <summary>The Skip button's action.</summary>
    public void SkipPressed()
    {
        var opening = MissionOpening.current;
        if (opening == null || !opening.isPlaying) return;
        SoundManager.instance?.PlayButtonClickSound();
        opening.Skip();
        Offer(false);
    }
}
