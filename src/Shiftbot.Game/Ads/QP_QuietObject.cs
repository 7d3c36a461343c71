namespace Shiftbot.Game.Ads;

/// <summary>The last interstitial permission: its answer and why, as the developer overlay shows it.</summary>
/// <summary><see cref="Faulty"/>: refused because a setting or the stored date is unusable.</summary>
public readonly record struct InterDecision(bool Allowed, string Reason, bool Faulty = false)
{
    public static readonly InterDecision None = new(false, "no interstitial asked for yet");
}

/// <summary>
/// The ad placement policy, kept across scene loads (the last one created is the live one). It turns the
/// remote settings into interstitial permissions (first level, level interval, cooldown), places the
/// banner-close control beside the banner and opens the forced-update and forced-internet panels.
/// </summary>
[ResetOnAppStart]
public class QP_QuietObject : Behaviour
{
    public static QP_QuietObject? instance;

    /// <summary>The local clock of the cooldown; tests set their own.</summary>
    public static Func<DateTime> Clock = static () => GameClock.Now;

    public const string DateFormat = "yyyy-MM-dd-HH-mm-ss";
    public const string InterPlacement = "Show inter";
    public const string OpenClip = "Bubble_Open";
    public const string CloseClip = "Bubble_Close";

    /// <summary>Any reliable public address; only its reachability matters.</summary>
    public const string ProbeAddress = "https://connectivitycheck.gstatic.com/generate_204";
    public const float ProbeTimeoutSeconds = 5f;
    public const float ProbeIntervalSeconds = 5f;

    public Canvas? _mainCanvas;
    public Canvas? BannerCanvas;
    public GameObject? _forceInternet;
    public GameObject? _forceUpdate;
    public bool forceInternetValue;
    public bool forceUpdateValue;
    public bool check_internet_each_5sc;
    public BannerPosition banner_position = BannerPosition.Bottom;
    public float banner_height = -1f;
    public float offsetYBanner = 15f;
    public string inter_cooldown_sc = "5";
    public string? inter_lastseen_date;
    public string? banner_positionX;
    public string? show_IS_at_level_X;
    public string? show_IS_every_Y;

    /// <summary>The answer of the last <see cref="QP_Can_Show_Inter"/> and its reason.</summary>
    public InterDecision LastDecision { get; private set; } = InterDecision.None;

    /// <summary>True once <see cref="Init"/> has run in this run.</summary>
    public bool Initialised { get; private set; }

    internal static void ResetStatics()
    {
        instance = null;
        Clock = static () => GameClock.Now;
    }

