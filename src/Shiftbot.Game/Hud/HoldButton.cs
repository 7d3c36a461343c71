namespace Shiftbot.Game.Hud;

/// <summary>
/// A control that acts while held (fire, boost): <see cref="onPress"/> when the pointer, its named input
/// button or (optionally) the left mouse button over open ground goes down, <see cref="onRelease"/> when
/// the last of them lets go or the control is hidden.
/// </summary>
public class HoldButton : Selectable, IPointerDownHandler, IPointerUpHandler
{
    UIEvent _onPress = new(), _onRelease = new();

    public UIEvent onPress { get => _onPress; set => _onPress = value ?? new UIEvent(); }
    public UIEvent onRelease { get => _onRelease; set => _onRelease = value ?? new UIEvent(); }

    /// <summary>A name bound in <see cref="Shiftbot.Engine.Input.InputBindings"/>; empty for none.</summary>
    public string inputButton = "";

    /// <summary>The left mouse button held over no UI also holds this control (fire with the mouse).</summary>
    public bool leftMouse;

    bool _pointer, _key, _mouse, _held;
    ModalPanel? _panel;

    public bool isHeld => _held;

    protected override void Awake()
    {
        base.Awake();
        navigation = NavigationMode.None;
        _panel = GetComponentInParent<ModalPanel>(true);
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable()) return;
        _pointer = true;
        Refresh();
    }

    public void OnPointerUp(PointerEventData e)
    {
        _pointer = false;
        Refresh();
    }

    protected override void Update()
    {
        bool keysAllowed = ModalPanel.AllowsInput(_panel) && IsInteractable();
        if (inputButton.Length > 0)
        {
            if (InputState.GetButtonDown(inputButton) && keysAllowed) _key = true;
            if (_key && !InputState.GetButton(inputButton)) _key = false;
        }
        if (leftMouse)
        {
            if (InputState.GetMouseButtonDown(0) && keysAllowed && !UIEventSystem.IsPointerOverUI) _mouse = true;
            if (_mouse && !InputState.GetMouseButton(0)) _mouse = false;
        }
        Refresh();
    }

    /// <summary>Holds the control as a press would (automation and tests).</summary>
    public void Press()
    {
        if (!IsInteractable()) return;
        _pointer = true;
        Refresh();
    }

    public void Release()
    {
        _pointer = false;
        Refresh();
    }

    void Refresh()
    {
        bool held = _pointer || _key || _mouse;
        if (held == _held) return;
        _held = held;
        if (held) onPress.Invoke();
        else onRelease.Invoke();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // Hiding a held control lets go of it, or the gun would fire on with no button to stop it.
        _pointer = _key = _mouse = false;
        Refresh();
    }
}
