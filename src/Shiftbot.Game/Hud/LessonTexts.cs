namespace Shiftbot.Game.Hud;

/// <summary>
/// The tutorial's lesson lines written from templates that name the player's keys and pad buttons
/// ("{forward}", "{pad:fly}"), and written again after a rebind, the line on show included.
/// </summary>
public class LessonTexts : BindingsFollower
{
    public TutorialHandler? handler;
    public string[] templates = Array.Empty<string>();

    protected override void Apply()
    {
        var h = handler;
        if (h == null) return;
        if (h.tutorialTexts.Length != templates.Length) h.tutorialTexts = new string[templates.Length];
        for (int i = 0; i < templates.Length; i++) h.tutorialTexts[i] = ControlBindings.Format(templates[i]);
        int line = h.currentLine;
        if (h.tutorialTextField != null && (uint)line < (uint)h.tutorialTexts.Length) h.tutorialTextField.text = h.tutorialTexts[line];
    }
}
