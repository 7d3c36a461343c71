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

    /// <summary>Whether a control inside <paramref name="owner"/> (null: inside no panel) may take keys now.</summary>
    public static bool AllowsInput(ModalPanel? owner) => ReferenceEquals(Top, owner);

    protected override void OnEnable()
    {
        Open.Remove(this);
        Open.Add(this);
    }

    protected override void OnDisable() => Open.Remove(this);
}
