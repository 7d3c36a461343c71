namespace Shiftbot.Game.Hud;

/// <summary>The objective dialogue: shows the mission's objective; its OK hands control back to the player.</summary>
[ResetOnAppStart]
public class ObjectiveDialogueHandler : Behaviour
{
    public delegate void ShowGamePlayControls(GameObject dialogue);

    /// <summary>The dialogue was dismissed; the argument is the dialogue's own object.</summary>
    public static event ShowGamePlayControls? ShowControls;

    public string objectiveText = "";
    public Text? objectiveTextField;
    /// <summary>Shown when the dialogue is dismissed.</summary>
    public List<GameObject> commoncontrols = new();

    internal static void ResetStatics() => ShowControls = null;

    protected override void Start() => SoundManager.instance?.PlayDialogueBoxSound();

    public void SetObjectiveText(string text)
    {
        objectiveText = text ?? "";
        if (objectiveTextField != null) objectiveTextField.text = objectiveText;
    }

    public void OkButtonClicked()
    {
        SoundManager.instance?.PlayButtonClickSound();
        Time.timeScale = 1f;
        ShowControls?.Invoke(gameObject);
        foreach (var go in commoncontrols)
            if (go) go.SetActive(true);
    }
}
