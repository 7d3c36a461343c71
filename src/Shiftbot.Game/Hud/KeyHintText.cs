namespace Shiftbot.Game.Hud;

/// <summary>A hint strip that names the player's keys ("{forward}/{back}  ACCELERATE"), written again after every change of the bindings.</summary>
public class KeyHintText : BindingsFollower
{
    public string template = "";
    public Text? label;

    protected override void Apply()
    {
        if (label != null) label.text = ControlBindings.Format(template);
    }
}
