using Shiftbot.Engine.Core;
using Shiftbot.Game.Mission;

namespace Shiftbot.Game.Hud;

/// <summary>Shows the pick-up button (the HUD's rescue control 0) once the robot has reached the person to rescue.</summary>
public class PickUpPrompt : Behaviour
{
    public GpUiManager? hud;

    PickUpHandler.PickUpPerson? _reached;

    protected override void OnEnable()
    {
        _reached ??= Reached;
        PickUpHandler.OnPickingPosition += _reached;
    }

    protected override void OnDisable() => PickUpHandler.OnPickingPosition -= _reached;

    void Reached()
    {
        if (!hud || hud!.rescueControls.Count == 0) return;
        var button = hud.rescueControls[0];
        if (button) button.SetActive(true);
    }
}
