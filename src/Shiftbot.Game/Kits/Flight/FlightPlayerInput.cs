namespace Shiftbot.Game.Kits.Flight;

/// <summary>
/// The player's aircraft controller: feeds the person's (or the autopilot's) input to the
/// <see cref="FlightController"/> on the same object. "Horizontal" steers, "Vertical" is the throttle,
/// <see cref="KitInput.AltitudeInput"/> climbs and sinks, "Fire" fires the <see cref="FlightWeapon"/>,
/// "Camera" cycles the <see cref="FlightCameraController"/>'s views. Disabling it leaves the aircraft
/// flying straight on at its speed.
/// </summary>
public sealed class FlightPlayerInput : Behaviour
{
    public FlightController? flight;
    public FlightWeapon? weapon;
    public FlightCameraController? cameras;

    protected override void Awake()
    {
        flight ??= GetComponent<FlightController>();
        weapon ??= GetComponentInChildren<FlightWeapon>(true);
    }

    protected override void Start()
    {
        cameras ??= FindObjectOfType<FlightCameraController>();
    }

    protected override void Update()
    {
        var f = flight;
        if (f == null) return;
        if (ModalPanel.KeysHeld)
        {
            // while a dialogue is up the keys are its own
            f.steerInput = f.throttleInput = f.altitudeInput = 0f;
            if (weapon != null) weapon.fireInput = false;
            return;
        }
        f.steerInput = KitMath.Finite(Input.GetAxis(KitInput.Horizontal));
        f.throttleInput = KitMath.Finite(Input.GetAxis(KitInput.Vertical));
        f.altitudeInput = KitInput.AltitudeInput();
        if (weapon != null) weapon.fireInput = Input.GetButton(KitInput.Fire);
        if (cameras != null && Input.GetButtonDown(KitInput.Camera)) cameras.SwitchCamera();
    }

    protected override void OnDisable()
    {
        var f = flight;
        if (f != null && f.IsAlive) { f.steerInput = 0f; f.altitudeInput = 0f; f.throttleInput = 0f; }
        if (weapon != null && weapon.IsAlive) weapon.fireInput = false;
    }
}
