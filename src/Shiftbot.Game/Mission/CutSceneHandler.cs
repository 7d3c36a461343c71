namespace Shiftbot.Game.Mission;

/// <summary>After 5 s the flying car is swapped for the robot's transformation.</summary>
public class CutSceneHandler : Behaviour
{
    public GameObject? jet, robotransform;

    protected override void Start() => StartCoroutine(cutScene());

    IEnumerator cutScene()
    {
        yield return new WaitForSeconds(5f);
        if (robotransform != null) robotransform.SetActive(true);
        if (jet != null) jet.SetActive(false);
    }
}
