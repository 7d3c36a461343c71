/*
 * Polls the stored balance on every update, so code that changes it need not notify the label; an
 * unchanged number skips the text write.
 */
namespace Shiftbot.Game.Selection;

/// <summary>Shows the robot-mode coin balance ("coins") and follows it as it changes.</summary>
public class CoinBalanceText : Behaviour
{
    public Text? label;

    int _shown;
    /// <summary>
    /// Without this flag, a first balance of 0 would equal the default _shown and not be written.
    /// </summary>
    bool _valid;

    protected override void Awake()
    {
        if (!label) label = GetComponent<Text>();
    }

    protected override void OnEnable()
    {
        _valid = false;
        Refresh();
    }

    protected override void Update() => Refresh();

    void Refresh()
    {
        int coins = Prefs.GetInt(MyProfileKeys.coins);
        if (_valid && coins == _shown) return;
        _shown = coins;
        _valid = true;
        if (label != null) label.text = coins.ToString(CultureInfo.InvariantCulture);
    }
}
