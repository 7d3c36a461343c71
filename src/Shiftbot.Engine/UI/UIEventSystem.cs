using System.Numerics;
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Input;
using InputState = Shiftbot.Engine.Input.Input;

namespace Shiftbot.Engine.UI;

/// <summary>
/// Routes the pointers (the mouse and each finger) to the UI once per frame, before the updates
/// (<see cref="Process"/>), and moves the keyboard/gamepad selection.
/// <list type="bullet">
/// <item>A pointer hits the topmost graphic with raycastTarget under it: highest canvas sorting order, then
/// the latest in drawing order (depth-first, later siblings on top). The nearest object at or above that
/// graphic with an enabled pointer handler (button, slider, event trigger...) takes the press. A graphic
/// with no handler above it still takes the hit, so a full-screen panel blocks what lies beneath; so does
/// a non-interactable button (it just ignores the click).</item>
/// <item>Down goes to the pressed object; movement while held goes to it as drags; release sends it "up"
/// and, when the pointer is still over the same object, a click.</item>
/// <item>Only the left mouse button presses. A finger cancelled by the system sends "up" but no click.</item>
/// </list>
/// </summary>
[ResetOnAppStart]
public static class UIEventSystem
{
    public const int MousePointerId = -1;

    sealed class PointerState
    {
        public int Id;
        public bool InUse, Seen, HasPosition, Held, OverUI, PressOverUI;
        public Vector2 Position;
        public GameObject? Press;
        public readonly PointerEventData Data = new();
    }

    enum Kind { Down, Up, Click, Drag }

    static readonly PointerState[] Pointers = CreatePointers();
    // a game HUD with a minimap walks several hundred graphics: room for them from the start
    static readonly List<UIElement> Elements = new(1024);
    static readonly PointerEventData SimulatedData = new();
    static int _processedFrame = -1;
    static Selectable? _selected;
    static int _clickFrame = -1;
    static bool _clickAccepted;

    /// <summary>When on, <see cref="Process"/> also reads arrow keys / d-pad (move) and "Submit" (press).</summary>
    public static bool navigationFromInput;

    static PointerState[] CreatePointers()
    {
        var a = new PointerState[1 + InputState.MaxTouches];
        for (int i = 0; i < a.Length; i++) a[i] = new PointerState();
        a[0].Id = MousePointerId;
        return a;
    }

    internal static void ResetStatics()
    {
        foreach (var p in Pointers)
        {
            p.InUse = p.Seen = p.HasPosition = p.Held = p.OverUI = p.PressOverUI = false;
            p.Press = null;
            p.Position = Vector2.Zero;
        }
        Pointers[0].Id = MousePointerId;
        Elements.Clear();
        _processedFrame = -1;
        _selected = null;
        _clickFrame = -1;
        _clickAccepted = false;
        navigationFromInput = false;
    }

    /// <summary>The control keyboard/gamepad navigation is on, or null.</summary>
    public static Selectable? selected
    {
        get => _selected is not null && _selected.IsAlive ? _selected : null;
        set => _selected = value is not null && value.IsAlive ? value : null;
    }

    /// <summary>The frame (<see cref="Time.frameCount"/>) routing last ran in.</summary>
    public static int lastProcessedFrame => _processedFrame;

    /// <summary>The mouse is over a UI graphic that catches the pointer, or it pressed on one and is still held.</summary>
    public static bool IsPointerOverUI => IsPointerOverUIFor(MousePointerId);

    /// <summary>As <see cref="IsPointerOverUI"/> for one pointer: the mouse (-1) or a finger id.</summary>
    public static bool IsPointerOverUIFor(int pointerId)
    {
        var p = Find(pointerId);
        return p != null && p.InUse && (p.OverUI || (p.Held && p.PressOverUI));
    }

    /// <summary>The topmost graphic catching the pointer at this screen point, from a fresh walk; null over nothing.</summary>
    public static GameObject? Raycast(Vector2 screenPoint)
    {
        UIWalker.Collect(Elements);
        int i = RaycastIndex(screenPoint);
        return i >= 0 ? Elements[i].graphic.gameObject : null;
    }

    // ------------------------------------------------------------------ per frame

