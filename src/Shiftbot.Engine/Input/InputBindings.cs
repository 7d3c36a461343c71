using Shiftbot.Engine.Core;

namespace Shiftbot.Engine.Input;

/// <summary>
/// Named buttons: each name is bound to keys and gamepad buttons, read through <see cref="Input.GetButton"/>.
/// "Submit" (Return, keypad Enter, gamepad A) and "Cancel" (Escape, gamepad B) are bound from the start;
/// the game binds the rest, e.g. <c>InputBindings.Bind("Fire", KeyCode.Space)</c>.
/// </summary>
[ResetOnAppStart]
public static class InputBindings
{
    public const string Submit = "Submit";
    public const string Cancel = "Cancel";

    sealed class Binding
    {
        public readonly List<KeyCode> Keys = new(2);
        public readonly List<GamepadButton> Pads = new(1);
    }

    static readonly Dictionary<string, Binding> Map = new(StringComparer.Ordinal);

    static InputBindings() => BindDefaults();

    internal static void ResetStatics()
    {
        Map.Clear();
        BindDefaults();
    }

    static void BindDefaults()
    {
        Bind(Submit, KeyCode.Return);
        Bind(Submit, KeyCode.KeypadEnter);
        Bind(Submit, GamepadButton.A);
        Bind(Cancel, KeyCode.Escape);
        Bind(Cancel, GamepadButton.B);
    }

    public static void Bind(string name, KeyCode key)
    {
        if (string.IsNullOrEmpty(name) || key == KeyCode.None) return;
        var b = Get(name);
        if (!b.Keys.Contains(key)) b.Keys.Add(key);
    }

    public static void Bind(string name, GamepadButton button)
    {
        if (string.IsNullOrEmpty(name)) return;
        var b = Get(name);
        if (!b.Pads.Contains(button)) b.Pads.Add(button);
    }

    /// <summary>Removes every key and gamepad button bound to the name.</summary>
    public static void Unbind(string name)
    {
        if (name != null) Map.Remove(name);
    }

    public static bool IsBound(string name, KeyCode key) => name != null && Map.TryGetValue(name, out var b) && b.Keys.Contains(key);
    public static bool IsBound(string name, GamepadButton button) => name != null && Map.TryGetValue(name, out var b) && b.Pads.Contains(button);

    static readonly KeyCode[] NoKeys = Array.Empty<KeyCode>();
    static readonly GamepadButton[] NoPads = Array.Empty<GamepadButton>();

    /// <summary>The keys bound to the name, first bound first (empty when none).</summary>
    public static IReadOnlyList<KeyCode> KeysOf(string name) => name != null && Map.TryGetValue(name, out var b) ? b.Keys : NoKeys;

    /// <summary>The gamepad buttons bound to the name, first bound first (empty when none).</summary>
    public static IReadOnlyList<GamepadButton> PadsOf(string name) => name != null && Map.TryGetValue(name, out var b) ? b.Pads : NoPads;

    static Binding Get(string name)
    {
        if (!Map.TryGetValue(name, out var b)) Map[name] = b = new Binding();
        return b;
    }

    internal static bool Held(string name) => Any(name, 0);
    internal static bool Down(string name) => Any(name, 1);
    internal static bool Up(string name) => Any(name, 2);

    static bool Any(string name, int which)
    {
        if (name == null || !Map.TryGetValue(name, out var b)) return false;
        var keys = b.Keys;
        for (int i = 0; i < keys.Count; i++)
        {
            var k = keys[i];
            if (which == 0 ? Input.GetKey(k) : which == 1 ? Input.GetKeyDown(k) : Input.GetKeyUp(k)) return true;
        }
        var pads = b.Pads;
        for (int i = 0; i < pads.Count; i++)
        {
            var p = pads[i];
            if (which == 0 ? Input.GetGamepadButton(p) : which == 1 ? Input.GetGamepadButtonDown(p) : Input.GetGamepadButtonUp(p)) return true;
        }
        return false;
    }
}
