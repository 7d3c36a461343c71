namespace Shiftbot.Game.Mission;

/// <summary>A parked car turns into a robot after 4 s; the cutscene ends 3 s later.</summary>
public class cutscene6Script : Behaviour
{
    public GameObject? car_dummy, robo_animated;

    protected override void Start() => StartCoroutine(CutsceneActive());

    IEnumerator CutsceneActive()
    {
        yield return new WaitForSeconds(4f);
        robo_animated.Show(true);
        car_dummy.Show(false);
        yield return new WaitForSeconds(3f);
        gameObject.SetActive(false);
    }
}
