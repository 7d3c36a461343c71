/*
 * Turns a CityLayout into scene nodes: the layout supplies positions, rectangles and heights, and
 * the code here supplies shapes, colours and materials. Build creates City > Environment > Roads
 * and Buildings, lets one builder per theme add children under the node it is given, then marks
 * Environment static and returns the handles in CityRefs. The builders read the layout rather than
 * each other's nodes, so the static marking, which needs the finished tree, is the step whose
 * place matters. Landmark details are a second pass that finds its buildings and places by name.
 * Textures and tint tables are static fields shared by the builders, and Building, Water and Road
 * lend the same look to other scenes.
 */
namespace Shiftbot.Game.Scenes;

/// <summary>What the city builder made.</summary>
public sealed class CityRefs
{
    /// <summary>
    /// Top node of the city. Environment is its single direct child when Build returns, so anything
    /// a scene adds straight under Root stays outside what hiding Environment affects.
    /// </summary>
    public required GameObject Root { get; init; }
    /// <summary>
    /// The layout the nodes were built from, kept so that callers look up places and blocks in the
    /// same data that positioned the shapes.
    /// </summary>
    public required CityLayout Layout { get; init; }
    /// <summary>Buildings, props and ground: what a scripted scene may hide as the "live environment".</summary>
    public required GameObject Environment { get; init; }
    /// <summary>
    /// A child of Environment holding road planes, zebra crossings and junction plates. Hiding
    /// Environment therefore hides it too.
    /// </summary>
    public required GameObject Roads { get; init; }
    /// <summary>
    /// Also a child of Environment, with one node per entry of layout.buildings. Extra parts such
    /// as the hospital's crosses or the bank's columns are not in here: they hang under the
    /// separate Landmarks node.
    /// </summary>
    public required GameObject Buildings { get; init; }
    /// <summary>Where the police cars of the station's yard stand (for scripts that move them).</summary>
    public required IReadOnlyList<GameObject> PoliceCars { get; init; }
}

/// <summary>
/// Builds the city of <see cref="CityLayout"/>: ground, roads with lane markings and zebra crossings,
/// sidewalks, building blocks of every quarter, parks with trees and a pond, the hospital, the police
/// station, the bank, the petrol station, the arena, the harbour with its quay and cranes, street lights
/// and the walls round the edge. Everything solid carries a box collider and the "Envirenment" tag
/// (walls that bullets mark); building tops are flat colliders a flying robot can land on. Many things
/// share one shape and one material so the host draws them in few batches.
/// </summary>
public static class CityFactory
{
    // ---- textures (descriptions; equal ones are one texture) ----
    static readonly RuntimeTexture RoadTex = RuntimeTexture.Road(new Color(0.2f, 0.2f, 0.22f), new Color(0.95f, 0.95f, 0.88f), lanes: 4, dashedCentre: false);
    /// <summary>
    /// Uses the same asphalt colour and lane count as RoadTex, so a crossing laid over a road shows
    /// its stripes without a visible patch around them. Change both together.
    /// </summary>
    static readonly RuntimeTexture ZebraTex = RuntimeTexture.Road(new Color(0.2f, 0.2f, 0.22f), new Color(0.96f, 0.96f, 0.94f), lanes: 4, zebra: true);
    static readonly RuntimeTexture AsphaltTex = RuntimeTexture.Noise(6f, new Color(0.19f, 0.19f, 0.21f), new Color(0.25f, 0.25f, 0.27f), size: 64, seed: 5);
    static readonly RuntimeTexture PavingTex = RuntimeTexture.Checker(new Color(0.64f, 0.63f, 0.6f), new Color(0.59f, 0.58f, 0.56f), cells: 4, size: 64);
    static readonly RuntimeTexture GrassTex = RuntimeTexture.Grass(new Color(0.2f, 0.42f, 0.15f), new Color(0.36f, 0.6f, 0.22f), size: 64, seed: 3);
    static readonly RuntimeTexture YardTex = RuntimeTexture.Noise(5f, new Color(0.42f, 0.41f, 0.38f), new Color(0.52f, 0.5f, 0.46f), size: 64, seed: 9);
    /// <summary>
    /// Shared by the river, the park pond and, through Water, other scenes. A change of colour or
    /// waves here shows in all of them.
    /// </summary>
    static readonly RuntimeTexture WaterTex = RuntimeTexture.Water(new Color(0.05f, 0.22f, 0.42f), new Color(0.28f, 0.55f, 0.72f), waves: 3, size: 64, seed: 4);
    static readonly RuntimeTexture SandTex = RuntimeTexture.Noise(8f, new Color(0.78f, 0.66f, 0.46f), new Color(0.86f, 0.76f, 0.56f), size: 64, seed: 12);

    // Facades: light walls so a tint colours them; dark panes stay dark.
    static readonly RuntimeTexture OfficeTex = RuntimeTexture.Windows(new Color(0.92f, 0.92f, 0.92f), new Color(0.14f, 0.2f, 0.3f), new Color(1f, 0.9f, 0.6f), columns: 4, rows: 6, litFraction: 0.2f, seed: 2, size: 64);
    /// <summary>
    /// The row count belongs with the tile height passed to Facade: 8 rows over 26.4 m make storeys
    /// of 3.3 m. OfficeTex (6 rows, 19.8 m) and ApartmentTex (4 rows, 13.2 m) come to the same 3.3
    /// m, so changing rows here means changing that height at the call as well.
    /// </summary>
    static readonly RuntimeTexture TowerTex = RuntimeTexture.Windows(new Color(0.8f, 0.84f, 0.9f), new Color(0.18f, 0.32f, 0.48f), new Color(0.95f, 0.95f, 0.8f), columns: 4, rows: 8, litFraction: 0.15f, seed: 6, size: 64);
    static readonly RuntimeTexture ApartmentTex = RuntimeTexture.Windows(new Color(0.95f, 0.93f, 0.88f), new Color(0.2f, 0.22f, 0.28f), new Color(1f, 0.85f, 0.55f), columns: 3, rows: 4, litFraction: 0.25f, seed: 8, size: 64);
    static readonly RuntimeTexture HouseTex = RuntimeTexture.Windows(new Color(0.96f, 0.94f, 0.9f), new Color(0.22f, 0.26f, 0.32f), new Color(1f, 0.86f, 0.55f), columns: 2, rows: 2, litFraction: 0.3f, seed: 11, size: 64);
    static readonly RuntimeTexture ShopTex = RuntimeTexture.Windows(new Color(0.95f, 0.95f, 0.95f), new Color(0.25f, 0.3f, 0.36f), new Color(1f, 0.92f, 0.7f), columns: 3, rows: 2, litFraction: 0.5f, seed: 13, size: 64);
    /// <summary>
    /// Stripes instead of windows, in two close greys, so the tint multiplied over it still reads
    /// as one wall colour with ribs.
    /// </summary>
    static readonly RuntimeTexture WarehouseTex = RuntimeTexture.Stripes(new Color(0.9f, 0.9f, 0.9f), new Color(0.78f, 0.78f, 0.78f), stripes: 8, vertical: true, size: 64);
    static readonly RuntimeTexture CivicTex = RuntimeTexture.Windows(new Color(0.97f, 0.97f, 0.97f), new Color(0.25f, 0.45f, 0.62f), new Color(0.85f, 0.95f, 1f), columns: 4, rows: 4, litFraction: 0.1f, seed: 17, size: 64);

    // Tints by building kind, picked by style.
    static readonly uint[] DowntownTints = { 0x9FB4C8, 0xC8CCD2, 0x7F93A8, 0xB9AE9C, 0x8EA6A0, 0xD2C7B4, 0xA6A8B8, 0x6F8094 };
    /// <summary>
    /// This table and its neighbours must hold eight entries each, because they are indexed with
    /// style &amp; 7. A shorter one would throw for some styles, and entries past the eighth would
    /// go unused.
    /// </summary>
    static readonly uint[] ResidentialTints = { 0xE6C9A0, 0xD99B82, 0xC9D6A3, 0xE8DFC8, 0xB7C7D9, 0xE3B873, 0xD4A6B9, 0xF0E2C0 };
    static readonly uint[] RoofTints = { 0xA0442E, 0x7A3B2A, 0x5E5E66, 0x8C5A3C, 0xB5552F, 0x4F5963, 0x934034, 0x6B4A3A };
    static readonly uint[] HarborTints = { 0x8E9AA3, 0xA58E72, 0x7B8F84, 0x9C8B8B, 0x88939E, 0xA9A18A, 0x7E8791, 0x96A3A0 };
    static readonly uint[] IndustrialTints = { 0xB0A58F, 0x9DA3A8, 0xA78F7A, 0x8D9B91, 0xB3B0A2, 0x938A80, 0xA2A9B0, 0x8C8F7E };
    static readonly uint[] ShopTints = { 0xF2D7B6, 0xE7B9A0, 0xD7E3C0, 0xF3E7D0, 0xCFE0EC, 0xF0CF8A, 0xE9C6D6, 0xDAD2C5 };
    /// <summary>
    /// Also colours shop awnings and the roofs of market stalls, not just containers.
    /// </summary>
    static readonly uint[] ContainerTints = { 0xC0392B, 0x2E86C1, 0x27AE60, 0xD68910, 0x7D3C98, 0x117A65, 0xCB4335, 0x2874A6 };

