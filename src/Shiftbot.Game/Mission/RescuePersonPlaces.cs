namespace Shiftbot.Game.Mission;

/// <summary>
/// The person of a rescue at the two ends of the trip: waiting at the pick-up point until they are with the
/// player (lifted by the robot, or aboard at once when the player arrives in a vehicle), and standing safe
/// at the drop-off once the mission completes. While they travel, the scene shows them on the player.
/// </summary>
public class RescuePersonPlaces : Behaviour
{
    /// <summary>The person (and their ring) at the pick-up point.</summary>
    public GameObject? waitingPerson;
    /// <summary>The robot: arriving as the robot, the person waits to be lifted.</summary>
    public GameObject? robot;
    /// <summary>The person standing at the drop-off, shown when the rescue is done.</summary>
    public GameObject? rescuedPerson;

    protected override void OnEnable()
    {
        PickUpHandler.OnPickingPosition += Arrived;
        HeroControllerExtension.HasPickedUpPerson += Lifted;
        FinalSpotHandler.LevelCompleteHandler += Delivered;
    }

    protected override void OnDisable()
    {
        PickUpHandler.OnPickingPosition -= Arrived;
        HeroControllerExtension.HasPickedUpPerson -= Lifted;
        FinalSpotHandler.LevelCompleteHandler -= Delivered;
    }

    void Arrived()
    {
        if (robot != null && robot.activeInHierarchy) return;
        Lifted();
    }

    void Lifted()
    {
        if (waitingPerson != null) waitingPerson.SetActive(false);
    }

    void Delivered()
    {
        if (waitingPerson != null) waitingPerson.SetActive(false);
        if (rescuedPerson != null) rescuedPerson.SetActive(true);
    }
}
