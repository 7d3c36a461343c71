using System.Collections;
using Shiftbot.Engine.Core;

namespace Shiftbot.Game.Mission;

/// <summary>A parked car comes to life for 1.5 s, then takes off as a flying car, and the cutscene ends 3 s later.</summary>
public class CutScene5Script : Behaviour
{
    public GameObject? car_dummy, car_animated, car_flying;

    protected override void Start() => StartCoroutine(CutsceneActive());

    IEnumerator CutsceneActive()
    {
        yield return new WaitForSeconds(3f);
        Show(car_animated, true);
        Show(car_dummy, false);
        yield return new WaitForSeconds(1.5f);
        Show(car_flying, true);
        Show(car_animated, false);
        yield return new WaitForSeconds(3f);
        gameObject.SetActive(false);
    }

    static void Show(GameObject? go, bool on)
    {
        if (go) go!.SetActive(on);
    }
}
