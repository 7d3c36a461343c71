namespace Shiftbot.Game.Mission;

/// <summary>
/// One launched rocket: picks the enemy closest to the launcher, flies to it and explodes on impact.
/// The rocket's launch clip calls <see cref="fireRocket"/> (choose) and <see cref="onCompletePart1"/> (fly).
/// An enemy hit is reported through <see cref="RocketFired"/>; the mission controller deals the damage.
/// </summary>
[ResetOnAppStart]
public class HomingMissile_Launcher : Behaviour
{
    public delegate void RocketLauncherFired(GameObject enemy, HomingMissile_Launcher rocket);

    public static event RocketLauncherFired? RocketFired;

    public const string EnemyTag = "Enemy";
    public const string LauncherTag = "Launcher";
    public const string DistractionTag = "RocketDistraction";
    public const string TargetTag = "Target";

    /// <summary>Seconds of the flight to the chosen destination.</summary>
    public const float FlightTime = 1f;
    /// <summary>Seconds the explosion and the spent rocket stay before they are removed.</summary>
    public const float Linger = 5f;

    public GameObject? closestTarget;
    public GameObject? rocketLauncher;
    /// <summary>Template of the explosion, with a sound source.</summary>
    public GameObject? explosion;
    public GameObject? noTarget;
    public GameObject? target;
    /// <summary>The enemies there were when the rocket appeared.</summary>
    public List<GameObject> enemiesInScene = new();
    public GameObject? temp;
    /// <summary>Metres moved per frame while following <see cref="target"/>.</summary>
    public float velocity;
    public bool enemyFound;
    public bool followTarget;

    bool _exploded;
    bool _followAtLaunch;
    PositionTween? _tween;
    Action? _arrived;

    internal static void ResetStatics() => RocketFired = null;

    protected override void Awake()
    {
        _followAtLaunch = followTarget;
        _arrived = Arrived;
        // room for the busiest scene's enemies: a launch fills the list without growing it
        if (enemiesInScene.Capacity < 64) enemiesInScene.Capacity = 64;
    }

    // Each launch, the first from a new copy or another from a pooled one: a fresh rocket looking for targets.
    protected override void OnEnable()
    {
        _exploded = false;
        followTarget = _followAtLaunch;
        closestTarget = temp = null;
        enemyFound = false;
        _tween = null;
        var r = GetComponent<MeshRenderer>();
        if (r != null) r.enabled = true;
        var first = transform.GetChild(0);
        if (first != null && !first.gameObject.activeSelf) first.gameObject.SetActive(true);
        GameObject.FindGameObjectsWithTag(EnemyTag, enemiesInScene);
        rocketLauncher = GameObject.FindWithTag(LauncherTag);
        noTarget = GameObject.FindWithTag(DistractionTag);
        target = GameObject.FindWithTag(TargetTag);
    }

    protected override void OnDisable()
    {
        if (_tween != null && _tween) _tween.Stop();
        _tween = null;
    }

    /// <summary>Chooses the destination: the enemy nearest the launcher (the first of equals), else the distraction.</summary>
    public void fireRocket()
    {
        var list = enemiesInScene;
        if (list != null && list.Count > 0 && list[0])
        {
            var from = rocketLauncher ? rocketLauncher!.transform.position : transform.position;
            float best = float.PositiveInfinity;
            temp = null;
            for (int i = 0; i < list.Count; i++)
            {
                var e = list[i];
                if (!e) continue;
                float d = Vector3.DistanceSquared(e.transform.position, from);
                if (d < best) { best = d; temp = e; }
            }
            closestTarget = temp;
            enemyFound = temp != null;
        }
        else closestTarget = noTarget;
    }

    /// <summary>Turns to the destination and flies there.</summary>
    public void onCompletePart1()
    {
        if (_exploded || !closestTarget) return;
        var to = closestTarget!.transform.position;
        transform.LookAt(to);
        _tween = PositionTween.MoveTo(gameObject, to, FlightTime, TweenEase.InQuad, _arrived);
    }

    // The destination may have walked away while the rocket flew: it goes off where it arrives.
    void Arrived()
    {
        if (!_exploded) Explode();
    }

    protected override void LateUpdate()
    {
        if (!followTarget || !target) return;
        transform.LookAt(target!.transform.position);
        transform.position += transform.forward * velocity;
    }

    protected override void OnTriggerEnter(Collider other) => Impact(other);

    protected override void OnCollisionEnter(Collision collision) => Impact(collision.collider);

    void Impact(Collider? other)
    {
        if (_exploded || other == null || other.isTrigger) return;
        // its own launcher's robot is not a target
        if (other.CompareTag(PickUpHandler.PlayerTag)) return;
        followTarget = false;
        if (other.CompareTag(EnemyTag)) RocketFired?.Invoke(other.gameObject, this);
        Explode();
    }

    void Explode()
    {
        _exploded = true;
        followTarget = false;
        if (_tween != null && _tween) _tween.Stop();
        var t = transform;
        if (explosion)
        {
            var blast = ObjectPool.Spawn(explosion!, t.position, t.rotation);
            var sound = blast.GetComponent<AudioSource>() ?? blast.GetComponentInChildren<AudioSource>();
            if (sound != null) sound.Play();
            ObjectPool.Release(blast, Linger);
        }
        var r = GetComponent<MeshRenderer>();
        if (r != null) r.enabled = false;
        var first = t.GetChild(0);
        if (first != null) first.gameObject.SetActive(false);
        ObjectPool.Release(gameObject, Linger);
    }

    /// <summary>Removes the rocket now (back to its pool when it came from one).</summary>
    public void DestroyRocket() => ObjectPool.Release(gameObject);
}
