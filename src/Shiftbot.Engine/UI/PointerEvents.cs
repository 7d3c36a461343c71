using System.Numerics;
using Shiftbot.Engine.Core;

namespace Shiftbot.Engine.UI;

/// <summary>
/// What the event system knows about one pointer (the mouse or a finger) when it calls a handler.
/// One instance per pointer is reused every frame: read it during the call, do not keep it.
/// </summary>
public sealed class PointerEventData
{
    /// <summary><see cref="UIEventSystem.MousePointerId"/> for the mouse, the finger id for touches.</summary>
    public int pointerId { get; internal set; }
    /// <summary>Screen pixels, origin top-left, y down.</summary>
    public Vector2 position { get; internal set; }
    /// <summary>Movement since the previous frame.</summary>
    public Vector2 delta { get; internal set; }
    /// <summary>Where the press began.</summary>
    public Vector2 pressPosition { get; internal set; }
    /// <summary>The object that took the press (the handler object), if any.</summary>
    public GameObject? pointerPress { get; internal set; }
    /// <summary>The topmost raycast target under the pointer this frame, if any.</summary>
    public GameObject? pointerCurrentRaycast { get; internal set; }
}

/// <summary>Marks a component that takes pointer events; the nearest object at or above a hit graphic with one takes the press.</summary>
public interface IPointerHandler { }

/// <summary>The pointer went down over this object.</summary>
public interface IPointerDownHandler : IPointerHandler { void OnPointerDown(PointerEventData e); }

/// <summary>The pointer that went down over this object went up (wherever it is now).</summary>
public interface IPointerUpHandler : IPointerHandler { void OnPointerUp(PointerEventData e); }

/// <summary>The pointer went down and up over this object.</summary>
public interface IPointerClickHandler : IPointerHandler { void OnPointerClick(PointerEventData e); }

/// <summary>The pointer that went down over this object moved while held.</summary>
public interface IDragHandler : IPointerHandler { void OnDrag(PointerEventData e); }

/// <summary>
/// Pointer events of its object as listener lists, for controls that act on press and release
/// (a fire button that fires while held) rather than on click.
/// </summary>
public sealed class EventTrigger : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IDragHandler
{
    PointerEvent _down = new(), _up = new(), _click = new(), _drag = new();

    // Owned from the start: a copy of a template whose events were never touched must not share them.
    public EventTrigger()
    {
        _down._owner = this;
        _up._owner = this;
        _click._owner = this;
        _drag._owner = this;
    }

    public PointerEvent onPointerDown { get => UIEventBase.Own(ref _down, this); set => _down = Claim(value); }
    public PointerEvent onPointerUp { get => UIEventBase.Own(ref _up, this); set => _up = Claim(value); }
    public PointerEvent onPointerClick { get => UIEventBase.Own(ref _click, this); set => _click = Claim(value); }
    public PointerEvent onDrag { get => UIEventBase.Own(ref _drag, this); set => _drag = Claim(value); }

    PointerEvent Claim(PointerEvent? e)
    {
        e ??= new PointerEvent();
        e._owner = this;
        return e;
    }

    public void OnPointerDown(PointerEventData e) => onPointerDown.Invoke(e);
    public void OnPointerUp(PointerEventData e) => onPointerUp.Invoke(e);
    public void OnPointerClick(PointerEventData e) => onPointerClick.Invoke(e);
    public void OnDrag(PointerEventData e) => onDrag.Invoke(e);
}
