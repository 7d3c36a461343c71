using Shiftbot.Engine.Core;
using Shiftbot.Engine.Storage;
using Shiftbot.Engine.UI;
using Shiftbot.Game.Menu;
using Shiftbot.Game.Profile;

namespace Shiftbot.Game.Hud;

/// <summary>
/// A plain mission chooser for the robot mode's menu panels: steps through the missions the player has
/// unlocked and starts the chosen one as the robot selection's Select does.
/// </summary>
public class MissionPicker : Behaviour
{
    public Text? missionLabel;
    public Text? coinsLabel;
    /// <summary>Starts the main-menu music when the panel opens.</summary>
    public bool playMenuMusic;

    protected override void OnEnable()
    {
        Refresh();
        if (playMenuMusic) SoundManager.instance?.SetMainMenuMusic(true);
    }

    /// <summary>The highest mission that may be chosen: the unlocked one, or the one already chosen.</summary>
    public static int Highest =>
        Math.Min(GameConstants.TotalLevels, Math.Max(Prefs.GetInt(MyProfileKeys.LevelsUnlocked), GameConstants.currentLevel));

    public void Previous() => Step(-1);
    public void Next() => Step(1);

    void Step(int by)
    {
        int next = Math.Clamp(GameConstants.currentLevel + by, 0, Highest);
        if (next == GameConstants.currentLevel) return;
        SoundManager.instance?.PlayScrollSound();
        GameConstants.currentLevel = next;
        Refresh();
    }

    public void Play()
    {
        SoundManager.instance?.PlayButtonClickSound();
        MissionLauncher.Launch(GameConstants.currentLevel);
    }

    void Refresh()
    {
        if (missionLabel) missionLabel!.text = "MISSION " + (GameConstants.currentLevel + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (coinsLabel) coinsLabel!.text = Prefs.GetInt(MyProfileKeys.coins).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
