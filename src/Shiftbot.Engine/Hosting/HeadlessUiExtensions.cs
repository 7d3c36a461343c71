using System.Numerics;
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Input;
using Shiftbot.Engine.UI;
using InputState = Shiftbot.Engine.Input.Input;

namespace Shiftbot.Engine.Hosting;

/// <summary>
/// UI and input driving for headless runs: press buttons by name, click or drag at screen points, tap keys.
/// Each helper that steps frames feeds the input the way the desktop host does (begin the input frame,
/// report the state, run the frame with pointer routing).
/// </summary>
public static class HeadlessUiExtensions
{
    public static void SetScreenSize(this HeadlessHost host, int width, int height) => Screen.SetSize(width, height);

    /// <summary>
    /// Clicks the topmost active Button on an object named <paramref name="objectName"/> whose canvases are
    /// enabled, as a pointer click would (its object hears down, up and click), without stepping a frame.
    /// False when there is no such button or it is not interactable.
    /// </summary>
    public static bool PressButton(this HeadlessHost host, string objectName)
    {
        Button? best = null;
        (int canvas, int[] path) bestRank = default;
        var reg = Selectable.Registry;
        for (int i = 0; i < reg.Count; i++)
        {
            if (reg[i] is not Button b || !b.isActiveAndEnabled || b.gameObject.name != objectName) continue;
            var rank = UIEventSystem.DrawRank(b);
            if (rank == null) continue;
            if (best == null || IsAbove(rank.Value, bestRank)) { best = b; bestRank = rank.Value; }
        }
        return best != null && UIEventSystem.SimulateClick(best);
    }

    static bool IsAbove((int canvas, int[] path) a, (int canvas, int[] path) b)
    {
        if (a.canvas != b.canvas) return a.canvas > b.canvas;
        int n = Math.Min(a.path.Length, b.path.Length);
        for (int i = 0; i < n; i++)
            if (a.path[i] != b.path[i]) return a.path[i] > b.path[i];
        return a.path.Length > b.path.Length; // a child draws over its parent
    }

    /// <summary>Mouse down at the point for one frame, up at the same point the next; true when a control took the click.</summary>
    public static bool Click(this HeadlessHost host, Vector2 screenPoint)
    {
        host.PointerDown(screenPoint);
        host.PointerUp(screenPoint);
        return UIEventSystem.ClickAcceptedIn(Time.frameCount);
    }

    /// <summary>One frame with the pointer pressed at the point (the mouse, or a finger for ids 0 and up).</summary>
    public static void PointerDown(this HeadlessHost host, Vector2 screenPoint, int pointerId = UIEventSystem.MousePointerId)
    {
        InputState.BeginFrame();
        if (pointerId == UIEventSystem.MousePointerId)
        {
            InputState.SetMousePosition(screenPoint);
            InputState.SetMouseButton(0, true);
        }
        else InputState.SetTouch(pointerId, screenPoint);
        StepRouted(host);
    }

    /// <summary>One frame with the held pointer moved to the point.</summary>
    public static void PointerMove(this HeadlessHost host, Vector2 screenPoint, int pointerId = UIEventSystem.MousePointerId)
    {
        InputState.BeginFrame();
        if (pointerId == UIEventSystem.MousePointerId) InputState.SetMousePosition(screenPoint);
        else InputState.SetTouch(pointerId, screenPoint);
        StepRouted(host);
    }

    /// <summary>One frame with the pointer released at the point.</summary>
    public static void PointerUp(this HeadlessHost host, Vector2 screenPoint, int pointerId = UIEventSystem.MousePointerId)
    {
        InputState.BeginFrame();
        if (pointerId == UIEventSystem.MousePointerId)
        {
            InputState.SetMousePosition(screenPoint);
            InputState.SetMouseButton(0, false);
        }
        else
        {
            InputState.SetTouch(pointerId, screenPoint);
            InputState.ReleaseTouch(pointerId);
        }
        StepRouted(host);
    }

    /// <summary>Press at <paramref name="from"/>, move to <paramref name="to"/> over <paramref name="moves"/> frames, release there.</summary>
    public static void Drag(this HeadlessHost host, Vector2 from, Vector2 to, int moves = 4, int pointerId = UIEventSystem.MousePointerId)
    {
        host.PointerDown(from, pointerId);
        moves = Math.Max(1, moves);
        for (int i = 1; i <= moves; i++) host.PointerMove(Vector2.Lerp(from, to, i / (float)moves), pointerId);
        host.PointerUp(to, pointerId);
    }

    /// <summary>Key down for one frame, up the next.</summary>
    public static void PressKey(this HeadlessHost host, KeyCode key)
    {
        InputState.BeginFrame();
        InputState.SetKey(key, true);
        StepRouted(host);
        InputState.BeginFrame();
        InputState.SetKey(key, false);
        StepRouted(host);
    }

    /// <summary>Steps one frame; routes the pointers if the frame loop did not, and starts a fresh input frame.</summary>
    static void StepRouted(HeadlessHost host)
    {
        host.Step();
        if (UIEventSystem.lastProcessedFrame != Time.frameCount) UIEventSystem.Process();
        InputState.BeginFrame();
    }
}
