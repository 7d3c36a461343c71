namespace Shiftbot.Game.Selection;

/// <summary>
/// The close button of a dialogue shown as a copy of a hidden template: it removes its own copy. It binds
/// itself on creation, so every copy closes itself and never the template or another copy.
/// </summary>
public class DialogueCopyCloser : Behaviour
{
    public CharacterSelectionManager? manager;
    /// <summary>The dialogue this button closes (inside the copied hierarchy, so each copy has its own).</summary>
    public Transform? dialogue;

    protected override void Awake() => GetComponent<Button>()?.onClick.AddListener(Close);

    public void Close()
    {
        SoundManager.instance?.PlayButtonClickSound();
        if (dialogue == null) return;
        if (manager != null) manager.DestroyObject(dialogue);
        else Destroy(dialogue.gameObject);
    }
}
