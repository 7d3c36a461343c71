/*
 * Keeps one frame of input in arrays whose lengths are fixed when the object is made, so CopyTo
 * can overwrite another instance without allocating. Axes form a packed list: AddAxis appends at
 * AxisCount and IndexOfAxis searches only below it. Setting AxisCount to 0 starts a new list.
 */
using System.Numerics;

namespace Shiftbot.Engine.Input;

/// <summary>Everything a host reports to the engine in one frame: what a recording keeps and a replay puts back.</summary>
sealed class InputFrameState
{
    public const int MaxAxes = 32;

    public readonly bool[] KeyHeld = new bool[Input.KeySlotCount], KeyDown = new bool[Input.KeySlotCount], KeyUp = new bool[Input.KeySlotCount];
    public long Mouse, Pad;
    public Vector2 MousePosition, MouseDelta, Scroll;
    public bool MousePositionKnown, MousePresent = true, GamepadConnected;
    public bool Focused = true, PointerHeld;
    public int ScreenWidth, ScreenHeight;

    /// <summary>
    /// Parallel to AxisValues and AxisRaws: one index describes one axis in all three, and slots
    /// from AxisCount up may hold leftovers.
    /// </summary>
    public readonly string[] AxisNames = new string[MaxAxes];
    public readonly float[] AxisValues = new float[MaxAxes], AxisRaws = new float[MaxAxes];
    public int AxisCount;

    public readonly Touch[] Touches = new Touch[Input.MaxTouches];
    public readonly bool[] TouchBegan = new bool[Input.MaxTouches];
    public int TouchCount;

    /// <summary>
    /// Does not look for the name first, so a repeated name takes a second slot and lookups find
    /// the earlier one. A 33rd axis is dropped silently.
    /// </summary>
    public void AddAxis(string name, float value, float raw)
    {
        if (AxisCount >= MaxAxes) return;
        AxisNames[AxisCount] = name;
        AxisValues[AxisCount] = value;
        AxisRaws[AxisCount] = raw;
        AxisCount++;
    }

    /// <summary>
    /// Case-sensitive; returns -1 for an unknown name, so check before indexing.
    /// </summary>
    public int IndexOfAxis(string name)
    {
        for (int i = 0; i < AxisCount; i++)
            if (string.Equals(AxisNames[i], name, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>
    /// Copies elements into the target's own arrays, so later writes to one frame don't reach the
    /// other. A field added to this class must be added here too.
    /// </summary>
    public void CopyTo(InputFrameState o)
    {
        Array.Copy(KeyHeld, o.KeyHeld, KeyHeld.Length); Array.Copy(KeyDown, o.KeyDown, KeyDown.Length); Array.Copy(KeyUp, o.KeyUp, KeyUp.Length);
        o.Mouse = Mouse; o.Pad = Pad;
        o.MousePosition = MousePosition; o.MouseDelta = MouseDelta; o.Scroll = Scroll;
        o.MousePositionKnown = MousePositionKnown; o.MousePresent = MousePresent; o.GamepadConnected = GamepadConnected;
        o.Focused = Focused; o.PointerHeld = PointerHeld;
        o.ScreenWidth = ScreenWidth; o.ScreenHeight = ScreenHeight;
        Array.Copy(AxisNames, o.AxisNames, MaxAxes); Array.Copy(AxisValues, o.AxisValues, MaxAxes); Array.Copy(AxisRaws, o.AxisRaws, MaxAxes);
        o.AxisCount = AxisCount;
        Array.Copy(Touches, o.Touches, Touches.Length); Array.Copy(TouchBegan, o.TouchBegan, TouchBegan.Length);
        o.TouchCount = TouchCount;
    }
}
