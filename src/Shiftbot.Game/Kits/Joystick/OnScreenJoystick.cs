namespace Shiftbot.Game.Kits.Joystick;

/// <summary>
/// The on-screen joystick: a round pad the pointer drags. The knob follows the pointer inside the pad and the
/// push, -1..1 each way, is written to the engine's virtual axes <see cref="horizontalAxis"/> and
/// <see cref="verticalAxis"/> (up is positive), where every kit reads it through <c>Input.GetAxis</c>.
/// Letting go, <see cref="Release"/>, hiding or disabling the joystick puts both axes back to 0.
/// <para>Expects: this component on the pad object (a UI image that catches the pointer, e.g. a
/// <see cref="SpriteKind.Circle"/>); <see cref="knob"/> a child image anchored at the pad's centre.</para>
/// </summary>
public sealed class OnScreenJoystick : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public RectTransform? knob;
    public string horizontalAxis = KitInput.Horizontal;
    public string verticalAxis = KitInput.Vertical;

    /// <summary>Pushes shorter than this part of the radius read 0.</summary>
    public float deadZone = 0.12f;

    /// <summary>How far the knob may travel, as a part of the pad's radius.</summary>
    public float knobTravel = 0.6f;

    Vector2 _value;
    bool _held;
    int _pointer = int.MinValue;

    /// <summary>The push this frame: x to the right, y up.</summary>
    public Vector2 value => _value;
    public bool isHeld => _held;

    public void OnPointerDown(PointerEventData e)
    {
        _held = true;
        _pointer = e.pointerId;
        Track(e.position);
    }

    public void OnDrag(PointerEventData e)
    {
        if (!_held || e.pointerId != _pointer) return;
        Track(e.position);
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (e.pointerId != _pointer) return;
        Release();
    }

    /// <summary>Lets go: knob back to the centre, both axes 0.</summary>
    public void Release()
    {
        _held = false;
        _pointer = int.MinValue;
        SetValue(Vector2.Zero);
    }

    /// <summary>Pushes the stick as a pointer at the given screen point would.</summary>
    public void Track(Vector2 screenPoint)
    {
        var rt = GetComponent<RectTransform>();
        if (rt == null || !rt.ScreenToLocal(screenPoint, out var local)) return;
        var r = rt.rect;
        float radius = MathF.Min(r.width, r.height) * 0.5f;
        if (!(radius > 0f)) return;
        var offset = (local - r.center) / radius;
        SetValue(new Vector2(offset.X, -offset.Y));   // screen y grows downwards
    }

    /// <summary>Sets the push directly (x right, y up, clamped to the unit circle, dead zone applied).</summary>
    public void SetValue(Vector2 push)
    {
        var v = Input.ApplyDeadzone(KitMath.ClampUnit(push), deadZone);
        // the dead zone rescales the length; keep a full push at full length
        _value = KitMath.ClampUnit(v);
        VirtualAxes.Set(horizontalAxis, _value.X);
        VirtualAxes.Set(verticalAxis, _value.Y);
        PlaceKnob();
    }

    void PlaceKnob()
    {
        if (knob == null) return;
        var rt = GetComponent<RectTransform>();
        if (rt == null) return;
        var r = rt.rect;
        float radius = MathF.Min(r.width, r.height) * 0.5f * knobTravel;
        knob.anchoredPosition = new Vector2(_value.X * radius, -_value.Y * radius);
    }

    protected override void OnDisable()
    {
        if (_held || _value != Vector2.Zero) Release();
    }

    /// <summary>
    /// Builds a joystick under a canvas object: a translucent round pad of <paramref name="size"/> layout units
    /// at <paramref name="anchor"/> (e.g. (0,1) bottom-left) offset by <paramref name="position"/>, with its knob.
    /// </summary>
    public static OnScreenJoystick Create(Transform parent, Vector2 anchor, Vector2 position, float size = 220f)
    {
        var pad = new GameObject("JoyStick");
        pad.transform.SetParent(parent, false);
        var padImage = pad.AddComponent<Image>();
        padImage.sprite = SpriteKind.Circle;
        padImage.color = new Color(1f, 1f, 1f, 0.18f);
        padImage.rectTransform.Place(anchor, position, new Vector2(size, size));

        var ring = new GameObject("Ring");
        ring.transform.SetParent(pad.transform, false);
        var ringImage = ring.AddComponent<Image>();
        ringImage.sprite = SpriteKind.Ring;
        ringImage.lineWidth = 4f;
        ringImage.color = new Color(1f, 1f, 1f, 0.55f);
        ringImage.raycastTarget = false;
        ringImage.rectTransform.Stretch();

        var knobGo = new GameObject("Knob");
        knobGo.transform.SetParent(pad.transform, false);
        var knobImage = knobGo.AddComponent<Image>();
        knobImage.sprite = SpriteKind.Circle;
        knobImage.color = new Color(1f, 1f, 1f, 0.75f);
        knobImage.raycastTarget = false;
        var knobRt = knobImage.rectTransform;
        knobRt.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size * 0.42f, size * 0.42f));

        var stick = pad.AddComponent<OnScreenJoystick>();
        stick.knob = knobRt;
        return stick;
    }
}
