namespace Shiftbot.Game.Menu;

/// <summary>
/// The show behind the stunt main menu: the parked vehicle keeps turning into its flying form, rising to
/// hover, and back down onto its wheels, a few seconds each way.
/// </summary>
public class StuntMenuShow : Behaviour
{
    public const string Clip = "FlyingAnim";

    /// <summary>The vehicle model; its animation player holds <see cref="Clip"/>.</summary>
    public Transform? vehicle;
    public float holdSeconds = 3.5f;
    /// <summary>How high it hovers in its flying form, metres.</summary>
    public float hoverHeight = 1.4f;
    /// <summary>Metres per second up and down.</summary>
    public float liftSpeed = 1.6f;

    Animation? _anim;
    Vector3 _ground;
    float _timer;
    bool _flying;

    protected override void Start()
    {
        if (vehicle == null) return;
        _anim = vehicle.GetComponent<Animation>();
        _ground = vehicle.localPosition;
        _timer = holdSeconds;
        // The player binds its clip on the first play: do that now, not in the middle of the show.
        if (_anim != null)
        {
            _anim.Play();
            _anim.Sample();
            _anim.Stop();
        }
    }

    protected override void Update()
    {
        if (vehicle == null) return;
        _timer -= Time.deltaTime;
        if (_timer <= 0f)
        {
            _timer = holdSeconds;
            _flying = !_flying;
            if (_anim != null)
            {
                var state = _anim.GetState(Clip);
                if (state != null) state.speed = _flying ? 1f : -1f;
                _anim.Play();
            }
        }
        var p = vehicle.localPosition;
        float target = _ground.Y + (_flying ? hoverHeight : 0f);
        float step = liftSpeed * Time.deltaTime;
        p.Y = MathF.Abs(target - p.Y) <= step ? target : p.Y + MathF.Sign(target - p.Y) * step;
        vehicle.localPosition = p;
    }
}
