namespace Shiftbot.Game.Startup;

/// <summary>A scene change the player waits for: behind its loading screen, whose bar fills while the scene loads.</summary>
public static class SceneLoading
{
    /// <summary>Shows <paramref name="screen"/> and loads <paramref name="scene"/> in the background (at once without a
    /// screen). With <paramref name="leadSeconds"/> the screen is held that long first, its bar already moving.</summary>
    public static void Load(LoadingScreenAsyncScript? screen, string scene, float leadSeconds = 0f)
    {
        if (!screen)
        {
            SceneManager.LoadScene(scene);
            return;
        }
        screen!.gameObject.SetActive(true);
        if (leadSeconds > 0f) screen.StartLoading(scene, leadSeconds);
        else screen.StartLoading(scene);
    }

    /// <summary>The loading screen on <paramref name="page"/>, if it carries one.</summary>
    public static LoadingScreenAsyncScript? On(Component? page) => page != null ? page.GetComponent<LoadingScreenAsyncScript>() : null;
}
