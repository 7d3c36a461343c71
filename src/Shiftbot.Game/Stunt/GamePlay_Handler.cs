namespace Shiftbot.Game.Stunt;

/// <summary>
/// The stunt ride: puts the chosen vehicle in the world, drains the fuel gauge, measures the distance (this
/// run's and the total over all runs, which unlocks vehicles 1 to 3 above 100, 250 and 500), switches the
/// vehicle between riding and flying, and answers the in-run buttons and panels (pause, sound, horn,
/// restart, main menu, out of fuel, the low-fuel offers, the drowned panel).
/// <para>Its own object carries the sea's trigger volume: a vehicle that falls in shows <see cref="vehicleDrowned"/>.</para>
/// </summary>
public class GamePlay_Handler : Behaviour
{
    public const string MainMenuScene = "MainMenuFlying";
    public const string GameplayScene = "GamePlayFlyingCF";
    public const string FlyingAnimName = "FlyingAnim";
    public const float RideMass = 2500f;

    public GameObject? pauseDialouge, outOfFuelDialouge, LoadingScreen;
    public GameObject? flyingUI, bikeUI;
    /// <summary>Carries the flight follow camera.</summary>
    public GameObject? flyingCamera;
    /// <summary>Carries the bike follow camera and the horn's audio source.</summary>
    public GameObject? bikeCamera;
    public GameObject? convetToFly, convertToBike;
    public GameObject[] bikes = Array.Empty<GameObject>();
    public Image? fuelFiller;
    /// <summary>Fuel drain factor: a full tank lasts 100 / speed seconds of game time.</summary>
    public float speed = 1f;
    public Vector3 lastPosition;
    public float distance;
    public Text? distanceText;
    public GameObject? FuelOffer, FuelOffer2;
    public bool once = true;
    public float dis;
    public bool fillercheck = true, fillercheck2 = true;
    public GameObject? vehicleDrowned;
    /// <summary>The game's own store page (a setting of the scene).</summary>
    public string rateUsAddress = "";

    /// <summary>True while the vehicle flies.</summary>
    public bool isFlying { get; private set; }

    GameObject? _vehicle;
    MotorbikeController? _bike;
    FlightController? _flight;
    FlightPlayerInput? _flightInput;
    Rigidbody? _body;
    Animation? _anim;
    Action<bool>? _onInter, _onRefill, _onRefuelVideo;
    bool _leaving;

    static readonly string[] UnlockKeys = { "unLockCar2", "unLockCar3", "unLockCar4" };
    static readonly float[] UnlockAt = { 100f, 250f, 500f };

    /// <summary>The vehicle in play (entry <see cref="GameConstants.vehicle_no"/> of <see cref="bikes"/>).</summary>
    public GameObject? vehicle => _vehicle;

    protected override void Awake()
    {
        _onInter = LodingAfterInter;
        _onRefill = OnRefillVideo;
        _onRefuelVideo = GetRefuelVideo;
        if (bikes.Length > 0) _vehicle = bikes[StuntRoster.ClampVehicle(Math.Clamp(GameConstants.vehicle_no, 0, bikes.Length - 1))];
        if (_vehicle != null)
        {
            _bike = _vehicle.GetComponent<MotorbikeController>();
            _flight = _vehicle.GetComponent<FlightController>();
            _flightInput = _vehicle.GetComponent<FlightPlayerInput>();
            _body = _vehicle.GetComponent<Rigidbody>();
            _anim = _vehicle.GetComponent<Animation>();
        }
    }

    protected override void Start()
    {
        if (fuelFiller != null) fuelFiller.fillAmount = 1f;
        bikeUI.Show(true);
        flyingUI.Show(false);
        convetToFly.Show(true);
        convertToBike.Show(false);
        if (_bike != null) _bike.enabled = true;
        if (_flight != null) _flight.enabled = false;
        if (_flightInput != null) _flightInput.enabled = false;
        if (_body != null) { _body.mass = RideMass; _body.useGravity = true; }
        flyingCamera.Show(false);
        SetBikeCameraTarget();
        if (_vehicle != null) _vehicle.SetActive(true);
        WarmFlyingAnim();
        bikeCamera.Show(true);
        if (_vehicle != null) lastPosition = _vehicle.transform.position;
        distance = 0f;
        isFlying = false;
    }

