namespace Shiftbot.Game.Kits.Minimap;

public enum MarkerKind
{
    /// <summary>Where a person waits to be picked up (green).</summary>
    PickUp,
    /// <summary>Where a person is taken (blue).</summary>
    Drop,
    /// <summary>An enemy (red).</summary>
    Enemy,
    /// <summary>Any other goal (yellow).</summary>
    Objective,
}

/// <summary>
/// Puts a dot on every minimap while its object is shown: hiding the object (or disabling this component)
/// takes the dot away. Place it on a mission's map point, on each enemy, on a goal.
/// </summary>
[ResetOnAppStart]
public sealed class MiniMapMarker : Behaviour
{
    internal static readonly List<MiniMapMarker> Active = new(64);

    public MarkerKind kind = MarkerKind.Objective;

    /// <summary>Use <see cref="color"/> instead of the kind's colour.</summary>
    public bool customColor;
    public Color color = Color.White;

    internal static void ResetStatics() => Active.Clear();

    /// <summary>Markers shown now, in the order they appeared.</summary>
    public static int ActiveCount => Active.Count;

    protected override void OnEnable()
    {
        if (!Active.Contains(this)) Active.Add(this);
    }

    protected override void OnDisable() => Active.Remove(this);

    public Color DisplayColor => customColor ? color : ColorOf(kind);

    public static Color ColorOf(MarkerKind kind) => kind switch
    {
        MarkerKind.PickUp => new Color(0.2f, 0.95f, 0.35f),
        MarkerKind.Drop => new Color(0.25f, 0.6f, 1f),
        MarkerKind.Enemy => new Color(1f, 0.2f, 0.15f),
        _ => new Color(1f, 0.85f, 0.1f),
    };
}
