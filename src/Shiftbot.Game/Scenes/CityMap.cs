/*
 * Flattens a city layout into a list of coloured-by-kind rectangles for a flat map. The list runs
 * from the ground up to the buildings, so a reader that paints it in order puts roads over parks
 * and buildings over roads.
 */
namespace Shiftbot.Game.Scenes;

/// <summary>The city as the minimap draws it: water, parks, sidewalks, roads and buildings from the layout.</summary>
public static class CityMap
{
    public static List<MapRect> Of(CityLayout layout)
    {
        var rects = new List<MapRect>(512);
        var b = layout.bounds;
        // Added directly rather than through Add, so the ground entry comes first whatever its
        // size.
        rects.Add(new MapRect(b.minX, b.minZ, b.width, b.depth, MapFeature.Ground));
        Add(rects, layout.water, MapFeature.Water);
        foreach (var p in layout.parks) Add(rects, p, MapFeature.Park);
        foreach (var s in layout.sidewalks) Add(rects, s, MapFeature.Sidewalk);
        foreach (var r in layout.roads) Add(rects, r.rect, MapFeature.Road);
        foreach (var j in layout.junctions) Add(rects, j.rect, MapFeature.Road);
        foreach (var bld in layout.buildings) Add(rects, bld.rect, IsLandmark(bld.kind) ? MapFeature.Landmark : MapFeature.Building);
        return rects;
    }

    static bool IsLandmark(BuildingKind kind) => kind is BuildingKind.Hospital or BuildingKind.PoliceStation or BuildingKind.Bank
        or BuildingKind.PetrolShop or BuildingKind.FireTower;

    static void Add(List<MapRect> into, RectXZ r, MapFeature kind)
    {
        // Skips rectangles with no area, such as a layout without water whose rectangle has zero
        // width.
        if (r.width <= 0f || r.depth <= 0f) return;
        into.Add(new MapRect(r.minX, r.minZ, r.width, r.depth, kind));
    }
}
