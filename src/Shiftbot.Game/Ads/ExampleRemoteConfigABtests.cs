using System.Text;

namespace Shiftbot.Game.Ads;

/// <summary>Where a remote value in use came from.</summary>
public enum RemoteValueOrigin { Initial = 0, Default = 1, Server = 2 }

/// <summary>One remote key as the game uses it now: its text and where that came from.</summary>
public readonly record struct RemoteValueRow(string Key, string Value, RemoteValueOrigin Origin);

/// <summary>
/// The live holder of the values the game takes from remote configuration: A/B switches between two
/// variants of a screen or an ad placement, and the ad policy's settings. It lives on an object kept
/// across scene loads; a second holder removes only its own component. Until the service has filled it,
/// every field holds the value the scene gave it (the defaults below).
/// </summary>
[ResetOnAppStart]
public class ExampleRemoteConfigABtests : Behaviour
{
    public static ExampleRemoteConfigABtests? _instance;

    public const string CohortDefault = "non_configured";
    public const string CohortFailed = "non_participant_failed";
    public const string CohortPending = "non_participant_pending";

    /// <summary>The keys with their defaults, in the order they are registered.</summary>
    public static readonly (string Key, object Default)[] Defaults =
    {
        ("UpdateUI", false),
        ("UseNewScreen", false),
        ("UseNewRV", false),
        ("UseNewInter", false),
        ("UseNewShop", false),
        ("UseNewPanelRate", false),
        ("user_cohort", CohortDefault),
        ("qa_ids", ""),
        ("app_version", ""),
        ("use_force_update", false),
        ("use_force_internet", false),
        ("banner_close_position", ""),
        ("IS_cooldown", ""),
        ("show_IS_at_level_X", ""),
        ("show_IS_every_Y", ""),
    };

    public bool UpdateUI;
    public bool UseNewScreen;
    public bool UseNewInter;
    public bool UseNewShop;
    public bool UseNewPanelRate;
    public bool UseNewRV;
    public string? user_cohort;
    public bool isRemoteConfigInitialized;
    public string qa_ids = "";
    public string app_version = "";
    public string IS_cooldown = "";
    public string banner_close_position = "";
    public string show_IS_at_level_X = "";
    public string show_IS_every_Y = "";
    public bool use_force_update;
    public bool use_force_internet;

    bool _initializeCalled;
    RemoteValueRow[]? _rows;

    /// <summary>
    /// What the game uses now, key by key in the registration order, with where each value came from;
    /// and <see cref="UsedSummary"/>, the one line that says it. Refreshed at each outcome of the start-up fetch.
    /// </summary>
    public IReadOnlyList<RemoteValueRow> Values => _rows ??= BuildRows(null);

    /// <summary>Source, fetch status and which keys came from the server; empty until the fetch has ended.</summary>
    public string UsedSummary { get; private set; } = "";

    internal static void ResetStatics() => _instance = null;

    protected override void Awake()
    {
        if (_instance && !ReferenceEquals(_instance, this))
        {
            Destroy(this);
            return;
        }
        _instance = this;
        DontDestroyOnLoad(gameObject);
    }

    static IRemoteConfig Service => GameServices.Current.RemoteConfig;

    /// <summary>Registers the defaults, then fetches; the analytics layer calls it once, when the device's services are there.</summary>
    public void InitializeRemoteConfig()
    {
        if (_initializeCalled)
        {
            Log.Warning("remote config: already initialised in this run; the second call is ignored");
            return;
        }
        _initializeCalled = true;
        var defaults = new Dictionary<string, object>(Defaults.Length, StringComparer.Ordinal);
        foreach (var (key, value) in Defaults) defaults[key] = value;
        Service.SetDefaultsAsync(defaults).ContinueOnMainThread(_ =>
        {
            if (!this) return;
            Log.Info("RemoteConfig configured and ready!");
            isRemoteConfigInitialized = true;
            FetchDataAsync();
        });
    }

    public Task FetchDataAsync()
    {
        Log.Info("Fetching data...");
        return Service.FetchAsync(TimeSpan.Zero).ContinueOnMainThread(FetchComplete);
    }

    public void FetchComplete(Task fetchTask)
    {
        if (fetchTask.IsCanceled) Log.Info("Fetch canceled.");
        else if (fetchTask.IsFaulted) Log.Info("Fetch encountered an error.");
        else if (fetchTask.IsCompleted) Log.Info("Fetch completed successfully!");
        if (!this) return;

        var info = Service.Info;
        switch (info.LastFetchStatus)
        {
            case RemoteFetchStatus.Success:
                Service.ActivateAsync().ContinueOnMainThread(_ =>
                {
                    if (this) Configure(info);
                });
                return;
            case RemoteFetchStatus.Failure:
                user_cohort = CohortFailed;
                isRemoteConfigInitialized = true;
                switch (info.LastFetchFailureReason)
                {
                    case RemoteFetchFailureReason.Throttled:
                        Log.Info("Fetch throttled until " + info.ThrottledEndTime.ToString(CultureInfo.CurrentCulture));
                        break;
                    case RemoteFetchFailureReason.Error:
                        Log.Info("Fetch failed for unknown reason");
                        break;
                }
                Report(info);
                return;
            default:
                user_cohort = CohortPending;
                isRemoteConfigInitialized = true;
                Log.Info("Latest Fetch call still pending.");
                Report(info);
                return;
        }
    }

