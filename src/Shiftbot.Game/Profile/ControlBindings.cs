namespace Shiftbot.Game.Profile;

/// <summary>Where an action is offered; two actions may share a key only when they are never offered together.</summary>
[Flags]
public enum ControlContext
{
    OnFoot = 1,
    Bike = 2,
    FlyingCar = 4,
    Stunt = 8,
    Opening = 16,
    Riding = Bike | FlyingCar | Stunt,
    Playing = OnFoot | Riding,
}

/// <summary>
/// One action the player can rebind: the named inputs it drives (all get the same keys and buttons), its
/// default keys and pad buttons, and where it is offered. <see cref="Mouse"/> names a fixed mouse button
/// shown beside the key ("LMB"). Actions of one <see cref="Group"/> sit in one place on the HUD, one at a
/// time, so they may share keys.
/// </summary>
public sealed record ControlAction(string Id, string Label, string[] Inputs, KeyCode[] Keys, GamepadButton[] Pads,
    ControlContext Context, string Group = "", string Mouse = "");

/// <summary>
/// What a rebind did: the key or button moved from <see cref="Other"/>, which took <see cref="Gave"/> in exchange, or
/// was left with none (<see cref="OtherLeftEmpty"/>).
/// </summary>
public readonly record struct RebindResult(bool Changed, ControlAction? Other, string Gave, bool OtherLeftEmpty)
{
    public bool Conflict => Other != null;
}

/// <summary>
/// The player's key and pad bindings: one table of actions with their defaults, the player's changes stored in
/// the settings store ("controls.ID.keys", "controls.ID.pads": enum names, comma separated), and
/// <see cref="Apply"/>, which binds them into the engine's named inputs. Every key cap on screen reads its text
/// from here (<see cref="Caption"/>), so a rebind shows everywhere at once.
/// </summary>
[ResetOnAppStart]
public static class ControlBindings
{
    public const string KeyPrefix = "controls.";

    /// <summary>Stored for an action back on its defaults (the store cannot delete a key).</summary>
    const string DefaultMark = "default";

