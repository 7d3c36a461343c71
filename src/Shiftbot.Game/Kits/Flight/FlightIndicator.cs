namespace Shiftbot.Game.Kits.Flight;

/// <summary>
/// The aircraft's instrument panel: the cockpit cameras it carries (handed to the scene's
/// <see cref="FlightCameraController"/>), and its speed and altitude for a HUD read-out.
/// </summary>
public sealed class FlightIndicator : Behaviour
{
    /// <summary>Views from the cockpit; empty entries are skipped.</summary>
    public Camera?[] cockpitCameras = Array.Empty<Camera?>();

    public FlightController? flight;

    protected override void Awake() => flight ??= GetComponent<FlightController>();

    public float speedKmh => flight != null ? flight.speed * 3.6f : 0f;
    public float altitude => transform.position.Y;

    /// <summary>Hands every non-empty cockpit camera to <paramref name="controller"/>.</summary>
    public void RegisterCockpitCameras(FlightCameraController? controller)
    {
        if (controller == null) return;
        for (int i = 0; i < cockpitCameras.Length; i++)
            if (cockpitCameras[i] != null) controller.AddCamera(cockpitCameras[i]!);
    }
}
