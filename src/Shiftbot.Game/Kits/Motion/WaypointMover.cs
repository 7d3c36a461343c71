namespace Shiftbot.Game.Kits.Motion;

/// <summary>
/// Moves its object along a list of points at a steady speed, turning to face the way it goes.
/// <list type="bullet">
/// <item>The path is <see cref="points"/> (world positions) when set, else the positions of <see cref="waypoints"/>
/// taken when a move starts. A move starts from where the object stands and heads for the first point.</item>
/// <item><see cref="Pause"/> holds the move for a number of seconds, or until <see cref="Resume"/> when given 0.
/// <see cref="blocked"/> is a second, independent hold for traffic logic (a red light, a car ahead), so a
/// pause by one party is not lifted by the other.</item>
/// <item><see cref="Stop"/> ends the move where the object is; <see cref="StartMove"/> begins again from the first point.</item>
/// <item>With <see cref="loop"/> the mover goes on from the last point to the first for ever; otherwise it
/// stops on the last point and raises <see cref="PathCompleted"/>.</item>
/// </list>
/// Time is scaled game time. Nothing allocates while moving.
/// </summary>
public sealed class WaypointMover : Behaviour
{
    public delegate void MoverEvent(WaypointMover mover);

    /// <summary>Scene path: the positions of these transforms (used when <see cref="points"/> is empty).</summary>
    public Transform[]? waypoints;

    /// <summary>World points of the path; the first <see cref="pointCount"/> are used (all when it is negative).</summary>
    public Vector3[]? points;

    /// <summary>How many entries of <see cref="points"/> make the path; -1 means the whole array.</summary>
    public int pointCount = -1;

    /// <summary>Metres per second.</summary>
    public float speed = 5f;

    /// <summary>Metres per second squared to speed up and slow down; 0 changes speed at once.</summary>
    public float acceleration;

    public bool loop;

    /// <summary>Begin moving on the first frame.</summary>
    public bool moveOnStart;

    /// <summary>Turn about the vertical axis to face the way the object moves.</summary>
    public bool faceDirection = true;

    /// <summary>Degrees per second of that turn; 0 or less turns at once.</summary>
    public float turnSpeed = 360f;

    /// <summary>Hold set by traffic logic, independent of <see cref="Pause"/>.</summary>
    public bool blocked;

    /// <summary>Raised when the last point is reached on a path that does not loop.</summary>
    public event MoverEvent? PathCompleted;

    /// <summary>Raised each time a point is reached (before <see cref="PathCompleted"/>).</summary>
    public event MoverEvent? WaypointReached;

    int _index;
    bool _moving;
    bool _paused;
    float _pauseLeft;   // <= 0 with _paused means "until resumed"
    bool _timedPause;
    float _currentSpeed;

    /// <summary>The point being headed for.</summary>
    public int currentIndex => _index;

    /// <summary>A move has been started and has neither been stopped nor reached its end.</summary>
    public bool isMoving => _moving;

    public bool isPaused => _paused;

    /// <summary>Speed this frame, metres per second (0 while held).</summary>
    public float currentSpeed => _currentSpeed;

    /// <summary>Number of points on the path.</summary>
    public int PathLength
    {
        get
        {
            var p = points;
            if (p != null && p.Length > 0) return pointCount < 0 ? p.Length : Math.Min(pointCount, p.Length);
            return waypoints?.Length ?? 0;
        }
    }

    public Vector3 GetPoint(int i)
    {
        var p = points;
        if (p != null && p.Length > 0) return p[i];
        var w = waypoints![i];
        return w != null ? w.position : transform.position;
    }

    protected override void Start()
    {
        if (moveOnStart && !_moving) StartMove();
    }

    /// <summary>Starts moving from the object's position towards the first point.</summary>
    public void StartMove() => StartMove(0);

    /// <summary>Starts moving towards point <paramref name="fromIndex"/>.</summary>
    public void StartMove(int fromIndex)
    {
        int n = PathLength;
        if (n == 0) { _moving = false; return; }
        _index = Math.Clamp(fromIndex, 0, n - 1);
        _moving = true;
        _paused = false;
        _timedPause = false;
        _pauseLeft = 0f;
    }

    /// <summary>Replaces the path with the first <paramref name="count"/> entries of <paramref name="path"/> and starts on it.</summary>
    public void SetPath(Vector3[] path, int count, bool startNow = true)
    {
        points = path;
        pointCount = count;
        if (startNow) StartMove(0);
        else { _moving = false; _index = 0; }
    }

    /// <summary>Holds the move for <paramref name="seconds"/>; 0 or less holds it until <see cref="Resume"/>.</summary>
    public void Pause(float seconds = 0f)
    {
        _paused = true;
        _timedPause = float.IsFinite(seconds) && seconds > 0f;
        _pauseLeft = _timedPause ? seconds : 0f;
        _currentSpeed = 0f;
    }

    public void Resume()
    {
        _paused = false;
        _timedPause = false;
        _pauseLeft = 0f;
    }

    /// <summary>Ends the move where the object stands.</summary>
    public void Stop()
    {
        _moving = false;
        _paused = false;
        _timedPause = false;
        _currentSpeed = 0f;
    }

    protected override void Update()
    {
        if (!_moving) return;
        float dt = Time.deltaTime;
        if (_paused)
        {
            if (!_timedPause) return;
            _pauseLeft -= dt;
            if (_pauseLeft > 0f) return;
            dt = -_pauseLeft;        // the part of the frame after the pause ended still moves
            Resume();
        }
        if (blocked)
        {
            _currentSpeed = 0f;
            return;
        }

        float target = MathF.Max(0f, KitMath.Finite(speed));
        _currentSpeed = acceleration > 0f ? Mathf.MoveTowards(_currentSpeed, target, acceleration * dt) : target;
        float budget = _currentSpeed * dt;
        var t = transform;
        var pos = t.position;
        Vector3 heading = Vector3.Zero;
        int n = PathLength;
        int guard = n + 2;
        while (_moving && guard-- > 0)
        {
            if (_index >= n) { Finish(); break; }
            var goal = GetPoint(_index);
            var d = goal - pos;
            float dist = d.Length();
            if (dist > 1e-5f) heading = d / dist;
            if (dist > budget)
            {
                if (dist > 0f) pos += d * (budget / dist);
                break;
            }
            pos = goal;
            budget -= dist;
            WaypointReached?.Invoke(this);
            if (!_moving || PathLength != n) break;       // a handler stopped or replaced the path
            _index++;
            if (_index >= n)
            {
                if (loop) _index = 0;
                else { Finish(); break; }
            }
            if (budget <= 0f) break;
        }
        t.position = pos;
        if (faceDirection && (heading.X != 0f || heading.Z != 0f))
        {
            float want = KitMath.YawOf(heading);
            float have = KitMath.YawOf(t.forward);
            float yaw = turnSpeed > 0f ? Mathf.MoveTowardsAngle(have, want, turnSpeed * dt) : want;
            t.rotation = KitMath.Yaw(yaw);
        }
    }

    void Finish()
    {
        _moving = false;
        _currentSpeed = 0f;
        PathCompleted?.Invoke(this);
    }
}