    public static readonly ControlAction[] Actions =
    {
        new("forward", "MOVE FORWARD", new[] { KitInput.MoveForward }, new[] { KeyCode.W, KeyCode.UpArrow }, Array.Empty<GamepadButton>(), ControlContext.Playing),
        new("back", "MOVE BACK", new[] { KitInput.MoveBack }, new[] { KeyCode.S, KeyCode.DownArrow }, Array.Empty<GamepadButton>(), ControlContext.Playing),
        new("left", "MOVE LEFT", new[] { KitInput.MoveLeft }, new[] { KeyCode.A, KeyCode.LeftArrow }, Array.Empty<GamepadButton>(), ControlContext.Playing),
        new("right", "MOVE RIGHT", new[] { KitInput.MoveRight }, new[] { KeyCode.D, KeyCode.RightArrow }, Array.Empty<GamepadButton>(), ControlContext.Playing),
        new("jump", "JUMP / CLIMB", new[] { KitInput.Jump }, new[] { KeyCode.Space }, new[] { GamepadButton.A }, ControlContext.OnFoot | ControlContext.FlyingCar),
        new("descend", "DESCEND", new[] { KitInput.Descend }, new[] { KeyCode.LeftControl, KeyCode.Z }, new[] { GamepadButton.DpadDown },
            ControlContext.OnFoot | ControlContext.FlyingCar),
        new("run", "RUN", new[] { KitInput.Run }, new[] { KeyCode.LeftShift, KeyCode.RightShift }, new[] { GamepadButton.LeftStick }, ControlContext.OnFoot),
        new("fire", "FIRE", new[] { HudInput.Fire, KitInput.Fire }, new[] { KeyCode.J }, new[] { GamepadButton.RightTrigger },
            ControlContext.OnFoot | ControlContext.FlyingCar, Mouse: "LMB"),
        new("rockets", "ROCKETS", new[] { HudInput.Rockets }, new[] { KeyCode.R }, new[] { GamepadButton.RightShoulder }, ControlContext.OnFoot),
        new("guns", "CHANGE GUNS", new[] { HudInput.Equip }, new[] { KeyCode.E }, new[] { GamepadButton.X }, ControlContext.OnFoot),
        new("fly", "FLY", new[] { HudInput.Fly }, new[] { KeyCode.F }, new[] { GamepadButton.Y }, ControlContext.OnFoot),
        new("pickup", "PICK UP", new[] { HudInput.PickUp }, new[] { KeyCode.P, KeyCode.Q }, new[] { GamepadButton.DpadUp }, ControlContext.OnFoot),
        new("transform", "ROBOT / BIKE", new[] { HudInput.Transform }, new[] { KeyCode.C }, new[] { GamepadButton.LeftShoulder },
            ControlContext.OnFoot | ControlContext.Bike | ControlContext.Stunt, Group: "switch"),
        new("takeoff", "TAKE OFF / LAND", new[] { HudInput.TakeOff }, new[] { KeyCode.T }, new[] { GamepadButton.LeftShoulder }, ControlContext.Riding,
            Group: "switch"),
        new("boost", "BOOST", new[] { HudInput.Boost }, new[] { KeyCode.LeftShift, KeyCode.RightShift }, new[] { GamepadButton.LeftTrigger }, ControlContext.Riding),
        new("brake", "BRAKE", new[] { KitInput.Brake }, new[] { KeyCode.Space }, new[] { GamepadButton.B }, ControlContext.Bike),
        new("camera", "CAMERA VIEW", new[] { KitInput.Camera }, new[] { KeyCode.V }, new[] { GamepadButton.RightStick }, ControlContext.FlyingCar),
        new("horn", "HORN", new[] { StuntInput.Horn }, new[] { KeyCode.H }, new[] { GamepadButton.RightShoulder }, ControlContext.Stunt),
        new("mute", "SOUND ON / OFF", new[] { StuntInput.Mute }, new[] { KeyCode.M }, Array.Empty<GamepadButton>(), ControlContext.Stunt),
        new("video", "WATCH VIDEO", new[] { StuntInput.Video }, new[] { KeyCode.V }, new[] { GamepadButton.Y }, ControlContext.Stunt),
        new("replay", "RESTART LEVEL", new[] { StuntInput.Replay }, new[] { KeyCode.R }, new[] { GamepadButton.X }, ControlContext.Stunt),
        new("savereplay", "SAVE REPLAY", new[] { HudInput.SaveReplay }, new[] { KeyCode.F5 }, new[] { GamepadButton.Back }, ControlContext.Playing),
        new("pause", "PAUSE", new[] { HudInput.Pause }, new[] { KeyCode.Escape }, new[] { GamepadButton.Start }, ControlContext.Playing),
        new("skip", "SKIP OPENING", new[] { HudInput.Skip }, new[] { KeyCode.Escape }, new[] { GamepadButton.B, GamepadButton.Start }, ControlContext.Opening),
    };

    /// <summary>Counts the changes (a rebind, a reset, a load), so a key cap or the Controls page knows it is stale.</summary>
    public static int Version { get; private set; }

    static readonly List<KeyCode> KeyScratch = new(4);
    static readonly List<GamepadButton> PadScratch = new(4);

    internal static void ResetStatics()
    {
        Version = 0;
    }

    /// <summary>Binds every action's stored keys and buttons (defaults where nothing usable is stored). Call on every scene load.</summary>
    public static void Apply()
    {
        foreach (var a in Actions) Bind(a, ReadKeys(a), ReadPads(a));
        Version++;
    }

    public static ControlAction? Find(string id)
    {
        foreach (var a in Actions) if (a.Id == id) return a;
        return null;
    }

    /// <summary>The action that drives a named input, or null.</summary>
    public static ControlAction? ForInput(string input)
    {
        foreach (var a in Actions)
            foreach (var i in a.Inputs)
                if (i == input) return a;
        return null;
    }

    public static IReadOnlyList<KeyCode> Keys(ControlAction a) => InputBindings.KeysOf(a.Inputs[0]);
    public static IReadOnlyList<GamepadButton> Pads(ControlAction a) => InputBindings.PadsOf(a.Inputs[0]);