    protected override void Awake()
    {
        instance = this;
        DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Takes the remote values after a successful fetch (once per run).</summary>
    public void Init(bool _forceInternetRC, bool _forceUpdateRC, string appversionRC, string _interCooldownSC,
        string _bannerPosition, string _show_IS_at_level_X, string _show_IS_every_Y)
    {
        Initialised = true;
        forceUpdateValue = _forceUpdateRC;
        forceInternetValue = _forceInternetRC;
        inter_cooldown_sc = _interCooldownSC ?? "";
        float height = GameServices.Current.Ads.GetAdaptiveBannerHeight(-1f);
        banner_positionX = _bannerPosition ?? "";
        show_IS_at_level_X = _show_IS_at_level_X ?? "";
        show_IS_every_Y = _show_IS_every_Y ?? "";
        banner_height = height;
        Log.Info("debug " + forceUpdateValue);
        DebugAll();
        SetupUI();
        SetCurrentDate();
        Log.Info("debug 2" + forceUpdateValue);
        if (forceInternetValue)
        {
            if (check_internet_each_5sc) StartCoroutine(CheckInternetConnectionRoutine());
            else StartCoroutine(IsInternetConnected());
        }
        Log.Info("debug3 " + forceUpdateValue);
        if (forceUpdateValue) Check_Force_Update(appversionRC ?? "");
    }

    public void DebugAll()
    {
        Log.Info("QP_ForceUpdate " + forceUpdateValue);
        Log.Info("QP_ForceInternet " + forceInternetValue);
        Log.Info("QP_InterCooldown " + inter_cooldown_sc);
        Log.Info("QP_BannerPositionX " + banner_positionX);
        Log.Info("QP_BannerHeight " + banner_height.ToString(CultureInfo.InvariantCulture));
        Log.Info("QP_ShowInter_From " + show_IS_at_level_X);
    }

    /// <summary>The update button of the forced-update panel opens the game's own store page.</summary>
    public void SetupUI()
    {
        var vars = _forceUpdate ? _forceUpdate!.GetComponent<VarsManager>() : null;
        var button = vars ? vars!.btn1 : null;
        if (!button) return;
        button!.onClick.RemoveAllListeners();
        button.onClick.AddListener(OpenStorePage);
    }

    /// <summary>The store's page of this app, read when the button is pressed; https only (the link layer refuses other schemes).</summary>
    public static void OpenStorePage() =>
        GameServices.Current.Links.OpenLink(StoreLinks.AppDetails(GameServices.Current.App.Identifier));

    public void SetCurrentDate()
    {
        inter_lastseen_date = Clock().ToString(DateFormat, CultureInfo.CurrentCulture);
        Log.Info("SET NEW INTER DATE : " + inter_lastseen_date);
    }

    public int Get_Actual_Level() => GameServices.Current.Attribution.CurrentLevel;

    /// <summary>
    /// May an interstitial show now? First level reached, cooldown over (which restarts it), and the level
    /// a multiple of the interval. A setting that is not a whole number, or a stored date that does not
    /// parse, answers no with one log line; nothing here throws at the caller.
    /// </summary>
    public bool QP_Can_Show_Inter()
    {
        try
        {
            return Decide(Evaluate());
        }
        catch (Exception e) when (e is ArgumentException or FormatException or OverflowException)
        {
            return Refuse("cooldown date \"" + inter_lastseen_date + "\" unusable (" + e.Message + ")");
        }
    }

    /// <summary>The live policy's permission; no policy object means no interstitial.</summary>
    public static bool CanShowInterNow()
    {
        var policy = instance;
        if (policy) return policy!.QP_Can_Show_Inter();
        Log.Warning("QP_Can_Show_Inter: no interstitial: no ad policy object");
        return false;
    }

    InterDecision Evaluate()
    {
        int level = Get_Actual_Level();
        Log.Info("QA_ShowInter_Condition1 : " + level + " / " + show_IS_at_level_X);
        if (!TryWhole(show_IS_at_level_X, out int first)) return Bad("show_IS_at_level_X", show_IS_at_level_X);
        if (level < first) return new(false, "level " + level + " is below the first level " + first);
        if (!TryWhole(inter_cooldown_sc, out int cooldown)) return Bad("IS_cooldown", inter_cooldown_sc);
        if (!TryWhole(show_IS_every_Y, out int every)) return Bad("show_IS_every_Y", show_IS_every_Y);
        if (cooldown >= 1)
        {
            if (!Cooldown_ready(inter_lastseen_date ?? "", cooldown))
                return new(false, "cooldown of " + cooldown + " s not over");
            SetCurrentDate();
        }
        if (every <= 0) return new(true, "level " + level + ", every level");
        int rest = level % every;
        Log.Info("QA_ShowInter_Condition2 : " + level + " / " + every + " = " + rest);
        return rest == 0
            ? new(true, "level " + level + " is a multiple of " + every)
            : new(false, "level " + level + " is not a multiple of " + every);
    }

    static InterDecision Bad(string key, string? value) =>
        new(false, key + " \"" + (value ?? "(unset)") + "\" is not a whole number", Faulty: true);

    bool Decide(InterDecision d)
    {
        LastDecision = d;
        if (d.Faulty) Log.Warning("QP_Can_Show_Inter: no interstitial: " + d.Reason);
        return d.Allowed;
    }

    bool Refuse(string reason) => Decide(new InterDecision(false, reason, Faulty: true));

    /// <summary>A decimal integer that fits an int; anything else (empty, "3.5", "NaN", 10^20) is not one.</summary>
    static bool TryWhole(string? text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    /// <summary>True when <paramref name="seconds"/> have passed since <paramref name="_date"/> (strictly).</summary>
    public bool Cooldown_ready(string _date, int seconds)
    {
        Log.Info("QP_CheckCooldown: " + _date);
        if (!DateTime.TryParseExact(_date, DateFormat, CultureInfo.CurrentCulture, DateTimeStyles.None, out var parsed))
            throw new ArgumentException("Invalid date format");
        bool ready = parsed.AddSeconds(seconds) < Clock();
        Log.Info("QP_CheckCooldown_isReady: " + ready);
        return ready;
    }

    // ---- banner-close control ----

    VarsManager? BannerVars => BannerCanvas ? BannerCanvas!.GetComponent<VarsManager>() : null;

    public void Close_BannerClose_UI()
    {
        var v = BannerVars;
        if (v)
        {
            v!.obj1.Show(false);
            v.obj2.Show(false);
            v.obj3.Show(false);
            v.obj4.Show(false);
        }
        Log.Info("QP_BannerCloseOFF: " + banner_position);
    }

    public void Show_Banner_Close_UI()
    {
        Close_BannerClose_UI();
        if (banner_positionX == "null")
        {
            Log.Info("QP_BannerClose: NOT CONFIGURED");
            return;
        }
        var side = (banner_positionX ?? "").ToLowerInvariant();
        var v = BannerVars;
        GameObject? slot = null;
        if (v)
        {
            slot = (banner_position, side) switch
            {
                (BannerPosition.Top, "right") => v!.obj1,
                (BannerPosition.Top, "left") => v!.obj2,
                (BannerPosition.Bottom, "right") => v!.obj3,
                (BannerPosition.Bottom, "left") => v!.obj4,
                _ => null,
            };
        }
        if (slot)
        {
            slot!.SetActive(true);
            float y = banner_position == BannerPosition.Top ? banner_height : banner_height - offsetYBanner;
            var rt = slot.GetComponent<RectTransform>();
            if (rt)
            {
                // Screen layout runs downwards from the top and is scaled: the height is in window pixels.
                float scale = BannerCanvas!.scaleFactor > 0f ? BannerCanvas.scaleFactor : 1f;
                rt!.anchoredPosition = new Vector2(rt.anchoredPosition.X, (banner_position == BannerPosition.Top ? y : -y) / scale);
            }
            else
            {
                var p = slot.transform.localPosition;
                slot.transform.localPosition = new Vector3(p.X, y, 0f);
            }
        }
        Log.Info("QP_BannerCloseON: " + banner_position);
    }

    // ---- forced update ----

    /// <summary>-1, 0 or 1 as <paramref name="version1"/> is older, the same or newer; parts that are not
    /// whole numbers count 0.</summary>
    public static int CompareVersions(string version1, string version2)
    {
        var a = (version1 ?? "").Split('.');
        var b = (version2 ?? "").Split('.');
        int n = Math.Max(a.Length, b.Length);
        for (int i = 0; i < n; i++)
        {
            long x = i < a.Length ? Part(a[i]) : 0;
            long y = i < b.Length ? Part(b[i]) : 0;
            if (x < y) return -1;
            if (x > y) return 1;
        }
        return 0;
    }

    static long Part(string s) => long.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;

    public void Check_Force_Update(string remote_version)
    {
        Log.Info("debug 4" + forceUpdateValue);
        var installed = GameServices.Current.App.Version;
        Log.Info("debug 5" + installed + " " + remote_version);
        int cmp = CompareVersions(installed, remote_version);
        Log.Info("debug 6" + cmp);
        Log.Info("QP_Version: " + cmp);
        if (cmp < 0) Open_Force_Update();
    }

    // ---- panels ----

    public void Open_Force_Update()
    {
        if (!_forceUpdate || _forceUpdate!.activeSelf) return;
        ShowCanvas(true);
        _forceUpdate.SetActive(true);
        Start_Animation(true, _forceUpdate);
    }

    public void Open_Force_Internet()
    {
        if (!_forceInternet || _forceInternet!.activeSelf) return;
        _forceInternet.SetActive(true);
        ShowCanvas(true);
        Start_Animation(true, _forceInternet);
    }

    public void Close_Force_Update()
    {
        if (_forceUpdate != null && _forceUpdate.activeSelf) Start_Animation(false, _forceUpdate);
    }

    public void Close_Force_Internet()
    {
        if (_forceInternet != null && _forceInternet.activeSelf) Start_Animation(false, _forceInternet);
    }

    public void Start_Animation(bool open, GameObject obj)
    {
        var anim = obj ? obj.GetComponent<Animation>() : null;
        if (anim != null) anim.Play(open ? OpenClip : CloseClip);
    }

    public void ShowCanvas(bool show)
    {
        if (_mainCanvas != null) _mainCanvas.enabled = show;
    }

    // ---- forced internet ----

    public IEnumerator IsInternetConnected()
    {
        // seen to end in a frame's drain, so a replay opens the no-internet panel on the recorded frame
        var request = GameServices.Current.Web.GetAsync(ProbeAddress, TimeSpan.FromSeconds(ProbeTimeoutSeconds)).SeenOnMainThread();
        while (!request.IsCompleted) yield return null;
        bool ok = request.IsCompletedSuccessfully && request.Result.Success;
        if (ok) Close_Force_Internet();
        else
        {
            Log.Info("QP_Internet: no connection (" + (request.IsCompletedSuccessfully ? request.Result.Error : "request failed") + ")");
            Open_Force_Internet();
        }
    }

    public IEnumerator CheckInternetConnectionRoutine()
    {
        var wait = new WaitForSeconds(ProbeIntervalSeconds);
        while (true)
        {
            yield return wait;
            CheckInternetConnection();
        }
    }

    public void CheckInternetConnection() => StartCoroutine(IsInternetConnected());

    /// <summary>The attribution layer's end of a level: one more probe when the game wants connectivity.</summary>
    public void End_Of_Level_Logic()
    {
        Log.Info("EOL");
        if (!check_internet_each_5sc && forceInternetValue) StartCoroutine(IsInternetConnected());
    }

    protected override void OnEnable() => GameServices.Current.Attribution.EndOfLevel += End_Of_Level_Logic;

    protected override void OnDisable() => GameServices.Current.Attribution.EndOfLevel -= End_Of_Level_Logic;
}
