namespace Shiftbot.Game.Presentation;

/// <summary>A button that only clicks: plays the button sound.</summary>
public class Testing : Behaviour
{
    public void ButtonClicked() => SoundManager.instance?.PlayButtonClickSound();
}