    /// <summary>Routes this frame's pointer input. Runs at most once per frame; later calls in the same frame do nothing.</summary>
    public static void Process()
    {
        if (_processedFrame == Time.frameCount) return;
        _processedFrame = Time.frameCount;
        ProcessFrame();
    }

    internal static void ProcessFrame()
    {
        UIWalker.Collect(Elements);

        var reg = Selectable.Registry;
        for (int i = 0; i < reg.Count; i++) { reg[i]._hovered = false; reg[i]._pressedInside = false; }
        for (int i = 0; i < Pointers.Length; i++) Pointers[i].Seen = false;

        var mouse = Pointers[0];
        if (InputState.mousePresent)
        {
            mouse.Seen = true;
            Run(mouse, InputState.mousePosition, InputState.GetMouseButtonDown(0), InputState.GetMouseButtonUp(0), InputState.GetMouseButton(0), true, false);
        }

        for (int i = 0; i < InputState.touchCount; i++)
        {
            var t = InputState.GetTouch(i);
            var slot = SlotFor(t.fingerId);
            if (slot == null) continue;
            slot.Seen = true;
            bool ended = t.phase == TouchPhase.Ended, canceled = t.phase == TouchPhase.Canceled;
            Run(slot, t.position, InputState.TouchBeganThisFrame(i), ended || canceled, !(ended || canceled), false, canceled);
            if (ended || canceled) Free(slot);
        }

        for (int i = 0; i < Pointers.Length; i++)
        {
            var p = Pointers[i];
            if (p.InUse && !p.Seen) { Cancel(p); Free(p); }
        }

        if (navigationFromInput) NavigateFromInput();
    }

    static void Run(PointerState p, Vector2 pos, bool down, bool up, bool held, bool hovers, bool canceled)
    {
        var delta = p.HasPosition ? pos - p.Position : Vector2.Zero;
        p.InUse = true;
        p.HasPosition = true;
        p.Position = pos;

        int hit = RaycastIndex(pos);
        GameObject? hitGo = hit >= 0 ? Elements[hit].graphic.gameObject : null;
        GameObject? handler = hit >= 0 ? FindHandler(hitGo!, Elements[hit].canvas) : null;
        p.OverUI = hitGo != null;

        var d = p.Data;
        d.pointerId = p.Id;
        d.position = pos;
        d.delta = delta;
        d.pointerCurrentRaycast = hitGo;

        if (down)
        {
            if (p.Press is not null) Release(p, false);
            p.Press = handler;
            p.PressOverUI = hitGo != null;
            p.Held = true;
            d.pressPosition = pos;
            d.pointerPress = handler;
            if (handler != null) Dispatch(Kind.Down, handler, d);
        }
        else if (held && p.Held && delta != Vector2.Zero && p.Press != null)
        {
            d.pointerPress = p.Press;
            Dispatch(Kind.Drag, p.Press, d);
        }

        if (up && p.Held)
        {
            var press = p.Press;
            Release(p, !canceled && press != null && press == handler);
        }
        else if (!held && !up && p.Held)
        {
            Release(p, false); // the button went up without us seeing it
        }

        if (p.Held && p.Press != null && p.Press == handler)
        {
            var sel = p.Press.GetComponent<Selectable>();
            if (sel != null) sel._pressedInside = true;
        }
        if (hovers && handler != null)
        {
            var sel = handler.GetComponent<Selectable>();
            if (sel != null) sel._hovered = true;
        }
    }

    static void Release(PointerState p, bool click)
    {
        var press = p.Press;
        p.Press = null;
        p.Held = false;
        p.PressOverUI = false;
        var d = p.Data;
        if (press != null)
        {
            d.pointerPress = press;
            Dispatch(Kind.Up, press, d);
            if (click) Dispatch(Kind.Click, press, d);
        }
        d.pointerPress = null;
    }

    static void Cancel(PointerState p)
    {
        if (p.Held) Release(p, false);
    }

    static void Free(PointerState p)
    {
        p.InUse = p.HasPosition = p.Held = p.OverUI = p.PressOverUI = false;
        p.Press = null;
        if (p.Id != MousePointerId) p.Id = int.MinValue;
    }

    static PointerState? Find(int pointerId)
    {
        if (pointerId == MousePointerId) return Pointers[0];
        for (int i = 1; i < Pointers.Length; i++)
            if (Pointers[i].InUse && Pointers[i].Id == pointerId) return Pointers[i];
        return null;
    }