    /// <summary>
    /// Puts <paramref name="key"/> on the action alone. Every other action offered at the same moment that had the key
    /// loses it, and one left with no key takes the rebound action's old first key if that one is free for it. All is
    /// stored; the result names the first action the key came from.
    /// </summary>
    public static RebindResult Rebind(ControlAction action, KeyCode key)
    {
        if (key == KeyCode.None) return default;
        var old = Keys(action);
        if (old.Count == 1 && old[0] == key) return default;
        var previous = old.Count > 0 ? old[0] : KeyCode.None;
        ControlAction? first = null;
        string gave = "";
        bool empty = false;
        foreach (var o in Actions)
        {
            if (o == action || !Clash(o, action) || !Contains(Keys(o), key)) continue;
            KeyScratch.Clear();
            foreach (var k in Keys(o)) if (k != key) KeyScratch.Add(k);
            string given = "";
            if (KeyScratch.Count == 0 && previous != KeyCode.None && previous != key && KeyFree(o, previous, action))
            {
                KeyScratch.Add(previous);
                given = KeyName(previous);
            }
            if (first == null) { first = o; gave = given; empty = KeyScratch.Count == 0; }
            Store(o, KeyScratch.ToArray(), ReadPadsLive(o));
        }
        Store(action, new[] { key }, ReadPadsLive(action));
        Apply();
        return new RebindResult(true, first, gave, empty);
    }

    /// <summary>As <see cref="Rebind(ControlAction, KeyCode)"/>, for a gamepad button.</summary>
    public static RebindResult Rebind(ControlAction action, GamepadButton pad)
    {
        var old = Pads(action);
        if (old.Count == 1 && old[0] == pad) return default;
        GamepadButton? previous = old.Count > 0 ? old[0] : null;
        ControlAction? first = null;
        string gave = "";
        bool empty = false;
        foreach (var o in Actions)
        {
            if (o == action || !Clash(o, action) || !Contains(Pads(o), pad)) continue;
            PadScratch.Clear();
            foreach (var p in Pads(o)) if (p != pad) PadScratch.Add(p);
            string given = "";
            if (PadScratch.Count == 0 && previous is { } prev && prev != pad && PadFree(o, prev, action))
            {
                PadScratch.Add(prev);
                given = PadName(prev);
            }
            if (first == null) { first = o; gave = given; empty = PadScratch.Count == 0; }
            Store(o, ReadKeysLive(o), PadScratch.ToArray());
        }
        Store(action, ReadKeysLive(action), new[] { pad });
        Apply();
        return new RebindResult(true, first, gave, empty);
    }

    /// <summary>Every action back to its default keys and buttons (the stored changes are forgotten).</summary>
    public static void ResetDefaults()
    {
        foreach (var a in Actions)
        {
            Prefs.SetString(KeysKey(a), DefaultMark);
            Prefs.SetString(PadsKey(a), DefaultMark);
        }
        Apply();
    }

    /// <summary>Actions offered at the same moment that share a key or button now (empty when all is well).</summary>
    public static bool HasConflict(ControlAction action)
    {
        foreach (var o in Actions)
        {
            if (o == action || !Clash(o, action)) continue;
            foreach (var k in Keys(action)) if (Contains(Keys(o), k)) return true;
            foreach (var p in Pads(action)) if (Contains(Pads(o), p)) return true;
        }
        return false;
    }

    /// <summary>Two actions clash when they can be offered together and are not one place's pair.</summary>
    public static bool Clash(ControlAction a, ControlAction b)
        => (a.Context & b.Context) != 0 && !(a.Group.Length > 0 && a.Group == b.Group);

    /// <summary>
    /// The key cap text of a named input: its first key ("J"), with the action's mouse button ("J/LMB"); the
    /// engine's own inputs (Submit, Cancel) read the same way. Empty when nothing is bound.
    /// </summary>
    public static string Caption(string input)
    {
        var keys = InputBindings.KeysOf(input);
        var action = ForInput(input);
        string key = keys.Count > 0 ? KeyName(keys[0]) : "";
        if (action != null && action.Mouse.Length > 0) return key.Length > 0 ? key + "/" + action.Mouse : action.Mouse;
        return key;
    }

    /// <summary>
    /// A hint with the player's keys in it: each "{id}" becomes the first key of that action ("{forward}/{back}  ACCELERATE"
    /// reads "W/S  ACCELERATE") and each "{pad:id}" its first pad button ("{pad:fly}" reads "Y"); an action with no key
    /// or button reads "—". Unknown ids stay as written.
    /// </summary>
    const string PadMark = "pad:";

