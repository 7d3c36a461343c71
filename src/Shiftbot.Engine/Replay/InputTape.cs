/*
 * Turns each frame's input into small tagged records and back, so a run can be replayed without
 * the devices. While recording, Record captures the host's state, compares it with the frame
 * before and writes the differences. While replaying, ReplayPlayer calls BeginReplayFrame, then
 * Read for the frame's input records, then ApplyReplayFrame, which hands the built-up state to the
 * engine. Both directions start from a fresh InputFrameState, which is what lets an unchanged
 * field be left out. The byte layout in Record and in Read must change together.
 */
using System.Numerics;
using Shiftbot.Engine.Input;
using Shiftbot.Engine.UI;
using InputState = Shiftbot.Engine.Input.Input;

namespace Shiftbot.Engine.Replay;

/// <summary>Writes a frame's input as its changes from the frame before, and reads them back.</summary>
sealed class InputTape
{
    /// <summary>
    /// Rounded up to whole bytes, one bit per key slot: 9 slots would need (9 + 7) / 8 = 2 bytes.
    /// </summary>
    const int EdgeBytes = (InputState.KeySlotCount + 7) / 8;

    /// <summary>
    /// Record swaps the two each frame; replay works on _now alone, which carries its values over
    /// from frame to frame.
    /// </summary>
    InputFrameState _last = new(), _now = new();

    // recording-wide axis ids: the name is written once, then its id
    readonly Dictionary<string, int> _axisIds = new(StringComparer.Ordinal);
    /// <summary>
    /// An axis's id is its index here, so the count is the next free id when writing and the id to
    /// expect when reading.
    /// </summary>
    readonly List<string> _axisNames = new();
    /// <summary>
    /// The values last written, by id. Record compares against these and not _last, because an
    /// axis's position in a frame's list need not be its id.
    /// </summary>
    readonly List<float> _axisValue = new(), _axisRaw = new();

    /// <summary>Reads the host's input of this frame and writes what changed.</summary>
    public void Record(ReplayBytesWriter w)
    {
        (_last, _now) = (_now, _last);
        var s = _now;
        InputState.CaptureHostState(s);
        s.Focused = PointerLock.focused;
        s.PointerHeld = PointerLock.held;
        s.ScreenWidth = Screen.width;
        s.ScreenHeight = Screen.height;
        var p = _last;

        bool edgesAsExpected = true;
        for (int i = 0; i < InputState.KeySlotCount; i++)
        {
            bool toggled = s.KeyHeld[i] != p.KeyHeld[i];
            if (toggled) { w.Byte(ReplayFormat.KeyToggle); w.Byte((byte)i); }
            // The normal case needs no edge record: a key that toggled went down if it is held
            // now, and up if not. A key pressed and released within one frame shows an edge
            // without a toggle, so it clears the flag.
            if (s.KeyDown[i] != (toggled && s.KeyHeld[i]) || s.KeyUp[i] != (toggled && !s.KeyHeld[i])) edgesAsExpected = false;
        }
        if (!edgesAsExpected)
        {
            // Must follow the toggles, since Read derives edges from each toggle and this record
            // then overwrites them for all slots.
            w.Byte(ReplayFormat.KeyEdges);
            WriteBits(w, s.KeyDown);
            WriteBits(w, s.KeyUp);
        }
        if (s.Mouse != p.Mouse) { w.Byte(ReplayFormat.Mouse); w.Long(s.Mouse); }
        if (s.Pad != p.Pad) { w.Byte(ReplayFormat.Pad); w.Long(s.Pad); }
        Vec(w, ReplayFormat.MousePosition, s.MousePosition, p.MousePosition);
        Vec(w, ReplayFormat.MouseDelta, s.MouseDelta, p.MouseDelta);
        Vec(w, ReplayFormat.Scroll, s.Scroll, p.Scroll);
        byte flags = Flags(s);
        if (flags != Flags(p)) { w.Byte(ReplayFormat.Flags); w.Byte(flags); }
        if (s.ScreenWidth != p.ScreenWidth || s.ScreenHeight != p.ScreenHeight)
        {
            w.Byte(ReplayFormat.ScreenSize); w.Int(s.ScreenWidth); w.Int(s.ScreenHeight);
        }
        for (int i = 0; i < s.AxisCount; i++)
        {
            string name = s.AxisNames[i];
            float v = s.AxisValues[i], raw = s.AxisRaws[i];
            if (!_axisIds.TryGetValue(name, out int id))
            {
                id = _axisNames.Count;
                // Ids travel as one byte, so 255 is the last one; an axis name beyond that is left
                // out of the recording.
                if (id > byte.MaxValue) continue;
                _axisIds[name] = id;
                _axisNames.Add(name);
                // Zero is also what Read gives a new axis, so one first seen at rest needs only
                // its name record.
                _axisValue.Add(0f);
                _axisRaw.Add(0f);
                w.Byte(ReplayFormat.AxisName); w.Byte((byte)id); w.Text(name);
            }
            // Equals treats NaN as equal to NaN, where != would write such an axis again every
            // frame.
            if (v.Equals(_axisValue[id]) && raw.Equals(_axisRaw[id])) continue;
            _axisValue[id] = v;
            _axisRaw[id] = raw;
            // Equal value and raw take the short form: 6 bytes with tag and id instead of 10.
            if (v.Equals(raw)) { w.Byte(ReplayFormat.AxisSame); w.Byte((byte)id); w.Float(v); }
            else { w.Byte(ReplayFormat.Axis); w.Byte((byte)id); w.Float(v); w.Float(raw); }
        }
        // One changed touch rewrites the whole list. When the last finger lifts, the counts differ
        // and a record with count 0 empties the list on replay.
        if ((s.TouchCount > 0 || p.TouchCount > 0) && !SameTouches(s, p))
        {
            w.Byte(ReplayFormat.Touches);
            w.Byte((byte)s.TouchCount);
            for (int i = 0; i < s.TouchCount; i++)
            {
                var t = s.Touches[i];
                w.Int(t.fingerId);
                w.Float(t.position.X); w.Float(t.position.Y);
                w.Float(t.deltaPosition.X); w.Float(t.deltaPosition.Y);
                w.Byte((byte)t.phase);
                w.Byte(s.TouchBegan[i] ? (byte)1 : (byte)0);
            }
        }
    }

