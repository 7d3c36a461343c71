namespace Shiftbot.Game.Automation;

/// <summary>
/// Rides the stunt levels and the endless run through the controls a player uses: the stick axes, the boost
/// button and the on-screen buttons (take-off, land, the panels'). It follows the line the course builder
/// recorded: the lane past barriers and towers, full speed onto ramps, take-off before water too wide to
/// jump and landing once over road again. On a complete panel it goes on to the next level until the last.
/// <see cref="Enabled"/> (the command line's <c>--autopilot</c>) makes the stunt scene builders add it.
/// </summary>
[ResetOnAppStart]
public sealed class StuntAutopilot : Behaviour
{
    public static bool Enabled;

    internal static void ResetStatics() => Enabled = false;

    public GamePlay_Handler? handler;
    public LevelManager? levels;
    public StuntRoute? route;
    public Button? takeOff, land;
    public StuntPanelButtons? panels;
    public GameManagerBike? robotSwitch;
    public GameObject? toBike;

    /// <summary>Seconds a panel stays before the autopilot presses its button, as a reader would.</summary>
    public float readTime = 0.5f;
    /// <summary>Height above the deck held while flying.</summary>
    public float flyHeight = 6f;
    /// <summary>Speed through barrier lanes, m/s.</summary>
    public float slalomSpeed = 17f;

    /// <summary>What it is doing, for logs and tests.</summary>
    public string activity { get; private set; } = "";
    /// <summary>Restarts after a sinking or a failure.</summary>
    public int retries { get; private set; }

    float _panelSeen = -1f;
    GameObject? _panel;
    float _landedFlightEnd = float.PositiveInfinity;

    // every control it uses is set once at the start, so the first use of one later makes nothing new
    protected override void Start()
    {
        VirtualAxes.SetButton(HudInput.Boost, true);
        Release();
    }

    protected override void OnDisable() => Release();

    static void Release()
    {
        VirtualAxes.Set(KitInput.Vertical, 0f);
        VirtualAxes.Set(KitInput.Horizontal, 0f);
        VirtualAxes.Set(KitInput.Altitude, 0f);
        VirtualAxes.SetButton(HudInput.Boost, false);
    }

    protected override void Update()
    {
        var h = handler;
        if (h == null || panels == null) return;
        if (Panels(h)) { Release(); return; }
        var v = h.vehicle;
        if (v == null || !v.activeInHierarchy || route == null) { Release(); return; }
        Ride(h, v.transform);
    }

    /// <summary>Answers an open panel after the read time; true while one is open.</summary>
    bool Panels(GamePlay_Handler h)
    {
        var p = panels!;
        GameObject? open = null;
        Button? press = null;
        if (Shown(h.LoadingScreen)) { activity = "loading"; return true; }
        if (Shown(h.FuelOffer)) { open = h.FuelOffer; press = p.FuelOfferClose; activity = "low-fuel offer"; }
        else if (Shown(h.outOfFuelDialouge)) { open = h.outOfFuelDialouge; press = p.OutOfFuelVideo; activity = "out of fuel"; }
        else if (Shown(h.vehicleDrowned)) { open = h.vehicleDrowned; press = p.DrownedRestart; activity = "sank"; }
        else if (levels != null && Shown(levels.LevelComplete))
        {
            open = levels.LevelComplete;
            // the last level is the end of the road
            press = levels.level < LevelManager.LevelCount - 1 ? p.CompleteNext : null;
            activity = "complete";
        }
        else if (levels != null && Shown(levels.LevelFail)) { open = levels.LevelFail; press = p.FailRestart; activity = "failed"; }
        else if (Shown(h.FuelOffer2)) { open = h.FuelOffer2; press = p.SlowOfferClose; activity = "fuel warning"; }
        if (open == null) { _panel = null; return false; }
        if (!ReferenceEquals(open, _panel)) { _panel = open; _panelSeen = Time.unscaledTime; }
        if (press != null && Time.unscaledTime - _panelSeen >= readTime && press.gameObject.activeInHierarchy && press.interactable)
        {
            if (ReferenceEquals(press, p.DrownedRestart) || ReferenceEquals(press, p.FailRestart)) retries++;
            press.Press();
            _panel = null;
        }
        // the slowing warning leaves the ride going; only the stopping panels hold the controls
        return !ReferenceEquals(open, h.FuelOffer2);
    }

    void Ride(GamePlay_Handler h, Transform t)
    {
        var r = route!;
        var p = t.position;
        float speed = Speed(h);
        bool flying = h.isFlying;
        bool onStretch = r.At(p.Z, out var here);

        // take off shortly before water too wide to jump; land once road is under the wheels again
        if (!flying && r.NextFlight(p.Z, MathF.Max(10f, speed * 0.9f), out var flight) && Visible(takeOff))
        {
            takeOff!.Press();
            _landedFlightEnd = flight.zEnd;
            activity = "take off";
            return;
        }
        if (flying && onStretch && !here.fly && p.Z < _landedFlightEnd - 6f && Visible(land))
        {
            land!.Press();
            activity = "land";
            return;
        }
        if (flying && onStretch && here.fly) _landedFlightEnd = here.zEnd;

        float targetX = onStretch ? here.x : 0f;
        // look ahead along the line; a lane change further on starts early enough
        float ahead = MathF.Max(9f, speed * 0.55f);
        if (r.At(p.Z - ahead, out var next)) targetX = next.x;
        var to = new Vector3(targetX - p.X, 0f, -ahead);
        float want = KitMath.YawOf(to);
        float have = KitMath.YawOf(t.forward);
        float err = Mathf.DeltaAngle(have, want);
        float steer = Math.Clamp(-err / 18f, -1f, 1f);
        VirtualAxes.Set(KitInput.Horizontal, steer);

        float throttle = 1f;
        bool lane = onStretch && MathF.Abs(here.x) > 0.5f && !here.fly || r.At(p.Z - ahead, out var soon) && MathF.Abs(soon.x) > 0.5f && !soon.fly;
        if (!flying && lane && speed > slalomSpeed) throttle = speed > slalomSpeed + 2f ? -0.3f : 0f;
        if (!onStretch && !flying) throttle = -1f;
        VirtualAxes.Set(KitInput.Vertical, throttle);

        // boost onto ramps while the tank allows; between the towers the plain cruise turns in time
        bool rampAhead = r.At(p.Z - speed * 1.5f, out var rs) && rs.ramp || onStretch && here.ramp;
        VirtualAxes.SetButton(HudInput.Boost, rampAhead && !flying && h.fuel > 0.3f && !lane);

        if (flying)
        {
            float deck = onStretch ? here.deck : StuntLevels.DeckHeight;
            VirtualAxes.Set(KitInput.Altitude, Math.Clamp((deck + flyHeight - p.Y) / 3f, -1f, 1f));
            activity = "flying";
        }
        else
        {
            VirtualAxes.Set(KitInput.Altitude, 0f);
            activity = lane ? "slalom" : rampAhead ? "ramp" : "riding";
        }
    }

    MotorbikeController? _bike;
    FlightController? _flight;

    float Speed(GamePlay_Handler h)
    {
        var v = h.vehicle;
        if (v == null) return 0f;
        _bike ??= v.GetComponent<MotorbikeController>();
        _flight ??= v.GetComponent<FlightController>();
        if (h.isFlying) return _flight?.speed ?? 0f;
        return MathF.Abs(_bike?.speed ?? 0f);
    }

    static bool Shown(GameObject? go) => go != null && go.activeInHierarchy;

    static bool Visible(Button? b) => b != null && b.gameObject.activeInHierarchy && b.interactable;
}