    public static string Format(string template)
    {
        var sb = new System.Text.StringBuilder(template.Length + 16);
        int i = 0;
        while (i < template.Length)
        {
            int open = template.IndexOf('{', i);
            int close = open < 0 ? -1 : template.IndexOf('}', open + 1);
            if (open < 0 || close < 0) { sb.Append(template, i, template.Length - i); break; }
            sb.Append(template, i, open - i);
            var id = template.Substring(open + 1, close - open - 1);
            bool pad = id.StartsWith(PadMark, StringComparison.Ordinal);
            var action = Find(pad ? id.Substring(PadMark.Length) : id);
            if (action == null) sb.Append(template, open, close - open + 1);
            else if (pad)
            {
                var pads = Pads(action);
                sb.Append(pads.Count > 0 ? PadName(pads[0]) : "—");
            }
            else
            {
                var keys = Keys(action);
                sb.Append(keys.Count > 0 ? KeyName(keys[0]) : "—");
            }
            i = close + 1;
        }
        return sb.ToString();
    }

    /// <summary>All keys of an action for the Controls page ("W / UP"), or "—" when none.</summary>
    public static string KeysText(ControlAction a)
    {
        var keys = Keys(a);
        if (keys.Count == 0) return a.Mouse.Length > 0 ? a.Mouse : "—";
        var s = "";
        for (int i = 0; i < keys.Count; i++)
        {
            var n = KeyName(keys[i]);
            if (i > 0 && s.EndsWith(n, StringComparison.Ordinal)) continue; // left and right shift both read SHIFT
            s += (i > 0 ? " / " : "") + n;
        }
        return a.Mouse.Length > 0 ? s + " / " + a.Mouse : s;
    }

    /// <summary>The pad buttons of an action for the Controls page, or "—" when none.</summary>
    public static string PadsText(ControlAction a)
    {
        var pads = Pads(a);
        if (pads.Count == 0) return a.Inputs[0] == KitInput.MoveForward || a.Inputs[0] == KitInput.MoveBack
            || a.Inputs[0] == KitInput.MoveLeft || a.Inputs[0] == KitInput.MoveRight ? "L STICK" : "—";
        var s = "";
        for (int i = 0; i < pads.Count; i++) s += (i > 0 ? " / " : "") + PadName(pads[i]);
        return s;
    }

    public static string KeyName(KeyCode k) => k switch
    {
        >= KeyCode.A and <= KeyCode.Z => ((char)('A' + (k - KeyCode.A))).ToString(),
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((char)('0' + (k - KeyCode.Alpha0))).ToString(),
        >= KeyCode.Keypad0 and <= KeyCode.Keypad9 => "NUM " + (char)('0' + (k - KeyCode.Keypad0)),
        >= KeyCode.F1 and <= KeyCode.F12 => "F" + (1 + (k - KeyCode.F1)),
        KeyCode.LeftShift or KeyCode.RightShift => "SHIFT",
        KeyCode.LeftControl or KeyCode.RightControl => "CTRL",
        KeyCode.LeftAlt or KeyCode.RightAlt => "ALT",
        KeyCode.Return => "ENTER",
        KeyCode.KeypadEnter => "NUM ENTER",
        KeyCode.Escape => "ESC",
        KeyCode.Backspace => "BKSP",
        KeyCode.Delete => "DEL",
        KeyCode.Insert => "INS",
        KeyCode.PageUp => "PG UP",
        KeyCode.PageDown => "PG DN",
        KeyCode.UpArrow => "UP",
        KeyCode.DownArrow => "DOWN",
        KeyCode.LeftArrow => "LEFT",
        KeyCode.RightArrow => "RIGHT",
        KeyCode.CapsLock => "CAPS",
        KeyCode.KeypadPeriod => "NUM .",
        KeyCode.KeypadDivide => "NUM /",
        KeyCode.KeypadMultiply => "NUM *",
        KeyCode.KeypadMinus => "NUM -",
        KeyCode.KeypadPlus => "NUM +",
        KeyCode.Minus => "-",
        KeyCode.Equals => "=",
        KeyCode.Comma => ",",
        KeyCode.Period => ".",
        KeyCode.Slash => "/",
        KeyCode.Backslash => "\\",
        KeyCode.Semicolon => ";",
        KeyCode.Quote => "'",
        KeyCode.LeftBracket => "[",
        KeyCode.RightBracket => "]",
        KeyCode.BackQuote => "`",
        _ => k.ToString().ToUpperInvariant(),
    };

