namespace Shiftbot.Game.Mission;

/// <summary>A checkpoint of the tutorial: the first time the player walks in it tells the tutorial which lesson is done.</summary>
public class TutorialWalkPoint : Behaviour
{
    public bool once;
    public TutorialHandler? tutorialHandler;
    /// <summary>This is the tutorial's final point.</summary>
    public bool isLevelComplete;

    protected override void OnTriggerEnter(Collider other)
    {
        if (once || other == null || !other.CompareTag(PickUpHandler.PlayerTag)) return;
        once = true;
        if (tutorialHandler == null) return;
        if (isLevelComplete) tutorialHandler.FinalPointReached();
        else tutorialHandler.JoyStickTutorialEnd();
    }
}
