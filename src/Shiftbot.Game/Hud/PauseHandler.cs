namespace Shiftbot.Game.Hud;

/// <summary>The pause dialogue's buttons: resume, restart the mission, or go home to the main menu.</summary>
[ResetOnAppStart]
public class PauseHandler : Behaviour
{
    public delegate void RestartButtonPressed();
    public delegate void ShowControls(GameObject dialogue);

    /// <summary>Home or Restart: the mission controller reloads the robot scene.</summary>
    public static event RestartButtonPressed? OnRestartPressed;
    /// <summary>Resumed; the argument is the dialogue's own object.</summary>
    public static event ShowControls? ShowGameControls;

    /// <summary>The jet's map overlay, shown again on resume.</summary>
    public GameObject? jetmap;

    internal static void ResetStatics()
    {
        OnRestartPressed = null;
        ShowGameControls = null;
    }

    public void ResumeClicked()
    {
        Time.timeScale = 1f;
        if (jetmap != null) jetmap.SetActive(true);
        SoundManager.instance?.PlayButtonClickSound();
        gameObject.SetActive(false);
        ShowGameControls?.Invoke(gameObject);
    }

    /// <summary><see cref="GameConstants.PlayLevel"/> stays false, so the reloaded scene opens the main menu.</summary>
    public void HomeClicked()
    {
        Time.timeScale = 1f;
        SoundManager.instance?.PlayButtonClickSound();
        OnRestartPressed?.Invoke();
    }

    public void RestartClicked()
    {
        GameConstants.PlayLevel = true;
        Time.timeScale = 1f;
        SoundManager.instance?.PlayButtonClickSound();
        OnRestartPressed?.Invoke();
    }
}
