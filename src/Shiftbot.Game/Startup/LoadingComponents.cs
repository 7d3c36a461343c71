namespace Shiftbot.Game.Startup;

/// <summary>Loads a scene by build index in the background; the bar shows the progress (0.9 is a full bar).</summary>
public class LoadingScreenAsyncScript : Behaviour
{
    public Image? fillImage;

    /// <summary>The share of the bar a lead-in (a pause the screen holds before the load) fills.</summary>
    public const float LeadShare = 0.5f;

    public void StartLoading(int SceneIndex) => StartCoroutine(LoadAsynchronously(SceneIndex, 0f));

    /// <summary>Loads a scene by name, for callers that know the name and not the place in the build order.</summary>
    public void StartLoading(string sceneName) => StartLoading(SceneManager.GetBuildIndex(sceneName));

    /// <summary>Holds the screen <paramref name="leadSeconds"/> before the load starts; the bar moves through both.</summary>
    public void StartLoading(string sceneName, float leadSeconds) =>
        StartCoroutine(LoadAsynchronously(SceneManager.GetBuildIndex(sceneName), leadSeconds));

    IEnumerator LoadAsynchronously(int sceneIndex, float leadSeconds)
    {
        float from = 0f;
        if (fillImage != null) fillImage.fillAmount = 0f;
        if (leadSeconds > 0f)
        {
            from = LeadShare;
            for (float t = 0f; t < leadSeconds; t += Time.deltaTime)
            {
                if (fillImage != null) fillImage.fillAmount = LeadShare * Mathf.Clamp01(t / leadSeconds);
                yield return null;
            }
        }
        var op = SceneManager.LoadSceneAsync(sceneIndex);
        while (!op.isDone)
        {
            if (fillImage != null) fillImage.fillAmount = from + (1f - from) * Mathf.Clamp01(op.progress / 0.9f);
            yield return null;
        }
    }
}

/// <summary>The same loader with a bar that shows the raw progress, for controls set up on scene objects.</summary>
public class loadingAsyncScript : Behaviour
{
    public Image? loadSlide;

    public void startLoading(int sceneIndex) => StartCoroutine(AsyncLoading(sceneIndex));

    IEnumerator AsyncLoading(int sceneIndex)
    {
        var op = SceneManager.LoadSceneAsync(sceneIndex);
        while (!op.isDone)
        {
            if (loadSlide != null) loadSlide.fillAmount = op.progress;
            yield return null;
        }
    }
}

/// <summary>A bar that fills itself once, in 101 steps, from its first frame; empty again on every activation.</summary>
public class LoadingFillerHandler : Behaviour
{
    public const float Step = 0.01f;

    public Image? fillerImage;

    static readonly WaitForSeconds Wait = new(Step);

    protected override void Start()
    {
        fillerImage = GetComponent<Image>();
        StartCoroutine(LoadingFiller());
    }

    IEnumerator LoadingFiller()
    {
        while (true)
        {
            yield return Wait;
            if (!fillerImage) yield break;
            fillerImage!.fillAmount += Step;
            if (fillerImage.fillAmount >= 1f) yield break;
        }
    }

    protected override void OnEnable() => Reset();

    protected override void OnDisable() => Reset();

    void Reset()
    {
        var image = GetComponent<Image>();
        if (image != null) image.fillAmount = 0f;
    }
}

/// <summary>Fades an overlay out: <see cref="alphaDecreaseAmount"/> less alpha every 0.05 s until none is left.</summary>
public class LoadingHandler : Behaviour
{
    public const float StepSeconds = 0.05f;

    public Image? LoadingLayer;
    /// <summary>Must be positive: the fade of a zero or negative step would never end, so such a step ends it at once.</summary>
    public float alphaDecreaseAmount = 0.1f;

    static readonly WaitForSeconds Wait = new(StepSeconds);

    protected override void Start() => StartCoroutine(LoadIt());

    IEnumerator LoadIt()
    {
        if (!(alphaDecreaseAmount > 0f))
        {
            Log.Warning("LoadingHandler: alphaDecreaseAmount " + alphaDecreaseAmount + " is not positive; the overlay is cleared at once");
            if (LoadingLayer != null) LoadingLayer.color = LoadingLayer.color.WithAlpha(0f);
            yield break;
        }
        while (LoadingLayer != null && LoadingLayer.color.a > 0f)
        {
            var c = LoadingLayer.color;
            c.a -= alphaDecreaseAmount;
            LoadingLayer.color = c;
            yield return Wait;
        }
    }
}