    /// <summary>
    /// Thickness of sidewalk slabs, whose undersides rest at y = 0. Lots, kerbs and park paths add
    /// their own small offsets to it, so they rise along when it changes.
    /// </summary>
    const float SlabHeight = 0.12f;
    /// <summary>
    /// Flat surfaces are stacked in small steps, since planes at equal height would flicker: ground
    /// 0, road 0.02, zebra 0.03, slab top 0.12, lot 0.13, park path 0.15.
    /// </summary>
    const float RoadY = 0.02f;

    /// <summary>
    /// Shortcut for the shared layout, so code that reads CityLayout.Shared elsewhere agrees with
    /// the shapes built here.
    /// </summary>
    public static CityRefs Build(Transform? parent = null) => Build(CityLayout.Shared, parent);

    /// <summary>
    /// The layout must not be null, while a null parent is accepted and handed to World.Node. The
    /// checks come before any node is made, so a null layout leaves nothing half built.
    /// </summary>
    public static CityRefs Build(CityLayout layout, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(layout);
        var root = World.Node(parent, "City");
        var env = World.Node(root.transform, "Environment");
        var roads = World.Node(env.transform, "Roads");
        var buildings = World.Node(env.transform, "Buildings");

        // Reaches beyond the returned nodes: it applies the sky, fog and ambient light of the
        // scene as a whole. A caller that wants another look has to set it after Build.
        SetLook();
        BuildGround(layout, env.transform);
        BuildRoads(layout, roads.transform);
        BuildBlocks(layout, env.transform);
        BuildBuildings(layout, buildings.transform);
        // The cars are kept from this step because they are needed twice: for the static marking
        // below and for the handles given to scripts.
        var policeCars = BuildLandmarks(layout, env.transform);
        BuildTrees(layout, env.transform);
        BuildStreetLights(layout, env.transform);
        BuildWaterAndWalls(layout, env.transform);
        // Buildings, roads and props never move: drawn merged, a few meshes per stretch of the city.
        World.MarkStatic(env, policeCars);

        return new CityRefs { Root = root, Layout = layout, Environment = env, Roads = roads, Buildings = buildings, PoliceCars = policeCars };
    }

    /// <summary>Sky, fog and ambient light of a clear afternoon; the sun itself is the scene builder's.</summary>
    public static void SetLook() => SceneLook.CityAfternoon.Apply();

    /// <summary>The sun of the city: high in the south-west, so facades facing the streets are lit unevenly and read as 3D.</summary>
    public static Light Sun(Transform? parent = null)
    {
        // Build does not call this, so a scene that uses the city has to create the light itself.
        // It returns the component, which lets the caller adjust colour or intensity.
        var go = World.Node(parent, "Sun");
        go.transform.rotation = VectorMath.Euler(-52f, 35f, 0f);
        var light = go.AddComponent<Light>();
        light.color = new Color(1f, 0.96f, 0.88f);
        light.intensity = 1.05f;
        return light;
    }

    // ------------------------------------------------------------------ ground and roads

    static void BuildGround(CityLayout layout, Transform parent)
    {
        // Centred 60 m to the east, the plane covers x from -390 to 510 and z from -450 to 450.
        // With 120 repeats over 900 m, one grass tile is 7.5 m wide; scale both numbers together
        // to keep the grain.
        var ground = World.Shape(parent, "Ground", PrimitiveMesh.Plane, at: new Vector3(60f, 0f, 0f), size: new Vector3(900f, 1f, 900f), paint: World.Textured(GrassTex, new Vector2(120f, 120f)));
        ground.gameObject.tag = World.EnvironmentTag;

        // the sidewalk ring outside the edge roads (north, east and south; the promenade is the west side)
        float e = CityLayout.EdgeRoad + CityLayout.RoadWidth * 0.5f;
        // Width of the walk in metres. It also lengthens the north and south slabs and the
        // promenade below, so that the strips meet at the corners.
        const float w = 4f;
        // Two materials for one texture, because the repeats must follow the long side: 60 along z
        // for the east strip, 60 along x for the north and south ones.
        var paving = World.Textured(PavingTex, new Vector2(1f, 60f));
        var pavingX = World.Textured(PavingTex, new Vector2(60f, 1f));
        // Negative z is north and positive x is east throughout. The north and south slabs are 2 *
        // w longer than the road square and so fill the corners; the east slab stops at 2 * e and
        // does not overlap them.
        World.Shape(parent, "OuterWalkN", PrimitiveMesh.Cube, at: new Vector3(0f, SlabHeight * 0.5f, -e - w * 0.5f), size: new Vector3(2f * e + 2f * w, SlabHeight, w), paint: pavingX);
        World.Shape(parent, "OuterWalkS", PrimitiveMesh.Cube, at: new Vector3(0f, SlabHeight * 0.5f, e + w * 0.5f), size: new Vector3(2f * e + 2f * w, SlabHeight, w), paint: pavingX);
        World.Shape(parent, "OuterWalkE", PrimitiveMesh.Cube, at: new Vector3(e + w * 0.5f, SlabHeight * 0.5f, 0f), size: new Vector3(w, SlabHeight, 2f * e), paint: paving);
        // The promenade is recognised by position alone: it must be the last entry of
        // layout.sidewalks. Appending another sidewalk to the layout would build that one here,
        // and an empty list throws.
        var prom = layout.sidewalks[^1];
        World.Shape(parent, "Promenade", PrimitiveMesh.Cube, at: prom.center + new Vector3(0f, SlabHeight * 0.5f, 0f), size: new Vector3(prom.width, SlabHeight, prom.depth + 2f * w), paint: World.Textured(PavingTex, new Vector2(2f, 96f)));
    }

    static void BuildRoads(CityLayout layout, Transform parent)
    {
        // One repeat across and six along, whatever the length of the segment. Sharing one
        // material keeps batches few, at the price that markings stretch with a longer segment.
        var roadMat = World.Textured(RoadTex, new Vector2(1f, 6f));
        var zebraMat = World.Textured(ZebraTex, Vector2.One);
        var junctionMat = World.Textured(AsphaltTex, new Vector2(2f, 2f));
        foreach (var s in layout.roads)
        {
            // the plane's v runs along its local z: z-roads as they are, x-roads turned a quarter
            float yaw = s.axis == RoadAxis.X ? 90f : 0f;
            // The plane is always RoadWidth by len in its own axes. For an x-road 50 m long,
            // rect.width gives len = 50, and the quarter turn then lays those 50 m along x.
            var len = s.axis == RoadAxis.X ? s.rect.width : s.rect.depth;
            var r = World.Shape(parent, "Road_" + s.index, PrimitiveMesh.Plane, at: s.rect.center + new Vector3(0f, RoadY, 0f), size: new Vector3(CityLayout.RoadWidth, 1f, len), paint: roadMat, euler: new Vector3(0f, yaw, 0f));
            r.gameObject.tag = World.EnvironmentTag;
        }
        foreach (var c in layout.crosswalks)
        {
            // The shape of the rectangle tells the direction, as crossings carry no axis here. One
            // 4 wide and 12 deep gives true, so its plane is RoadWidth by 4, turned 90 degrees; a
            // square one counts as lying on a z-road.
            bool alongX = c.width < c.depth; // a crossing on an x-road is narrow in x
            // Lifted 0.01 above the road plane it covers; at equal height the two would flicker.
            World.Shape(parent, "Zebra", PrimitiveMesh.Plane, at: c.center + new Vector3(0f, RoadY + 0.01f, 0f), size: new Vector3(CityLayout.RoadWidth, 1f, alongX ? c.width : c.depth), paint: zebraMat, euler: new Vector3(0f, alongX ? 90f : 0f, 0f));
        }
        foreach (var j in layout.junctions)
            World.Shape(parent, "Junction_" + j.gridX + "_" + j.gridZ, PrimitiveMesh.Plane, at: j.position + new Vector3(0f, RoadY, 0f), size: new Vector3(CityLayout.RoadWidth, 1f, CityLayout.RoadWidth), paint: junctionMat);
    }

