using System.Numerics;
using Shiftbot.Engine.Core;

namespace Shiftbot.Engine.UI;

/// <summary>
/// A left-to-right slider. Pressing or dragging over it sets the value from the pointer's x; left/right
/// navigation steps it. Each change of the value (from code too, as in uGUI; see
/// <see cref="SetValueWithoutNotify"/>) raises <see cref="onValueChanged"/> once.
/// <para>Visuals: <see cref="fillRect"/> is stretched from the left edge to the value (or, when it carries a
/// Filled image, that image's fill amount follows the value) and <see cref="handleRect"/> is anchored at
/// the value. The pointer maps over the handle's parent rectangle, else the fill's parent, else the slider's own.</para>
/// </summary>
public sealed class Slider : Selectable, IPointerDownHandler, IDragHandler
{
    float _min, _max = 1f, _value;
    SliderEvent _onValueChanged = new();

    // Owned from the start: a copy of a template whose event was never touched must not share it.
    public Slider() => _onValueChanged._owner = this;

    public RectTransform? fillRect;
    public RectTransform? handleRect;

    /// <summary>One left/right navigation step, as a fraction of the range.</summary>
    public float keyboardStep = 0.1f;

    public SliderEvent onValueChanged
    {
        get => UIEventBase.Own(ref _onValueChanged, this);
        set { _onValueChanged = value ?? new SliderEvent(); _onValueChanged._owner = this; }
    }

    public float minValue
    {
        get => _min;
        set { if (float.IsFinite(value) && value != _min) { _min = value; Set(_value, true); } }
    }

    public float maxValue
    {
        get => _max;
        set { if (float.IsFinite(value) && value != _max) { _max = value; Set(_value, true); } }
    }

    /// <summary>Kept within minValue..maxValue; NaN reads as minValue.</summary>
    public float value { get => _value; set => Set(value, true); }

    /// <summary>The value as 0..1 of the range.</summary>
    public float normalizedValue
    {
        get => _max == _min ? 0f : Mathf.Clamp01((_value - _min) / (_max - _min));
        set => this.value = _min + (_max - _min) * Mathf.Clamp01(value);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    void Set(float v, bool notify)
    {
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        v = float.IsNaN(v) ? lo : Math.Clamp(v, lo, hi);
        if (v == _value) { UpdateVisuals(); return; }
        _value = v;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(v);
    }

    void UpdateVisuals()
    {
        float n = normalizedValue;
        if (fillRect is not null && fillRect.IsAlive)
        {
            var img = fillRect.gameObject.GetComponent<Image>();
            if (img != null && img.type == ImageType.Filled) img.fillAmount = n;
            else
            {
                fillRect.anchorMin = Vector2.Zero;
                fillRect.anchorMax = new Vector2(n, 1f);
            }
        }
        if (handleRect is not null && handleRect.IsAlive)
        {
            handleRect.anchorMin = new Vector2(n, 0f);
            handleRect.anchorMax = new Vector2(n, 1f);
        }
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (IsInteractable()) SetFromPointer(e.position);
    }

    public void OnDrag(PointerEventData e)
    {
        if (IsInteractable()) SetFromPointer(e.position);
    }

    void SetFromPointer(Vector2 screen)
    {
        var area = SlideArea();
        if (!area.ScreenToLocal(screen, out var local)) return;
        var r = area.rect;
        if (r.width <= 0f) return;
        normalizedValue = (local.X - r.xMin) / r.width;
    }

    RectTransform SlideArea()
    {
        var parent = handleRect is not null && handleRect.IsAlive ? handleRect.transform.parent
            : fillRect is not null && fillRect.IsAlive ? fillRect.transform.parent : null;
        return parent?.gameObject.GetComponent<RectTransform>() ?? rectTransform;
    }

    internal override bool Move(MoveDirection direction)
    {
        if (direction != MoveDirection.Left && direction != MoveDirection.Right) return false;
        if (!IsInteractable()) return false;
        float step = (_max - _min) * keyboardStep;
        value = _value + (direction == MoveDirection.Right ? step : -step);
        return true;
    }
}
