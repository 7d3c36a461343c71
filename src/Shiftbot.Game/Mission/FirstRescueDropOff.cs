namespace Shiftbot.Game.Mission;

/// <summary>
/// The first drop-off of the three-person rescue. The first time the player brings the person in, they get
/// down here and the kidnapping script brings in the second person and their guards
/// (<see cref="TriosLevelHandler.ShowCriminals"/>); the second pick-up point shows once the fade has
/// turned the screen fully black (<see cref="TriosLevelHandler.ShowPickingPosition"/>), so it never
/// appears in sight. The mission goes on: only the last drop-off ends it.
/// </summary>
public class FirstRescueDropOff : Behaviour
{
    public TriosLevelHandler? trios;
    /// <summary>The person standing safe at this drop-off.</summary>
    public GameObject? rescuedPerson;
    public bool once;

    /// <summary>People brought in here (0 or 1).</summary>
    public int delivered => once ? 1 : 0;

    protected override void OnTriggerEnter(Collider other)
    {
        if (once || other == null || !other.CompareTag(PickUpHandler.PlayerTag)) return;
        once = true;
        if (rescuedPerson) rescuedPerson!.SetActive(true);
        if (trios == null) return;
        trios.ShowCriminals();
        _waitingForBlack = true;
        if (Black()) ShowPickingPosition();
    }

    bool _waitingForBlack;

    // the fade starts at alpha 0 and the script moves the pick-up point above 0.9; watched every frame after the
    // fade's own step, without a routine, so a rescue mid-fight makes no garbage
    bool Black()
    {
        var black = trios!.blackImage;
        return black == null || !black.gameObject.activeInHierarchy || black.color.a > 0.9f;
    }

    void ShowPickingPosition()
    {
        _waitingForBlack = false;
        trios!.ShowPickingPosition();
    }

    protected override void LateUpdate()
    {
        if (_waitingForBlack && trios != null && Black()) ShowPickingPosition();
    }
}