    static void BuildBlocks(CityLayout layout, Transform parent)
    {
        // The materials are made once before the loop, so that all blocks share them and can be
        // drawn in common batches. Creating them per block would undo that.
        var slabMat = World.Textured(PavingTex, new Vector2(16f, 16f));
        var grass = World.Textured(GrassTex, new Vector2(6f, 6f));
        var yard = World.Textured(YardTex, new Vector2(4f, 4f));
        var plaza = World.Textured(PavingTex, new Vector2(14f, 14f), 0xE8E2D8);
        var sand = World.Textured(SandTex, new Vector2(4f, 4f));
        var kerb = World.Paint(0x8E8E88);
        var blocks = World.Node(parent, "Blocks");
        foreach (var b in layout.blocks)
        {
            // The node sits at the block's centre, so everything added below uses offsets from
            // that centre instead of city coordinates.
            var go = World.Node(blocks.transform, b.name, at: b.rect.center);
            World.AddShape(go, PrimitiveMesh.Cube, size: new Vector3(b.rect.width, SlabHeight, b.rect.depth), paint: slabMat, center: new Vector3(0f, SlabHeight * 0.5f, 0f));
            go.tag = World.EnvironmentTag;
            // Null means the lot keeps the paving of the slab. Districts not listed, Downtown for
            // instance, end there and get no Lot plane.
            var lotMat = b.district switch
            {
                District.Park or District.Residential => grass,
                District.Harbor or District.Industrial => yard,
                District.Arena => sand,
                _ => (Material?)null,
            };
            // Block (3, 3) becomes the plaza whatever its district says. It must come after the
            // switch, or the district's choice would replace it.
            if (b.gridX == 3 && b.gridZ == 3) lotMat = plaza;
            if (lotMat != null)
                World.Shape(go.transform, "Lot", PrimitiveMesh.Plane, at: new Vector3(0f, SlabHeight + 0.01f, 0f), size: new Vector3(b.lot.width, 1f, b.lot.depth), paint: lotMat);
            if (b.district == District.Park) BuildParkFurniture(b, go.transform);
            // kerb stones along the four edges, so the sidewalk reads against the road
            float kw = 0.3f, kh = SlabHeight + 0.06f;
            // Pulls each kerb in by half its own width so its outer face is flush with the slab.
            // For a block 60 m wide, hw = 30 - 0.15 = 29.85 and the outer face lies at exactly 30,
            // not on the road.
            float hw = b.rect.width * 0.5f - kw * 0.5f, hd = b.rect.depth * 0.5f - kw * 0.5f;
            World.Shape(go.transform, "KerbN", PrimitiveMesh.Cube, at: new Vector3(0f, kh * 0.5f, -hd), size: new Vector3(b.rect.width, kh, kw), paint: kerb);
            World.Shape(go.transform, "KerbS", PrimitiveMesh.Cube, at: new Vector3(0f, kh * 0.5f, hd), size: new Vector3(b.rect.width, kh, kw), paint: kerb);
            World.Shape(go.transform, "KerbW", PrimitiveMesh.Cube, at: new Vector3(-hw, kh * 0.5f, 0f), size: new Vector3(kw, kh, b.rect.depth), paint: kerb);
            World.Shape(go.transform, "KerbE", PrimitiveMesh.Cube, at: new Vector3(hw, kh * 0.5f, 0f), size: new Vector3(kw, kh, b.rect.depth), paint: kerb);
        }
    }

    /// <summary>
    /// Positions are local to the block's node, so the pond lies at the block's centre. Called for
    /// Park blocks only, after their grass has been laid.
    /// </summary>
    static void BuildParkFurniture(Block b, Transform blockNode)
    {
        var path = World.Paint(0xCBB994);
        // 0.02 above the grass, which lies at SlabHeight + 0.01. The two paths cross at this same
        // height, which does not show because they share one plain paint.
        float y = SlabHeight + 0.03f;
        World.Shape(blockNode, "PathX", PrimitiveMesh.Plane, at: new Vector3(0f, y, 0f), size: new Vector3(b.lot.width, 1f, 4f), paint: path);
        World.Shape(blockNode, "PathZ", PrimitiveMesh.Plane, at: new Vector3(0f, y, 0f), size: new Vector3(4f, 1f, b.lot.depth), paint: path);
        World.Shape(blockNode, "PondRim", PrimitiveMesh.Cylinder, at: new Vector3(0f, 0.25f, 0f), size: new Vector3(21f, 0.5f, 21f), paint: World.Paint(0x9A978F));
        // The water is 2 m narrower than the rim and its top lies at 0.55 against the rim's 0.5.
        // That leaves a stone ring 1 m wide visible; with a lower top the water would vanish
        // inside the rim.
        World.Shape(blockNode, "Pond", PrimitiveMesh.Cylinder, at: new Vector3(0f, 0.3f, 0f), size: new Vector3(19f, 0.5f, 19f), paint: World.Textured(WaterTex, new Vector2(3f, 3f)));
        World.Shape(blockNode, "Fountain", PrimitiveMesh.Cylinder, at: new Vector3(0f, 1f, 0f), size: new Vector3(1.6f, 2f, 1.6f), paint: World.Paint(0xB8B4AA));
        var bench = World.Paint(0x7A5230);
        // Benches stand at 45, 135, 225 and 315 degrees, between the two paths. The radius of 13.5
        // m keeps them 3 m clear of the rim, whose radius is 10.5 m.
        for (int i = 0; i < 4; i++)
        {
            float a = i * MathF.PI * 0.5f + MathF.PI * 0.25f;
            var p = new Vector3(MathF.Cos(a) * 13.5f, 0.45f, MathF.Sin(a) * 13.5f);
            World.Shape(blockNode, "Bench", PrimitiveMesh.Cube, at: p, size: new Vector3(2.2f, 0.5f, 0.7f), paint: bench, euler: new Vector3(0f, -a * Mathf.Rad2Deg + 90f, 0f));
        }
    }

    // ------------------------------------------------------------------ buildings

    static void BuildBuildings(CityLayout layout, Transform parent)
    {
        foreach (var b in layout.buildings) BuildBuilding(b, parent);
    }

    /// <summary>One building in the city's look, standing on the ground at <paramref name="rect"/> (other scenes' skylines).</summary>
    internal static GameObject Building(BuildingKind kind, District district, int style, RectXZ rect, float height, Transform parent)
    {
        // Stands in for a layout entry so that BuildBuilding needs no second version. The name is
        // just the kind, so several buildings of one kind under a parent share a name and are told
        // apart by the returned object.
        var b = new BuildingInfo { name = kind.ToString(), kind = kind, district = district, style = style, rect = rect, height = height };
        BuildBuilding(b, parent);
        // BuildBuilding adds exactly one node directly under the parent and hangs all other parts
        // below it, so the last child is the new building. If it ever added a second direct child,
        // this would return the wrong object.
        return parent.GetChild(parent.childCount - 1)!.gameObject;
    }

    /// <summary>The city's water, for other scenes' seas and canals.</summary>
    internal static Material Water(Vector2 tiling) => World.Textured(WaterTex, tiling);

    /// <summary>The city's asphalt and lane markings.</summary>
    internal static Material Road(Vector2 tiling) => World.Textured(RoadTex, tiling);

