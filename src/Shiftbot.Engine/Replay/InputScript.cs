using System.Globalization;
using System.Numerics;
using Shiftbot.Engine.Input;
using InputState = Shiftbot.Engine.Input.Input;

namespace Shiftbot.Engine.Replay;

/// <summary>
/// Input written down by hand, played as a host would report it: one step a line, at a time in seconds
/// from the first frame. A run driven by a script can be recorded (the replays the tests keep are made so).
/// <code>
/// # comment
/// 1.5  key W down         held until "key W up"
/// 1.5  axis Vertical 1    a named axis, as the host sets it from WASD or a stick ("axis Mouse X 0.5" turns the view)
/// 2    tap Return         down for one frame
/// 3    mouse 640 360      the pointer moves there
/// 3.2  click 640 360      moves there, the left button down for one frame
/// 4    button 1 down      a mouse button (0 left, 1 right, 2 middle), held until "button 1 up"
/// 5    pad A down         a gamepad button (the pad counts as connected from the first pad line)
/// </code>
/// </summary>
public sealed class InputScript
{
    enum Kind : byte { Key, Tap, Axis, Mouse, Click, Button, Pad }

    readonly record struct Step(int Frame, Kind Kind, int Code, bool Down, float X, float Y, string? Name);

    readonly Step[] _steps;
    readonly List<int> _release = new();
    int _next;
    int _frame;
    bool _pad;

    InputScript(Step[] steps) => _steps = steps;

    /// <summary>Frames the script runs for (its last step's frame).</summary>
    public int LastFrame => _steps.Length == 0 ? 0 : _steps[^1].Frame;

    /// <summary>Reads a script; a line it cannot read is an error naming the line.</summary>
    public static InputScript Parse(string text, float frameTime)
    {
        if (!(frameTime > 0f)) throw new ArgumentOutOfRangeException(nameof(frameTime));
        var steps = new List<Step>();
        var lines = text.Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            var line = lines[n];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var w = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (w.Length == 0) continue;
            string where = "input script line " + (n + 1).ToString(CultureInfo.InvariantCulture) + " (\"" + lines[n].Trim() + "\")";
            if (!TryFloat(w[0], out float at) || at < 0f) throw new FormatException(where + ": it must start with a time in seconds");
            int frame = (int)MathF.Round(at / frameTime) + 1;
            steps.Add(w.Length >= 2 ? ParseStep(w, frame, where) : throw new FormatException(where + ": nothing to do"));
        }
        steps.Sort(static (a, b) => a.Frame.CompareTo(b.Frame));
        return new InputScript(steps.ToArray());
    }

    public static InputScript Load(string path, float frameTime) => Parse(File.ReadAllText(path), frameTime);

    static Step ParseStep(string[] w, int frame, string where)
    {
        string verb = w[1].ToLowerInvariant();
        switch (verb)
        {
            case "key":
            case "tap":
                {
                    if (w.Length < 3 || !Enum.TryParse(w[2], ignoreCase: true, out KeyCode key) || key == KeyCode.None)
                        throw new FormatException(where + ": \"" + (w.Length > 2 ? w[2] : "") + "\" is not a key name");
                    if (verb == "tap") return new Step(frame, Kind.Tap, (int)key, true, 0, 0, null);
                    return new Step(frame, Kind.Key, (int)key, UpOrDown(w, 3, where), 0, 0, null);
                }
            case "axis":
                // a name may hold spaces ("Mouse X"): the value is the last word
                if (w.Length < 4 || !TryFloat(w[^1], out float v) || !float.IsFinite(v)) throw new FormatException(where + ": axis NAME VALUE");
                return new Step(frame, Kind.Axis, 0, true, v, 0, string.Join(' ', w[2..^1]));
            case "mouse":
            case "click":
                if (w.Length < 4 || !TryFloat(w[2], out float x) || !TryFloat(w[3], out float y)) throw new FormatException(where + ": " + verb + " X Y");
                return new Step(frame, verb == "mouse" ? Kind.Mouse : Kind.Click, 0, true, x, y, null);
            case "button":
                if (w.Length < 3 || !int.TryParse(w[2], NumberStyles.None, CultureInfo.InvariantCulture, out int b) || b > 2)
                    throw new FormatException(where + ": button 0, 1 or 2");
                return new Step(frame, Kind.Button, b, UpOrDown(w, 3, where), 0, 0, null);
            case "pad":
                if (w.Length < 3 || !Enum.TryParse(w[2], ignoreCase: true, out GamepadButton p)) throw new FormatException(where + ": \"" + (w.Length > 2 ? w[2] : "") + "\" is not a pad button");
                return new Step(frame, Kind.Pad, (int)p, UpOrDown(w, 3, where), 0, 0, null);
        }
        throw new FormatException(where + ": \"" + w[1] + "\" is not a step (key, tap, axis, mouse, click, button, pad)");
    }

    static bool UpOrDown(string[] w, int i, string where)
    {
        if (w.Length > i && w[i].Equals("down", StringComparison.OrdinalIgnoreCase)) return true;
        if (w.Length > i && w[i].Equals("up", StringComparison.OrdinalIgnoreCase)) return false;
        throw new FormatException(where + ": say down or up");
    }

    static bool TryFloat(string s, out float v) => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v);

    /// <summary>The left button went down or came up this frame, as the device would say (before anything above the game took it).</summary>
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }

    /// <summary>
    /// This frame's steps, reported as a host would (call once per frame, after the frame's input began and
    /// before the engine frame). What the script does not mention keeps its state.
    /// </summary>
    public void Apply()
    {
        _frame++;
        PointerPressed = PointerReleased = false;
        // taps and clicks of the frame before lift now
        for (int i = 0; i < _release.Count; i++)
        {
            int code = _release[i];
            if (code >= 0) InputState.SetKey((KeyCode)code, false);
            else { InputState.SetMouseButton(0, false); PointerReleased = true; }
        }
        _release.Clear();
        while (_next < _steps.Length && _steps[_next].Frame <= _frame)
        {
            var s = _steps[_next++];
            switch (s.Kind)
            {
                case Kind.Key: InputState.SetKey((KeyCode)s.Code, s.Down); break;
                case Kind.Tap: InputState.SetKey((KeyCode)s.Code, true); _release.Add(s.Code); break;
                case Kind.Axis: InputState.SetAxis(s.Name!, s.X); break;
                case Kind.Mouse: InputState.SetMousePosition(new Vector2(s.X, s.Y)); break;
                case Kind.Click:
                    InputState.SetMousePosition(new Vector2(s.X, s.Y));
                    InputState.SetMouseButton(0, true);
                    PointerPressed = true;
                    _release.Add(-1);
                    break;
                case Kind.Button:
                    InputState.SetMouseButton(s.Code, s.Down);
                    if (s.Code == 0) { if (s.Down) PointerPressed = true; else PointerReleased = true; }
                    break;
                case Kind.Pad:
                    _pad = true;
                    InputState.SetGamepadButton((GamepadButton)s.Code, s.Down);
                    break;
            }
        }
        if (_pad) InputState.gamepadConnected = true;
    }
}
