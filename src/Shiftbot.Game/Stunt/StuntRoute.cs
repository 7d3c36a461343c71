namespace Shiftbot.Game.Stunt;

/// <summary>One stretch of a course along its length (the course runs towards -Z): the line to keep and whether it is flown.</summary>
public struct RouteStretch
{
    /// <summary>Where the stretch starts and ends along Z (start is the larger value).</summary>
    public float zStart, zEnd;
    /// <summary>The line to ride or fly, across the course.</summary>
    public float x;
    /// <summary>Height of the deck under it (or of the deck around a gap).</summary>
    public float deck;
    /// <summary>Only flying crosses it (open water too wide to jump).</summary>
    public bool fly;
    /// <summary>A ramp starts here: arrive at full speed.</summary>
    public bool ramp;
}

/// <summary>
/// The line through a course as the course builder laid it: what a rider must do where. The autopilot reads
/// it; the endless run rewrites its stretches as it recycles pieces (a fixed ring, no allocation).
/// </summary>
public sealed class StuntRoute
{
    RouteStretch[] _items;
    int _count;

    public StuntRoute(int capacity = 64) => _items = new RouteStretch[Math.Max(4, capacity)];

    public int count => _count;
    public RouteStretch this[int i] => _items[i];

    public void Clear() => _count = 0;

    public void Add(in RouteStretch s)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[_count++] = s;
    }

    /// <summary>Drops the stretches that end behind <paramref name="z"/> (the rider is past them).</summary>
    public void DropBehind(float z)
    {
        int keep = 0;
        for (int i = 0; i < _count; i++)
            if (_items[i].zEnd < z) _items[keep++] = _items[i];
        _count = keep;
    }

    /// <summary>The stretch under <paramref name="z"/>; false past the ends.</summary>
    public bool At(float z, out RouteStretch s)
    {
        for (int i = 0; i < _count; i++)
        {
            ref var r = ref _items[i];
            if (z <= r.zStart && z > r.zEnd) { s = r; return true; }
        }
        s = default;
        return false;
    }

    /// <summary>The first flown stretch starting ahead of <paramref name="z"/> within <paramref name="range"/> metres.</summary>
    public bool NextFlight(float z, float range, out RouteStretch s)
    {
        s = default;
        bool found = false;
        for (int i = 0; i < _count; i++)
        {
            ref var r = ref _items[i];
            if (!r.fly || r.zStart > z || z - r.zStart > range) continue;
            if (!found || r.zStart > s.zStart) { s = r; found = true; }
        }
        return found;
    }
}
