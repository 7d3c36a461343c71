namespace Shiftbot.Game.Hud;

/// <summary>
/// A piece of UI written from the player's bindings: written when shown and again after every change of them.
/// A version check rather than an event: these come and go all through play, and subscribing allocates.
/// </summary>
public abstract class BindingsFollower : Behaviour
{
    int _version = -1;

    protected override void OnEnable()
    {
        if (_version != ControlBindings.Version) Refresh();
    }

    protected override void Update()
    {
        if (_version != ControlBindings.Version) Refresh();
    }

    /// <summary>Writes the text now from the current bindings.</summary>
    public void Refresh()
    {
        _version = ControlBindings.Version;
        Apply();
    }

    protected abstract void Apply();
}
