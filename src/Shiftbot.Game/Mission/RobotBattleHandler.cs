namespace Shiftbot.Game.Mission;

/// <summary>
/// A contract mission's robot battle. The opening hides the live arena and the traffic, brings in the
/// second group of the cut scene, and then a wave of enemy robots drops onto chosen spawn points; the
/// wave's size is the kill target (<see cref="SetEnemiesToKill"/>). The first enemy of a wave never takes
/// a spawn point of the wave before. When <see cref="waves"/> waves have fallen, the extraction point
/// shows; reaching it wins the contract.
/// </summary>
[ResetOnAppStart]
public class RobotBattleHandler : Behaviour
{
    public delegate void EnemiesCount(int count);
    public delegate void LevelObjective();

    /// <summary>Size of the wave just spawned: the kill target.</summary>
    public static event EnemiesCount? SetEnemiesToKill;

    /// <summary>The opening is over: the mission controller asks for the objective text again.</summary>
    public static event LevelObjective? ShowLevelObjective;

    /// <summary>Kept inactive; each enemy is an active copy of it.</summary>
    public GameObject? enemyTemplate;
    public GameObject[] spawnPositions = Array.Empty<GameObject>();
    public int minimumEnemiesToSpawn;
    /// <summary>Excluded: a wave has at most one enemy fewer.</summary>
    public int maximumEnemiesToSpawn;
    /// <summary>The spawn point of each enemy of the previous wave.</summary>
    public int[] lastSpawnPosition = { 0 };
    public int numberOfEnemiesToSpawn;
    public int[] newPositions = Array.Empty<int>();
    public bool positionMatched;
    public int lastEnemiesCount = 1;
    public GameObject? cutScene;
    public float group2ActiveTime;
    public float cutSceneLength;
    public GameObject[] group2Objects = Array.Empty<GameObject>();
    public GameObject? liveEnvironment;
    public GameObject? traffic;

    /// <summary>Waves to clear before the extraction point shows.</summary>
    public int waves = 1;
    /// <summary>Seconds between a cleared wave and the next.</summary>
    public float waveDelay = 3f;
    /// <summary>The drop-off volume that ends the contract; hidden until the last wave has fallen.</summary>
    public GameObject? extractionPoint;
    public int wavesCleared;
    public int enemiesDownThisWave;

    readonly List<GameObject> _spawned = new(8);
    // every enemy the contract can field, built and set up hidden at load; each is handed out once
    readonly List<GameObject> _ready = new();
    int _nextReady;
    bool _waveLive;

    /// <summary>The enemies of the current wave, as spawned.</summary>
    public IReadOnlyList<GameObject> spawned => _spawned;

    internal static void ResetStatics()
    {
        SetEnemiesToKill = null;
        ShowLevelObjective = null;
    }

    protected override void OnEnable() => CharacterDamage.EnemyKilled += EnemyKilled;

    protected override void OnDisable() => CharacterDamage.EnemyKilled -= EnemyKilled;

    protected override void Start()
    {
        // room for the largest wave: a bigger wave than the last grows nothing
        int most = Math.Max(0, maximumEnemiesToSpawn);
        if (newPositions.Length < most) Array.Resize(ref newPositions, most);
        if (lastSpawnPosition.Length < most) Array.Resize(ref lastSpawnPosition, most);
        BuildEnemies(Math.Max(0, waves) * Math.Max(0, most - 1));
        PrepareInvoke(nameof(ManageEnemies));
        StartCoroutine(HandlerCutScene());
    }

    IEnumerator HandlerCutScene()
    {
        liveEnvironment.Show(false);
        traffic.Show(false);
        yield return new WaitForSeconds(group2ActiveTime);
        foreach (var go in group2Objects) go.Show(true);
        yield return new WaitForSeconds(cutSceneLength);
        ManageEnemies();
        cutScene.Show(false);
        ShowLevelObjective?.Invoke();
        liveEnvironment.Show(true);
        traffic.Show(true);
    }

    public void ManageEnemies()
    {
        SelectSpawnPositions();
        SpawnEnemy();
    }

