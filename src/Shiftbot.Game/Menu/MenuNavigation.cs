namespace Shiftbot.Game.Menu;

/// <summary>
/// Keyboard and gamepad for a menu screen or dialogue: while any is open, arrows / d-pad move between the
/// buttons and Enter / A presses the chosen one; Escape / B presses <see cref="backButton"/> of the screen
/// opened last (none: Escape does nothing there). The screen opened last also gets its
/// <see cref="firstSelected"/> chosen, so Enter works at once; a screen that comes back on top (the one above it
/// closed) gets back the button it had, so the arrows go on from there and never land on a slider by surprise.
/// </summary>
[ResetOnAppStart]
public class MenuNavigation : Behaviour
{
    static readonly List<MenuNavigation> Open = new(8);
    static int _backFrame = -1;

    public Button? backButton;
    public Selectable? firstSelected;
    /// <summary>Tried in order when <see cref="firstSelected"/> is hidden (robot selection shows PLAY or BUY).</summary>
    public Selectable[] otherwiseSelected = [];

    int _enabledFrame = -1;
    bool _wasTop;
    // what was chosen here while on top (null on a fresh opening)
    Selectable? _chosen;

    internal static void ResetStatics()
    {
        Open.Clear();
        _backFrame = -1;
    }

    /// <summary>The screen opened last that is still open, or null.</summary>
    public static MenuNavigation? Top => Open.Count > 0 ? Open[^1] : null;

    protected override void OnEnable()
    {
        Open.Remove(this);
        Open.Add(this);
        _enabledFrame = Time.frameCount;
        _wasTop = false;
        _chosen = null;
        UIEventSystem.navigationFromInput = true;
    }

    protected override void OnDisable()
    {
        Open.Remove(this);
        _wasTop = false;
        // Missions steer with the same keys: navigation is for menus only.
        if (Open.Count == 0) UIEventSystem.navigationFromInput = false;
    }

    void SelectDefault()
    {
        if (firstSelected != null && firstSelected.IsInteractable())
        {
            firstSelected.Select();
            return;
        }
        foreach (var s in otherwiseSelected)
        {
            if (s == null || !s.IsInteractable()) continue;
            s.Select();
            return;
        }
    }

    protected override void Update()
    {
        if (!ReferenceEquals(Top, this))
        {
            _wasTop = false;
            return;
        }
        if (!_wasTop)
        {
            _wasTop = true;
            if (_chosen != null && _chosen.IsInteractable() && _chosen.gameObject.activeInHierarchy) _chosen.Select();
            else SelectDefault();
        }
        else
        {
            // The chosen button was hidden under the player (a browse swapped PLAY for BUY): Enter must still act.
            var cur = UIEventSystem.selected;
            if (cur == null || !cur.IsInteractable()) SelectDefault();
        }
        _chosen = UIEventSystem.selected;
        // The key that opened this screen must not also close it, and one press goes back one screen only.
        if (Time.frameCount == _enabledFrame || _backFrame == Time.frameCount) return;
        if (!InputState.GetButtonDown(InputBindings.Cancel)) return;
        _backFrame = Time.frameCount;
        if (backButton != null) backButton.Press();
    }
}
