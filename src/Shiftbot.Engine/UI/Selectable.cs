using Shiftbot.Engine.Core;

namespace Shiftbot.Engine.UI;

public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

/// <summary>Automatic: keyboard and gamepad navigation may land here. None: it is skipped.</summary>
public enum NavigationMode { Automatic, None }

public enum MoveDirection { Left, Up, Right, Down }

/// <summary>The tints a selectable multiplies into its target graphic, per state.</summary>
public struct ColorBlock
{
    public Color normalColor, highlightedColor, pressedColor, selectedColor, disabledColor;
    public float colorMultiplier;

    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.White,
        highlightedColor = new Color(0.96f, 0.96f, 0.96f),
        pressedColor = new Color(0.78f, 0.78f, 0.78f),
        selectedColor = new Color(0.96f, 0.96f, 0.96f),
        disabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        colorMultiplier = 1f,
    };

    public Color For(SelectionState s)
    {
        var c = s switch
        {
            SelectionState.Highlighted => highlightedColor,
            SelectionState.Pressed => pressedColor,
            SelectionState.Selected => selectedColor,
            SelectionState.Disabled => disabledColor,
            _ => normalColor,
        };
        float m = colorMultiplier;
        return new Color(Math.Min(1f, c.r * m), Math.Min(1f, c.g * m), Math.Min(1f, c.b * m), Math.Min(1f, c.a * m));
    }
}

/// <summary>
/// Base of the controls (buttons, sliders): the interactable switch, the state the host draws (tinting
/// <see cref="targetGraphic"/> by <see cref="colors"/>), and the registry keyboard/gamepad navigation
/// moves through (<see cref="UIEventSystem.MoveSelection"/>).
/// </summary>
[ResetOnAppStart]
public abstract class Selectable : Component
{
    internal static readonly List<Selectable> Registry = new(64);

    bool _interactable = true;
    Graphic? _targetGraphic;

    public ColorBlock colors = ColorBlock.defaultColorBlock;
    public NavigationMode navigation = NavigationMode.Automatic;

    // Pointer state, rebuilt by the event system every frame.
    internal bool _hovered;
    internal bool _pressedInside;

    /// <summary>Every active and enabled selectable, in the order they were enabled.</summary>
    public static IReadOnlyList<Selectable> allSelectables => Registry;

    internal static void ResetStatics() => Registry.Clear();

    public bool interactable { get => _interactable; set => _interactable = value; }

    /// <summary>The graphic tinted by state; defaults to the first graphic on the same object.</summary>
    public Graphic? targetGraphic
    {
        get => _targetGraphic;
        set
        {
            _targetGraphic = value;
            if (value is not null) value._tintOwner = this;
        }
    }

    public RectTransform rectTransform => UILayout.EnsureRectTransform(gameObject);

    /// <summary>Interactable, active and enabled, and no canvas group above switches interaction off.</summary>
    public bool IsInteractable() => _interactable && isActiveAndEnabled && GroupsAllowInteraction(transform);

    public bool isPointerInside => _hovered;
    public bool isSelected => ReferenceEquals(UIEventSystem.selected, this);

    public SelectionState currentState => StateFor(GroupsAllowInteraction(transform));

    internal SelectionState StateFor(bool groupsAllow)
    {
        if (!_interactable || !groupsAllow || !isActiveAndEnabled) return SelectionState.Disabled;
        if (_pressedInside) return SelectionState.Pressed;
        if (isSelected) return SelectionState.Selected;
        if (_hovered) return SelectionState.Highlighted;
        return SelectionState.Normal;
    }

    /// <summary>Makes this the selection of keyboard/gamepad navigation (e.g. the default button of a panel just opened).</summary>
    public void Select()
    {
        if (IsInteractable()) UIEventSystem.selected = this;
    }

    internal static bool GroupsAllowInteraction(Transform t)
    {
        for (Transform? a = t; a != null; a = a.parent)
        {
            var g = a.gameObject.GetComponent<CanvasGroup>();
            if (g != null && !g.interactable) return false;
        }
        return true;
    }

    protected internal override void Awake()
    {
        UILayout.EnsureRectTransform(gameObject);
        if (_targetGraphic is null || !_targetGraphic.IsAlive) targetGraphic = gameObject.GetComponent<Graphic>();
        else _targetGraphic._tintOwner = this;
    }

    protected internal override void OnEnable()
    {
        if (!Registry.Contains(this)) Registry.Add(this);
    }

    protected internal override void OnDisable()
    {
        Registry.Remove(this);
        _hovered = _pressedInside = false;
        if (ReferenceEquals(UIEventSystem.selected, this)) UIEventSystem.selected = null;
    }

    /// <summary>Submit (Enter / gamepad A) while selected; true when it acted.</summary>
    internal virtual bool Submit() => false;

    /// <summary>A navigation move while selected; true when the control used it itself (a slider's left/right).</summary>
    internal virtual bool Move(MoveDirection direction) => false;
}

/// <summary>A push button: a click (press and release over it) or a submit calls <see cref="onClick"/>.</summary>
public class Button : Selectable, IPointerClickHandler
{
    ButtonClickedEvent _onClick = new();

    // Owned from the start: a copy of a template whose event was never touched must not share it.
    public Button() => _onClick._owner = this;

    public ButtonClickedEvent onClick
    {
        get => UIEventBase.Own(ref _onClick, this);
        set { _onClick = value ?? new ButtonClickedEvent(); _onClick._owner = this; }
    }

    /// <summary>Clicks the button if it can be clicked (interactable, active); true when the listeners ran.</summary>
    public bool Press()
    {
        if (!IsInteractable()) return false;
        onClick.Invoke();
        return true;
    }

    public void OnPointerClick(PointerEventData e) => Press();

    internal override bool Submit() => Press();
}
