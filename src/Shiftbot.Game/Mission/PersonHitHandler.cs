namespace Shiftbot.Game.Mission;

/// <summary>
/// The pedestrian hit opening: a person steps onto the crossing, a car hits them ("ouch"), they stumble
/// and the car's wheels stop; then the injured person lies in the road and the traffic car is released.
/// </summary>
[ResetOnAppStart]
public class PersonHitHandler : Behaviour
{
    public delegate void LevelObjective();

    /// <summary>The opening is over: the mission controller asks for the objective text again.</summary>
    public static event LevelObjective? ShowLevelObjective;

    public GameObject? walkingPerson, pickingSpot, cutSceneCam;
    /// <summary>The wheels of the car that hits.</summary>
    public Animation[] wheelAnims = Array.Empty<Animation>();
    public float hitDelay = 2f;
    public float walkingDelay = 1f;
    /// <summary>The walking person's animator; found on the first frame.</summary>
    public Animator? walk;
    /// <summary>The walking person's mover; found on the first frame.</summary>
    public WaypointMover? walkingPersonMovement;
    public GameObject? realInjuredPerson, trafficCar;

    public const string StumbleFlag = "Stumble";
    public const float AfterHit = 6f;

    internal static void ResetStatics() => ShowLevelObjective = null;

    protected override void Awake() => trafficCar.Show(false);

    protected override void Start()
    {
        if (walkingPerson)
        {
            walkingPersonMovement = walkingPerson!.GetComponent<WaypointMover>();
            walk = walkingPerson.GetComponentInChildren<Animator>(true);
        }
        StartCoroutine(PersonHit());
    }

    IEnumerator PersonHit()
    {
        yield return new WaitForSeconds(walkingDelay);
        walkingPersonMovement?.StartMove();
        yield return new WaitForSeconds(hitDelay);
        walkingPersonMovement?.Stop();
        SoundManager.instance?.PlayOuchSound();
        walk?.SetBool(StumbleFlag, true);
        foreach (var w in wheelAnims)
            if (w) w.Stop();
        yield return new WaitForSeconds(AfterHit);
        cutSceneCam.Show(false);
        pickingSpot.Show(true);
        realInjuredPerson.Show(true);
        walkingPerson.Show(false);
        ShowLevelObjective?.Invoke();
        trafficCar.Show(true);
    }
}