    /// <summary>
    /// Makes a node at the centre of the footprint, gives it one collider, then draws by kind. The
    /// main volume goes on the node itself through AddShape; extra parts become children, with
    /// positions measured from ground level at the centre.
    /// </summary>
    static void BuildBuilding(BuildingInfo b, Transform parent)
    {
        var go = World.Node(parent, b.name, at: b.rect.center);
        go.tag = World.EnvironmentTag;
        float w = b.rect.width, d = b.rect.depth, h = b.height, top = b.roofHeight;
        // One box from the ground up to roofHeight, which need not equal the drawn wall height h.
        // This, not the visible roof, is the surface to land on, so a change in drawn roof
        // thickness must be matched in BuildingInfo.
        World.BoxCollider(go, center: new Vector3(0f, top * 0.5f, 0f), size: new Vector3(w, top, d));
        // Keeps the low three bits, so any style maps to 0..7: 11 becomes 3 and -1 becomes 7. It
        // is the index into the tint tables and, by its lowest bit, picks roof extras.
        int s = b.style & 7;
        switch (b.kind)
        {
            case BuildingKind.House:
            {
                World.AddShape(go, PrimitiveMesh.Cube, size: new Vector3(w, h, d), paint: Facade(HouseTex, w, d, h, 5f, 6.6f, ResidentialTints[s]), center: new Vector3(0f, h * 0.5f, 0f));
                // a gable: a box turned 45° about the ridge, its lower half inside the walls
                bool ridgeX = w >= d;
                // The ridge follows the longer side, and a square plan counts as running along x.
                // The extra 0.6 lets the roof stick out 0.3 m beyond each gable end.
                float span = ridgeX ? d : w, length = (ridgeX ? w : d) + 0.6f;
                // A square turned 45 degrees is side * √2 wide, so span * 0.5 * √2 makes it just
                // as wide as the house at wall height. For a span of 8 m the side is 5.66 + 0.3 =
                // 5.96, so the eaves overhang about 0.2 m and the ridge stands about 4.2 m above
                // the walls.
                float side = span * 0.5f * MathF.Sqrt(2f) + 0.3f;
                var size = ridgeX ? new Vector3(length, side, side) : new Vector3(side, side, length);
                // Must turn about the same axis that carries length in size, x or z. Turning about
                // the other would tip the ridge up on end.
                var euler = ridgeX ? new Vector3(45f, 0f, 0f) : new Vector3(0f, 0f, 45f);
                World.Shape(go.transform, "Roof", PrimitiveMesh.Cube, at: new Vector3(0f, h, 0f), size: size, paint: World.Paint(RoofTints[s]), euler: euler);
                break;
            }
            case BuildingKind.Warehouse:
            {
                // Harbour warehouses have their own palette; those of any other district take the
                // industrial one.
                uint tint = b.district == District.Harbor ? HarborTints[s] : IndustrialTints[s];
                // Passing h as the tile height gives one repeat upward, so each stripe runs
                // unbroken from ground to roof.
                World.AddShape(go, PrimitiveMesh.Cube, size: new Vector3(w, h, d), paint: Facade(WarehouseTex, w, d, h, 6f, h, tint), center: new Vector3(0f, h * 0.5f, 0f));
                // The slab starts at wall height h and is RoofSlab thick, with 0.25 m of overhang
                // on each side. It also hides the wall texture, which the cube would otherwise
                // show on its top face.
                FlatRoof(go, w, d, h, 0x5C5F63);
                // Chimneys go to industrial warehouses with an even style. Harbour ones and the
                // odd styles get the roof vent instead.
                if (b.district == District.Industrial && (s & 1) == 0)
                    World.Shape(go.transform, "Chimney", PrimitiveMesh.Cylinder, at: new Vector3(w * 0.3f, h + 5f, d * 0.25f), size: new Vector3(1.6f, 10f, 1.6f), paint: World.Paint(0x8B4A3A));
                else
                    World.Shape(go.transform, "Vent", PrimitiveMesh.Cube, at: new Vector3(-w * 0.25f, h + 1.2f, 0f), size: new Vector3(3f, 1.6f, 2.4f), paint: World.Paint(0x9097A0));
                break;
            }
            case BuildingKind.Shop:
            {
                World.AddShape(go, PrimitiveMesh.Cube, size: new Vector3(w, h, d), paint: Facade(ShopTex, w, d, h, 7f, 6.6f, ShopTints[s]), center: new Vector3(0f, h * 0.5f, 0f));
                FlatRoof(go, w, d, h, 0x6A6A70);
                // The awning is fixed to the +z (south) face, whatever street the shop stands on.
                // Its centre lies 0.9 m out, half its depth of 1.8, so its back edge meets the
                // wall.
                World.Shape(go.transform, "Awning", PrimitiveMesh.Cube, at: new Vector3(0f, 3.2f, d * 0.5f + 0.9f), size: new Vector3(w * 0.8f, 0.25f, 1.8f), paint: World.Paint(ContainerTints[s]), euler: new Vector3(-12f, 0f, 0f));
                break;
            }
            case BuildingKind.Apartment:
                World.AddShape(go, PrimitiveMesh.Cube, size: new Vector3(w, h, d), paint: Facade(ApartmentTex, w, d, h, 7.5f, 13.2f, ResidentialTints[s]), center: new Vector3(0f, h * 0.5f, 0f));
                FlatRoof(go, w, d, h, RoofTints[s]);
                break;
            case BuildingKind.Tower:
                World.AddShape(go, PrimitiveMesh.Cube, size: new Vector3(w, h, d), paint: Facade(TowerTex, w, d, h, 9f, 26.4f, DowntownTints[s]), center: new Vector3(0f, h * 0.5f, 0f));
                FlatRoof(go, w, d, h, 0x4C5058);
                // Even styles carry a 12 m antenna, odd ones a 4 m crown. The crown's tint is
                // three places further on, so it never uses the wall's own entry: style 7 has
                // walls from entry 7 and a crown from (7 + 3) & 7 = 2.
                if ((s & 1) == 0)
                    World.Shape(go.transform, "Antenna", PrimitiveMesh.Cylinder, at: new Vector3(0f, h + 6f, 0f), size: new Vector3(0.4f, 12f, 0.4f), paint: World.Paint(0xB0B4BA));
                else
                    World.Shape(go.transform, "Crown", PrimitiveMesh.Cube, at: new Vector3(0f, h + 2f, 0f), size: new Vector3(w * 0.6f, 4f, d * 0.6f), paint: World.Paint(DowntownTints[(s + 3) & 7]));
                break;
            case BuildingKind.Stand:
                // Passes the raw style and not s, because for stands it names the side the back
                // faces instead of a tint. Here 8 would not count as 0.
                BuildStand(go, w, d, h, b.style);
                break;
            case BuildingKind.Crane:
                // Only the height is handed on: the drawn base is 3 by 3 m whatever the footprint,
                // while the collider above still follows the rectangle.
                BuildCrane(go, h);
                break;
            case BuildingKind.Container:
            {
                // Number of stacked containers, each 2.6 m high: h = 5.2 gives 2. A height under
                // half a container would round to 0, so at least one is drawn.
                int levels = Math.Max(1, (int)MathF.Round(h / 2.6f));
                // Each box is 2.55 m high in a slot of 2.6 m, which leaves a 5 cm seam between
                // levels. The tint moves on by 3 per level, so neighbours differ: style 6 gives
                // entries 6, 1, 4.
                for (int level = 0; level < levels; level++)
                    World.Shape(go.transform, "Container", PrimitiveMesh.Cube, at: new Vector3(0f, 1.3f + level * 2.6f, 0f), size: new Vector3(w, 2.55f, d), paint: World.Paint(ContainerTints[(s + level * 3) & 7]));
                break;
            }
            case BuildingKind.Tank:
                World.AddShape(go, PrimitiveMesh.Cylinder, size: new Vector3(w, h, d), paint: World.Paint(0xD5D8DC), center: new Vector3(0f, h * 0.5f, 0f));
                // A flattened ball centred on the rim, so its upper half forms the lid. For w = 10
                // it is 3 m high in all and rises 1.5 m above h.
                World.Shape(go.transform, "TankTop", PrimitiveMesh.Sphere, at: new Vector3(0f, h, 0f), size: new Vector3(w, w * 0.3f, d), paint: World.Paint(0xC4C8CC));
                // 0.1 m wider than the tank, so that it stands 5 cm out from the wall instead of
                // lying inside it.
                World.Shape(go.transform, "TankBand", PrimitiveMesh.Cylinder, at: new Vector3(0f, h * 0.7f, 0f), size: new Vector3(w + 0.1f, 0.6f, d + 0.1f), paint: World.Paint(0xC0392B));
                break;
            case BuildingKind.PumpIsland:
                World.AddShape(go, PrimitiveMesh.Cube, size: new Vector3(w, h, d), paint: World.Paint(0xC9C6BE), center: new Vector3(0f, h * 0.5f, 0f));
                break;
            case BuildingKind.Hospital or BuildingKind.PoliceStation or BuildingKind.Bank or BuildingKind.PetrolShop:
                // The look comes from the table, and a kind missing there throws
                // KeyNotFoundException. Adding a kind to this case means adding its entry too.
                // Crosses, columns and light bars are not made here but by the landmark builders.
                Civic(go, w, d, h, CivicLooks[b.kind]);
                break;
            case BuildingKind.FireTower:
                Civic(go, w, d, h, CivicLooks[b.kind]);
                // the stair house and a water tank keep the roof readable from the street
                World.Shape(go.transform, "StairHouse", PrimitiveMesh.Cube, at: new Vector3(w * 0.3f, h + 1.6f, -d * 0.3f), size: new Vector3(4f, 3.2f, 4f), paint: World.Paint(0x8E8A84));
                World.Shape(go.transform, "WaterTank", PrimitiveMesh.Cylinder, at: new Vector3(-w * 0.3f, h + 2f, d * 0.3f), size: new Vector3(3.4f, 4f, 3.4f), paint: World.Paint(0x7B5B43));
                break;
            // Kinds without a case of their own end up here as well, so a newly added kind is
            // drawn as an office instead of failing.
            default: // offices
            {
                // Outside Downtown, offices borrow the shop palette.
                uint tint = b.district == District.Downtown ? DowntownTints[s] : ShopTints[s];
                World.AddShape(go, PrimitiveMesh.Cube, size: new Vector3(w, h, d), paint: Facade(OfficeTex, w, d, h, 8f, 19.8f, tint), center: new Vector3(0f, h * 0.5f, 0f));
                FlatRoof(go, w, d, h, 0x5A5D63);
                break;
            }
        }
    }

