namespace Shiftbot.Game.Messaging;

/// <summary>Fetches the push token and writes it to the log (masked), for a control set up on a scene object.</summary>
[ResetOnAppStart]
public class BriskoFCM : Behaviour
{
    public static BriskoFCM? Instance;

    static readonly WaitForEndOfFrame EndOfFrame = new();

    internal static void ResetStatics() => Instance = null;

    protected override void Awake()
    {
        Instance = this;
        DontDestroyOnLoad(gameObject);
    }

    public void InitializeFCM()
    {
        Log.Info("InitializeFCM");
        StartCoroutine(GetTokenAsync());
    }

    public IEnumerator GetTokenAsync()
    {
        Log.Info("Start GetTokenAsync");
        var request = GameServices.Current.Push.GetTokenAsync().SeenOnMainThread();
        Log.Info("Start task");
        while (!request.IsCompleted) yield return EndOfFrame;
        Log.Info("GET TOKEN ASYNC " + Log.Mask(request.IsCompletedSuccessfully ? request.Result : ""));
    }
}
