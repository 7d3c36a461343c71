using Shiftbot.Engine.Core;

namespace Shiftbot.Game.Startup;

/// <summary>A scene change the player waits for: behind its loading screen, whose bar fills while the scene loads.</summary>
public static class SceneLoading
{
    /// <summary>Shows <paramref name="screen"/> and loads <paramref name="scene"/> in the background (at once without a screen).</summary>
    public static void Load(LoadingScreenAsyncScript? screen, string scene)
    {
        if (!screen)
        {
            SceneManager.LoadScene(scene);
            return;
        }
        screen!.gameObject.SetActive(true);
        screen.StartLoading(scene);
    }
}
