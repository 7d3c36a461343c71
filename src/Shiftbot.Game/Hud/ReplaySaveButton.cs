using Shiftbot.Engine.Replay;

namespace Shiftbot.Game.Hud;

/// <summary>
/// "Save replay" on the pause and mission-end dialogues: keeps the run's recording, watched from the start
/// of this mission, in the data folder. The caption says whether it was kept; where nothing is recorded
/// (a replay being watched, a run without a data folder) the button is not shown.
/// </summary>
public class ReplaySaveButton : Behaviour
{
    public const string Caption = "SAVE REPLAY";
    public const string SavedCaption = "REPLAY SAVED";
    public const string FailedCaption = "NOT SAVED";

    public Text? caption;
    public Button? button;
    /// <summary>A dialogue whose last row is this button: it gives the row up while the button is not shown.</summary>
    public RectTransform? panel;
    public float rowHeight;

    bool _rowGivenUp;

    /// <summary>The file the last click wrote, or null.</summary>
    public string? savedPath { get; private set; }

    protected override void OnEnable()
    {
        savedPath = null;
        if (caption != null) caption.text = Caption;
        if (button != null) button.interactable = true;
        if (!ReplayShelf.CanSave) Hide();
    }

    void Hide()
    {
        gameObject.SetActive(false);
        if (panel == null || _rowGivenUp) return;
        _rowGivenUp = true;
        panel.sizeDelta = new Vector2(panel.sizeDelta.X, panel.sizeDelta.Y - rowHeight);
    }

    public void SaveClicked()
    {
        SoundManager.instance?.PlayButtonClickSound();
        savedPath = ReplayShelf.Save();
        if (caption != null) caption.text = savedPath != null ? SavedCaption : FailedCaption;
        // one copy per visit of the dialogue
        if (button != null && savedPath != null) button.interactable = false;
    }
}
