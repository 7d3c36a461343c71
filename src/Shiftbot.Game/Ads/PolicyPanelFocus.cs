namespace Shiftbot.Game.Ads;

/// <summary>
/// Keeps a policy panel (forced update, forced internet) the screen that keys and pad act on while it is
/// open, even when a scene loads a menu after it opened: Enter must not press a button hidden beneath it.
/// </summary>
public class PolicyPanelFocus : Behaviour
{
    MenuNavigation? _nav;

    protected override void Awake() => _nav = GetComponent<MenuNavigation>();

    protected override void Update()
    {
        if (!_nav || ReferenceEquals(MenuNavigation.Top, _nav)) return;
        // Opening again puts it on top and chooses its button.
        _nav!.enabled = false;
        _nav.enabled = true;
    }
}
