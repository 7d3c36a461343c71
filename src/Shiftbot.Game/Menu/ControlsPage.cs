namespace Shiftbot.Game.Menu;

/// <summary>
/// The Controls page of the settings: every action with its keys and pad buttons. Choosing an action's key (or pad)
/// button waits for the next key (or pad button) and binds it; Escape or the pad's Back gives up. A key another
/// action had at the same moment moves here, and that action takes this one's old key if it is free: the line
/// under the table says what happened. Reset puts every action back on its defaults.
/// </summary>
public class ControlsPage : Behaviour
{
    /// <summary>One line of the table, in <see cref="ControlBindings.Actions"/> order.</summary>
    public sealed class Row
    {
        public ControlAction action = null!;
        public Button keyButton = null!;
        public Text keyText = null!;
        public Button padButton = null!;
        public Text padText = null!;
        public Text label = null!;
    }

    public readonly List<Row> rows = new();
    public Text? status;
    /// <summary>The "press a key" panel over the page while it waits.</summary>
    public GameObject? waitPanel;
    public Text? waitText;
    public MenuNavigation? navigation;

    public const string ResetDone = "All controls are back on their defaults.";

    Row? _waiting;
    bool _waitingPad;
    int _waitFrame = -1;
    int _closeFrame = -1;

    /// <summary>The action waiting for a key or button, or null.</summary>
    public ControlAction? Waiting => _waiting?.action;

    int _shown = -1;

    protected override void OnEnable()
    {
        if (status != null) status.text = "";
        Show();
    }

    protected override void OnDisable() => StopWaiting();

    /// <summary>Waits for a key for the row's action (its key button's click).</summary>
    public void WaitForKey(int row) => StartWaiting(row, pad: false);

    /// <summary>Waits for a pad button for the row's action (its pad button's click).</summary>
    public void WaitForPad(int row) => StartWaiting(row, pad: true);

    void StartWaiting(int row, bool pad)
    {
        if ((uint)row >= (uint)rows.Count) return;
        SoundManager.instance?.PlayButtonClickSound();
        _waiting = rows[row];
        _waitingPad = pad;
        _waitFrame = Time.frameCount;
        _closeFrame = -1;
        if (waitText != null)
            waitText.text = (pad ? "Press a pad button for " : "Press a key for ") + _waiting.action.Label + "\n" + (pad ? "BACK" : "ESC") + " cancels";
        // Nothing stays chosen behind the panel: Enter or a d-pad press is a key to bind, not a move.
        UIEventSystem.selected = null;
        if (navigation != null) navigation.firstSelected = pad ? _waiting.padButton : _waiting.keyButton;
        waitPanel?.SetActive(true);
    }

    /// <summary>Gives up waiting (the panel's cancel button).</summary>
    public void CancelWaiting() => Finish();

    public void ResetClicked()
    {
        SoundManager.instance?.PlayButtonClickSound();
        ControlBindings.ResetDefaults();
        if (status != null) status.text = ResetDone;
    }

    protected override void Update()
    {
        if (_shown != ControlBindings.Version) Show();
        if (_closeFrame >= 0)
        {
            // Closed a frame after the key, so that the same press does not also reach the page below.
            if (Time.frameCount > _closeFrame) StopWaiting();
            return;
        }
        if (_waiting == null || Time.frameCount == _waitFrame) return;
        if (InputState.GetKeyDown(KeyCode.Escape) || InputState.GetGamepadButtonDown(GamepadButton.Back))
        {
            Finish();
            return;
        }
        if (_waitingPad)
        {
            for (var p = GamepadButton.A; p <= GamepadButton.DpadRight; p++)
                if (InputState.GetGamepadButtonDown(p)) { Bind(ControlBindings.Rebind(_waiting.action, p), ControlBindings.PadName(p)); return; }
        }
        else
        {
            foreach (var k in BindableKeys)
                if (InputState.GetKeyDown(k)) { Bind(ControlBindings.Rebind(_waiting.action, k), ControlBindings.KeyName(k)); return; }
        }
    }

    /// <summary>Every key but Escape (it gives up) and F3/F11 (the window's own keys).</summary>
    static readonly KeyCode[] BindableKeys = BuildBindableKeys();

    static KeyCode[] BuildBindableKeys()
    {
        var list = new List<KeyCode>();
        foreach (var k in Enum.GetValues<KeyCode>())
            if (k is not (KeyCode.None or KeyCode.Escape or KeyCode.F3 or KeyCode.F11)) list.Add(k);
        return list.ToArray();
    }

    void Bind(RebindResult result, string name)
    {
        var action = _waiting!.action;
        if (status != null)
        {
            if (result.Conflict)
                status.text = name + " moved from " + result.Other!.Label + " to " + action.Label + "." +
                              (result.Gave.Length > 0 ? " " + result.Other.Label + " is now on " + result.Gave + "."
                                  : result.OtherLeftEmpty ? " " + result.Other.Label + " has no " + (_waitingPad ? "pad button" : "key") + " now." : "");
            else if (result.Changed) status.text = action.Label + " is now on " + name + ".";
        }
        Finish();
    }

    void Finish()
    {
        if (_waiting == null) return;
        _closeFrame = Time.frameCount;
    }

    void StopWaiting()
    {
        _waiting = null;
        _closeFrame = -1;
        waitPanel?.SetActive(false);
    }

    /// <summary>Writes every row's keys and buttons; a row that shares a key with an action of the same moment reads red.</summary>
    void Show()
    {
        _shown = ControlBindings.Version;
        foreach (var r in rows)
        {
            r.keyText.text = ControlBindings.KeysText(r.action);
            r.padText.text = ControlBindings.PadsText(r.action);
            r.label.color = ControlBindings.HasConflict(r.action) ? ConflictColor : LabelColor;
        }
    }

    public static Color LabelColor => Scenes.Kit.Palette.Text;
    public static Color ConflictColor => Scenes.Kit.Palette.Red;
}