    /// <summary>A facade material: the texture repeated once per <paramref name="tileW"/> × <paramref name="tileH"/> metres (at least once).</summary>
    static Material Facade(RuntimeTexture tex, float w, float d, float h, float tileW, float tileH, uint tint)
    {
        // One material covers all four walls, so the repeats come from the average of width and
        // depth. For w = 20, d = 14 and a tile of 8 m: 17 / 8 = 2.1, so 2 repeats. Whole numbers
        // keep a window from being cut at a corner.
        float across = MathF.Max(1f, MathF.Round((w + d) * 0.5f / tileW));
        // Rounding stretches or squeezes storeys to fit: 30 m over tiles of 19.8 m is 1.5, so 2
        // repeats. The floor of 1 keeps a low building from getting no repeat at all.
        float up = MathF.Max(1f, MathF.Round(h / tileH));
        return World.Textured(tex, new Vector2(across, up), tint);
    }

    /// <summary>How a civic building looks: its facade, a window's bay and storey in metres, the wall tint and the roof.</summary>
    readonly record struct CivicLook(RuntimeTexture Facade, float Bay, float Storey, uint Wall, uint Roof);

    /// <summary>
    /// Must stay below the texture fields. Static initialisers run from top to bottom, so if it
    /// came before them, the entries would capture null textures.
    /// </summary>
    static readonly Dictionary<BuildingKind, CivicLook> CivicLooks = new()
    {
        [BuildingKind.Hospital] = new(CivicTex, 8f, 13.2f, Wall: 0xF7F7F5, Roof: 0xDADDE0),
        [BuildingKind.PoliceStation] = new(CivicTex, 8f, 13.2f, Wall: 0x3D6FD6, Roof: 0x1F3F8A),
        [BuildingKind.Bank] = new(CivicTex, 8f, 13.2f, Wall: 0xE3CFA3, Roof: 0xB49A6A),
        [BuildingKind.PetrolShop] = new(ShopTex, 7f, 4.5f, Wall: 0xF4F1EA, Roof: 0xD63A2F),
        [BuildingKind.FireTower] = new(OfficeTex, 8f, 19.8f, Wall: 0xB8735A, Roof: 0x55504C),
    };

    /// <summary>A civic building: one block of facade under a flat roof.</summary>
    static void Civic(GameObject go, float w, float d, float h, CivicLook look)
    {
        // The last two numbers of the look are the size of one whole texture tile in metres, not
        // of a single window: 13.2 m covers the four rows of CivicTex.
        World.AddShape(go, PrimitiveMesh.Cube, size: new Vector3(w, h, d), paint: Facade(look.Facade, w, d, h, look.Bay, look.Storey, look.Wall),
            center: new Vector3(0f, h * 0.5f, 0f));
        FlatRoof(go, w, d, h, look.Roof);
    }

    /// <summary>A slab that covers the facade texture on the top face and gives the roofline an edge.</summary>
    static void FlatRoof(GameObject go, float w, float d, float h, uint rgb)
        => World.Shape(go.transform, "Roof", PrimitiveMesh.Cube, at: new Vector3(0f, h + BuildingInfo.RoofSlab * 0.5f, 0f), size: new Vector3(w + 0.5f, BuildingInfo.RoofSlab, d + 0.5f), paint: World.Paint(rgb));

    static void BuildStand(GameObject go, float w, float d, float h, int style)
    {
        var concrete = World.Paint(0xA7A9AD);
        // Style 0 has red seats; any other stand has blue ones.
        var seats = World.Paint(style == 0 ? 0xC0392Bu : 0x2E86C1u);
        // two tiers, the higher one at the back (style: 0 back to the south, 1 to the west, 2 to the east)
        World.AddShape(go, PrimitiveMesh.Cube, size: new Vector3(w, h * 0.6f, d), paint: seats, center: new Vector3(0f, h * 0.3f, 0f));
        // The upper tier takes the back half of the footprint and the top 40 percent of the
        // height. For h = 10 and d = 12 in style 0, the lower tier fills 0 to 6 m and the upper
        // one 6 to 10 m, with z from 0 to 6. Any style besides 0 and 1 is treated as 2.
        var back = style switch
        {
            0 => new Vector3(0f, h * 0.8f, d * 0.25f),
            1 => new Vector3(-w * 0.25f, h * 0.8f, 0f),
            _ => new Vector3(w * 0.25f, h * 0.8f, 0f),
        };
        // Halves the depth for a back to the south and the width for a back to the west or east.
        // It must agree with the offset chosen above, or the tier would hang over the edge.
        var size = style == 0 ? new Vector3(w, h * 0.4f, d * 0.5f) : new Vector3(w * 0.5f, h * 0.4f, d);
        World.Shape(go.transform, "UpperTier", PrimitiveMesh.Cube, at: back, size: size, paint: concrete);
    }

    /// <summary>
    /// Heights stack up from baseHeight, so a taller base lifts the whole crane. The offsets in x
    /// are fixed, with -x pointing to the water in the west; there is no rotation for another bank.
    /// </summary>
    static void BuildCrane(GameObject go, float baseHeight)
    {
        var yellow = World.Paint(0xE8B417);
        World.AddShape(go, PrimitiveMesh.Cube, size: new Vector3(3f, baseHeight, 3f), paint: World.Paint(0x4D5359), center: new Vector3(0f, baseHeight * 0.5f, 0f));
        World.Shape(go.transform, "Mast", PrimitiveMesh.Cube, at: new Vector3(0f, baseHeight + 9f, 0f), size: new Vector3(1.6f, 18f, 1.6f), paint: yellow);
        World.Shape(go.transform, "Cab", PrimitiveMesh.Cube, at: new Vector3(0.6f, baseHeight + 18.5f, 0f), size: new Vector3(3f, 2.4f, 2.6f), paint: World.Paint(0xD9D4C7));
        // the jib reaches out over the water, the counterweight back over the quay
        World.Shape(go.transform, "Jib", PrimitiveMesh.Cube, at: new Vector3(-9f, baseHeight + 20.5f, 0f), size: new Vector3(24f, 1.2f, 1.2f), paint: yellow);
        // The jib spans x from -21 to 3 and this block 3 to 6, so it sits against the short end of
        // the jib. Lengthening the jib means moving it.
        World.Shape(go.transform, "Counterweight", PrimitiveMesh.Cube, at: new Vector3(4.5f, baseHeight + 19.8f, 0f), size: new Vector3(3f, 2.2f, 2.2f), paint: World.Paint(0x3A3D42));
        // Runs from 8 to 20 m above the base, from the top of the hook up into the jib. Move hook
        // and cable together.
        World.Shape(go.transform, "Cable", PrimitiveMesh.Cylinder, at: new Vector3(-18f, baseHeight + 14f, 0f), size: new Vector3(0.12f, 12f, 0.12f), paint: World.Paint(0x222222));
        World.Shape(go.transform, "Hook", PrimitiveMesh.Cube, at: new Vector3(-18f, baseHeight + 7.6f, 0f), size: new Vector3(0.8f, 0.8f, 0.8f), paint: World.Paint(0xC0392B));
    }

    // ------------------------------------------------------------------ landmarks

    static IReadOnlyList<GameObject> BuildLandmarks(CityLayout layout, Transform parent)
    {
        // Landmarks is a sibling of Roads and Buildings under Environment. Details here are
        // therefore hidden with the environment, but not with the Buildings node alone.
        var marks = World.Node(parent, "Landmarks").transform;
        BuildHospital(layout, marks);
        var cars = BuildPolice(layout, marks);
        BuildBank(layout, marks);
        BuildPetrolStation(layout, marks);
        BuildArenaFloor(layout, marks);
        BuildMarketStalls(layout, marks);
        return cars;
    }

    /// <summary>
    /// Looks a building up by exact name, and the first match wins. It throws when there is none,
    /// so a building renamed in the layout stops the build with a clear message instead of quietly
    /// losing its details.
    /// </summary>
    static BuildingInfo Find(CityLayout layout, string name)
    {
        foreach (var b in layout.buildings)
            if (b.name == name) return b;
        throw new KeyNotFoundException("the city has no building named '" + name + "'");
    }

