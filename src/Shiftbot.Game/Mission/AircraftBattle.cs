namespace Shiftbot.Game.Mission;

/// <summary>Marks the player's aircraft in an air battle; no behaviour of its own.</summary>
public class Plane_Player : Behaviour { }

/// <summary>Marks an enemy aircraft; no behaviour of its own (the flight kit's pilot flies it).</summary>
public class Plane_AI : Behaviour { }

/// <summary>The centre of an air battle.</summary>
public class BattleCenter : Behaviour
{
    public bool FixedFloor = true;
}

/// <summary>The air battle's enemy tally; the first one created is <see cref="instance"/>.</summary>
[ResetOnAppStart]
public class EnemyPlaneCounter : Behaviour
{
    public static EnemyPlaneCounter? instance;

    public const string CompleteLog = "level coplete*************";

    internal static void ResetStatics() => instance = null;

    protected override void Awake()
    {
        if (instance == null) instance = this;
    }

    public void levelComplete() => Log.Info(CompleteLog);
}
