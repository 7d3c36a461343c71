namespace Shiftbot.Game.Mission;

/// <summary>
/// A drop volume on the way of a rescue: the first time the player enters, its marker goes out and
/// <see cref="OnDropingPosition"/> is raised (the mission controller does nothing with it).
/// </summary>
[ResetOnAppStart]
public class DropPerson : Behaviour
{
    public delegate void DropThePerson();

    public static event DropThePerson? OnDropingPosition;

    public GameObject? mapPoint;
    public bool once;

    internal static void ResetStatics() => OnDropingPosition = null;

    protected override void OnTriggerEnter(Collider other)
    {
        if (once || other == null || !other.CompareTag(PickUpHandler.PlayerTag)) return;
        once = true;
        RescueMarker.Hide(transform);
        if (mapPoint != null) mapPoint.SetActive(false);
        OnDropingPosition?.Invoke();
    }
}
