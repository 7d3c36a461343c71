namespace Shiftbot.Game.Mission;

/// <summary>
/// The robot's rocket launcher: one rocket per press, then a cooldown before the rocket button may be
/// used again (<see cref="SetRocketButton"/> false at the launch, true when the cooldown is over).
/// </summary>
[ResetOnAppStart]
public class LauncherMechanics_Handler : Behaviour
{
    public delegate void SetRocketFireButton(bool check);

    /// <summary>True: the rocket button may be used.</summary>
    public static event SetRocketFireButton? SetRocketButton;

    /// <summary>Where rockets appear.</summary>
    public GameObject? rocketSpawn_Point;
    /// <summary>Template of a rocket, carrying a <see cref="HomingMissile_Launcher"/>; usually kept hidden.</summary>
    public GameObject? rocket;

    /// <summary>Seconds between a launch and the launcher being ready again.</summary>
    public const float Cooldown = 10f;

    internal static void ResetStatics() => SetRocketButton = null;

    // looked up with the scene: the first launch of a fight costs no reflection
    protected override void Awake()
    {
        PrepareInvoke(nameof(CoolDown));
        PrepareInvoke(nameof(LaunchRocket));
    }

    public void rocketLauncher_Clicked()
    {
        // a hidden launcher (a mission without weapons) could never re-arm the button
        if (!gameObject.activeInHierarchy) return;
        SetRocketButton?.Invoke(false);
        // timed calls, not routines: a launch makes no garbage. The cooldown runs out even if the robot was
        // hidden meanwhile (a change of form), so the button always comes back.
        Invoke(nameof(CoolDown), Cooldown);
        SoundManager.instance?.SetRocketFiredSound(true);
        Invoke(nameof(LaunchRocket), 0f);
    }

    void CoolDown() => SetRocketButton?.Invoke(true);

    // the frame after the press
    void LaunchRocket()
    {
        if (!gameObject.activeInHierarchy || !rocket || !rocketSpawn_Point) return;
        // the template waits hidden in the scene; its copies fly, and come back to the pool after
        ObjectPool.Spawn(rocket!, rocketSpawn_Point!.transform.position, rocket!.transform.rotation);
    }
}