    void Configure(RemoteFetchInfo info)
    {
        var rc = Service;
        Log.Info(string.Format(CultureInfo.CurrentCulture, "Remote data loaded and ready (last fetch time {0}).",
            rc.Info.FetchTime.ToString(CultureInfo.CurrentCulture)));
        UpdateUI = rc.GetValue("UpdateUI").BooleanValue;
        UseNewRV = rc.GetValue("UseNewRV").BooleanValue;
        UseNewScreen = rc.GetValue("UseNewScreen").BooleanValue;
        UseNewInter = rc.GetValue("UseNewInter").BooleanValue;
        UseNewShop = rc.GetValue("UseNewShop").BooleanValue;
        UseNewPanelRate = rc.GetValue("UseNewPanelRate").BooleanValue;
        user_cohort = rc.GetValue("user_cohort").StringValue;
        qa_ids = rc.GetValue("qa_ids").StringValue;
        app_version = rc.GetValue("app_version").StringValue;
        use_force_internet = rc.GetValue("use_force_internet").BooleanValue;
        use_force_update = rc.GetValue("use_force_update").BooleanValue;
        IS_cooldown = rc.GetValue("IS_cooldown").StringValue;
        banner_close_position = rc.GetValue("banner_close_position").StringValue;
        show_IS_at_level_X = rc.GetValue("show_IS_at_level_X").StringValue;
        show_IS_every_Y = rc.GetValue("show_IS_every_Y").StringValue;
        isRemoteConfigInitialized = true;
        Report(info);

        var policy = QP_QuietObject.instance;
        if (policy != null) policy.Init(use_force_internet, use_force_update, app_version, IS_cooldown, banner_close_position,
            show_IS_at_level_X, show_IS_every_Y);
        var qa = QP_QATracker.instance;
        if (qa != null) qa.Parse_QA_IDS(qa_ids);
    }

    /// <summary>The one line of every outcome: the source, the fetch status, which keys the server gave and which stayed default.</summary>
    void Report(RemoteFetchInfo info)
    {
        bool success = info.LastFetchStatus == RemoteFetchStatus.Success;
        _rows = BuildRows(success ? Service : null);
        var server = new StringBuilder();
        var defaults = new StringBuilder();
        foreach (var row in _rows)
        {
            var into = row.Origin == RemoteValueOrigin.Server ? server : defaults;
            if (into.Length > 0) into.Append(", ");
            into.Append(row.Key);
        }
        var status = info.LastFetchStatus switch
        {
            RemoteFetchStatus.Success => "success",
            RemoteFetchStatus.Failure => "failed (" + info.LastFetchFailureReason.ToString().ToLowerInvariant() +
                                         (info.FailureMessage.Length > 0 ? ": " + info.FailureMessage : "") + ")",
            _ => "pending",
        };
        UsedSummary = "remote config used: source " + Service.SourceDescription + ", fetch " + status +
                      "; from the server: " + (server.Length > 0 ? server.ToString() : "none") +
                      "; " + (success ? "default" : "built-in") + ": " + (defaults.Length > 0 ? defaults.ToString() : "none");
        if (success) Log.Info(UsedSummary);
        else Log.Warning(UsedSummary);
    }

    /// <summary>A run that ends before the fetch did still says what it used.</summary>
    protected override void OnApplicationQuit()
    {
        if (!ReferenceEquals(_instance, this) || UsedSummary.Length > 0 || !_initializeCalled) return;
        UsedSummary = "remote config used: source " + Service.SourceDescription + ", fetch still running at quit; every key built-in";
        Log.Warning(UsedSummary);
    }

    /// <summary>The report when the device's services are missing: nothing is fetched in this run.</summary>
    internal void ReportUnavailable()
    {
        _rows = BuildRows(null);
        UsedSummary = "remote config used: none (device services unavailable), every key built-in";
        Log.Warning(UsedSummary);
    }

    RemoteValueRow[] BuildRows(IRemoteConfig? fetched)
    {
        var rows = new RemoteValueRow[Defaults.Length];
        for (int i = 0; i < Defaults.Length; i++)
        {
            var key = Defaults[i].Key;
            var origin = fetched == null ? (isRemoteConfigInitialized ? RemoteValueOrigin.Default : RemoteValueOrigin.Initial)
                : fetched.GetValue(key).Source == RemoteValueSource.Remote ? RemoteValueOrigin.Server : RemoteValueOrigin.Default;
            rows[i] = new RemoteValueRow(key, FieldText(key), origin);
        }
        return rows;
    }

    /// <summary>Keys whose values are device ids or tokens: shown only masked, wherever they are shown.</summary>
    public static bool IsSecretKey(string key) => key == "qa_ids";

    string FieldText(string key) => key switch
    {
        "UpdateUI" => Bool(UpdateUI),
        "UseNewScreen" => Bool(UseNewScreen),
        "UseNewRV" => Bool(UseNewRV),
        "UseNewInter" => Bool(UseNewInter),
        "UseNewShop" => Bool(UseNewShop),
        "UseNewPanelRate" => Bool(UseNewPanelRate),
        "user_cohort" => user_cohort ?? "",
        // Device ids: shown masked like every id.
        "qa_ids" => qa_ids.Length == 0 ? "" : Log.Mask(qa_ids),
        "app_version" => app_version,
        "use_force_update" => Bool(use_force_update),
        "use_force_internet" => Bool(use_force_internet),
        "banner_close_position" => banner_close_position,
        "IS_cooldown" => IS_cooldown,
        "show_IS_at_level_X" => show_IS_at_level_X,
        _ => show_IS_every_Y,
    };

    static string Bool(bool b) => b ? "true" : "false";
}