    static PointerState? SlotFor(int fingerId)
    {
        if (fingerId == MousePointerId) return null; // a finger may not pose as the mouse
        var p = Find(fingerId);
        if (p != null) return p;
        for (int i = 1; i < Pointers.Length; i++)
            if (!Pointers[i].InUse) { Pointers[i].Id = fingerId; return Pointers[i]; }
        return null;
    }

    static int RaycastIndex(Vector2 pos)
    {
        for (int i = Elements.Count - 1; i >= 0; i--)
        {
            var e = Elements[i];
            if (e.raycastTarget && e.Contains(pos)) return i;
        }
        return -1;
    }

    /// <summary>The nearest object at or above the hit (up to its root canvas) with an enabled pointer handler.</summary>
    static GameObject? FindHandler(GameObject hit, Canvas canvas)
    {
        var stop = canvas.transform;
        for (Transform? t = hit.transform; t != null; t = t.parent)
        {
            var comps = t.gameObject._components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is IPointerHandler && comps[i].isActiveAndEnabled) return t.gameObject;
            if (t == stop) break;
        }
        return null;
    }

    static void Dispatch(Kind kind, GameObject target, PointerEventData data)
    {
        var comps = target._components;
        bool accepted = false;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.isActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case Kind.Down: if (c is IPointerDownHandler dh) dh.OnPointerDown(data); break;
                    case Kind.Up: if (c is IPointerUpHandler uh) uh.OnPointerUp(data); break;
                    case Kind.Drag: if (c is IDragHandler gh) gh.OnDrag(data); break;
                    case Kind.Click:
                        if (c is IPointerClickHandler ch)
                        {
                            accepted |= c is not Selectable s || s.IsInteractable();
                            ch.OnPointerClick(data);
                        }
                        break;
                }
            }
            catch (Exception e) { World.ReportException(c, "pointer " + kind, e); }
        }
        if (kind == Kind.Click)
        {
            _clickFrame = Time.frameCount;
            _clickAccepted = accepted;
        }
    }

    /// <summary>Whether a click reached a handler that took it (not a disabled control) in frame <paramref name="frame"/>.</summary>
    internal static bool ClickAcceptedIn(int frame) => _clickFrame == frame && _clickAccepted;

    /// <summary>Down, up and click on the button's object, as a pointer released over it would send them.</summary>
    internal static bool SimulateClick(Button button)
    {
        if (!button.IsInteractable()) return false;
        var go = button.gameObject;
        var d = SimulatedData;
        var center = button.rectTransform.GetWorldRect().center;
        d.pointerId = MousePointerId;
        d.position = d.pressPosition = center;
        d.delta = Vector2.Zero;
        d.pointerPress = go;
        d.pointerCurrentRaycast = go;
        Dispatch(Kind.Down, go, d);
        Dispatch(Kind.Up, go, d);
        Dispatch(Kind.Click, go, d);
        d.pointerPress = null;
        return _clickAccepted;
    }

    // ------------------------------------------------------------------ keyboard / gamepad navigation

    static void NavigateFromInput()
    {
        if (InputState.GetKeyDown(KeyCode.UpArrow) || InputState.GetGamepadButtonDown(GamepadButton.DpadUp)) MoveSelection(MoveDirection.Up);
        if (InputState.GetKeyDown(KeyCode.DownArrow) || InputState.GetGamepadButtonDown(GamepadButton.DpadDown)) MoveSelection(MoveDirection.Down);
        if (InputState.GetKeyDown(KeyCode.LeftArrow) || InputState.GetGamepadButtonDown(GamepadButton.DpadLeft)) MoveSelection(MoveDirection.Left);
        if (InputState.GetKeyDown(KeyCode.RightArrow) || InputState.GetGamepadButtonDown(GamepadButton.DpadRight)) MoveSelection(MoveDirection.Right);
        if (InputState.GetButtonDown(InputBindings.Submit)) SubmitSelected();
    }

    /// <summary>
    /// Moves the selection to the nearest control in <paramref name="direction"/> (a selected slider uses
    /// left/right itself). Candidates are the interactable, navigable, visible controls that the pointer could
    /// reach at their centre (not covered), on the topmost canvas that has any. With nothing selected, the
    /// candidate nearest the screen centre is selected. True when the selection or a slider changed.
    /// </summary>
    public static bool MoveSelection(MoveDirection direction)
    {
        UIWalker.Collect(Elements);
        int top = TopCandidateRank();
        var cur = selected;
        if (cur != null && (!IsCandidate(cur, out int curRank, out _) || curRank != top)) cur = null;
        if (cur == null) _selected = null;
        if (top < 0) return false;
        if (cur != null && cur.Move(direction)) return true;

        Vector2 from;
        if (cur != null) IsCandidate(cur, out _, out from);
        else from = new Vector2(Screen.width * 0.5f, Screen.height * 0.5f);
        var dir = direction switch
        {
            MoveDirection.Left => new Vector2(-1, 0),
            MoveDirection.Right => new Vector2(1, 0),
            MoveDirection.Up => new Vector2(0, -1),
            _ => new Vector2(0, 1),
        };

        Selectable? best = null;
        float bestCost = float.MaxValue;
        var reg = Selectable.Registry;
        for (int i = 0; i < reg.Count; i++)
        {
            var s = reg[i];
            if (ReferenceEquals(s, cur) || !IsCandidate(s, out int rank, out var c) || rank != top) continue;
            var v = c - from;
            float cost;
            if (cur == null) cost = v.LengthSquared();
            else
            {
                float along = Vector2.Dot(v, dir);
                if (along <= 0.5f) continue;
                float across = MathF.Abs(v.X * dir.Y - v.Y * dir.X);
                cost = along + 2f * across; // stay in the row/column rather than jump diagonally
            }
            if (cost < bestCost) { bestCost = cost; best = s; }
        }
        if (best == null) return false;
        _selected = best;
        return true;
    }

    /// <summary>Presses the selected control if it is still a valid, reachable candidate; true when it acted.</summary>
    public static bool SubmitSelected()
    {
        UIWalker.Collect(Elements);
        var cur = selected;
        if (cur == null) return false;
        if (!IsCandidate(cur, out int rank, out _) || rank != TopCandidateRank())
        {
            _selected = null;
            return false;
        }
        return cur.Submit();
    }

    static int TopCandidateRank()
    {
        int top = -1;
        var reg = Selectable.Registry;
        for (int i = 0; i < reg.Count; i++)
            if (IsCandidate(reg[i], out int rank, out _) && rank > top) top = rank;
        return top;
    }

    /// <summary>Uses the elements of the current walk; <paramref name="rank"/> is the root canvas's place in drawing order.</summary>
    static bool IsCandidate(Selectable s, out int rank, out Vector2 center)
    {
        rank = -1;
        center = default;
        if (s._destroyed || !s.isActiveAndEnabled || s.navigation == NavigationMode.None || !s.IsInteractable()) return false;
        Canvas? root = null;
        for (Transform? a = s.transform; a != null; a = a.parent)
        {
            var c = a.gameObject.GetComponent<Canvas>();
            if (c == null) continue;
            if (!c.EnabledFlag) return false;
            root = c;
        }
        if (root == null) return false;
        rank = UIWalker.SortedRoots.IndexOf(root);
        if (rank < 0) return false;
        var f = UILayout.Resolve(s.transform);
        center = f.ToScreen(f.Local.center);
        int hit = RaycastIndex(center);
        if (hit >= 0 && FindHandler(Elements[hit].graphic.gameObject, Elements[hit].canvas) != s.gameObject)
        {
            rank = -1;
            return false; // something else lies on top of it
        }
        return true;
    }

    /// <summary>Draw-order rank of a visible button (higher is on top), or null when it is hidden.</summary>
    internal static (int canvas, int[] path)? DrawRank(Selectable s)
    {
        UIWalker.Collect(Elements);
        Canvas? root = null;
        for (Transform? a = s.transform; a != null; a = a.parent)
        {
            var c = a.gameObject.GetComponent<Canvas>();
            if (c == null) continue;
            if (!c.EnabledFlag) return null;
            root = c;
        }
        if (root == null) return null;
        int rank = UIWalker.SortedRoots.IndexOf(root);
        if (rank < 0) return null;
        var path = new List<int>();
        for (var t = s.transform; t != root.transform && t.parent != null; t = t.parent) path.Add(t.GetSiblingIndex());
        path.Reverse();
        return (rank, path.ToArray());
    }
}
