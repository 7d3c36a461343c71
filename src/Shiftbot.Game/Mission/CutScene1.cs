namespace Shiftbot.Game.Mission;

/// <summary>A cutscene that plays for <see cref="delay"/> seconds from its first frame and then hides itself.</summary>
public class CutScene1 : Behaviour
{
    public float delay = 10f;

    protected override void Start() => StartCoroutine(particlesActive());

    IEnumerator particlesActive()
    {
        yield return new WaitForSeconds(delay);
        gameObject.SetActive(false);
    }
}
