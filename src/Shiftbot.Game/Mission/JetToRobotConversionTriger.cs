namespace Shiftbot.Game.Mission;

/// <summary>
/// A landing zone of the flying car, on a roof or a square where a bike mission needs one. While the car
/// (its probe tagged "conversion") is inside, it slows to a hover and the land button is offered; leaving
/// takes the button away again. Only the missions that start on the bike have zones that act.
/// </summary>
public class JetToRobotConversionTriger : Behaviour
{
    public FlightController? flightHandler;
    public GameObject? groundcarbutton;

    public const string ConversionTag = "conversion";
    public const float HoverSpeed = 5f;

    static bool Acts => GamePlayManager.StartsOnBike(GameConstants.currentLevel);

    protected override void OnTriggerStay(Collider other)
    {
        if (!Acts || other == null || !other.CompareTag(ConversionTag)) return;
        if (flightHandler != null) flightHandler.speed = HoverSpeed;
        if (groundcarbutton && !groundcarbutton!.activeInHierarchy) groundcarbutton.SetActive(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!Acts || other == null || !other.CompareTag(ConversionTag)) return;
        if (flightHandler != null) flightHandler.speed = HoverSpeed;
        if (groundcarbutton) groundcarbutton!.SetActive(false);
    }
}
