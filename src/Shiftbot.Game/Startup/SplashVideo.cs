namespace Shiftbot.Game.Startup;

/// <summary>The splash: after a short moment it shows its loading indicator and loads <see cref="sceneToLoad"/>.</summary>
public class SplashVideo : Behaviour
{
    public const float Seconds = 1.5f;

    public string sceneToLoad = "";
    public GameObject? dummyloading;

    protected override void Start() => StartCoroutine(SceneLoad());

    IEnumerator SceneLoad()
    {
        yield return new WaitForSeconds(Seconds);
        if (dummyloading != null) dummyloading.SetActive(true);
        SceneManager.LoadSceneAsync(sceneToLoad);
    }
}
