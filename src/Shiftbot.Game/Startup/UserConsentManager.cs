namespace Shiftbot.Game.Startup;

/// <summary>
/// The consent scene: the consent panel records the player's answer, and the next scene of the build
/// order loads behind a loading screen once the remote configuration can be read (one further when the
/// remote switch asks for the stunt menu). The load starts 2.5 s after the scene opens whatever the answer.
/// </summary>
public class UserConsentManager : Behaviour
{
    public const string ConsentKey = "userConsent";
    public const string TermsShownKey = "TermsShown";
    public const float FirstCallSeconds = 2.5f;
    public const float AnswerCallSeconds = 1f;

    /// <summary>Longest wait for the remote configuration, in real seconds; then start-up goes on with the built-in defaults.</summary>
    public const float RemoteConfigWaitSeconds = 5f;

    public const string FirstGameScene = "GamePlay";
    public const string UpdateUIScene = "MainMenuFlying";

    public GameObject? TermsPanel;
    public Transform? LoadingScreen;
    public string PrivacyPolicy = "https://apps.shiftbot.example.org/privacy";

    bool _loading;

    /// <summary>The scene the routine loaded or is loading; empty before.</summary>
    public string NextScene { get; private set; } = "";

    protected override void Start() => Invoke(nameof(LoadNextScene), FirstCallSeconds);

    public void OnClickYes() => Answer(1);

    public void OnClickNo() => Answer(0);

    void Answer(int consent)
    {
        Prefs.SetInt(ConsentKey, consent);
        Prefs.SetInt(TermsShownKey, 1);
        if (TermsPanel != null) TermsPanel.SetActive(false);
        Invoke(nameof(LoadNextScene), AnswerCallSeconds);
    }

    public void PrivacyPolicyCall() => GameServices.Current.Links.OpenLink(PrivacyPolicy);

    /// <summary>Starts the load once; a later call (the answer's, after the first one's) is ignored.</summary>
    public void LoadNextScene()
    {
        if (_loading)
        {
            Log.Info("start-up: the next scene is already loading; this call is ignored");
            return;
        }
        _loading = true;
        StartCoroutine(Loading());
    }

    IEnumerator Loading()
    {
        if (LoadingScreen != null) LoadingScreen.gameObject.SetActive(true);
        float waited = 0f;
        while (!Ready())
        {
            if (waited >= RemoteConfigWaitSeconds)
            {
                Log.Warning("start-up: the remote configuration was not ready after " + RemoteConfigWaitSeconds +
                            " s; going on with the built-in defaults");
                break;
            }
            yield return null;
            waited += Time.unscaledDeltaTime;
        }
        var config = ExampleRemoteConfigABtests._instance;
        bool updateUI = config != null && config.UpdateUI;
        int index = SceneManager.GetActiveScene().buildIndex + 1 + (updateUI ? 1 : 0);
        if (updateUI && SceneManager.GetSceneNameByBuildIndex(index) != UpdateUIScene)
        {
            Log.Warning("start-up: UpdateUI asks for \"" + UpdateUIScene + "\", which is not in the build order; loading \"" +
                        FirstGameScene + "\" instead");
            index = SceneManager.GetBuildIndex(FirstGameScene);
        }
        NextScene = SceneManager.GetSceneNameByBuildIndex(index);
        var loader = LoadingScreen ? LoadingScreen!.GetComponent<LoadingScreenAsyncScript>() : null;
        if (loader != null) loader.StartLoading(index);
        else SceneManager.LoadSceneAsync(index);
    }

    static bool Ready()
    {
        var config = ExampleRemoteConfigABtests._instance;
        return config != null && config.isRemoteConfigInitialized;
    }
}
