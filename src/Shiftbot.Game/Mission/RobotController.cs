namespace Shiftbot.Game.Mission;

/// <summary>
/// Drives a robot model that plays clips ("walking", "running", "idle"), for robots of the scene that
/// are not the player's; its operations are called by the scene (a cutscene's clip, a showroom).
/// </summary>
public class RobotController : Behaviour
{
    /// <summary>The model whose animation player holds the clips.</summary>
    public GameObject? childRobot;
    public Animation? mAnimation;
    /// <summary>True while a step period runs.</summary>
    public bool isWalkingSound;

    public const string WalkingClip = "walking", RunningClip = "running", IdleClip = "idle";
    public const float StepPeriod = 1f;

    protected override void Start()
    {
        if (childRobot) mAnimation = childRobot!.GetComponent<Animation>() ?? mAnimation;
    }

    public void Walking()
    {
        if (!isWalkingSound)
        {
            isWalkingSound = true;
            StartCoroutine(SoundWait());
        }
        mAnimation?.CrossFade(WalkingClip);
    }

    IEnumerator SoundWait()
    {
        yield return new WaitForSeconds(StepPeriod);
        isWalkingSound = false;
    }

    public void Running()
    {
        isWalkingSound = true;
        mAnimation?.CrossFade(RunningClip);
    }

    public void Idle()
    {
        isWalkingSound = false;
        mAnimation?.CrossFade(IdleClip);
    }

    /// <summary>An animation event: after the current clip has played, back to idle.</summary>
    public void IdleState(AnimationClip clip) => StartCoroutine(IdleAfter(clip != null ? clip.length : 0f));

    IEnumerator IdleAfter(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        Idle();
    }
}
