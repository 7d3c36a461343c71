using System.Numerics;
using Shiftbot.Engine.Core;
using Shiftbot.Engine.UI;
using Shiftbot.Game.Profile;

namespace Shiftbot.Game.Hud;

/// <summary>
/// The text of a key cap that shows a named input's keys as the player bound them: refreshed when shown and after
/// every change of the bindings, and hidden while the input has no key.
/// </summary>
public class KeyCapCaption : Behaviour
{
    public string input = "";
    public Text? label;

    int _version = -1;

    // A version check rather than an event: caps come and go all through play, and subscribing allocates.
    protected override void OnEnable()
    {
        if (_version != ControlBindings.Version) Refresh();
    }

    protected override void Update()
    {
        if (_version != ControlBindings.Version) Refresh();
    }

    /// <summary>Reads the caption now; the cap keeps its corner and grows or shrinks with the text.</summary>
    public void Refresh()
    {
        _version = ControlBindings.Version;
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
