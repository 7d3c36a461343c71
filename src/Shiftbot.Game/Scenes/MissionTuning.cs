namespace Shiftbot.Game.Scenes;

/// <summary>The clocks every mission shares: how long the timer runs and how long the robot can fly on one bar.</summary>
public static class MissionTuning
{
    /// <summary>Mission length: the timer bar drains over this many seconds (twice as long from mission 14).</summary>
    public const float MissionSeconds = 300f;

    /// <summary>Flight stamina: a full bar lasts this long in the air…</summary>
    public const float FlightSeconds = 25f;

    /// <summary>…and refills from empty in this long on the ground.</summary>
    public const float StaminaRefillSeconds = 12f;
}
