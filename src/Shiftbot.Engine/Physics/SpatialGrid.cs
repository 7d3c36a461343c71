namespace Shiftbot.Engine.Physics;

/// <summary>
/// Uniform grid over the ground plane (x, z): each collider is listed in every cell its bounds cover,
/// so a query only looks at its neighbourhood. Cells live in an open-addressing hash table and entries
/// in pooled arrays with intrusive lists, so steady updates allocate nothing. A collider whose bounds
/// would cover too many cells (a ground slab, a huge zone) goes to a short list every query checks.
/// </summary>
sealed class SpatialGrid
{
    public const int MaxCellsPerCollider = 256;
    /// <summary>Growing to the whole area in use stops at this many cells (2 km square at 8 m); beyond, it doubles.</summary>
    const int MaxReservedCells = 1 << 16;
    const int CoordLimit = 1 << 29;

    float _cellSize = 8f, _inv = 1f / 8f;

    // cells: stable indices, looked up through the hash table (slot holds index + 1, 0 = empty)
    long[] _cellKey = new long[256];
    int[] _cellHead = new int[256];
    int _cellCount;
    int[] _table = new int[512];

    // entries
    Collider?[] _eCol = new Collider?[1024];
    int[] _eNext = new int[1024], _ePrev = new int[1024], _eCell = new int[1024], _eOwnerNext = new int[1024];
    int _eUsed, _eFree = -1;

    internal readonly List<Collider> Oversized = new(16);

    /// <summary>Cell range that has ever held an entry (rays and big queries are clipped to it).</summary>
    public int MinX = int.MaxValue, MinZ = int.MaxValue, MaxX = int.MinValue, MaxZ = int.MinValue;

    public float CellSize => _cellSize;
    public bool Empty => MinX > MaxX;

    public void Reset(float cellSize)
    {
        _cellSize = cellSize;
        _inv = 1f / cellSize;
        Array.Clear(_table);
        _cellCount = 0;
        Array.Clear(_eCol);
        _eUsed = 0;
        _eFree = -1;
        Oversized.Clear();
        MinX = MinZ = int.MaxValue;
        MaxX = MaxZ = int.MinValue;
    }

    public int Cell(float v)
    {
        double c = Math.Floor(v * (double)_inv);
        if (c < -CoordLimit) return -CoordLimit;
        if (c > CoordLimit) return CoordLimit;
        return (int)c;
    }

    /// <summary>Cell range of a box; false when it is too large (or not finite) to list cell by cell.</summary>
    public bool Range(in Bounds b, out int x0, out int z0, out int x1, out int z1)
    {
        var lo = b.min;
        var hi = b.max;
        x0 = Cell(lo.X); z0 = Cell(lo.Z); x1 = Cell(hi.X); z1 = Cell(hi.Z);
        if (!float.IsFinite(lo.X) || !float.IsFinite(lo.Z) || !float.IsFinite(hi.X) || !float.IsFinite(hi.Z)) return false;
        long n = ((long)x1 - x0 + 1) * ((long)z1 - z0 + 1);
        return n <= MaxCellsPerCollider;
    }

