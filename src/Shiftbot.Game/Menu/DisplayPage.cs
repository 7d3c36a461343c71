/*
 * Holds no setting of its own: a click handler reads the current value from DisplaySettings,
 * passes the following one to its setter, then calls Show. Show rereads the settings and rewrites
 * the labels, so it has to come after the setter. OnEnable calls it too, which fills the labels
 * before any click.
 */
namespace Shiftbot.Game.Menu;

/// <summary>
/// The Display page of the settings: window or fullscreen, the frame cap, the renderer's detail, the text size and
/// the HUD's contrast. Each button steps to the next choice, stored and applied at once.
/// </summary>
public class DisplayPage : Behaviour
{
    public Text? windowLabel;
    public Text? frameCapLabel;
    public Text? detailLabel;
    public Text? contrastLabel;
    public Text? textScaleLabel;

    protected override void OnEnable() => Show();

    public void WindowClicked()
    {
        SoundManager.instance?.PlayButtonClickSound();
        DisplaySettings.SetFullscreen(!DisplaySettings.Fullscreen);
        Show();
    }

    public void FrameCapClicked()
    {
        SoundManager.instance?.PlayButtonClickSound();
        // Steps through the values 0 to 3, and 3 wraps to 0 as (3 + 1) % 4; a FrameCap value of 4
        // would not be reached unless the 4 here grew too.
        DisplaySettings.SetFrameCap((FrameCap)(((int)DisplaySettings.FrameCap + 1) % 4));
        Show();
    }

    public void DetailClicked()
    {
        SoundManager.instance?.PlayButtonClickSound();
        // Same wrap over three values: 0, 1, 2, then (2 + 1) % 3 = 0.
        DisplaySettings.SetDetail((DetailLevel)(((int)DisplaySettings.Detail + 1) % 3));
        Show();
    }

    public void ContrastClicked()
    {
        SoundManager.instance?.PlayButtonClickSound();
        DisplaySettings.SetHighContrast(!DisplaySettings.HighContrast);
        Show();
    }

    public void TextScaleClicked()
    {
        SoundManager.instance?.PlayButtonClickSound();
        var scales = DisplaySettings.TextScales;
        // A stored scale missing from the list gives -1, so the next step lands on index 0.
        int i = Array.IndexOf(scales, DisplaySettings.TextScale);
        DisplaySettings.SetTextScale(scales[(i + 1) % scales.Length]);
        Show();
    }

    void Show()
    {
        // Each label is optional; an unassigned one is skipped.
        if (windowLabel != null) windowLabel.text = DisplaySettings.Fullscreen ? "WINDOW: FULLSCREEN" : "WINDOW: WINDOWED";
        if (frameCapLabel != null) frameCapLabel.text = "FRAME CAP: " + DisplaySettings.FrameCapText(DisplaySettings.FrameCap);
        if (detailLabel != null) detailLabel.text = "DETAIL: " + DisplaySettings.DetailText(DisplaySettings.Detail);
        if (textScaleLabel != null) textScaleLabel.text = "TEXT SIZE: " + DisplaySettings.TextScale.ToString(System.Globalization.CultureInfo.InvariantCulture) + " %";
        if (contrastLabel != null) contrastLabel.text = DisplaySettings.HighContrast ? "HUD CONTRAST: HIGH" : "HUD CONTRAST: NORMAL";
    }
}
