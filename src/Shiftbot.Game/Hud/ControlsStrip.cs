namespace Shiftbot.Game.Hud;

/// <summary>A one-line reminder of the controls that names the keyboard's keys, or the pad's buttons while a pad is connected.</summary>
public sealed class ControlsStrip : Behaviour
{
    public Text? label;
    public string keyboardText = "", padText = "";

    int _shown = -1;

    protected override void OnEnable() => _shown = -1;

    protected override void Update()
    {
        int pad = InputState.gamepadConnected ? 1 : 0;
        if (pad == _shown || label == null) return;
        _shown = pad;
        label.text = pad == 1 ? padText : keyboardText;
    }
}
