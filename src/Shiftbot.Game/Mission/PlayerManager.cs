namespace Shiftbot.Game.Mission;

/// <summary>On the player's aircraft: hands its cockpit cameras to the scene's flight camera controller.</summary>
public class PlayerManager : Behaviour
{
    /// <summary>The player's aircraft controller (flight kit), found on creation.</summary>
    public FlightPlayerInput? aircraftController;
    /// <summary>The aircraft's indicator, which lists the cockpit cameras; found on creation.</summary>
    public FlightIndicator? indicator;

    protected override void Awake()
    {
        aircraftController = GetComponent<FlightPlayerInput>();
        indicator = GetComponent<FlightIndicator>();
    }

    protected override void Start()
    {
        var cameras = FindObjectOfType<FlightCameraController>(true);
        if (indicator != null) indicator.RegisterCockpitCameras(cameras);
    }
}
