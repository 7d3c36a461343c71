namespace Shiftbot.Game.Hud;

/// <summary>
/// Clicks the button on its object when its named input button goes down, as the mouse would: only
/// while the button is shown and interactable, and not while a dialogue above it holds the keys.
/// </summary>
public class KeyBinding : Behaviour
{
    /// <summary>A name bound in <see cref="Shiftbot.Engine.Input.InputBindings"/> (see <see cref="HudInput"/>).</summary>
    public string inputButton = "";
    public Button? button;

    ModalPanel? _panel;
    int _enabledFrame = -1;

    protected override void Awake()
    {
        if (!button) button = GetComponent<Button>();
        _panel = GetComponentInParent<ModalPanel>(true);
    }

    protected override void OnEnable() => _enabledFrame = Time.frameCount;

    protected override void Update()
    {
        // The key that opened this control's panel must not also press it.
        if (Time.frameCount == _enabledFrame || !InputState.GetButtonDown(inputButton)) return;
        if (!ModalPanel.AllowsInput(_panel) || !button) return;
        button!.Press();
    }
}