    protected override void Update()
    {
        Fuel();
        Distance();
        Unlocks();
    }

    void Fuel()
    {
        var f = fuelFiller;
        if (f == null) return;
        if (f.fillAmount > 0f)
        {
            f.fillAmount = f.fillAmount - 0.01f * speed * Time.deltaTime;
            float fill = f.fillAmount;
            if (!StuntAds.UpdateUI)
            {
                if (fill < 0.23f && fillercheck)
                {
                    fillercheck = false;
                    FuelOffer2.Show(true);
                    Time.timeScale = 0.5f;
                }
                if (fill < 0.75f && fillercheck2)
                {
                    fillercheck2 = false;
                    FuelOffer.Show(true);
                    Time.timeScale = 0f;
                }
            }
            else if (fill < 0.23f && fillercheck)
            {
                fillercheck = false;
                fillercheck2 = false;
                FuelOffer.Show(true);
                Time.timeScale = 0f;
            }
        }
        else if (once)
        {
            once = false;
            fuelEnded();
        }
    }

    void Distance()
    {
        if (_vehicle == null) return;
        var p = _vehicle.transform.position;
        float d = Vector3.Distance(lastPosition, p);
        float step = d * Time.deltaTime * 0.05f;
        if (!(step > 0.001f)) return;
        distance += step;
        dis = step;
        lastPosition = p;
        if (distanceText != null) distanceText.text = DistanceLabel(distance);
        Prefs.SetFloat(GameConstants.distancePref, Prefs.GetFloat(GameConstants.distancePref) + step);
    }

    /// <summary>The distance with two decimals; the texts of the values a run reaches are made once per app run.</summary>
    string DistanceLabel(float value) => StuntText.TwoDecimals(value);

    static void Unlocks()
    {
        float total = Prefs.GetFloat(GameConstants.distancePref);
        for (int i = 0; i < UnlockKeys.Length; i++)
            if (total > UnlockAt[i] && Prefs.GetInt(UnlockKeys[i]) != 1) Prefs.SetInt(UnlockKeys[i], 1);
    }

    // ------------------------------------------------------------------ riding and flying

    public void bikeToFlyButtonClicked()
    {
        if (_vehicle == null || isFlying) return;
        SoundManager.instance?.PlayButtonClickSound();
        bikeUI.Show(false);
        flyingUI.Show(true);
        convetToFly.Show(false);
        convertToBike.Show(true);
        // the ground speed carries into the air
        float ground = _bike != null ? MathF.Max(0f, _bike.speed) : 0f;
        if (_bike != null) _bike.enabled = false;
        if (_flight != null)
        {
            _flight.enabled = true;
            _flight.speed = MathF.Max(ground, _flight.maxSpeed * 0.5f);
        }
        if (_flightInput != null) _flightInput.enabled = true;
        if (_body != null) _body.useGravity = false;
        if (flyingCamera != null)
        {
            var cam = flyingCamera.GetComponent<FlightFollowCamera>();
            if (cam != null) { cam.target = _vehicle; cam.Snap(); }
            flyingCamera.SetActive(true);
            flyingCamera.transform.SetParent(_vehicle.transform, true);
        }
        PlayFlyingAnim(1f);
        bikeCamera.Show(false);
        isFlying = true;
    }

    public void flyToBikeButtonClicked()
    {
        if (_vehicle == null || !isFlying) return;
        SoundManager.instance?.PlayButtonClickSound();
        bikeUI.Show(true);
        flyingUI.Show(false);
        convetToFly.Show(true);
        convertToBike.Show(false);
        if (_bike != null) _bike.enabled = true;
        if (_flight != null) _flight.enabled = false;
        if (_flightInput != null) _flightInput.enabled = false;
        if (_body != null) { _body.mass = RideMass; _body.useGravity = true; }
        flyingCamera.Show(false);
        SetBikeCameraTarget();
        PlayFlyingAnim(-1f);
        bikeCamera.Show(true);
        isFlying = false;
    }

