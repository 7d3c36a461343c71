namespace Shiftbot.Game.Hud;

/// <summary>Breathes a canvas group's alpha between two values in real time (the low-health glow pulses while the game is paused too).</summary>
public class UiPulse : Behaviour
{
    public CanvasGroup? group;
    public float minAlpha = 0.45f;
    public float maxAlpha = 1f;
    /// <summary>Pulses per second.</summary>
    public float rate = 1.2f;

    protected override void Awake()
    {
        if (!group) group = GetComponent<CanvasGroup>();
    }

    protected override void Update()
    {
        if (!group) return;
        float s = 0.5f + 0.5f * MathF.Sin(Time.unscaledTime * rate * 2f * MathF.PI);
        group!.alpha = minAlpha + (maxAlpha - minAlpha) * s;
    }
}
