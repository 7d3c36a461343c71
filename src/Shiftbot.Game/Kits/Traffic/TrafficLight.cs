namespace Shiftbot.Game.Kits.Traffic;

public enum LightPhase { Green, Yellow, Red }

/// <summary>
/// A junction's lights. The street along X (axis 0) has green for <see cref="greenTime"/> seconds, then
/// yellow for <see cref="yellowTime"/>, then red while the cross street (axis 1) has its green and yellow;
/// then round again. Scaled game time; <see cref="startOffset"/> starts the cycle part-way, so
/// neighbouring junctions do not all change at once.
/// </summary>
public sealed class TrafficLight : Behaviour
{
    public const float DefaultGreen = 25f;
    public const float DefaultYellow = 5f;

    public float greenTime = DefaultGreen;
    public float yellowTime = DefaultYellow;
    public float startOffset;
    /// <summary>The lamps at the junction; each shows the phase of its axis.</summary>
    public List<TrafficSignalHead> heads = new();

    float _t;
    bool _started;
    LightPhase _shown0 = (LightPhase)(-1), _shown1 = (LightPhase)(-1);

    float Green => greenTime > 0f && float.IsFinite(greenTime) ? greenTime : DefaultGreen;
    float Yellow => yellowTime >= 0f && float.IsFinite(yellowTime) ? yellowTime : DefaultYellow;

    public float cycleLength => 2f * (Green + Yellow);

    /// <summary>Seconds into the cycle.</summary>
    public float cycleTime
    {
        get { EnsureStarted(); return _t; }
        set { _started = true; _t = Mathf.Repeat(KitMath.Finite(value), cycleLength); ShowHeads(); }
    }

    void EnsureStarted()
    {
        if (_started) return;
        _started = true;
        _t = Mathf.Repeat(KitMath.Finite(startOffset), cycleLength);
    }

    /// <summary>The phase shown to traffic running along <paramref name="axis"/> (0 along X, 1 along Z).</summary>
    public LightPhase PhaseFor(int axis)
    {
        EnsureStarted();
        float g = Green, y = Yellow;
        float t = axis == 0 ? _t : Mathf.Repeat(_t - (g + y), cycleLength);
        if (t < g) return LightPhase.Green;
        if (t < g + y) return LightPhase.Yellow;
        return LightPhase.Red;
    }

    public void AddHead(TrafficSignalHead head)
    {
        if (head != null && !heads.Contains(head)) heads.Add(head);
        _shown0 = _shown1 = (LightPhase)(-1);
        ShowHeads();
    }

    protected override void Start()
    {
        EnsureStarted();
        ShowHeads();
    }

    protected override void Update()
    {
        EnsureStarted();
        _t = Mathf.Repeat(_t + Time.deltaTime, cycleLength);
        ShowHeads();
    }

    void ShowHeads()
    {
        var p0 = PhaseFor(0);
        var p1 = PhaseFor(1);
        if (p0 == _shown0 && p1 == _shown1) return;
        _shown0 = p0;
        _shown1 = p1;
        for (int i = 0; i < heads.Count; i++)
        {
            var h = heads[i];
            if (h != null) h.Show(h.axis == 0 ? p0 : p1);
        }
    }
}

/// <summary>One set of lamps facing traffic along <see cref="axis"/>: the lamp of the current phase is shown, the others hidden.</summary>
public sealed class TrafficSignalHead : Behaviour
{
    public int axis;
    public GameObject? red;
    public GameObject? yellow;
    public GameObject? green;

    public LightPhase shown { get; private set; } = LightPhase.Red;

    public void Show(LightPhase phase)
    {
        shown = phase;
        if (red != null) red.SetActive(phase == LightPhase.Red);
        if (yellow != null) yellow.SetActive(phase == LightPhase.Yellow);
        if (green != null) green.SetActive(phase == LightPhase.Green);
    }
}
