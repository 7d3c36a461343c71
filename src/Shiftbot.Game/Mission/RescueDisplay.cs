namespace Shiftbot.Game.Mission;

/// <summary>
/// Scene wiring of a rescue that the components leave to the level. The robot reaching the person gets
/// the pick-up prompt in place of the HUD's common controls and lifts them in its arms; a bike or flying
/// car reaching them takes them on board at once. While the person is with the player they ride along in
/// whichever form the player is in (the robot's arms, the bike's pillion, the flying car's seat); at the
/// drop-off they get down.
/// </summary>
public sealed class RescueDisplay : Behaviour
{
    public GamePlayManager? manager;
    public GpUiManager? hud;
    /// <summary>The HUD's pick-up button (its rescue control 0).</summary>
    public GameObject? pickUpButton;
    public GameObject? carriedPerson, bikePassenger, jetPassenger;

    bool _pending;
    bool _carrying;
    bool _shown;

    PickUpHandler.PickUpPerson? _reached;
    HeroControllerExtension.PickedUpPerson? _pickedUp;
    FinalSpotHandler.LevelComplete? _delivered;
    DropPerson.DropThePerson? _dropped;

    /// <summary>The person is with the player.</summary>
    public bool carrying => _carrying;

    protected override void OnEnable()
    {
        _reached ??= Reached;
        _pickedUp ??= PickedUp;
        _delivered ??= Delivered;
        _dropped ??= Dropped;
        PickUpHandler.OnPickingPosition += _reached;
        HeroControllerExtension.HasPickedUpPerson += _pickedUp;
        FinalSpotHandler.LevelCompleteHandler += _delivered;
        DropPerson.OnDropingPosition += _dropped;
    }

    protected override void OnDisable()
    {
        PickUpHandler.OnPickingPosition -= _reached;
        HeroControllerExtension.HasPickedUpPerson -= _pickedUp;
        FinalSpotHandler.LevelCompleteHandler -= _delivered;
        DropPerson.OnDropingPosition -= _dropped;
    }

    void Reached()
    {
        if (RobotShown()) _pending = true;
        else _carrying = true;  // a vehicle: the person climbs on
    }

    void PickedUp()
    {
        _pending = false;
        _carrying = true;
    }

    void Delivered() => _carrying = false;

    /// <summary>
    /// At a drop volume the person gets down: the robot's arms are free again (a rescue with a second person
    /// goes on after it).
    /// </summary>
    void Dropped()
    {
        _carrying = false;
        _pending = false;
        var pc = manager != null ? manager.playerController : null;
        if (pc != null && pc.carrying) pc.SwitchAnimationSet();
    }

    protected override void Update()
    {
        if (_pending && RobotReady())
        {
            // the picking state: only the prompt is offered until the person is in the robot's arms
            _pending = false;
            var common = hud != null ? hud.commonControls : null;
            if (common != null)
                for (int i = 0; i < common.Count; i++)
                    if (common[i]) common[i].SetActive(false);
            if (pickUpButton != null) pickUpButton.SetActive(true);
        }
        if (_shown != _carrying)
        {
            _shown = _carrying;
            carriedPerson.Show(_carrying);
            bikePassenger.Show(_carrying);
            jetPassenger.Show(_carrying);
        }
    }

    bool RobotShown()
    {
        var gm = manager;
        return gm != null && gm.myPlayer != null && gm.myPlayer.activeInHierarchy;
    }

    bool RobotReady()
    {
        var gm = manager;
        if (!RobotShown() || gm!.transferRobo && gm.transferRobo!.activeSelf) return false;
        var pc = gm.playerController;
        return pc != null && !pc.pickUpAnimation && !pc.carrying;
    }
}