    /// <summary>
    /// Applies one input record of the current frame (the tag is already read); false when the tag is not
    /// an input record. Call <see cref="BeginReplayFrame"/> before the frame's records and <see cref="ApplyReplayFrame"/> after.
    /// </summary>
    public bool Read(byte tag, ReplayBytesReader r)
    {
        var s = _now;
        switch (tag)
        {
            case ReplayFormat.KeyToggle:
                {
                    int i = r.Byte();
                    if (i >= InputState.KeySlotCount) throw Damaged();
                    // The record holds only the slot, so the new state is the opposite of the
                    // current one: a slot that was up becomes held with KeyDown set and KeyUp
                    // clear. One lost toggle would invert the key from then on.
                    s.KeyHeld[i] = !s.KeyHeld[i];
                    s.KeyDown[i] = s.KeyHeld[i];
                    s.KeyUp[i] = !s.KeyHeld[i];
                    return true;
                }
            case ReplayFormat.KeyEdges:
                ReadBits(r, s.KeyDown);
                ReadBits(r, s.KeyUp);
                return true;
            case ReplayFormat.Mouse: s.Mouse = r.Long(); return true;
            case ReplayFormat.Pad: s.Pad = r.Long(); return true;
            case ReplayFormat.MousePosition: s.MousePosition = new Vector2(r.Float(), r.Float()); return true;
            case ReplayFormat.MouseDelta: s.MouseDelta = new Vector2(r.Float(), r.Float()); return true;
            case ReplayFormat.Scroll: s.Scroll = new Vector2(r.Float(), r.Float()); return true;
            case ReplayFormat.Flags:
                {
                    byte f = r.Byte();
                    s.MousePositionKnown = (f & 1) != 0;
                    s.MousePresent = (f & 2) != 0;
                    s.GamepadConnected = (f & 4) != 0;
                    s.Focused = (f & 8) != 0;
                    s.PointerHeld = (f & 16) != 0;
                    return true;
                }
            case ReplayFormat.ScreenSize: s.ScreenWidth = r.Int(); s.ScreenHeight = r.Int(); return true;
            case ReplayFormat.AxisName:
                {
                    int id = r.Byte();
                    string name = r.Text();
                    // Names must arrive in id order without gaps, because the axis records that
                    // follow use the id as an index into the frame's axis arrays.
                    if (id != _axisNames.Count || name.Length == 0 || s.AxisCount >= InputFrameState.MaxAxes) throw Damaged();
                    _axisNames.Add(name);
                    s.AddAxis(name, 0f, 0f);
                    return true;
                }
            case ReplayFormat.Axis:
            case ReplayFormat.AxisSame:
                {
                    int id = r.Byte();
                    if (id >= s.AxisCount) throw Damaged();
                    float v = r.Float();
                    s.AxisValues[id] = v;
                    s.AxisRaws[id] = tag == ReplayFormat.Axis ? r.Float() : v;
                    return true;
                }
            case ReplayFormat.Touches:
                {
                    int n = r.Byte();
                    if (n > InputState.MaxTouches) throw Damaged();
                    s.TouchCount = n;
                    // Entries past the new count must not keep touches of an earlier frame.
                    Array.Clear(s.Touches);
                    Array.Clear(s.TouchBegan);
                    for (int i = 0; i < n; i++)
                    {
                        // The initializers run from top to bottom and each one advances the
                        // reader, so their order has to match the writes in Record.
                        s.Touches[i] = new Touch
                        {
                            fingerId = r.Int(),
                            position = new Vector2(r.Float(), r.Float()),
                            deltaPosition = new Vector2(r.Float(), r.Float()),
                            phase = (TouchPhase)r.Byte(),
                        };
                        s.TouchBegan[i] = r.Byte() != 0;
                    }
                    return true;
                }
        }
        // Only the tag has been consumed here; ReplayPlayer treats false as a damaged file.
        return false;
    }

