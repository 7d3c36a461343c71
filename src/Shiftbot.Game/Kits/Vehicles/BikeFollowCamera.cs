namespace Shiftbot.Game.Kits.Vehicles;

/// <summary>
/// The ground bike's chase camera: behind and above <see cref="target"/>, easing round as the bike turns,
/// looking a little ahead of it, pulled in in front of walls. It drives the engine camera on its object.
/// </summary>
public sealed class BikeFollowCamera : CameraRig
{
    /// <summary>What the camera follows (the bike's transform).</summary>
    public Transform? target;
    public float distance = 6.5f;
    public float height = 2.4f;
    /// <summary>Height of the point looked at above the target.</summary>
    public float lookHeight = 1f;
    /// <summary>How fast the camera swings behind the target (per second).</summary>
    public float rotationSharpness = 4f;
    public float positionSharpness = 10f;
    /// <summary>Extra metres of distance per m/s of the target's speed, so fast riding shows more road ahead.</summary>
    public float speedPullBack;
    /// <summary>The camera never goes below this world height (the ground or the sea under a course).</summary>
    public float minHeight = float.NegativeInfinity;

    bool _following = true;
    bool _snap = true;
    float _yaw;
    Vector3 _pos;
    Vector3 _lastTarget;
    float _speed;

    public bool isFollowing => _following;

    /// <summary>Starts following <see cref="target"/> from straight behind it.</summary>
    public void StartFollow()
    {
        _following = true;
        _snap = true;
    }

    /// <summary>Sets the target and starts following it.</summary>
    public void StartFollow(Transform? newTarget)
    {
        target = newTarget;
        StartFollow();
    }

    public void StopFollow() => _following = false;

    protected override void OnEnable() => _snap = true;

    protected override void LateUpdate()
    {
        var t = target;
        if (!_following || t == null) return;
        float dt = Time.deltaTime;
        float want = KitMath.YawOf(t.forward);
        if (_snap) _yaw = want;
        else _yaw += Mathf.DeltaAngle(_yaw, want) * (1f - MathF.Exp(-rotationSharpness * dt));
        float dist = distance;
        if (speedPullBack > 0f && dt > 0f)
        {
            float v = Vector3.Distance(t.position, _lastTarget) / dt;
            _speed = _snap ? 0f : Mathf.Lerp(_speed, MathF.Min(v, 80f), 1f - MathF.Exp(-2f * dt));
            dist += _speed * speedPullBack;
        }
        _lastTarget = t.position;
        var desired = t.position - KitMath.Forward(_yaw) * dist + new Vector3(0f, height, 0f);
        _pos = _snap ? desired : Vector3.Lerp(_pos, desired, 1f - MathF.Exp(-positionSharpness * dt));
        _snap = false;
        var look = t.position + new Vector3(0f, lookHeight, 0f);
        var pos = PullIn(look, _pos, t);
        if (pos.Y < minHeight) pos.Y = minHeight;
        var dir = look + KitMath.Forward(_yaw) * 2f - pos;
        Place(pos, VectorMath.LookRotation(dir, Vector3.UnitY));
    }
}
