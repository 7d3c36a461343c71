namespace Shiftbot.Game.Mission;

/// <summary>
/// The drop-off volume of a rescue: the first time the player enters, the robot stops taking input and
/// two seconds later the mission is complete (<see cref="LevelCompleteHandler"/>).
/// </summary>
[ResetOnAppStart]
public class FinalSpotHandler : Behaviour
{
    public delegate void LevelComplete();

    public static event LevelComplete? LevelCompleteHandler;

    public bool once;

    /// <summary>Seconds from arrival to the mission's completion.</summary>
    public const float CompleteDelay = 2f;

    internal static void ResetStatics() => LevelCompleteHandler = null;

    protected override void OnTriggerEnter(Collider other)
    {
        if (once || other == null || !other.CompareTag(PickUpHandler.PlayerTag)) return;
        once = true;
        var controller = other.gameObject.GetComponent<ThirdPersonController>();
        if (controller != null) controller.enabled = false;
        Invoke(nameof(CompleteLevel), CompleteDelay);
    }

    void CompleteLevel()
    {
        LevelCompleteHandler?.Invoke();
        RescuePersonPlaces.PersonDelivered();
        RescueMarker.Hide(transform);
    }
}