    /// <summary>Binds the transformation clip now (it samples the riding pose it already shows), so the first take-off makes no garbage.</summary>
    void WarmFlyingAnim()
    {
        if (_anim == null || _anim.GetState(FlyingAnimName) is not { } state) return;
        state.speed = 1f;
        if (_anim.Play())
        {
            _anim.Sample();
            _anim.Stop();
        }
    }

    void PlayFlyingAnim(float playbackSpeed)
    {
        if (_anim == null) return;
        var state = _anim.GetState(FlyingAnimName);
        if (state != null) state.speed = playbackSpeed;
        _anim.Play();
    }

    void SetBikeCameraTarget()
    {
        if (bikeCamera == null || _vehicle == null) return;
        var cam = bikeCamera.GetComponent<BikeFollowCamera>();
        if (cam != null) cam.StartFollow(_vehicle.transform);
    }

    // ------------------------------------------------------------------ pause, sound, horn

    public void pauseButtonClicked()
    {
        SoundManager.instance?.PlayButtonClickSound();
        pauseDialouge.Show(true);
        Time.timeScale = 0f;
        AudioListener.volume = 0f;
    }

    public void resumeButtonClicked()
    {
        SoundManager.instance?.PlayButtonClickSound();
        pauseDialouge.Show(false);
        Time.timeScale = 1f;
        AudioListener.volume = 1f;
    }

    public void soundOnButtonClicked() => AudioListener.volume = 1f;
    public void soundOffButtonClicked() => AudioListener.volume = 0f;

    public void hornButtonClicked()
    {
        var horn = bikeCamera != null ? bikeCamera.GetComponent<AudioSource>() : null;
        horn?.Play();
    }

    public void startTimeScale() => Time.timeScale = 1f;

    /// <summary>Reloads the ride. Offered from stopped panels too, so it starts the clock first.</summary>
    public void restartButtonClicked()
    {
        if (_leaving) return;
        _leaving = true;
        SoundManager.instance?.PlayButtonClickSound();
        vehicleDrowned.Show(false);
        LoadingScreen.Show(true);
        Time.timeScale = 1f;
        AudioListener.volume = 1f;
        SceneManager.LoadScene(SceneManager.GetActiveScene().name is { Length: > 0 } n ? n : GameplayScene);
    }

    public void rateUsButtonClicked()
    {
        if (rateUsAddress.Length > 0) GameServices.Current.Links.OpenLink(rateUsAddress);
    }

    // ------------------------------------------------------------------ leaving

    public void mainMenuButtonClicked()
    {
        if (_leaving) return;
        SoundManager.instance?.PlayButtonClickSound();
        if (StuntAds.UseNewInter)
        {
            if (GameServices.Current.Ads.IsInterstitialReady() && !LevelManager.ShowRv)
            {
                _leaving = true;
                ShowInter();
                return;
            }
            Log.Error("mainMenuButtonClicked");
        }
        _leaving = true;
        LeaveSteps();
    }

    public void ShowInter()
    {
        if (!StuntAds.CanShowInter()) { LodingAfterInter(false); return; }
        GameServices.Current.Ads.ShowInterstitial(StuntAds.InterPlacement, _onInter);
    }

    public void LodingAfterInter(bool status)
    {
        _ = status;
        LeaveSteps();
    }

    void LeaveSteps()
    {
        once = true;
        if (fuelFiller != null) fuelFiller.fillAmount = 1f;
        Time.timeScale = 1f;
        AudioListener.volume = 1f;
        StartCoroutine(LoadingScreenActive());
    }

