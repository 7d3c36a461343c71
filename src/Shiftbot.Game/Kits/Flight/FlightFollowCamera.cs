namespace Shiftbot.Game.Kits.Flight;

/// <summary>
/// The flying car's chase camera: behind and above <see cref="target"/>, swinging round with its heading and
/// following its climbs. It places itself in world space, so it may hang under the aircraft or anywhere.
/// </summary>
public sealed class FlightFollowCamera : CameraRig
{
    /// <summary>The aircraft followed.</summary>
    public GameObject? target;
    public float distance = 11f;
    public float height = 3.5f;
    public float lookAhead = 8f;
    public float rotationSharpness = 3f;
    public float positionSharpness = 8f;

    /// <summary>Farthest the smoothed position may trail the wanted one, so a boosting climb never loses the car.</summary>
    public float maxLag = 4f;

    float _yaw;
    Vector3 _pos;
    bool _snap = true;

    protected override void OnEnable() => _snap = true;

    /// <summary>Drops the follow lag: the next frame starts right behind the target.</summary>
    public void Snap() => _snap = true;

    protected override void LateUpdate()
    {
        var go = target;
        if (go == null) return;
        var t = go.transform;
        float dt = Time.deltaTime;
        float want = KitMath.YawOf(t.forward);
        if (_snap) _yaw = want;
        else _yaw += Mathf.DeltaAngle(_yaw, want) * (1f - MathF.Exp(-rotationSharpness * dt));
        var desired = t.position - KitMath.Forward(_yaw) * distance + new Vector3(0f, height, 0f);
        _pos = _snap ? desired : Vector3.Lerp(_pos, desired, 1f - MathF.Exp(-positionSharpness * dt));
        var lag = _pos - desired;
        float lagLen = lag.Length();
        if (lagLen > maxLag && maxLag >= 0f) _pos = desired + lag * (maxLag / lagLen);
        _snap = false;
        var look = t.position + KitMath.Forward(_yaw) * lookAhead;
        var pos = PullIn(t.position + new Vector3(0f, 1f, 0f), _pos, t);
        Place(pos, VectorMath.LookRotation(look - pos, Vector3.UnitY));
    }
}
