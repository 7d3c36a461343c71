namespace Shiftbot.Game.Kits.Minimap;

/// <summary>What a piece of the city is, for the minimap's colours (drawn in this order, later on top).</summary>
public enum MapFeature
{
    Ground,
    Water,
    Park,
    Sidewalk,
    Road,
    Building,
    Landmark,
}

/// <summary>
/// One axis-aligned piece of the city on the ground plane: its corner with the smallest x and z, its size
/// along x (<paramref name="width"/>) and along z (<paramref name="depth"/>), all in world metres.
/// </summary>
public readonly record struct MapRect(float x, float z, float width, float depth, MapFeature kind)
{
    public float xMax => x + width;
    public float zMax => z + depth;

    /// <summary>A rect from its centre and full size.</summary>
    public static MapRect Centered(float centerX, float centerZ, float width, float depth, MapFeature kind)
        => new(centerX - width * 0.5f, centerZ - depth * 0.5f, width, depth, kind);
}