    IEnumerator LoadingScreenActive()
    {
        LoadingScreen.Show(true);
        yield return new WaitForSeconds(1.5f);
        SceneManager.LoadScene(MainMenuScene);
    }

    // ------------------------------------------------------------------ fuel

    public void fuelEnded()
    {
        outOfFuelDialouge.Show(true);
        Time.timeScale = 0f;
    }

    public void showRewardedVideo()
    {
        SoundManager.instance?.PlayButtonClickSound();
        GameServices.Current.Ads.ShowRewarded(StuntAds.RewardedPlacement, _onRefill);
    }

    void OnRefillVideo(bool status)
    {
        if (status) adResumeOnVideoComplete();
    }

    public void adResumeOnVideoComplete()
    {
        once = true;
        Time.timeScale = 1f;
        if (fuelFiller != null) fuelFiller.fillAmount = 1f;
        outOfFuelDialouge.Show(false);
        StartCoroutine(CallComplete());
    }

    IEnumerator CallComplete()
    {
        yield return new WaitForSeconds(1f);
        Log.Error("Call Complete Reward Video");
    }

    public void refuelVideoButtonClicked()
    {
        SoundManager.instance?.PlayButtonClickSound();
        if (StuntAds.UseNewRV && GameServices.Current.Ads.IsRewardedReady()) ShowRefuelVideo();
    }

    public void ShowRefuelVideo() => GameServices.Current.Ads.ShowRewarded(StuntAds.RewardedPlacement, _onRefuelVideo);

    public void GetRefuelVideo(bool status)
    {
        if (status && fuelFiller != null) fuelFiller.fillAmount = 1f;
        Time.timeScale = 1f;
        FuelOffer.Show(false);
    }

    /// <summary>Closes a low-fuel offer without a video: the ride goes on at full speed.</summary>
    public void closeFuelOffer()
    {
        SoundManager.instance?.PlayButtonClickSound();
        FuelOffer.Show(false);
        FuelOffer2.Show(false);
        startTimeScale();
    }

    /// <summary>A fuel can on the course: adds <paramref name="amount"/> of a tank and re-arms the out-of-fuel panel.</summary>
    public void AddFuel(float amount)
    {
        if (fuelFiller == null || !(amount > 0f)) return;
        fuelFiller.fillAmount = fuelFiller.fillAmount + amount;
        if (fuelFiller.fillAmount > 0f) once = true;
    }

    /// <summary>The vehicle was put somewhere by code (a spawn point, the robot switch): that is not ridden distance.</summary>
    public void VehiclePlaced()
    {
        if (_vehicle != null) lastPosition = _vehicle.transform.position;
    }

    /// <summary>Burns <paramref name="amount"/> of a tank on top of the steady drain (boosting).</summary>
    public void BurnFuel(float amount)
    {
        if (fuelFiller == null || !(amount > 0f) || fuelFiller.fillAmount <= 0f) return;
        fuelFiller.fillAmount = fuelFiller.fillAmount - amount;
    }

    /// <summary>The fuel left, 0..1.</summary>
    public float fuel => fuelFiller != null ? fuelFiller.fillAmount : 0f;

    // ------------------------------------------------------------------ water

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(Scenes.Stunt.StuntPrefabs.VehicleTag) || other.attachedRigidbody != null && other.attachedRigidbody.CompareTag(Scenes.Stunt.StuntPrefabs.VehicleTag))
            VehicleSank(vehicleDrowned);
    }

    /// <summary>The vehicle went into the water: the panel shows, and the vehicle stops where it sank.</summary>
    public void VehicleSank(GameObject? panel)
    {
        panel.Show(true);
        if (_bike != null) { _bike.Halt(); _bike.enabled = false; }
        if (_flightInput != null) _flightInput.enabled = false;
        if (_flight != null) { _flight.speed = 0f; _flight.enabled = false; }
        if (_body != null) _body.useGravity = true;
    }

    /// <summary>True once the drowned panel is up.</summary>
    public bool drowned => vehicleDrowned != null && vehicleDrowned.activeSelf;
}
