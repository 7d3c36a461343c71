namespace Shiftbot.Game.Mission;

/// <summary>
/// What the player sees while the direct robot and flying-car swap runs: a swirl where the old form stood,
/// watched by the transformation camera, and the HUD's hand-over to the new form's controls when it is done.
/// It stays shown after a swap (its swirl put away); the next swap shows it anew.
/// </summary>
public class FormSwapDisplay : Behaviour
{
    public GamePlayManager? manager;
    /// <summary>Shown while the robot turns into the flying car (else the reverse).</summary>
    public bool toJet;
    /// <summary>The swirl, shown for the length of the swap.</summary>
    public GameObject? effect;

    protected override void OnEnable()
    {
        var gm = manager;
        if (gm == null) return;
        var from = toJet ? gm.myPlayer : gm.jet;
        if (from) transform.position = from!.transform.position;
        effect.Show(true);
        gm.DirectSwapStarted(toJet, transform);
        StartCoroutine(Settle());
    }

    IEnumerator Settle()
    {
        yield return new WaitForSeconds(PlayerPositionSwitching.TransitionSeconds);
        effect.Show(false);
        manager?.DirectSwapDone(toJet);
    }
}
