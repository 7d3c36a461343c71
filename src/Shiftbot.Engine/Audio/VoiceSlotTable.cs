namespace Shiftbot.Engine.Audio;

/// <summary>
/// The slots of an audio backend's voices and the handles that name them. A handle carries its slot's
/// generation, so a handle kept past its voice's end never reaches the next voice in that slot.
/// The backend keeps its own per-voice data in an array at least <see cref="Capacity"/> long.
/// </summary>
public sealed class VoiceSlotTable
{
    const int SlotBits = 16;
    const int SlotMask = (1 << SlotBits) - 1;
    const int MaxGeneration = short.MaxValue;

    int[] _generation;
    bool[] _live;
    int[] _free;
    int _freeCount;
    int _used;

    public VoiceSlotTable(int initialCapacity = 16)
    {
        int n = Math.Max(1, initialCapacity);
        _generation = new int[n];
        _live = new bool[n];
        _free = new int[n];
    }

    /// <summary>Slots below this have been handed out at least once.</summary>
    public int Used => _used;

    /// <summary>The backend's per-voice array must be at least this long.</summary>
    public int Capacity => _live.Length;

    public bool IsLive(int slot) => _live[slot];

    /// <summary>The live slot a handle names, or -1 for a stale or foreign handle.</summary>
    public int Find(VoiceHandle voice)
    {
        int s = (voice.Id & SlotMask) - 1;
        if (s < 0 || s >= _used) return -1;
        return _live[s] && _generation[s] == voice.Id >> SlotBits ? s : -1;
    }

    /// <summary>A free slot, now live under a new generation.</summary>
    public int Allocate()
    {
        int s;
        if (_freeCount > 0) s = _free[--_freeCount];
        else
        {
            if (_used == SlotMask) throw new InvalidOperationException("too many live voices");
            if (_used == _live.Length)
            {
                int n = _live.Length * 2;
                Array.Resize(ref _generation, n);
                Array.Resize(ref _live, n);
                Array.Resize(ref _free, n);
            }
            s = _used++;
        }
        // A new generation per use makes handles to the slot's earlier voices stale.
        _generation[s] = _generation[s] >= MaxGeneration ? 1 : _generation[s] + 1;
        _live[s] = true;
        return s;
    }

    public VoiceHandle HandleOf(int slot) => new((_generation[slot] << SlotBits) | (slot + 1));

    /// <summary>Returns the slot to the free list; false when it was not live.</summary>
    public bool Free(int slot)
    {
        if (!_live[slot]) return false;
        _live[slot] = false;
        _free[_freeCount++] = slot;
        return true;
    }
}
