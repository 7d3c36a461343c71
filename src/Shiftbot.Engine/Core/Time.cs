namespace Shiftbot.Engine.Core;

/// <summary>
/// Frame time. <see cref="deltaTime"/> is scaled by <see cref="timeScale"/> (the game's pause switch);
/// inside a fixed step it reads the fixed step. Accumulators are doubles so long sessions keep precision.
/// </summary>
[ResetOnAppStart]
public static class Time
{
    public const float DefaultFixedDeltaTime = 0.02f;

    static float _timeScale = 1f;
    static double _time, _unscaledTime, _fixedTime;
    static float _delta, _unscaledDelta;

    internal static bool InFixedStep;

    /// <summary>0 pauses, 1 runs. Negative or NaN values are ignored.</summary>
    public static float timeScale
    {
        get => _timeScale;
        set { if (!float.IsNaN(value) && value >= 0f && !float.IsInfinity(value)) _timeScale = value; }
    }

    public static float deltaTime => InFixedStep ? fixedDeltaTime : _delta;
    public static float unscaledDeltaTime => _unscaledDelta;
    public static float fixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    /// <summary>A single frame never advances the clock more than this (a hitch must not tunnel bodies through walls).</summary>
    public static float maximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Scaled seconds since the app started.</summary>
    public static float time => (float)_time;
    public static double timeAsDouble => _time;
    public static float unscaledTime => (float)_unscaledTime;
    public static double unscaledTimeAsDouble => _unscaledTime;
    public static float realtimeSinceStartup => (float)_unscaledTime;
    public static float fixedTime => (float)_fixedTime;
    public static int frameCount { get; private set; }

    internal static void BeginFrame(float unscaledDt)
    {
        if (float.IsNaN(unscaledDt) || unscaledDt < 0f) unscaledDt = 0f;
        if (unscaledDt > maximumDeltaTime) unscaledDt = maximumDeltaTime;
        frameCount++;
        _unscaledDelta = unscaledDt;
        _delta = unscaledDt * _timeScale;
        _unscaledTime += unscaledDt;
        _time += _delta;
    }

    internal static void AdvanceFixed() => _fixedTime += fixedDeltaTime;

    internal static void ResetStatics()
    {
        _timeScale = 1f;
        _time = _unscaledTime = _fixedTime = 0;
        _delta = _unscaledDelta = 0f;
        fixedDeltaTime = DefaultFixedDeltaTime;
        maximumDeltaTime = 1f / 3f;
        frameCount = 0;
        InFixedStep = false;
    }
}
