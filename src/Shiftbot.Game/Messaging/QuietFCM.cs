/*
 * Holds the push token in `fcm_token`, which is written by the messaging service's event and by
 * the request in `GetTokenAsync`. That coroutine and the one a pointer press starts both poll
 * their request once a frame and end in `Publish`, which sends whatever the field holds at that
 * moment. `Start` subscribes to the event and `OnDestroy` unsubscribes, while `Awake` keeps the
 * object alive across scene loads.
 */
namespace Shiftbot.Game.Messaging;

/// <summary>
/// Gets this installation's push registration token and publishes it as the analytics user property
/// "installation_id" (copied to the clipboard in debug builds and on QA devices). Every press of the
/// primary pointer publishes it again. The token never reaches the log in the clear.
/// </summary>
[ResetOnAppStart]
public class QuietFCM : Behaviour
{
    public const string UserProperty = "installation_id";

    public static QuietFCM? Instance;

    public string fcm_token = "";

    static readonly WaitForEndOfFrame EndOfFrame = new();
    IPushMessaging? _push;

    internal static void ResetStatics() => Instance = null;

    protected override void Awake()
    {
        Instance = this;
        DontDestroyOnLoad(gameObject);
    }

    protected override void Start()
    {
        // Kept in a field so that `OnDestroy` unsubscribes from this same service, even if
        // `GameServices.Current` has changed by then.
        _push = GameServices.Current.Push;
        _push.TokenReceived += OnTokenReceived;
    }

    protected override void OnDestroy()
    {
        if (_push != null) _push.TokenReceived -= OnTokenReceived;
        _push = null;
        // If a later object's `Awake` has already taken over `Instance`, that one stays
        // registered.
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public void OnTokenReceived(object? sender, TokenReceivedEventArgs e)
    {
        // A null event or token becomes "", which `GetTokenAsync` treats as not yet fetched.
        var token = e?.Token ?? "";
        Log.Info("Received Registration Token: " + Log.Mask(token));
        fcm_token = token;
    }

    static bool IsQA => QP_QATracker.instance is { } t && t && t.is_QA;

    public void InitializeFCM()
    {
        Log.Info("InitializeFCM");
        StartCoroutine(GetTokenAsync());
    }

    public IEnumerator GetTokenAsync()
    {
        Log.Info("QP_isQA : " + IsQA);
        // A token already delivered by the event skips the request and is published straight away.
        if (fcm_token.Length == 0)
        {
            Log.Info("Start GetTokenAsync");
            var request = GameServices.Current.Push.GetTokenAsync().SeenOnMainThread();
            Log.Info("Start task");
            while (!request.IsCompleted) yield return EndOfFrame;
            // On failure `fcm_token` is not assigned, so a later call can ask again.
            if (!request.IsCompletedSuccessfully)
            {
                Log.Warning("push: token request failed; installation_id not published");
                yield break;
            }
            fcm_token = request.Result ?? "";
        }
        Publish();
    }

    protected override void Update()
    {
        if (InputState.GetMouseButtonDown(0) || TouchBegan()) InitializeFCM2();
    }

    static bool TouchBegan()
    {
        // Checks every finger, so a second one landing while the first rests still counts; held or
        // moving touches do not.
        for (int i = 0; i < InputState.touchCount; i++)
            if (InputState.GetTouch(i).phase == Engine.Input.TouchPhase.Began) return true;
        return false;
    }

    public void InitializeFCM2()
    {
        Log.Info("InitializeFCM2");
        StartCoroutine(GetTokenAsync2());
    }

    public IEnumerator GetTokenAsync2()
    {
        Log.Info("QP_isQA2 : " + IsQA);
        Log.Info("Start GetTokenAsync");
        var request = GameServices.Current.Push.GetTokenAsync().SeenOnMainThread();
        Log.Info("Start task");
        while (!request.IsCompleted) yield return EndOfFrame;
        Publish();
    }

    void Publish()
    {
        var services = GameServices.Current;
        services.Analytics.SetUserProperty(UserProperty, fcm_token);
        // Replaces the clipboard's text at each publish, not just the first.
        if (services.App.IsDebugBuild || IsQA) services.Clipboard.SetText(fcm_token);
    }
}
