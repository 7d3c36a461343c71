namespace Shiftbot.Game.Mission;

/// <summary>
/// Keeps an air battle supplied: while fewer than <see cref="enemyCount"/> objects carry the tag of
/// <see cref="Objectman"/>, it drops a copy of the template (from the scene's pool) every <see cref="timeSpawnMax"/> frames at a random
/// spot of the square <see cref="radiun"/> around it, 20 m up, each copy stretched along x by a random 5 to 19.
/// The spawner itself is not drawn.
/// </summary>
public class Spawner : Behaviour
{
    /// <summary>The enemy to copy; its tag tells which objects count as alive.</summary>
    public Transform? Objectman;
    /// <summary>Frames since the last copy.</summary>
    public float timeSpawn;
    /// <summary>Frames between copies; 0 or less means 10.</summary>
    public int timeSpawnMax;
    public float enemyCount;
    /// <summary>Half the edge of the square copies appear in, metres.</summary>
    public int radiun;

    public const int DefaultInterval = 10;
    public const float SpawnHeight = 20f;

    // counting the living every frame reuses one list
    readonly List<GameObject> _alive = new(16);

    float _startSpeed;

    protected override void Start()
    {
        var r = GetComponent<MeshRenderer>();
        if (r != null) r.enabled = false;
        var template = Objectman;
        _startSpeed = template != null && template.GetComponent<FlightController>() is { } f ? f.speed : 0f;
    }

    protected override void Update()
    {
        var template = Objectman;
        if (!template) return;
        int alive = GameObject.FindGameObjectsWithTag(template!.gameObject.tag, _alive);
        _alive.Clear(); // only the count matters; hold no dead enemies
        timeSpawn += 1f;
        int interval = timeSpawnMax <= 0 ? DefaultInterval : timeSpawnMax;
        if (alive >= enemyCount || timeSpawn < interval) return;

        int a = GameRandom.Range(-radiun, radiun);
        int b = GameRandom.Range(-radiun, radiun);
        var at = transform.position + new Vector3(a, SpawnHeight, b);
        // from the scene's pool: a shot-down drone comes back as a new one, no copy made mid-battle
        var copy = ObjectPool.Spawn(template.gameObject, at, Quaternion.Identity);
        copy.GetComponent<EnemyAircraft>()?.Respawn(_startSpeed);
        int s = GameRandom.Range(5, 20);
        float x = copy.transform.localScale.X;
        copy.transform.localScale = new Vector3(s, x, x);
        timeSpawn = 0f;
    }
}
