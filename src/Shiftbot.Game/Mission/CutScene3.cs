namespace Shiftbot.Game.Mission;

/// <summary>The same as <see cref="CutScene1"/>, for a second set of animated objects.</summary>
public class CutScene3 : Behaviour
{
    public float delay = 10f;

    protected override void Start() => StartCoroutine(particlesActive());

    IEnumerator particlesActive()
    {
        yield return new WaitForSeconds(delay);
        gameObject.SetActive(false);
    }
}
