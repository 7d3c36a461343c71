namespace Shiftbot.Game.Mission;

/// <summary>A parked car comes to life for 1.5 s, then takes off as a flying car, and the cutscene ends 3 s later.</summary>
public class CutScene5Script : Behaviour
{
    public GameObject? car_dummy, car_animated, car_flying;

    protected override void Start() => StartCoroutine(CutsceneActive());

    IEnumerator CutsceneActive()
    {
        yield return new WaitForSeconds(3f);
        car_animated.Show(true);
        car_dummy.Show(false);
        yield return new WaitForSeconds(1.5f);
        car_flying.Show(true);
        car_animated.Show(false);
        yield return new WaitForSeconds(3f);
        gameObject.SetActive(false);
    }
}
