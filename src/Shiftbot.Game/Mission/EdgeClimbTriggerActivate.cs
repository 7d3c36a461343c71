namespace Shiftbot.Game.Mission;

/// <summary>Arms another trigger: whatever enters this volume enables <see cref="triggerToActivate"/>.</summary>
public class EdgeClimbTriggerActivate : Behaviour
{
    /// <summary>Disabled until armed.</summary>
    public BoxCollider? triggerToActivate;

    protected override void OnTriggerEnter(Collider other)
    {
        if (triggerToActivate != null) triggerToActivate.enabled = true;
    }
}
