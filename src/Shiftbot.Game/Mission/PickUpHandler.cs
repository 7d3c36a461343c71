namespace Shiftbot.Game.Mission;

/// <summary>
/// The pick-up volume of a rescue: the first time the player enters, the drop-off appears, this place's
/// marker goes out (the renderer on its second child, and the minimap point) and the mission controller
/// hears <see cref="OnPickingPosition"/>.
/// </summary>
[ResetOnAppStart]
public class PickUpHandler : Behaviour
{
    public delegate void PickUpPerson();

    public static event PickUpPerson? OnPickingPosition;

    /// <summary>The drop-off volume, shown once the person has been reached.</summary>
    public GameObject? finalSpot;
    /// <summary>This place's marker on the minimap.</summary>
    public GameObject? mapPoint;
    public bool once;

    public const string PlayerTag = "Player";

    internal static void ResetStatics() => OnPickingPosition = null;

    protected override void OnTriggerEnter(Collider other)
    {
        if (once || other == null || !other.CompareTag(PlayerTag)) return;
        once = true;
        if (finalSpot != null) finalSpot.SetActive(true);
        RescueMarker.Hide(transform);
        if (mapPoint != null) mapPoint.SetActive(false);
        OnPickingPosition?.Invoke();
        RescuePersonPlaces.PersonReached();
    }
}

/// <summary>The world marker of a rescue volume: the renderer on the volume's second child.</summary>
static class RescueMarker
{
    public static void Hide(Transform volume)
    {
        var marker = volume.GetChild(1);
        if (marker == null) return;
        var r = marker.gameObject.GetComponent<MeshRenderer>();
        if (r != null) r.enabled = false;
    }
}