    /// <summary>Puts the collider where its current bounds say, moving it only when its cells changed.</summary>
    public void Update(Collider c)
    {
        bool fits = Range(c._aabb, out int x0, out int z0, out int x1, out int z1);
        if (c._inGrid)
        {
            if (!fits && c._oversizedSlot >= 0) return;
            if (fits && c._oversizedSlot < 0 && x0 == c._gx0 && z0 == c._gz0 && x1 == c._gx1 && z1 == c._gz1) return;
            Remove(c);
        }
        c._inGrid = true;
        if (!fits)
        {
            c._oversizedSlot = Oversized.Count;
            Oversized.Add(c);
            return;
        }
        c._gx0 = x0; c._gz0 = z0; c._gx1 = x1; c._gz1 = z1;
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                int cell = FindOrAddCell(x, z);
                int e = AllocEntry();
                _eCol[e] = c;
                _eCell[e] = cell;
                _ePrev[e] = -1;
                int head = _cellHead[cell];
                _eNext[e] = head;
                if (head >= 0) _ePrev[head] = e;
                _cellHead[cell] = e;
                _eOwnerNext[e] = c._firstEntry;
                c._firstEntry = e;
            }
        if (x0 < MinX) MinX = x0;
        if (z0 < MinZ) MinZ = z0;
        if (x1 > MaxX) MaxX = x1;
        if (z1 > MaxZ) MaxZ = z1;
    }

    public void Remove(Collider c)
    {
        if (!c._inGrid) return;
        c._inGrid = false;
        int slot = c._oversizedSlot;
        if (slot >= 0)
        {
            int last = Oversized.Count - 1;
            if (slot < last)
            {
                var moved = Oversized[last];
                Oversized[slot] = moved;
                moved._oversizedSlot = slot;
            }
            Oversized.RemoveAt(last);
            c._oversizedSlot = -1;
        }
        int e = c._firstEntry;
        while (e >= 0)
        {
            int nextOwn = _eOwnerNext[e];
            int prev = _ePrev[e], next = _eNext[e];
            if (prev >= 0) _eNext[prev] = next;
            else _cellHead[_eCell[e]] = next;
            if (next >= 0) _ePrev[next] = prev;
            _eCol[e] = null;
            _eNext[e] = _eFree;
            _eFree = e;
            e = nextOwn;
        }
        c._firstEntry = -1;
    }

    /// <summary>First entry of the cell, or -1.</summary>
    public int Head(int x, int z)
    {
        int idx = FindCell(x, z);
        return idx < 0 ? -1 : _cellHead[idx];
    }

    public int Next(int entry) => _eNext[entry];
    public Collider EntryCollider(int entry) => _eCol[entry]!;

    static long Key(int x, int z) => ((long)x << 32) | (uint)z;

    static int Hash(long key) => (int)(((ulong)key * 0x9E3779B97F4A7C15UL) >> 33);

    int FindCell(int x, int z)
    {
        long key = Key(x, z);
        int mask = _table.Length - 1;
        int i = Hash(key) & mask;
        while (true)
        {
            int v = _table[i];
            if (v == 0) return -1;
            if (_cellKey[v - 1] == key) return v - 1;
            i = (i + 1) & mask;
        }
    }

    int FindOrAddCell(int x, int z)
    {
        int found = FindCell(x, z);
        if (found >= 0) return found;
        if (_cellCount == _cellKey.Length)
        {
            // Moving bodies keep finding cells nobody has touched yet (a car on an empty road): grow
            // once to the whole area in use, so a running scene does not grow again and again.
            int cap = CapacityFor(x, z);
            Array.Resize(ref _cellKey, cap);
            Array.Resize(ref _cellHead, cap);
        }
        if ((_cellCount + 1) * 2 > _table.Length) GrowTable(_cellKey.Length * 2);
        int idx = _cellCount++;
        long key = Key(x, z);
        _cellKey[idx] = key;
        _cellHead[idx] = -1;
        Insert(_table, key, idx);
        return idx;
    }

    /// <summary>Cells to make room for: double, or every cell of the area in use with this one, when more (up to a limit).</summary>
    int CapacityFor(int x, int z)
    {
        int cap = _cellKey.Length * 2;
        if (Empty) return cap;
        long w = (long)Math.Max(MaxX, x) - Math.Min(MinX, x) + 1;
        long h = (long)Math.Max(MaxZ, z) - Math.Min(MinZ, z) + 1;
        long area = w * h;
        if (area <= cap || area > MaxReservedCells) return cap;
        return (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)area);
    }

    void GrowTable(int atLeast)
    {
        int n = _table.Length * 2;
        while (n < atLeast) n *= 2;
        var t = new int[n];
        for (int i = 0; i < _cellCount; i++) Insert(t, _cellKey[i], i);
        _table = t;
    }

    static void Insert(int[] table, long key, int idx)
    {
        int mask = table.Length - 1;
        int i = Hash(key) & mask;
        while (table[i] != 0) i = (i + 1) & mask;
        table[i] = idx + 1;
    }

    int AllocEntry()
    {
        if (_eFree >= 0)
        {
            int e = _eFree;
            _eFree = _eNext[e];
            return e;
        }
        if (_eUsed == _eCol.Length)
        {
            int n = _eCol.Length * 2;
            Array.Resize(ref _eCol, n);
            Array.Resize(ref _eNext, n);
            Array.Resize(ref _ePrev, n);
            Array.Resize(ref _eCell, n);
            Array.Resize(ref _eOwnerNext, n);
        }
        return _eUsed++;
    }
}
