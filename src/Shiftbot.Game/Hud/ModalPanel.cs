namespace Shiftbot.Game.Hud;

/// <summary>
/// Marks a dialogue that takes the keys while it is open: only the key-bound controls inside the panel
/// opened last answer, and the controls outside every panel wait until all are closed.
/// </summary>
[ResetOnAppStart]
public class ModalPanel : Behaviour
{
    static readonly List<ModalPanel> Open = new(8);

    internal static void ResetStatics() => Open.Clear();

    /// <summary>The panel opened last that is still open, or null.</summary>
    public static ModalPanel? Top => Open.Count > 0 ? Open[^1] : null;

    /// <summary>
    /// Whether a control inside <paramref name="owner"/> (null: inside no panel) may take keys now. A menu
    /// screen or dialogue that steers by keys (one that can open over a mission, such as the connection
    /// panel) holds them from every control outside the panels.
    /// </summary>
    public static bool AllowsInput(ModalPanel? owner) => ReferenceEquals(Top, owner) && (owner != null || MenuNavigation.Top == null);

    /// <summary>Some dialogue or menu screen is up: no key reaches the robot, the bike or the flying car.</summary>
    public static bool KeysHeld => Top != null || MenuNavigation.Top != null;

    protected override void OnEnable()
    {
        Open.Remove(this);
        Open.Add(this);
    }

    protected override void OnDisable() => Open.Remove(this);
}
