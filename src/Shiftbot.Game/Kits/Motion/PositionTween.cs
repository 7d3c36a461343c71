namespace Shiftbot.Game.Kits.Motion;

public enum TweenEase
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InOutSine,
    /// <summary>Overshoots the end a little and settles back.</summary>
    OutBack,
}

/// <summary>
/// Moves its object from <see cref="from"/> to <see cref="to"/> over <see cref="duration"/> seconds along an
/// easing curve, then calls its completion once. It lands exactly on <see cref="to"/> in the frame its time
/// reaches the duration. Scaled time unless <see cref="ignoreTimeScale"/>.
/// </summary>
public sealed class PositionTween : Behaviour
{
    public delegate void TweenCompleted(PositionTween tween);

    public Vector3 from;
    public Vector3 to;
    public float duration = 1f;
    public TweenEase ease = TweenEase.InOutQuad;

    /// <summary>Tween the local position instead of the world position.</summary>
    public bool local;
    public bool ignoreTimeScale;

    /// <summary>Play from the scene values on the first frame.</summary>
    public bool playOnStart;

    /// <summary>Called once when a play completes (after <see cref="Completed"/>).</summary>
    public Action? onComplete;

    public event TweenCompleted? Completed;

    float _elapsed;
    bool _playing;

    public bool isPlaying => _playing;
    public float elapsed => _elapsed;

    /// <summary>0 at the start, 1 at the end of the current or last play.</summary>
    public float progress => duration > 0f ? Mathf.Clamp01(_elapsed / duration) : (_playing ? 0f : 1f);

    protected override void Start()
    {
        if (playOnStart && !_playing) Play();
    }

    /// <summary>Plays from <see cref="from"/> to <see cref="to"/> with the current settings.</summary>
    public void Play()
    {
        _elapsed = 0f;
        _playing = true;
        Apply(0f);
        if (!(duration > 0f)) Complete();
    }

    public void Play(Vector3 start, Vector3 end, float seconds, TweenEase curve = TweenEase.InOutQuad, Action? whenDone = null)
    {
        from = start;
        to = end;
        duration = KitMath.Finite(seconds);
        ease = curve;
        onComplete = whenDone;
        Play();
    }

    /// <summary>Plays from where the object is now to <paramref name="end"/>.</summary>
    public void PlayTo(Vector3 end, float seconds, TweenEase curve = TweenEase.InOutQuad, Action? whenDone = null)
        => Play(local ? transform.localPosition : transform.position, end, seconds, curve, whenDone);

    /// <summary>Stops where the object is; with <paramref name="complete"/> it jumps to the end and completes.</summary>
    public void Stop(bool complete = false)
    {
        if (!_playing) return;
        if (complete) { _elapsed = duration; Apply(1f); Complete(); }
        else _playing = false;
    }

    protected override void Update()
    {
        if (!_playing) return;
        _elapsed += ignoreTimeScale ? Time.unscaledDeltaTime : Time.deltaTime;
        // a frame that lands within a hair of the end counts as the end (frame times do not sum exactly)
        if (_elapsed >= duration - 1e-4f)
        {
            _elapsed = duration;
            Apply(1f);
            Complete();
            return;
        }
        Apply(Evaluate(ease, _elapsed / duration));
    }

    void Apply(float k)
    {
        var p = from + (to - from) * k;
        if (local) transform.localPosition = p;
        else transform.position = p;
    }

    void Complete()
    {
        _playing = false;
        var done = onComplete;
        Completed?.Invoke(this);
        done?.Invoke();
    }

    /// <summary>The eased fraction of a linear fraction <paramref name="t"/> (0..1).</summary>
    public static float Evaluate(TweenEase ease, float t)
    {
        t = Mathf.Clamp01(t);
        switch (ease)
        {
            case TweenEase.InQuad: return t * t;
            case TweenEase.OutQuad: return 1f - (1f - t) * (1f - t);
            case TweenEase.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case TweenEase.InCubic: return t * t * t;
            case TweenEase.OutCubic: { float u = 1f - t; return 1f - u * u * u; }
            case TweenEase.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - 4f * (1f - t) * (1f - t) * (1f - t);
            case TweenEase.InOutSine: return 0.5f - 0.5f * MathF.Cos(MathF.PI * t);
            case TweenEase.OutBack:
            {
                const float c1 = 1.70158f, c3 = c1 + 1f;
                float u = t - 1f;
                return 1f + c3 * u * u * u + c1 * u * u;
            }
            default: return t;
        }
    }

    /// <summary>Tweens <paramref name="go"/> from where it is to <paramref name="end"/>, reusing (and switching on) its tween if it has one.</summary>
    public static PositionTween MoveTo(GameObject go, Vector3 end, float seconds, TweenEase curve = TweenEase.InOutQuad, Action? whenDone = null)
    {
        ArgumentNullException.ThrowIfNull(go);
        var tw = go.GetComponent<PositionTween>() ?? go.AddComponent<PositionTween>();
        tw.enabled = true;
        tw.local = false;
        tw.PlayTo(end, seconds, curve, whenDone);
        return tw;
    }
}
