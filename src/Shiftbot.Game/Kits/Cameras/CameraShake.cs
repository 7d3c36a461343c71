namespace Shiftbot.Game.Kits.Cameras;

/// <summary>
/// Shakes the camera of its object. Set <see cref="shakeIntensity"/> and call <see cref="Shake"/>: the view
/// jitters by up to that many metres (and a matching tilt) and calms down by <see cref="shakeDecay"/> per
/// second (real time) until still. A camera rig of the kits on the same object adds the jitter to the pose it places;
/// on a camera without a rig the shake moves the object's local pose itself and puts it back afterwards.
/// </summary>
public sealed class CameraShake : Behaviour
{
    /// <summary>Strength of the next shake, metres of jitter (0.2 is a heavy landing, 0.001 a minigun's hum).</summary>
    public float shakeIntensity = 0.2f;

    /// <summary>Intensity lost per second.</summary>
    public float shakeDecay = 0.4f;

    /// <summary>Degrees of tilt per metre of intensity.</summary>
    public float tiltPerIntensity = 25f;

    float _current;
    Vector3 _offset;
    Quaternion _tilt = Quaternion.Identity;
    Vector3 _appliedOffset;
    Quaternion _appliedTilt = Quaternion.Identity;
    bool _hasRig;
    readonly Random _rng = new(0x5EED);

    /// <summary>A shake is running.</summary>
    public bool isShaking => _current > 0f;

    /// <summary>What is left of the running shake.</summary>
    public float currentIntensity => _current;

    /// <summary>This frame's jitter in the camera's own frame.</summary>
    public Vector3 positionOffset => _offset;
    public Quaternion rotationOffset => _tilt;

    /// <summary>Starts a shake at <see cref="shakeIntensity"/> (a stronger running shake is kept).</summary>
    public void Shake()
    {
        float k = KitMath.Finite(shakeIntensity);
        if (k > _current) _current = k;
    }

    /// <summary>Ends the shake at once.</summary>
    public void StopShake()
    {
        _current = 0f;
        _offset = Vector3.Zero;
        _tilt = Quaternion.Identity;
    }

    protected override void Start() => _hasRig = GetComponent<CameraRig>() != null;

    protected override void Update()
    {
        if (_current <= 0f)
        {
            _offset = Vector3.Zero;
            _tilt = Quaternion.Identity;
            return;
        }
        float k = _current;
        _offset = new Vector3(Signed(), Signed(), Signed()) * k;
        float deg = k * tiltPerIntensity;
        _tilt = VectorMath.Euler(Signed() * deg, Signed() * deg, Signed() * deg * 0.5f);
        // real time, so a shake started just before a pause does not hang on the paused picture
        _current = MathF.Max(0f, _current - MathF.Max(0f, shakeDecay) * Time.unscaledDeltaTime);
    }

    protected override void LateUpdate()
    {
        if (_hasRig) return;
        var t = transform;
        // take back last frame's jitter before adding this frame's, so the camera does not drift
        var basePos = t.localPosition - _appliedOffset;
        var baseRot = t.localRotation * Quaternion.Inverse(_appliedTilt);
        _appliedOffset = Vector3.Transform(_offset, baseRot);
        _appliedTilt = _tilt;
        t.localPosition = basePos + _appliedOffset;
        t.localRotation = baseRot * _tilt;
    }

    protected override void OnDisable()
    {
        if (_hasRig || !IsAlive) return;
        var t = transform;
        t.localPosition -= _appliedOffset;
        t.localRotation = t.localRotation * Quaternion.Inverse(_appliedTilt);
        _appliedOffset = Vector3.Zero;
        _appliedTilt = Quaternion.Identity;
    }

    float Signed() => (float)(_rng.NextDouble() * 2.0 - 1.0);
}