    /// <summary>A frame's records start: what only lasts a frame (edges, deltas) is cleared, held states stay.</summary>
    public void BeginReplayFrame()
    {
        // Mouse delta and scroll are left alone: Record writes them only on change, so a repeated
        // value has no record and a return to zero has its own.
        var s = _now;
        Array.Clear(s.KeyDown);
        Array.Clear(s.KeyUp);
    }

    /// <summary>The frame's records are read: the engine's input becomes exactly the recorded input.</summary>
    public void ApplyReplayFrame()
    {
        var s = _now;
        InputState.BeginFrame();
        InputState.ApplyHostState(s);
        PointerLock.ReportFocus(s.Focused);
        PointerLock.SetHeld(s.PointerHeld);
        // The size is set only when it differs, so most frames do not resize the screen.
        if (s.ScreenWidth != Screen.width || s.ScreenHeight != Screen.height) Screen.SetSize(s.ScreenWidth, s.ScreenHeight);
    }

    static ReplayRefusedException Damaged() => new("the replay file is damaged (an input record is out of range)");

    /// <summary>
    /// The bits must match the masks in Read: mouse present and focused alone give 2 | 8 = 10.
    /// </summary>
    static byte Flags(InputFrameState s) => (byte)((s.MousePositionKnown ? 1 : 0) | (s.MousePresent ? 2 : 0) |
                                                   (s.GamepadConnected ? 4 : 0) | (s.Focused ? 8 : 0) | (s.PointerHeld ? 16 : 0));

    static void Vec(ReplayBytesWriter w, byte tag, Vector2 now, Vector2 last)
    {
        if (now.X.Equals(last.X) && now.Y.Equals(last.Y)) return;
        w.Byte(tag); w.Float(now.X); w.Float(now.Y);
    }

    static bool SameTouches(InputFrameState a, InputFrameState b)
    {
        // Equal counts come first, so the loop's one bound holds for both lists.
        if (a.TouchCount != b.TouchCount) return false;
        for (int i = 0; i < a.TouchCount; i++)
        {
            var x = a.Touches[i];
            var y = b.Touches[i];
            if (x.fingerId != y.fingerId || x.position != y.position || x.deltaPosition != y.deltaPosition || x.phase != y.phase ||
                a.TouchBegan[i] != b.TouchBegan[i]) return false;
        }
        return true;
    }

    static void WriteBits(ReplayBytesWriter w, bool[] bits)
    {
        for (int b = 0; b < EdgeBytes; b++)
        {
            byte v = 0;
            for (int k = 0; k < 8; k++)
            {
                int i = b * 8 + k;
                // Slot 10 lands in byte 1 as bit 2 (value 4). Bits past the last slot stay 0, so
                // the size is fixed at EdgeBytes.
                if (i < bits.Length && bits[i]) v |= (byte)(1 << k);
            }
            w.Byte(v);
        }
    }

    static void ReadBits(ReplayBytesReader r, bool[] bits)
    {
        // Takes all EdgeBytes at once, padding included, which leaves the reader at the next
        // record. Slot i is bit i & 7 of byte i >> 3.
        var span = r.Bytes(EdgeBytes);
        for (int i = 0; i < bits.Length; i++) bits[i] = (span[i >> 3] & (1 << (i & 7))) != 0;
    }
}
