namespace Shiftbot.Game.Mission;

/// <summary>
/// Sets up the mission to play: takes the child whose number is the current mission, copies its
/// <see cref="LevelModel"/>, brings the child to life and announces the mission to the scene, spread over
/// the first frames and seconds so that the mission controller, activated in the same frame, has
/// subscribed before anything is said.
/// <list type="table">
/// <item>frame + 2: <see cref="ShowWeaponary"/> (shooting and dual missions); the mission's child turns on</item>
/// <item>frame + 3: <see cref="SetStartPosition"/></item>
/// <item>1 s: <see cref="SetLevelType"/> (1, 2 and/or 3), <see cref="SetPickUpPosition"/>, <see cref="SetEnemiesToKill"/></item>
/// <item>2, 10 or 15 s: <see cref="SetLevelObjectiveText"/></item>
/// </list>
/// </summary>
[ResetOnAppStart]
public class LevelHandler : Behaviour
{
    public delegate void LevelType(int type);
    public delegate void LevelObjectiveText(string text);
    public delegate void RobotWeapons();
    public delegate void StartPosition(Transform startPoint);
    public delegate void PickingUpPosition(Transform pickPoint);
    public delegate void EnemiesToKill(int enemyToKill);

    /// <summary>The mission's kind: 1 shooting, 2 rescue, 3 dual.</summary>
    public static event LevelType? SetLevelType;
    public static event LevelObjectiveText? SetLevelObjectiveText;
    /// <summary>Equip and show the robot's weapons.</summary>
    public static event RobotWeapons? ShowWeaponary;
    public static event StartPosition? SetStartPosition;
    public static event PickingUpPosition? SetPickUpPosition;
    public static event EnemiesToKill? SetEnemiesToKill;

    public LevelModel? levelModel;
    /// <summary>The robot battle's record; kept for the scene, read by nothing.</summary>
    public LevelModel? robotBattleLevelModel;
    public int currentLevel;
    public bool isShootingLevel, isRescueLevel, isDualLevel;
    public string objectiveText = "";
    public Transform? startPosition;
    public Transform? pickUpPosition;
    public int criminalsToKill;

    internal static void ResetStatics()
    {
        SetLevelType = null;
        SetLevelObjectiveText = null;
        ShowWeaponary = null;
        SetStartPosition = null;
        SetPickUpPosition = null;
        SetEnemiesToKill = null;
    }

    /// <summary>Seconds from activation to the objective: the openings of some missions need longer.</summary>
    public static float ObjectiveDelayFor(int mission) => mission switch
    {
        0 or 2 or 3 => 10f,
        1 or 7 => 15f,
        _ => 2f,
    };

    protected override void OnEnable()
    {
        currentLevel = GameConstants.currentLevel;
        levelModel = ModelOfChild(currentLevel);
        if (levelModel)
        {
            startPosition = levelModel!.startPosition;
            isShootingLevel = levelModel.isShootingLevel;
            isRescueLevel = levelModel.isRescueLevel;
            isDualLevel = levelModel.isDualLevel;
            objectiveText = levelModel.objectiveText ?? "";
        }
        StartCoroutine(AddDelay());
        Invoke(nameof(SetObjectiveText), ObjectiveDelayFor(currentLevel));
        StartCoroutine(StartGamePlay());
    }

    LevelModel? ModelOfChild(int index)
    {
        var child = transform.GetChild(index);
        return child != null ? child.gameObject.GetComponent<LevelModel>() : null;
    }

    /// <summary>Announces the objective text (again, when a mission script asks for it).</summary>
    public void SetObjectiveText() => SetLevelObjectiveText?.Invoke(objectiveText);

    IEnumerator StartGamePlay()
    {
        yield return new WaitForSeconds(0f);
        StartCoroutine(SetGame());
    }

    IEnumerator SetGame()
    {
        Log.Info("SetGame");
        yield return new WaitForSeconds(0f);
        if (isShootingLevel || isDualLevel) ShowWeaponary?.Invoke();
        var child = transform.GetChild(currentLevel);
        if (child != null)
        {
            levelModel = child.gameObject.GetComponent<LevelModel>();
            child.gameObject.SetActive(true);
        }
        StartCoroutine(nameof(spawn));
    }

    IEnumerator spawn()
    {
        yield return new WaitForSeconds(0f);
        SpawnAtStartPosition();
    }

    void SpawnAtStartPosition()
    {
        // A record without a start point leaves the robot where the scene put it.
        if (startPosition) SetStartPosition?.Invoke(startPosition!);
    }

    IEnumerator AddDelay()
    {
        yield return new WaitForSeconds(1f);
        if (SetLevelType != null)
        {
            if (isShootingLevel) SetLevelType?.Invoke(1);
            if (isRescueLevel) SetLevelType?.Invoke(2);
            if (isDualLevel) SetLevelType?.Invoke(3);
        }
        // Contract missions get their enemy count from the robot battle, and have no pick-up.
        if (GameConstants.currentLevel <= GameConstants.TotalLevels) SetPickingPosition();
    }

    void SetPickingPosition()
    {
        if (isRescueLevel)
        {
            pickUpPosition = levelModel ? levelModel!.pickingPosition : null;
            if (pickUpPosition) SetPickUpPosition?.Invoke(pickUpPosition!);
            return;
        }
        if (isShootingLevel || isDualLevel)
        {
            criminalsToKill = levelModel ? levelModel!.criminalCount : 0;
            if (isDualLevel)
            {
                pickUpPosition = levelModel ? levelModel!.pickingPosition : null;
                if (pickUpPosition) SetPickUpPosition?.Invoke(pickUpPosition!);
            }
            SetEnemiesToKill?.Invoke(criminalsToKill);
        }
    }
}
