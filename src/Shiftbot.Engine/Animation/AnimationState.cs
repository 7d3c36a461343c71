namespace Shiftbot.Engine.Animation;

/// <summary>
/// The play state of one clip in one <see cref="Animation"/> player: its time, speed, weight and wrap
/// mode. <see cref="time"/> is not wrapped for looping clips (it keeps counting; <see cref="normalizedTime"/>
/// goes past 1); for clips that play once it stays between 0 and <see cref="length"/>.
/// </summary>
public sealed class AnimationState
{
    internal readonly Animation? _owner;   // null for the inert state handed out for a missing name

    internal double _time;
    internal bool _enabled;
    internal bool _finished;          // a clip that plays once reached its end
    internal int _startFrame = -1;    // frame of the last start: that frame samples without advancing
    internal bool _inclusiveStart;    // events at the current time fire on the next advance
    internal int _playId;             // bumped by every start and stop; pending events of an older play are dropped
    internal float _fadeTarget = -1f; // <0: no fade
    internal float _fadeRate;
    internal int[] _slots = Array.Empty<int>();
    internal int _boundVersion = -1;

    float _speed = 1f;
    internal float _weight = 1f;

    public string name { get; }
    public AnimationClip clip { get; }
    public WrapMode wrapMode { get; set; }

    internal AnimationState(Animation? owner, string name, AnimationClip clip)
    {
        _owner = owner;
        this.name = name;
        this.clip = clip;
        wrapMode = clip.wrapMode;
    }

    /// <summary>Playback rate; a negative speed plays backwards (a start with it begins at the end).</summary>
    public float speed
    {
        get => _speed;
        set { if (float.IsFinite(value)) _speed = value; }
    }

    public float length => clip.length;

    /// <summary>Seconds into the clip. Setting it jumps without firing the events in between.</summary>
    public float time
    {
        get => (float)_time;
        set
        {
            if (!float.IsFinite(value)) return;
            _time = IsLooping ? value : Math.Clamp(value, 0f, length);
            _inclusiveStart = true;
            if (_finished && !AtEnd) _finished = false;
        }
    }

    public float normalizedTime
    {
        get { float l = length; return l > 0f ? (float)(_time / l) : 0f; }
        set { if (float.IsFinite(value)) time = value * length; }
    }

    /// <summary>Blend weight 0..1 against the other enabled states.</summary>
    public float weight
    {
        get => _weight;
        set { if (float.IsFinite(value)) { _weight = Math.Clamp(value, 0f, 1f); _fadeTarget = -1f; } }
    }

    /// <summary>An enabled state is sampled every frame. Enabling one starts it without stopping the others.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (value == _enabled || _owner == null) return;
            if (value) _owner.EnableState(this);
            else _owner.StopState(this);
        }
    }

    /// <summary>Enabled and not yet at the end of a clip that plays once.</summary>
    public bool isPlaying => _enabled && !_finished;

    internal bool IsLooping => wrapMode is WrapMode.Loop or WrapMode.PingPong;

    bool AtEnd => _speed >= 0f ? _time >= length : _time <= 0;

    /// <summary>Time in the clip for a sample: wrapped for looping modes.</summary>
    internal float ClipTime
    {
        get
        {
            double l = length;
            if (l <= 0) return 0f;
            switch (wrapMode)
            {
                case WrapMode.Loop:
                {
                    double m = _time - Math.Floor(_time / l) * l;
                    return (float)Math.Clamp(m, 0, l);
                }
                case WrapMode.PingPong:
                {
                    double m = _time - Math.Floor(_time / (2 * l)) * (2 * l);
                    return (float)Math.Clamp(m <= l ? m : 2 * l - m, 0, l);
                }
                default:
                    return (float)Math.Clamp(_time, 0, l);
            }
        }
    }

    /// <summary>The start for the current direction: 0, or the end for a negative speed.</summary>
    internal void Rewind()
    {
        _time = _speed < 0f ? length : 0;
        _inclusiveStart = true;
        _finished = false;
    }

    public override string ToString() => name;
}
