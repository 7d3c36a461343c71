namespace Shiftbot.Game.Hud;

/// <summary>
/// A one-line reminder of the controls that names the player's keys, or the pad's buttons while a pad is connected,
/// written again after every change of the bindings. The fly part is left out while none of <see cref="flyButtons"/>
/// is shown (a training lesson before flying is taught), so the line never offers a key that does nothing.
/// </summary>
public sealed class ControlsStrip : BindingsFollower
{
    public Text? label;
    /// <summary>Templates for <see cref="ControlBindings.Format"/> ("{fly}  FLY", "{pad:fly}  FLY").</summary>
    public string keyboardText = "", padText = "";
    /// <summary>The parts of the two templates that name flying.</summary>
    public string keyboardFly = "", padFly = "";
    public GameObject[] flyButtons = Array.Empty<GameObject>();

    int _shown = -1;
    // the four lines (pad or keys, with or without flying) of the current bindings
    readonly string?[] _lines = new string?[4];

    protected override void OnEnable()
    {
        base.OnEnable();
        Show(State());
    }

    protected override void Update()
    {
        base.Update();
        int state = State();
        if (state != _shown) Show(state);
    }

    int State()
    {
        bool fly = flyButtons.Length == 0;
        foreach (var b in flyButtons)
            if (b != null && b.activeSelf) fly = true;
        return (InputState.gamepadConnected ? 1 : 0) | (fly ? 2 : 0);
    }

    /// <summary>The bindings changed: the four lines are made again, all at once (never while playing).</summary>
    protected override void Apply()
    {
        for (int state = 0; state < _lines.Length; state++)
        {
            bool pad = (state & 1) != 0;
            var template = pad ? padText : keyboardText;
            var flyPart = pad ? padFly : keyboardFly;
            if ((state & 2) == 0 && flyPart.Length > 0) template = template.Replace(flyPart, "", StringComparison.Ordinal);
            _lines[state] = ControlBindings.Format(template);
        }
        Show(State());
    }

    void Show(int state)
    {
        _shown = state;
        if (label != null && _lines[state] is { } line) label.text = line;
    }
}
