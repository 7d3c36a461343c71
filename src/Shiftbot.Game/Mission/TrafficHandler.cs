namespace Shiftbot.Game.Mission;

/// <summary>
/// Per-mission thinning of the street traffic: in some missions the scene is calmer with fewer cars or
/// no pedestrians. Its first frame starts nothing; <see cref="ThinTraffic"/> runs the thinning when a scene
/// asks for it.
/// </summary>
public class TrafficHandler : Behaviour
{
    public GameObject[] trafficCars = Array.Empty<GameObject>();
    public GameObject[] civilians = Array.Empty<GameObject>();

    public const float Delay = 5f;

    /// <summary>Starts the thinning for the current mission.</summary>
    public void ThinTraffic() => StartCoroutine(TrafficThinning());

    IEnumerator TrafficThinning()
    {
        int mission = GameConstants.currentLevel;
        if (mission == 10)
            foreach (var c in civilians) Hide(c);
        yield return new WaitForSeconds(Delay);
        switch (mission)
        {
            case 0 or 9:
                for (int i = 2; i < trafficCars.Length; i++) Hide(trafficCars[i]);
                break;
            case 2:
                HideCar(0);
                HideCar(1);
                break;
            case 4:
                HideCar(3);
                break;
            case 6:
                HideCar(2);
                HideCar(3);
                HideCar(4);
                break;
            case 16:
                HideCar(2);
                break;
        }
    }

    void HideCar(int i)
    {
        if (i < trafficCars.Length) Hide(trafficCars[i]);
    }

    static void Hide(GameObject? go)
    {
        if (go != null) go.SetActive(false);
    }
}
