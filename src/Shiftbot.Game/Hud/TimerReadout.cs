namespace Shiftbot.Game.Hud;

/// <summary>
/// The mission timer as minutes and seconds left, read from the HUD's timer bar and its drain. The texts
/// are made once, when the HUD comes up with the scene (<see cref="Prepare"/>), so neither the readout's
/// start at the objective nor the running timer allocates.
/// </summary>
public class TimerReadout : Behaviour
{
    public GpUiManager? hud;
    public Text? label;

    /// <summary>Longest time shown; a slower drain shows this until it falls below.</summary>
    public const int MaxSeconds = 3600;

    const string NoTimer = "--:--";

    string[]? _texts;
    int _max;
    int _shown = -2;

    protected override void Start()
    {
        if (!hud) return;
        _max = LongestFor(hud!.timeDecreaseAmount);
        _texts = Texts(_max);
    }

    /// <summary>Makes the texts a timer of this drain (fill units per second) shows; the HUD calls it as it wakes.</summary>
    public static void Prepare(float drain) => Texts(LongestFor(drain));

    static int LongestFor(float drain) =>
        drain > 0f && float.IsFinite(drain) ? (int)MathF.Min(MaxSeconds, MathF.Ceiling(1f / drain)) : 0;

    // "m:ss" for every second up to the longest shown, made once for the process and grown as needed
    [KeptAcrossAppStarts("texts of numbers, the same for every run")]
    static string[] _all = [];

    static string[] Texts(int max)
    {
        if (_all.Length > max) return _all;
        var grown = new string[max + 1];
        Array.Copy(_all, grown, _all.Length);
        for (int s = _all.Length; s <= max; s++)
            grown[s] = (s / 60).ToString(System.Globalization.CultureInfo.InvariantCulture) + ":" + (s % 60).ToString("00", System.Globalization.CultureInfo.InvariantCulture);
        _all = grown;
        return grown;
    }

    protected override void Update()
    {
        if (!hud || !label || _texts == null) return;
        var h = hud!;
        int seconds;
        if (h.levelNumber > Profile.GameConstants.TotalLevels || !h.timerFiller || !(h.timeDecreaseAmount > 0f)) seconds = -1;
        else seconds = Math.Clamp((int)MathF.Ceiling(h.timerFiller!.fillAmount / h.timeDecreaseAmount - 1e-3f), 0, _max);
        if (seconds == _shown) return;
        _shown = seconds;
        label!.text = seconds < 0 ? NoTimer : _texts[seconds];
    }
}