    public void SelectSpawnPositions()
    {
        positionMatched = true;
        int n = Math.Max(0, GameRandom.Range(minimumEnemiesToSpawn, maximumEnemiesToSpawn));
        numberOfEnemiesToSpawn = n;
        if (newPositions.Length < n) Array.Resize(ref newPositions, n);
        int points = spawnPositions.Length;
        int compared = Math.Min(lastEnemiesCount, lastSpawnPosition.Length);
        // With every spawn point taken by the last wave no draw could differ: do not keep drawing.
        if (!AnyPointFree(points, compared)) positionMatched = false;

        for (int i = 0; i < n; i++)
        {
            newPositions[i] = GameRandom.Range(0, points);
            while (positionMatched)
            {
                bool match = false;
                for (int j = 0; j < compared; j++)
                {
                    if (newPositions[i] != lastSpawnPosition[j]) continue;
                    match = true;
                    break;
                }
                if (match) newPositions[i] = GameRandom.Range(0, points);
                else positionMatched = false;
            }
        }

        if (lastSpawnPosition.Length < n) Array.Resize(ref lastSpawnPosition, n);
        Array.Copy(newPositions, lastSpawnPosition, n);
        lastEnemiesCount = n;
        enemiesDownThisWave = 0;
        _waveLive = true;
        SetEnemiesToKill?.Invoke(n);
    }

    bool AnyPointFree(int points, int compared)
    {
        for (int p = 0; p < points; p++)
        {
            bool taken = false;
            for (int j = 0; j < compared; j++)
                if (lastSpawnPosition[j] == p) { taken = true; break; }
            if (!taken) return true;
        }
        return false;
    }

    /// <summary>
    /// Copies of the template made and set up (their <c>Awake</c>: material copies, voices, animation slots) at
    /// load, so that a wave coming in only places and shows them.
    /// </summary>
    void BuildEnemies(int count)
    {
        _ready.Clear();
        _nextReady = 0;
        if (!enemyTemplate) return;
        if (_ready.Capacity < count) _ready.Capacity = count;
        for (int i = 0; i < count; i++)
        {
            var enemy = Instantiate(enemyTemplate!);
            enemy.SetActive(false);
            enemy.AwakenHidden();
            _ready.Add(enemy);
        }
    }

    /// <summary>The next enemy built at load, never one handed out before; a new copy if they are all used.</summary>
    GameObject NextEnemy(Transform point)
    {
        while (_nextReady < _ready.Count)
        {
            var ready = _ready[_nextReady++];
            if (!ready) continue;
            ready.transform.position = point.position;
            ready.transform.rotation = point.rotation;
            var ai = ready.GetComponent<EnemyAI>();
            if (ai != null) ai.TakeHeading();
            return ready;
        }
        return Instantiate(enemyTemplate!, point.position, point.rotation);
    }

    public void SpawnEnemy()
    {
        _spawned.Clear();
        if (enemyTemplate)
        {
            for (int i = 0; i < numberOfEnemiesToSpawn; i++)
            {
                int index = newPositions[i];
                if ((uint)index >= (uint)spawnPositions.Length || !spawnPositions[index]) continue;
                var enemy = NextEnemy(spawnPositions[index].transform);
                enemy.SetActive(true);
                _spawned.Add(enemy);
            }
        }
        if (numberOfEnemiesToSpawn == 0) WaveCleared();
    }

    /// <summary>An enemy of the scene fell; the wave is cleared when the last of its own enemies is down.</summary>
    public void EnemyKilled()
    {
        if (!_waveLive) return;
        enemiesDownThisWave = CountDown(enemiesDownThisWave + 1);
        if (enemiesDownThisWave >= numberOfEnemiesToSpawn) WaveCleared();
    }

    /// <summary>
    /// How many of this wave are down: the spawned enemies that are dead or gone, so that an enemy of
    /// the scene that is not in the wave does not count. Enemies without hit points can only be counted
    /// by the deaths reported (<paramref name="reported"/>).
    /// </summary>
    int CountDown(int reported)
    {
        if (_spawned.Count < numberOfEnemiesToSpawn) return reported;
        int down = 0;
        for (int i = 0; i < _spawned.Count; i++)
        {
            var go = _spawned[i];
            if (!go) { down++; continue; }
            var hp = go.GetComponent<CharacterDamage>();
            if (hp == null) return reported;
            if (hp.isDead) down++;
        }
        return down;
    }

    void WaveCleared()
    {
        _waveLive = false;
        wavesCleared++;
        if (wavesCleared >= waves)
        {
            extractionPoint.Show(true);
            return;
        }
        // a timed call, not a routine: a cleared wave makes no garbage
        Invoke(nameof(ManageEnemies), waveDelay);
    }
}
