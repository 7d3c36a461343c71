namespace Shiftbot.Game.Mission;

/// <summary>
/// The opening of a mission: the time from the mission's start until its scripted scene or cutscene has
/// played out and the controls are handed over. It sits on the mission's own object next to the opening's
/// script. The opening is over once <see cref="holdBack"/> seconds have passed and <see cref="watch"/>
/// (the cutscene camera of a scripted scene, or a cutscene's own object) has been hidden by its script.
/// <para>
/// <see cref="Skip"/> plays the rest of the opening through in a blink: game time runs
/// <see cref="SkipSpeed"/> times faster, silent, until the opening is over. Every timed step of the
/// opening, of the level handler and of the director then happens in its usual order, so a skipped
/// opening ends in exactly the state a watched one does, at any moment it is skipped.
/// </para>
/// </summary>
[ResetOnAppStart]
public class MissionOpening : Behaviour
{
    /// <summary>The opening now playing; null when none is.</summary>
    public static MissionOpening? current;

    /// <summary>Hidden by the opening's script when its scene is over; null for an opening that is only the hold-back.</summary>
    public GameObject? watch;
    /// <summary>Seconds from the start until the controls are handed over (the director's and level handler's delays).</summary>
    public float holdBack = 12f;
    /// <summary>Seconds the scene's script runs until it hides <see cref="watch"/>; a skip slows down to land on it.</summary>
    public float scriptLength;
    /// <summary>Screen shown while skipping (a black cover), or null.</summary>
    public GameObject? skipCover;

    /// <summary>The HUD that shows an objective held back while the opening played.</summary>
    public GpUiManager? hud;

    public const float SkipSpeed = 24f;

    string? _heldObjective;

    float _started;
    bool _skipping;
    float _volume = 1f;

    internal static void ResetStatics() => current = null;

    /// <summary>Seconds since the opening started (game time).</summary>
    public float elapsed => Time.time - _started;

    public bool isSkipping => _skipping;

    /// <summary>The opening still plays (it may be skipped).</summary>
    public bool isPlaying => isActiveAndEnabled && current == this;

    /// <summary>What is left: the hold-back has passed and the scene's script is done.</summary>
    public bool IsOver => elapsed >= holdBack && !(watch != null && watch.activeInHierarchy);

    protected override void OnEnable()
    {
        _started = Time.time;
        current = this;
    }

    protected override void OnDisable()
    {
        if (_skipping) EndSkip();
        if (current == this) current = null;
    }

    /// <summary>
    /// An objective that comes while the opening plays waits for the hand-over, so no dialogue covers the
    /// scene (the last one asked for is shown).
    /// </summary>
    public void HoldObjective(string text) => _heldObjective = text;

    /// <summary>Plays the rest of the opening through at once.</summary>
    public void Skip()
    {
        if (!isPlaying || _skipping || IsOver) return;
        _skipping = true;
        _volume = AudioListener.volume;
        AudioListener.volume = 0f;
        if (skipCover != null) skipCover.SetActive(true);
        Pace();
    }

    protected override void Update()
    {
        if (current != this) return;
        if (IsOver)
        {
            if (_skipping) EndSkip();
            current = null;
            if (_heldObjective != null && hud != null) hud.ShowObjectiveDialogue(_heldObjective);
            _heldObjective = null;
            return;
        }
        if (_skipping) Pace();
    }

    /// <summary>The next frame's time scale: fast, but landing on the hand-over rather than past it.</summary>
    void Pace()
    {
        // a dialogue button sets the time scale back to 1: this keeps the pace until the end
        float left = MathF.Max(holdBack, scriptLength) - elapsed;
        float dt = Time.unscaledDeltaTime > 0f ? Time.unscaledDeltaTime : 1f / 60f;
        // past it (a script still finishing) the rest plays at normal pace
        Time.timeScale = left > 0f ? Math.Clamp(left / dt, 1f, SkipSpeed) : 1f;
    }

    void EndSkip()
    {
        _skipping = false;
        Time.timeScale = 1f;
        AudioListener.volume = _volume;
        if (skipCover != null) skipCover.SetActive(false);
    }
}
