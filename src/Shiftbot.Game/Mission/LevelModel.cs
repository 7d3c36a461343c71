namespace Shiftbot.Game.Mission;

/// <summary>
/// What one mission is: its kind, objective, where the robot starts, where a person is picked up and how
/// many enemies must fall. Sits on the level handler's child of that mission number; every value is the
/// level author's, nothing here is computed.
/// </summary>
public class LevelModel : Behaviour
{
    /// <summary>Kill <see cref="criminalCount"/> enemies.</summary>
    public bool isShootingLevel;

    /// <summary>Pick a person up at <see cref="pickingPosition"/> and carry them to a drop point.</summary>
    public bool isRescueLevel;

    public string objectiveText = "";

    /// <summary>Where (and facing where) the robot is placed.</summary>
    public Transform? startPosition;

    /// <summary>Where the player is put when a pick-up begins (rescue and dual missions).</summary>
    public Transform? pickingPosition;

    /// <summary>Enemies to kill (shooting and dual missions).</summary>
    public int criminalCount;

    /// <summary>Kill <see cref="criminalCount"/> enemies and rescue a person.</summary>
    public bool isDualLevel;

    /// <summary>Marks missions that open with a cutscene; read by nothing.</summary>
    public bool isCutscene;
}