    /// <summary>
    /// Adds the parts that the plain block from BuildBuilding lacks. Both read the same
    /// BuildingInfo, so they line up without this method needing the building's node.
    /// </summary>
    static void BuildHospital(CityLayout layout, Transform parent)
    {
        var h = Find(layout, "Hospital");
        var root = World.Node(parent, "HospitalDetails", at: h.rect.center).transform;
        var red = World.Glow(0xE02424);
        // The entrance side is south (+z). The extra 0.2 holds flat parts just in front of the
        // wall so they are not buried in it.
        float front = h.rect.depth * 0.5f + 0.2f;
        // a big red cross high on the front, and one on the roof for flyers
        var crossAt = new Vector3(h.rect.width * 0.3f, h.height - 5f, front);
        // The cross is centred 5 m below wall height and its arm reaches 3.3 m up, so 1.7 m of
        // wall stays above it. A much lower hospital would need a smaller cross.
        World.Shape(root, "CrossV", PrimitiveMesh.Cube, at: crossAt, size: new Vector3(2.2f, 6.6f, 0.3f), paint: red);
        World.Shape(root, "CrossH", PrimitiveMesh.Cube, at: crossAt, size: new Vector3(6.6f, 2.2f, 0.3f), paint: red);
        // Roof markings use fixed heights above the walls; the cross starts at 0.40. They do not
        // follow BuildingInfo.RoofSlab, so a thicker slab would swallow them.
        World.Shape(root, "RoofCrossV", PrimitiveMesh.Cube, at: new Vector3(-6f, h.height + 0.45f, 0f), size: new Vector3(3f, 0.1f, 10f), paint: red);
        World.Shape(root, "RoofCrossH", PrimitiveMesh.Cube, at: new Vector3(-6f, h.height + 0.45f, 0f), size: new Vector3(10f, 0.1f, 3f), paint: red);
        World.Shape(root, "Helipad", PrimitiveMesh.Cylinder, at: new Vector3(8f, h.height + 0.45f, 0f), size: new Vector3(9f, 0.08f, 9f), paint: World.Paint(0x3C3F44));
        World.Shape(root, "HelipadRing", PrimitiveMesh.Cylinder, at: new Vector3(8f, h.height + 0.46f, 0f), size: new Vector3(9.6f, 0.06f, 9.6f), paint: World.Paint(0xF1C40F));
        // The bars of the H reach 0.52 above the walls, just over the pad's top at 0.49, so they
        // show on it. Their x values lie 1.2 m either side of the pad's centre at 8.
        World.Shape(root, "HelipadH1", PrimitiveMesh.Cube, at: new Vector3(6.8f, h.height + 0.5f, 0f), size: new Vector3(0.6f, 0.04f, 4f), paint: World.Paint(0xF4F4F2));
        World.Shape(root, "HelipadH2", PrimitiveMesh.Cube, at: new Vector3(9.2f, h.height + 0.5f, 0f), size: new Vector3(0.6f, 0.04f, 4f), paint: World.Paint(0xF4F4F2));
        World.Shape(root, "HelipadH3", PrimitiveMesh.Cube, at: new Vector3(8f, h.height + 0.5f, 0f), size: new Vector3(2.4f, 0.04f, 0.6f), paint: World.Paint(0xF4F4F2));
        // entrance canopy over the ambulance bay
        var white = World.Paint(0xF4F4F2);
        // Its depth of 6 m starts exactly at front, and its underside at 4.0 m meets the top of
        // the posts. The red stripe then sits on the outer edge at front + 6.
        World.Shape(root, "Canopy", PrimitiveMesh.Cube, at: new Vector3(0f, 4.2f, front + 3f), size: new Vector3(12f, 0.4f, 6f), paint: white);
        World.Shape(root, "CanopyPostL", PrimitiveMesh.Cylinder, at: new Vector3(-5.5f, 2f, front + 5.6f), size: new Vector3(0.35f, 4f, 0.35f), paint: white);
        World.Shape(root, "CanopyPostR", PrimitiveMesh.Cylinder, at: new Vector3(5.5f, 2f, front + 5.6f), size: new Vector3(0.35f, 4f, 0.35f), paint: white);
        World.Shape(root, "CanopyStripe", PrimitiveMesh.Cube, at: new Vector3(0f, 4.2f, front + 6.05f), size: new Vector3(12f, 0.45f, 0.1f), paint: red);
        World.Shape(root, "Doors", PrimitiveMesh.Cube, at: new Vector3(0f, 1.4f, front), size: new Vector3(5f, 2.8f, 0.2f), paint: World.Paint(0x5D8AA8));
    }

    /// <summary>
    /// Dresses the police station and returns the patrol cars. The list ends up in
    /// CityRefs.PoliceCars, so its order, PoliceCar0 then PoliceCar1, is what scripts see.
    /// </summary>
    static IReadOnlyList<GameObject> BuildPolice(CityLayout layout, Transform parent)
    {
        var p = Find(layout, "PoliceStation");
        var root = World.Node(parent, "PoliceDetails", at: p.rect.center).transform;
        // The station faces east, so doors, steps, flag and cars are placed by +x, unlike the
        // hospital and the bank, which face south.
        float east = p.rect.width * 0.5f + 0.2f;
        var white = World.Paint(0xF4F4F2);
        // 0.3 m larger than the building both ways, so one box shows as a band running round all
        // four walls.
        World.Shape(root, "Band", PrimitiveMesh.Cube, at: new Vector3(0f, p.height - 2.2f, 0f), size: new Vector3(p.rect.width + 0.3f, 1.2f, p.rect.depth + 0.3f), paint: white);
        World.Shape(root, "LightBarRed", PrimitiveMesh.Cube, at: new Vector3(east - 4f, p.height + 0.8f, -1.2f), size: new Vector3(1.2f, 0.8f, 2.2f), paint: World.Glow(0xFF2B2B));
        World.Shape(root, "LightBarBlue", PrimitiveMesh.Cube, at: new Vector3(east - 4f, p.height + 0.8f, 1.2f), size: new Vector3(1.2f, 0.8f, 2.2f), paint: World.Glow(0x2B6BFF));
        World.Shape(root, "Doors", PrimitiveMesh.Cube, at: new Vector3(east, 1.4f, 0f), size: new Vector3(0.2f, 2.8f, 5f), paint: World.Paint(0x1B2E5C));
        World.Shape(root, "Steps", PrimitiveMesh.Cube, at: new Vector3(east + 1f, 0.15f, 0f), size: new Vector3(2f, 0.3f, 7f), paint: World.Paint(0xBFC3C8));
        World.Shape(root, "FlagPole", PrimitiveMesh.Cylinder, at: new Vector3(east + 7f, 5f, -9f), size: new Vector3(0.2f, 10f, 0.2f), paint: World.Paint(0xD0D3D6));
        // Its centre is 1.2 m from the pole, half its length of 2.4, so the cloth begins at the
        // pole.
        World.Shape(root, "Flag", PrimitiveMesh.Cube, at: new Vector3(east + 8.2f, 9f, -9f), size: new Vector3(2.4f, 1.4f, 0.05f), paint: World.Paint(0x2B6BFF));

        // two patrol cars in the yard
        var cars = new List<GameObject>();
        for (int i = 0; i < 2; i++)
        {
            var car = PrefabFactory.PoliceCar("PoliceCar" + i);
            car.transform.SetParent(root, false);
            // Local to the station's node, so the cars move with the station in the layout. They
            // stand side by side at z = -10 and -6.
            car.transform.localPosition = new Vector3(east + 3.5f, 0f, -10f + i * 4f);
            car.transform.localRotation = VectorMath.Euler(0f, -90f, 0f);
            cars.Add(car);
        }
        return cars;
    }

    static void BuildBank(CityLayout layout, Transform parent)
    {
        var b = Find(layout, "Bank");
        var root = World.Node(parent, "BankDetails", at: b.rect.center).transform;
        float front = b.rect.depth * 0.5f;
        var stone = World.Paint(0xEFE3C8);
        // Columns at x = -10, -6, -2, 2, 6 and 10, even about the centre. The spacing is fixed and
        // does not follow the bank's width, as are the pediment of 24 m and the steps.
        for (int i = 0; i < 6; i++)
            World.Shape(root, "Column", PrimitiveMesh.Cylinder, at: new Vector3(-10f + i * 4f, 4.5f, front + 1.4f), size: new Vector3(1.1f, 9f, 1.1f), paint: stone);
        World.Shape(root, "Pediment", PrimitiveMesh.Cube, at: new Vector3(0f, 9.5f, front + 1.4f), size: new Vector3(24f, 1.2f, 3f), paint: stone);
        World.Shape(root, "StepLow", PrimitiveMesh.Cube, at: new Vector3(0f, 0.15f, front + 2.2f), size: new Vector3(26f, 0.3f, 4.4f), paint: stone);
        // 1.2 m shallower than the lower step, with both starting at the wall, so a tread that
        // deep stays free in front.
        World.Shape(root, "StepHigh", PrimitiveMesh.Cube, at: new Vector3(0f, 0.35f, front + 1.6f), size: new Vector3(24f, 0.3f, 3.2f), paint: stone);
        // The cylinder is turned 90 degrees about x so that its round face looks out of the wall
        // like a vault door, standing 0.15 m proud.
        World.Shape(root, "Vault", PrimitiveMesh.Cylinder, at: new Vector3(0f, 1.6f, front + 0.05f), size: new Vector3(3f, 0.2f, 3f), paint: World.Paint(0xB8860B), euler: new Vector3(90f, 0f, 0f));
    }

