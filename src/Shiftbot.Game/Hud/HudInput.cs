namespace Shiftbot.Game.Hud;

/// <summary>
/// The named input buttons of the mission HUD and the keys behind them. Each on-screen control carries
/// its key on a small cap, so a player with a keyboard finds them without reading.
/// </summary>
public static class HudInput
{
    public const string Fly = "HudFly";
    public const string Fire = "HudFire";
    public const string Rockets = "HudRockets";
    public const string Equip = "HudEquip";
    public const string PickUp = "HudPickUp";
    /// <summary>Robot to bike and back.</summary>
    public const string Transform = "HudTransform";
    /// <summary>Bike to flying car and back.</summary>
    public const string TakeOff = "HudTakeOff";
    public const string Boost = "HudBoost";
    public const string Pause = "HudPause";
    /// <summary>Skips a mission's opening (the same key as pause: the two are never offered together).</summary>
    public const string Skip = "HudSkip";
    /// <summary>The default button of a dialogue (OK, Next, Resume...).</summary>
    public const string Confirm = InputBindings.Submit;
    /// <summary>"Save replay" on the pause and level-end dialogues.</summary>
    public const string SaveReplay = "HudSaveReplay";
}
