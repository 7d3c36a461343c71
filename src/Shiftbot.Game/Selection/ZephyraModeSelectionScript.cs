namespace Shiftbot.Game.Selection;

/// <summary>The stunt mode's choice between the numbered levels (the level buttons follow) and the endless run.</summary>
public class ZephyraModeSelectionScript : Behaviour
{
    public const string StuntScene = "GamePlayFlyingCF";
    public const int NumberedLevels = 0;
    public const int EndlessRun = 1;

    public Transform? LoadingScreen;

    bool _loading;

    /// <summary>Stores how the stunt scene is played: <see cref="NumberedLevels"/> or <see cref="EndlessRun"/>.</summary>
    public void SetChapterSelected(int i)
    {
        SoundManager.instance?.PlayButtonClickSound();
        GameConstantsZephyra.setChapterLevel(i);
    }

    public void StartEndlessLevel()
    {
        SoundManager.instance?.PlayButtonClickSound();
        if (_loading) return;
        _loading = true;
        GameConstantsZephyra.setChapterLevel(EndlessRun);
        SceneLoading.Load(SceneLoading.On(LoadingScreen), StuntScene);
    }
}