    static void BuildPetrolStation(CityLayout layout, Transform parent)
    {
        // Anchored to a named place of the layout, not to a building. The shop beside it is an
        // ordinary building and is drawn in BuildBuildings.
        var at = layout.Place("PetrolCanopy").position;
        var root = World.Node(parent, "PetrolStation", at: at).transform;
        root.gameObject.tag = World.EnvironmentTag;
        var white = World.Paint(0xF4F4F2);
        var red = World.Paint(0xD63A2F);
        World.Shape(root, "Canopy", PrimitiveMesh.Cube, at: new Vector3(0f, 5.6f, 0f), size: new Vector3(18f, 0.9f, 13f), paint: white);
        World.Shape(root, "CanopyBand", PrimitiveMesh.Cube, at: new Vector3(0f, 5.6f, 0f), size: new Vector3(18.2f, 0.4f, 13.2f), paint: red);
        for (int i = 0; i < 4; i++)
        {
            // The index covers the four corners: 0 and 1 stand at x = -5.6, 2 and 3 at 5.6, while
            // the lowest bit chooses z = -3.5 or 3.5.
            float x = i < 2 ? -5.6f : 5.6f, z = (i & 1) == 0 ? -3.5f : 3.5f;
            World.Shape(root, "Pillar", PrimitiveMesh.Cube, at: new Vector3(x, 2.6f, z), size: new Vector3(0.5f, 5.2f, 0.5f), paint: white);
        }
        var pumpBody = World.Paint(0xE9E6DF);
        var pumpTop = World.Glow(0xE8402F);
        for (int row = 0; row < 2; row++)
            for (int k = 0; k < 3; k++)
            {
                // Three pumps per row at x = -4, 0 and 4, in line with the pillars' z but inside
                // their x of 5.6, so no pump meets a pillar. The offset of 1.05 below puts the
                // glowing top exactly on the body.
                var p = new Vector3(-4f + k * 4f, 1.15f, row == 0 ? -3.5f : 3.5f);
                World.Shape(root, "Pump", PrimitiveMesh.Cube, at: p, size: new Vector3(0.9f, 1.8f, 0.7f), paint: pumpBody);
                World.Shape(root, "PumpTop", PrimitiveMesh.Cube, at: p + new Vector3(0f, 1.05f, 0f), size: new Vector3(0.95f, 0.3f, 0.75f), paint: pumpTop);
            }
        // the tall price sign by the road
        World.Shape(root, "SignPole", PrimitiveMesh.Cylinder, at: new Vector3(-11f, 4f, -10f), size: new Vector3(0.4f, 8f, 0.4f), paint: World.Paint(0x6F7377));
        World.Shape(root, "Sign", PrimitiveMesh.Cube, at: new Vector3(-11f, 8.5f, -10f), size: new Vector3(0.5f, 3f, 3f), paint: red);
        World.Shape(root, "SignStripe", PrimitiveMesh.Cube, at: new Vector3(-11f, 8.5f, -10f), size: new Vector3(0.55f, 0.6f, 3.05f), paint: World.Glow(0xFFE14D));
    }

    static void BuildArenaFloor(CityLayout layout, Transform parent)
    {
        var c = layout.Place("ArenaCenter").position;
        var root = World.Node(parent, "ArenaFloor", at: c).transform;
        // Three discs, each narrower one 0.02 higher: tops at 0.18, 0.20 and 0.22. The ring shows
        // as a border 0.75 m wide; with equal tops the colours would flicker.
        World.Shape(root, "Ring", PrimitiveMesh.Cylinder, at: new Vector3(0f, 0.12f, 0f), size: new Vector3(36f, 0.12f, 36f), paint: World.Paint(0xF4F4F2));
        World.Shape(root, "Floor", PrimitiveMesh.Cylinder, at: new Vector3(0f, 0.14f, 0f), size: new Vector3(34.5f, 0.12f, 34.5f), paint: World.Paint(0x8C7A5B));
        World.Shape(root, "Spot", PrimitiveMesh.Cylinder, at: new Vector3(0f, 0.17f, 0f), size: new Vector3(5f, 0.1f, 5f), paint: World.Paint(0xC0392B));
        var mast = World.Paint(0x6F7377);
        var lamp = World.Glow(0xFFF6D0);
        // The masts follow the lot of block (2, 5), while the discs follow the place named
        // ArenaCenter. If the arena moves in the layout, this index has to move with it.
        var lot = layout.BlockAt(2, 5).lot;
        for (int i = 0; i < 4; i++)
        {
            // Picks a lot corner by index, 2 m inside both edges. Lots are in city coordinates and
            // the node stands at c, so c is subtracted to get a local position.
            var p = new Vector3((i & 1) == 0 ? lot.minX + 2f : lot.maxX - 2f, 0f, i < 2 ? lot.minZ + 2f : lot.maxZ - 2f) - c;
            World.Shape(root, "FloodMast", PrimitiveMesh.Cylinder, at: p + new Vector3(0f, 9f, 0f), size: new Vector3(0.6f, 18f, 0.6f), paint: mast);
            World.Shape(root, "FloodLamp", PrimitiveMesh.Cube, at: p + new Vector3(0f, 18.5f, 0f), size: new Vector3(3f, 1.6f, 0.8f), paint: lamp);
        }
    }

    static void BuildMarketStalls(CityLayout layout, Transform parent)
    {
        var root = World.Node(parent, "MarketStalls").transform;
        foreach (var b in layout.blocks)
        {
            // Any number of market blocks may exist, even none; each one gets its own set of
            // stalls.
            if (b.district != District.Market) continue;
            var c = b.lot.center;
            for (int i = 0; i < 6; i++)
            {
                // along the alleys that cross the block, leaving the crossing itself free
                bool alongX = i < 3;
                // The six steps are two runs of -9, 0 and 9 m, the first along x and the second
                // along z. The middle one of each run is skipped below, which leaves four stalls
                // per block and an open crossing.
                float off = -9f + (i % 3) * 9f;
                if (MathF.Abs(off) < 1f) continue;
                var p = alongX ? c + new Vector3(off, 0f, 0f) : c + new Vector3(0f, 0f, off);
                var mat = World.Paint(ContainerTints[(i + 2) & 7]);
                World.Shape(root, "StallCounter", PrimitiveMesh.Cube, at: p + new Vector3(0f, 0.5f, 0f), size: new Vector3(1.6f, 1f, 1.2f), paint: World.Paint(0x8A6A48));
                World.Shape(root, "StallRoof", PrimitiveMesh.Cube, at: p + new Vector3(0f, 2.4f, 0f), size: new Vector3(2.4f, 0.2f, 2f), paint: mat);
            }
        }
    }

    // ------------------------------------------------------------------ trees, lights, water, walls

    static void BuildTrees(CityLayout layout, Transform parent)
    {
        var root = World.Node(parent, "Trees").transform;
        // beside the trees, not above them: a behaviour over their renderers would keep them from being merged
        var solid = World.Node(parent, "TreeSolids").AddComponent<CameraObstacles>();
        var trunk = World.Paint(0x6B4A2E);
        // Three shared paints for all trees. The rows further down write % 3 directly, so a
        // different number of crowns has to be changed there too.
        Material[] crowns = { World.Paint(0x2F7D32), World.Paint(0x3E8E41), World.Paint(0x27652A) };
        int i = 0;
        // Arguments are evaluated from left to right, so the pine test sees i after the increment.
        // The first tree takes crown 0 with i = 1; the fourth has i = 4 and becomes a pine, as
        // does every fourth after it.
        foreach (var t in layout.trees) Tree(root, solid, t, trunk, crowns[i++ % crowns.Length], i % 4 == 0);

        // a row along the grass outside the outer sidewalks
        float e = CityLayout.EdgeRoad + CityLayout.RoadWidth * 0.5f + 10f;
        // Rows on the north, south and east sides; the west is left open to the promenade and the
        // river. The counter i runs on from the loop above and grows by three per pass.
        for (float s = -e; s <= e; s += 18f)
        {
            Tree(root, solid, new Vector3(s, 0f, -e - 2f), trunk, crowns[i++ % 3], i % 3 == 0);
            Tree(root, solid, new Vector3(s, 0f, e + 2f), trunk, crowns[i++ % 3], i % 3 == 0);
            Tree(root, solid, new Vector3(e + 2f, 0f, s), trunk, crowns[i++ % 3], i % 3 == 0);
        }
    }

    /// <summary>
    /// Draws one tree and registers its bulk with the shared obstacle component, which is why that
    /// component has to exist before the first tree.
    /// </summary>
    static void Tree(Transform parent, CameraObstacles solid, Vector3 at, Material trunk, Material crown, bool pine)
    {
        var go = World.Node(parent, "Tree", at: at);
        // The trunk is 3 m high and both crowns begin lower, at 2 m for the cone and 2.5 m for the
        // ball, so no gap shows between them.
        World.AddShape(go, PrimitiveMesh.Cylinder, size: new Vector3(0.5f, 3f, 0.5f), paint: trunk, center: new Vector3(0f, 1.5f, 0f));
        if (pine) World.Shape(go.transform, "Crown", PrimitiveMesh.Cone, at: new Vector3(0f, 5f, 0f), size: new Vector3(3.6f, 6f, 3.6f), paint: crown);
        else World.Shape(go.transform, "Crown", PrimitiveMesh.Sphere, at: new Vector3(0f, 4.4f, 0f), size: new Vector3(4.2f, 3.8f, 4.2f), paint: crown);
        // what the camera must stay out of: the crown's bulk (a cone's lower, wider part) and the trunk
        var w = go.transform.position;
        // The component is not a child of the tree, hence the world position as the base. The
        // numbers copy the crowns drawn above and must change with them: for the ball 4.2 / 2 =
        // 2.1 and 3.8 / 2 = 1.9.
        if (pine) solid.Add(w + new Vector3(0f, 4.4f, 0f), 1.6f, 2.6f);
        else solid.Add(w + new Vector3(0f, 4.4f, 0f), 2.1f, 1.9f);
        solid.Add(w + new Vector3(0f, 1.5f, 0f), 0.35f, 1.7f);
    }

