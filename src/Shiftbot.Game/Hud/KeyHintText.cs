using Shiftbot.Engine.Core;
using Shiftbot.Engine.UI;
using Shiftbot.Game.Profile;

namespace Shiftbot.Game.Hud;

/// <summary>A hint strip that names the player's keys ("{forward}/{back}  ACCELERATE"), written again after every change of the bindings.</summary>
public class KeyHintText : Behaviour
{
    public string template = "";
    public Text? label;

    int _version = -1;

    protected override void OnEnable()
    {
        if (_version != ControlBindings.Version) Refresh();
    }

    protected override void Update()
    {
        if (_version != ControlBindings.Version) Refresh();
    }

    public void Refresh()
    {
        _version = ControlBindings.Version;
        if (label != null) label.text = ControlBindings.Format(template);
    }
}
