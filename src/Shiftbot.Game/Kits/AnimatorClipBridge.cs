namespace Shiftbot.Game.Kits;

/// <summary>
/// Lets a model with clips answer animator flags: when a bool flag of <see cref="animator"/> turns true,
/// the clip of the same name plays on <see cref="player"/> (a "Stumble" flag plays "Stumble").
/// </summary>
public sealed class AnimatorClipBridge : Behaviour
{
    public Animator? animator;
    public Animation? player;

    AnimatorParameterChanged? _onChanged;
    Animator? _subscribed;

    protected override void OnEnable()
    {
        if (animator == null) return;
        _onChanged ??= Changed;
        _subscribed = animator;
        animator.parameterChanged += _onChanged;
    }

    protected override void OnDisable()
    {
        if (_subscribed != null && _onChanged != null) _subscribed.parameterChanged -= _onChanged;
        _subscribed = null;
    }

    void Changed(Animator a, string name)
    {
        if (player == null || a.GetParameterType(name) != AnimatorParameterType.Bool || !a.GetBool(name)) return;
        if (player.GetClip(name) != null) player.Play(name);
    }
}
