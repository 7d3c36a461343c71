namespace Shiftbot.Game.Stunt;

/// <summary>One recyclable piece of the endless course, built once at its own origin and laid along -Z.</summary>
public class EndlessChunk : Behaviour
{
    public int kind;
    /// <summary>Metres of course along -Z from its origin.</summary>
    public float length = 80f;
    /// <summary>The line through it, relative to its origin.</summary>
    public RouteStretch[] localRoute = Array.Empty<RouteStretch>();
    /// <summary>Its fuel cans, back in place each time it is laid.</summary>
    public FuelCan[] cans = Array.Empty<FuelCan>();
    /// <summary>How hard it is: chunks come in only once the run is this many metres long.</summary>
    public float fromDistance;

    public bool inUse { get; internal set; }
    public float startZ { get; internal set; }
    public float endZ => startZ - length;
}

/// <summary>
/// The endless run: keeps course laid ahead of the rider without end by recycling a fixed pool of pieces.
/// A piece the rider has left far behind is taken up and laid again at the front, picked at random from
/// the kinds the run's length allows (the run grows harder); nothing is created while riding.
/// </summary>
public class EndlessTrack : Behaviour
{
    public EndlessChunk[] chunks = Array.Empty<EndlessChunk>();
    /// <summary>The first piece, under the spawn point (stays the first).</summary>
    public EndlessChunk? first;
    /// <summary>Whom the course is laid for: the vehicle, or the robot in a free ride.</summary>
    public Transform[] riders = Array.Empty<Transform>();
    public float ahead = 420f;
    public float behind = 140f;
    /// <summary>0 takes the seed from the game's random source (the command line's seed).</summary>
    public int seed;

    public StuntRoute route { get; } = new(96);

    /// <summary>Metres of course laid so far (from the start to the front).</summary>
    public float laid => _start - _front;

    /// <summary>Pieces laid since the start, recycled ones included.</summary>
    public int piecesLaid { get; private set; }

    float _start, _front;
    System.Random? _rng;
    int _lastKind = -1;

    protected override void Start()
    {
        _rng = new System.Random(seed != 0 ? seed : GameRandom.Range(1, int.MaxValue));
        _start = _front = transform.position.Z;
        if (first != null) Place(first);
        // every piece wakes once, parked out of the way, so its first real use creates nothing
        var park = new Vector3(transform.position.X, transform.position.Y, _start + ParkedAt);
        foreach (var c in chunks)
        {
            c.inUse = false;
            c.transform.position = park;
            c.gameObject.SetActive(true);
        }
        _warming = WarmFrames;
    }

    const float ParkedAt = 5000f;
    const int WarmFrames = 2;
    int _warming;

    protected override void Update()
    {
        if (_warming > 0)
        {
            if (--_warming > 0) return;
            foreach (var c in chunks) c.gameObject.SetActive(false);
        }
        float z = RiderZ();
        for (int i = 0; i < chunks.Length; i++)
        {
            var c = chunks[i];
            if (c.inUse && c.endZ > z + behind) Take(c);
        }
        if (first != null && first.inUse && first.endZ > z + behind) Take(first);
        route.DropBehind(z + behind);
        Fill(z);
    }

    float RiderZ()
    {
        float z = float.PositiveInfinity;
        for (int i = 0; i < riders.Length; i++)
        {
            var r = riders[i];
            if (r != null && r.gameObject.activeInHierarchy && r.position.Z < z) z = r.position.Z;
        }
        return float.IsPositiveInfinity(z) ? _start : z;
    }

    void Fill(float z)
    {
        int guard = 0;
        while (_front > z - ahead && guard++ < 16)
        {
            var next = Pick();
            if (next == null) return;
            Place(next);
        }
    }

    EndlessChunk? Pick()
    {
        float run = laid;
        int n = chunks.Length;
        if (n == 0 || _rng == null) return null;
        // a random free piece the run is long enough for, not the same kind twice in a row when there is a choice
        int startAt = _rng.Next(n);
        EndlessChunk? fallback = null;
        for (int k = 0; k < n; k++)
        {
            var c = chunks[(startAt + k) % n];
            if (c.inUse || c.fromDistance > run) continue;
            if (c.kind != _lastKind) return c;
            fallback ??= c;
        }
        return fallback;
    }

    void Place(EndlessChunk c)
    {
        c.startZ = _front;
        c.transform.position = new Vector3(transform.position.X, transform.position.Y, _front);
        c.inUse = true;
        c.gameObject.SetActive(true);
        for (int i = 0; i < c.cans.Length; i++)
            if (c.cans[i] != null && !c.cans[i].gameObject.activeSelf) c.cans[i].gameObject.SetActive(true);
        for (int i = 0; i < c.localRoute.Length; i++)
        {
            var s = c.localRoute[i];
            s.zStart += _front;
            s.zEnd += _front;
            route.Add(s);
        }
        _front -= c.length;
        _lastKind = c.kind;
        piecesLaid++;
    }

    static void Take(EndlessChunk c)
    {
        c.inUse = false;
        c.gameObject.SetActive(false);
    }
}

/// <summary>Keeps a wide object (the sea) under a moving target along Z, in whole steps so its texture does not swim.</summary>
public class FollowAlongZ : Behaviour
{
    public Transform? target;
    public float step = 100f;

    protected override void LateUpdate()
    {
        if (target == null) return;
        var p = transform.position;
        float z = MathF.Round(target.position.Z / step) * step;
        if (z != p.Z) transform.position = new Vector3(p.X, p.Y, z);
    }
}