    static void BuildStreetLights(CityLayout layout, Transform parent)
    {
        var root = World.Node(parent, "StreetLights").transform;
        var pole = World.Paint(0x4A4E54);
        var lamp = World.Paint(0xFFF3C4);
        foreach (var p in layout.streetLights)
        {
            // the arm reaches over the road: towards the nearest road centre line
            var road = NearestRoadCentre(p);
            var toRoad = road - p;
            toRoad.Y = 0f;
            // A light standing exactly on a road's centre line has no direction, and normalising a
            // zero vector gives NaN. It then points along +x.
            toRoad = toRoad.LengthSquared() > 1e-6f ? Vector3.Normalize(toRoad) : Vector3.UnitX;
            float yaw = CityLayout.YawOf(toRoad);
            var go = World.Node(root, "StreetLight", at: p, yaw: yaw);
            World.AddShape(go, PrimitiveMesh.Cylinder, size: new Vector3(0.22f, 7f, 0.22f), paint: pole, center: new Vector3(0f, 3.5f, 0f));
            // The arm lies along local -z, from 0.1 m behind the pole to 2.3 m in front, so the
            // yaw from YawOf must turn -z towards the road. Flipping the sign here would hang the
            // lamps over the sidewalk.
            World.Shape(go.transform, "Arm", PrimitiveMesh.Cube, at: new Vector3(0f, 7f, -1.1f), size: new Vector3(0.15f, 0.15f, 2.4f), paint: pole);
            World.Shape(go.transform, "Lamp", PrimitiveMesh.Cube, at: new Vector3(0f, 6.85f, -2.1f), size: new Vector3(0.5f, 0.2f, 0.9f), paint: lamp);
        }
    }

    /// <summary>
    /// Gives the closest point on the centre line of the closest road, on the ground. It works from
    /// the regular road grid without searching layout.roads.
    /// </summary>
    static Vector3 NearestRoadCentre(Vector3 p)
    {
        float k = MathF.Round(p.X / CityLayout.BlockPitch + (CityLayout.RoadCount - 1) * 0.5f);
        float rx = CityLayout.RoadLine((int)Math.Clamp(k, 0, CityLayout.RoadCount - 1));
        k = MathF.Round(p.Z / CityLayout.BlockPitch + (CityLayout.RoadCount - 1) * 0.5f);
        float rz = CityLayout.RoadLine((int)Math.Clamp(k, 0, CityLayout.RoadCount - 1));
        // Keeps the point's other coordinate, so the direction to the result is square to the
        // road. On a tie the line of constant z wins.
        return MathF.Abs(p.X - rx) < MathF.Abs(p.Z - rz) ? new Vector3(rx, 0f, p.Z) : new Vector3(p.X, 0f, rz);
    }

    static void BuildWaterAndWalls(CityLayout layout, Transform parent)
    {
        var root = World.Node(parent, "Edges").transform;
        var w = layout.water;
        // Lies 0.03 above zero, because the grass plane runs on beneath the river and would
        // otherwise flicker through it.
        World.Shape(root, "River", PrimitiveMesh.Plane, at: w.center + new Vector3(0f, 0.03f, 0f), size: new Vector3(w.width, 1f, w.depth), paint: World.Textured(WaterTex, new Vector2(8f, 24f)));
        // the far bank, and a line of hills behind it
        World.Shape(root, "FarBank", PrimitiveMesh.Cube, at: new Vector3(w.minX - 40f, 0.5f, 0f), size: new Vector3(80f, 1f, w.depth), paint: World.Paint(0x4E7D3A));

        var stone = World.Paint(0x9A968C);
        // The quay's x is the western limit of the playable area. Quay wall, railing, bollards and
        // the invisible walls are all measured from it.
        float q = CityLayout.QuayX;
        float len = 2f * CityLayout.OuterLimit;
        var quay = World.Shape(root, "QuayWall", PrimitiveMesh.Cube, at: new Vector3(q - 0.4f, 0.5f, 0f), size: new Vector3(0.8f, 1f, len), paint: stone);
        quay.gameObject.tag = World.EnvironmentTag;
        // Stands 0.2 m inland of the quay line, with the bollards a little further in at 0.6, so
        // both are on the walkable side.
        World.Shape(root, "Railing", PrimitiveMesh.Cube, at: new Vector3(q + 0.2f, 1.1f, 0f), size: new Vector3(0.12f, 0.12f, len), paint: World.Paint(0x2F3338));
        var bollard = World.Paint(0x2F3338);
        for (float z = -CityLayout.OuterLimit + 10f; z < CityLayout.OuterLimit; z += 20f)
            World.Shape(root, "Bollard", PrimitiveMesh.Cylinder, at: new Vector3(q + 0.6f, 0.45f, z), size: new Vector3(0.5f, 0.9f, 0.5f), paint: bollard);

        // invisible walls at the edge of the world, tall enough that flying over them is not a way out
        const float wallH = 220f;
        float o = CityLayout.OuterLimit;
        // The wall is 1 m thick and shifted by half of that, so its inner face lies on the limit
        // itself. The same holds for the other three sides.
        Wall(root, "WallWest", new Vector3(q - 0.5f, wallH * 0.5f, 0f), new Vector3(1f, wallH, 2f * o));
        Wall(root, "WallEast", new Vector3(o + 0.5f, wallH * 0.5f, 0f), new Vector3(1f, wallH, 2f * o));
        // The area is not even about x = 0, so centre and length come from both limits: with q =
        // -150 and o = 200 the centre is 25 and the length 350.
        Wall(root, "WallNorth", new Vector3((q + o) * 0.5f, wallH * 0.5f, -o - 0.5f), new Vector3(o - q, wallH, 1f));
        Wall(root, "WallSouth", new Vector3((q + o) * 0.5f, wallH * 0.5f, o + 0.5f), new Vector3(o - q, wallH, 1f));
        // a low hedge shows where the east, north and south walls stand
        var hedge = World.Paint(0x2E5E2A);
        // Centred on the limit, so it reaches 0.8 m into the playable side and the stop at the
        // wall looks like a stop at the hedge. The west has none, as the quay wall marks it.
        World.Shape(root, "HedgeE", PrimitiveMesh.Cube, at: new Vector3(o, 0.9f, 0f), size: new Vector3(1.6f, 1.8f, 2f * o), paint: hedge);
        World.Shape(root, "HedgeN", PrimitiveMesh.Cube, at: new Vector3((q + o) * 0.5f, 0.9f, -o), size: new Vector3(o - q, 1.8f, 1.6f), paint: hedge);
        World.Shape(root, "HedgeS", PrimitiveMesh.Cube, at: new Vector3((q + o) * 0.5f, 0.9f, o), size: new Vector3(o - q, 1.8f, 1.6f), paint: hedge);

        // hills on the horizon
        var hill = World.Paint(0x5B8A4A);
        var farHill = World.Paint(0x6F9A66);
        // Ten hills 36 degrees apart. Distance, width and height vary by remainders of the index,
        // not by chance, so the skyline is the same in each build. For i = 5: angle 180, distance
        // 600, width 230, height 150.
        for (int i = 0; i < 10; i++)
        {
            float a = i / 10f * MathF.Tau;
            float r = 520f + (i % 3) * 40f;
            var p = new Vector3(MathF.Cos(a) * r, -20f, MathF.Sin(a) * r);
            float s = 180f + (i % 4) * 50f;
            // The centre is 20 m below the ground, so only a cap shows: a hill 90 m high rises 25
            // m and one of 150 m rises 55 m.
            World.Shape(root, "Hill", PrimitiveMesh.Sphere, at: p, size: new Vector3(s, 90f + (i % 3) * 30f, s), paint: (i & 1) == 0 ? hill : farHill);
        }
    }

    /// <summary>
    /// A collider with no shape, which is what makes the wall invisible. The position is the middle
    /// of the box, so the caller passes half the height as y.
    /// </summary>
    static void Wall(Transform parent, string name, Vector3 at, Vector3 size)
    {
        var go = World.Node(parent, name, at: at);
        go.tag = World.EnvironmentTag;
        World.BoxCollider(go, center: Vector3.Zero, size: size);
    }
}
