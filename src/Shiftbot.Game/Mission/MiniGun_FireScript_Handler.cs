namespace Shiftbot.Game.Mission;

/// <summary>
/// One of the robot's miniguns. Every frame it traces the line from <see cref="startPosition"/> to the gun's
/// first child (the far end of its aim, which <see cref="crosshairAim"/> puts under the crosshair); while the trigger is held, an enemy on that line is reported
/// through <see cref="GunBulletsFired"/> (the mission controller deals the damage), impacts flash where the
/// line meets an enemy or a wall, spent shells fly out and the view hums with a faint shake.
/// </summary>
[ResetOnAppStart]
public class MiniGun_FireScript_Handler : Behaviour
{
    public delegate void BulletsFired(GameObject enemy);
    public delegate void ChangeYAxis(int minY, int maxY);

    /// <summary>The trace is on this enemy while the trigger is held (once per frame).</summary>
    public static event BulletsFired? GunBulletsFired;
    /// <summary>New vertical limits for the robot's camera.</summary>
    public static event ChangeYAxis? SetYAxis;

    public const string EnemyTag = "Enemy";
    public const string EnvironmentTag = "Envirenment";
    /// <summary>Seconds between two spent shells.</summary>
    public const float ShellInterval = 0.1f;
    public const float ImpactLife = 1f;

    public RaycastHit hit;
    /// <summary>The rotating barrel; its first child carries the muzzle flash renderer.</summary>
    public GameObject? miniGun_FrontSideRotator;
    public GameObject? emptyShellSpawn_location, emptyShellSpawn_locationForGun2;
    /// <summary>Template of a spent shell.</summary>
    public GameObject? emptyshells;
    /// <summary>Carries the tracer particles.</summary>
    public GameObject? bulletTracer;
    /// <summary>Template of the impact effect.</summary>
    public GameObject? fireParticle;
    public float customFire_delay, barrelRotationSpeed;
    public bool firing;
    public bool stopping;
    public ParticleSystem? pst;
    public bool gunStartFiring;
    /// <summary>The shell loop is running.</summary>
    public bool once;
    float _nextShell;
    public Transform? startPosition;
    public GameObject? scanner, targetLocked;
    public GameObject? greenCrossHair, redCrossHair;
    public CameraShake? cam;
    public Material? playerMat;
    /// <summary>This is the first gun (it throws its shells from the first shell point).</summary>
    public bool gunOne;
    public bool isTargetLocked, onceAgain;
    /// <summary>The enemy part the gun turns to.</summary>
    public Transform? newTarget;
    /// <summary>The part of the gun that turns to <see cref="newTarget"/>.</summary>
    public Transform? ParentTransform;
    /// <summary>Hit points of the last enemy hit.</summary>
    public float healthOfEnemy = 1f;
    /// <summary>Puts the far end of the trace under the crosshair each frame; without it the end stays where the scene put it.</summary>
    public CrosshairAim? crosshairAim;

    internal static void ResetStatics()
    {
        GunBulletsFired = null;
        SetYAxis = null;
    }

    protected override void Start()
    {
        if (bulletTracer) pst = bulletTracer!.GetComponent<ParticleSystem>();
    }

    /// <summary>Asks the robot's camera for new vertical limits (scene content raises it).</summary>
    public static void ChangeCameraLimits(int minY, int maxY) => SetYAxis?.Invoke(minY, maxY);

    /// <summary>The trigger: true while held.</summary>
    public void fireButton_State(bool check) => gunStartFiring = check;

    protected override void Update()
    {
        if (newTarget != null && healthOfEnemy > 0f && ParentTransform != null) ParentTransform.LookAt(newTarget.position);
    }

    protected override void LateUpdate()
    {
        Trace();
        if (gunStartFiring)
        {
            firing = true;
            stopping = false;
            if (!once)
            {
                once = true;
                _nextShell = Time.time + ShellInterval;
            }
            // a shell every ShellInterval while the trigger is held (a timer: no coroutine or wait made per shell)
            while (Time.time >= _nextShell)
            {
                _nextShell += ShellInterval;
                spawnEmptyBullets();
            }
            if (pst != null) pst.emissionEnabled = true;
            SetMuzzleFlash(true);
            SoundManager.instance?.SetMiniGunFiredSound(true);
            if (cam != null && !cam.isShaking)
            {
                cam.shakeIntensity = 0.001f;
                cam.Shake();
            }
        }
        else
        {
            newTarget = null;
            once = false;
            firing = false;
            stopping = true;
            SoundManager.instance?.SetMiniGunFiredSound(false);
            SetMuzzleFlash(false);
            if (pst != null) pst.emissionEnabled = false;
        }
    }

    void Trace()
    {
        var muzzle = transform.GetChild(0);
        if (startPosition == null || muzzle == null) return;
        if (crosshairAim != null) crosshairAim.PointAt(muzzle);
        if (!Physics.Linecast(startPosition.position, muzzle.position, out hit)) return;
        var target = hit.gameObject;
        if (target != null && target.CompareTag(EnemyTag))
        {
            redCrossHair.Show(true);
            if (!gunStartFiring) return;
            GunBulletsFired?.Invoke(target);
            if (crosshairAim != null) crosshairAim.ShowHit(target);
            Impact(target);
            var damage = target.GetComponent<CharacterDamage>();
            if (damage != null) healthOfEnemy = damage.hitPoints;
            if (healthOfEnemy > 0f) newTarget = target.transform.GetChild(1);
        }
        else if (gunStartFiring && target != null && target.CompareTag(EnvironmentTag)) Impact(target);
        else redCrossHair.Show(false);
    }

    void Impact(GameObject target)
    {
        if (!fireParticle) return;
        var fx = ObjectPool.Spawn(fireParticle!, hit.point, target.transform.rotation);
        ObjectPool.Release(fx, ImpactLife);
    }

    void SetMuzzleFlash(bool on)
    {
        if (!miniGun_FrontSideRotator) return;
        var flash = miniGun_FrontSideRotator!.transform.GetChild(0);
        if (flash == null) return;
        var r = flash.gameObject.GetComponent<MeshRenderer>();
        if (r != null && r.enabled != on) r.enabled = on;
    }

    void spawnEmptyBullets()
    {
        var at = gunOne ? emptyShellSpawn_location : emptyShellSpawn_locationForGun2;
        if (emptyshells && at) ObjectPool.Spawn(emptyshells!, at!.transform.position, at.transform.rotation);
    }

    /// <summary>The target scan shown from the scene: the scanner for half a second, then "locked".</summary>
    public IEnumerator scanTarget()
    {
        scanner.Show(true);
        yield return new WaitForSeconds(0.5f);
        scanner.Show(false);
        targetLocked.Show(true);
        isTargetLocked = true;
        onceAgain = false;
    }
}
