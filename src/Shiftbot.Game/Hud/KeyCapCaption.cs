namespace Shiftbot.Game.Hud;

/// <summary>
/// The text of a key cap that shows a named input's keys as the player bound them: refreshed when shown and after
/// every change of the bindings, and hidden while the input has no key.
/// </summary>
public class KeyCapCaption : BindingsFollower
{
    public string input = "";
    public Text? label;

    /// <summary>Reads the caption; the cap keeps its corner and grows or shrinks with the text.</summary>
    protected override void Apply()
    {
        if (label == null) return;
        var text = ControlBindings.Caption(input);
        label.text = text;
        if (GetComponent<RectTransform>() is { } rt)
        {
            var size = rt.sizeDelta;
            rt.sizeDelta = new Vector2(Scenes.Kit.Ui.KeyCapWidth(text), size.Y);
        }
        // hiding the cap's own picture keeps this component running, so it sees the next change
        if (GetComponent<Image>() is { } face) face.enabled = text.Length > 0;
        label.enabled = text.Length > 0;
    }
}
