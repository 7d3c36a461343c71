namespace Shiftbot.Game.Selection;

/// <summary>Keeps the stunt-mode coin displays of a screen in step with the stored balance ("ZephyraCoins").</summary>
[ResetOnAppStart]
public class CoinsUpdateManagerScript : Behaviour
{
    public const string CoinsKey = StuntProfileKeys.ZephyraCoins;

    public static CoinsUpdateManagerScript? _instance;

    public Text[] StarsObjects = Array.Empty<Text>();

    internal static void ResetStatics() => _instance = null;

    protected override void Awake()
    {
        if (!_instance) _instance = this;
    }

    protected override void Start() => UpdateAllStarsText();

    public void UpdateAllStarsText()
    {
        string shown = Prefs.GetInt(CoinsKey).ToString(CultureInfo.InvariantCulture);
        foreach (var t in StarsObjects)
            if (t) t.text = shown;
    }

    /// <summary>Adds to the balance; the displays keep the old value until <see cref="UpdateAllStarsText"/>.</summary>
    public void UpdateAllStars(int a) => Prefs.AddInt(CoinsKey, a);

    public void DestroyObject(Transform a)
    {
        if (a) Destroy(a.gameObject);
    }
}
