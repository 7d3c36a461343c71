namespace Shiftbot.Game.Kits;

/// <summary>
/// The player's live form (robot, ground bike or flying car) for enemies and traffic: the first active
/// object tagged "Player". A search walks the whole scene, so the answer is kept and looked for again
/// only when the kept one is gone or hidden, and then at most every quarter second.
/// </summary>
[ResetOnAppStart]
public static class PlayerLocator
{
    public const string PlayerTag = "Player";
    const float RetryInterval = 0.25f;

    static Transform? _cached;
    static float _nextSearch = float.NegativeInfinity;

    internal static void ResetStatics()
    {
        _cached = null;
        _nextSearch = float.NegativeInfinity;
    }

    /// <summary>Drops the kept answer (after a form change), so the next call searches at once.</summary>
    public static void Invalidate()
    {
        _cached = null;
        _nextSearch = float.NegativeInfinity;
    }

    /// <summary>The player's transform, or null when no player is shown.</summary>
    public static Transform? Current
    {
        get
        {
            var c = _cached;
            if (c != null && c.gameObject.activeInHierarchy && c.CompareTag(PlayerTag)) return c;
            _cached = null;
            float now = Time.unscaledTime;
            if (now < _nextSearch) return null;
            _nextSearch = now + RetryInterval;
            var go = GameObject.FindWithTag(PlayerTag);
            _cached = go != null ? go.transform : null;
            return _cached;
        }
    }
}