    public static string PadName(GamepadButton p) => p switch
    {
        GamepadButton.LeftShoulder => "LB",
        GamepadButton.RightShoulder => "RB",
        GamepadButton.LeftTrigger => "LT",
        GamepadButton.RightTrigger => "RT",
        GamepadButton.LeftStick => "L3",
        GamepadButton.RightStick => "R3",
        GamepadButton.DpadUp => "D-UP",
        GamepadButton.DpadDown => "D-DOWN",
        GamepadButton.DpadLeft => "D-LEFT",
        GamepadButton.DpadRight => "D-RIGHT",
        GamepadButton.Back => "BACK",
        GamepadButton.Start => "START",
        _ => p.ToString(),
    };

    // ------------------------------------------------------------------ storage

    static string KeysKey(ControlAction a) => KeyPrefix + a.Id + ".keys";
    static string PadsKey(ControlAction a) => KeyPrefix + a.Id + ".pads";

    static void Bind(ControlAction a, KeyCode[] keys, GamepadButton[] pads)
    {
        foreach (var input in a.Inputs)
        {
            InputBindings.Unbind(input);
            foreach (var k in keys) InputBindings.Bind(input, k);
            foreach (var p in pads) InputBindings.Bind(input, p);
        }
    }

    static void Store(ControlAction a, KeyCode[] keys, GamepadButton[] pads)
    {
        Prefs.SetString(KeysKey(a), string.Join(",", keys));
        Prefs.SetString(PadsKey(a), string.Join(",", pads));
    }

    static KeyCode[] ReadKeysLive(ControlAction a)
    {
        var k = Keys(a);
        var arr = new KeyCode[k.Count];
        for (int i = 0; i < arr.Length; i++) arr[i] = k[i];
        return arr;
    }

    static GamepadButton[] ReadPadsLive(ControlAction a)
    {
        var p = Pads(a);
        var arr = new GamepadButton[p.Count];
        for (int i = 0; i < arr.Length; i++) arr[i] = p[i];
        return arr;
    }

    /// <summary>
    /// The stored keys: "" is "no key" (a conflict took it); names are enum names. A value with no name this game
    /// knows (damaged, or from another version) reads as the defaults, so no action is lost to a bad store.
    /// </summary>
    internal static KeyCode[] ReadKeys(ControlAction a)
    {
        if (!Prefs.HasKey(KeysKey(a))) return a.Keys;
        var text = Prefs.GetString(KeysKey(a));
        if (text.Length == 0) return Array.Empty<KeyCode>();
        var list = new List<KeyCode>(2);
        foreach (var part in text.Split(','))
            if (IsName(part) && Enum.TryParse<KeyCode>(part.Trim(), ignoreCase: false, out var k) && Enum.IsDefined(k) && k != KeyCode.None && !list.Contains(k))
                list.Add(k);
        return list.Count > 0 ? list.ToArray() : a.Keys;
    }

    internal static GamepadButton[] ReadPads(ControlAction a)
    {
        if (!Prefs.HasKey(PadsKey(a))) return a.Pads;
        var text = Prefs.GetString(PadsKey(a));
        if (text.Length == 0) return Array.Empty<GamepadButton>();
        var list = new List<GamepadButton>(2);
        foreach (var part in text.Split(','))
            if (IsName(part) && Enum.TryParse<GamepadButton>(part.Trim(), ignoreCase: false, out var p) && Enum.IsDefined(p) && !list.Contains(p))
                list.Add(p);
        return list.Count > 0 ? list.ToArray() : a.Pads;
    }

    /// <summary>Only names are stored; a bare number would parse as whatever key has that value.</summary>
    static bool IsName(string part)
    {
        var t = part.AsSpan().Trim();
        return t.Length > 0 && char.IsLetter(t[0]);
    }

    static bool KeyFree(ControlAction forAction, KeyCode key, ControlAction except)
    {
        foreach (var o in Actions)
            if (o != forAction && o != except && Clash(o, forAction) && Contains(Keys(o), key)) return false;
        return true;
    }

    static bool PadFree(ControlAction forAction, GamepadButton pad, ControlAction except)
    {
        foreach (var o in Actions)
            if (o != forAction && o != except && Clash(o, forAction) && Contains(Pads(o), pad)) return false;
        return true;
    }

    static bool Contains<T>(IReadOnlyList<T> list, T value) where T : struct, Enum
    {
        for (int i = 0; i < list.Count; i++) if (EqualityComparer<T>.Default.Equals(list[i], value)) return true;
        return false;
    }
}
