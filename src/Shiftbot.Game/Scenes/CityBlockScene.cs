/*
 * Builds a static street scene from primitive meshes and generated textures, then leaves two
 * components to move it. Build first writes the shared RenderSettings and sets up the sun and
 * camera, then calls four helpers for streets, buildings, robot and title. No helper reads what
 * another made, but their coordinates are literals that must agree: the plaza's top, the robot's
 * feet, the road edges and the building plots. After that, ShowcaseOrbit drives the camera, while
 * RobotIdle moves the torso and head that BuildRobot hands to it. Build removes nothing, so a
 * second call would add a second set of objects.
 */
using System.Numerics;
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Rendering;
using Shiftbot.Engine.UI;

namespace Shiftbot.Game.Scenes;

/// <summary>
/// The robot scene's first look: one city block at a crossroads (roads, a plaza, buildings with lit
/// windows, street lamps and trees) with the robot standing in the middle, the camera circling it, and
/// the game's title. Mission play arrives in this scene later; this is the street it happens on.
/// </summary>
public static class CityBlockScene
{
    /// <summary>
    /// These three are object names as well as constants: the robot's root, the ground plane and
    /// the front title label carry them. The remaining objects are named by literals inside the
    /// helpers.
    /// </summary>
    public const string Robot = "Robot";
    public const string Ground = "Ground";
    public const string Title = "Title";

    /// <summary>
    /// Only the robot's root is placed from this. The plaza and the camera's target have their own
    /// coordinates around the origin, so a change here moves the robot off both.
    /// </summary>
    public static readonly Vector3 RobotPosition = Vector3.Zero;

    /// <summary>
    /// Sets the width of both roads and, through the offset of their centre, keeps the near edge of
    /// the east-west road at z = -8. Building plots do not follow it: the closest wall to the
    /// north-south road is at x = 8, which leaves 3 units beside a road that ends at x = 5.
    /// </summary>
    const float RoadWidth = 10f;
    /// <summary>
    /// Half the length of a road; the ground plane is four times this, 240 units, so it runs on
    /// past the road ends.
    /// </summary>
    const float BlockReach = 60f;

    public static void Build(Scene scene)
    {
        // The argument is not read: the pieces are made through ScenePieces and new GameObject,
        // and neither is given a scene here.
        _ = scene;
        RenderSettings.ambientLight = new Color(0.4f, 0.42f, 0.5f);
        RenderSettings.fog = true;
        RenderSettings.fogColor = new Color(0.74f, 0.8f, 0.88f);
        RenderSettings.fogStartDistance = 45f;
        RenderSettings.fogEndDistance = 150f;
        RenderSettings.skyboxTopColor = new Color(0.25f, 0.45f, 0.8f);
        // Must follow the fogColor line, because it copies the value at this moment. With the same
        // colour at the horizon, distant shapes fade into the sky instead of standing out against
        // it.
        RenderSettings.skyboxBottomColor = RenderSettings.fogColor;

        ScenePieces.Sun(pitch: 48f, yaw: -40f);
        var cam = ScenePieces.MainCamera(new Vector3(0f, 5f, 13f), new Vector3(0f, 2f, 0f));
        var orbit = cam.gameObject.AddComponent<ShowcaseOrbit>();
        orbit.target = new Vector3(0f, 2f, 0f);
        orbit.distance = 9.5f;
        orbit.pitch = 14f;
        orbit.yaw = 25f;
        orbit.autoTurn = 6f;

        BuildStreets();
        BuildBuildings();
        BuildRobot();
        BuildTitle();
    }

    static void BuildStreets()
    {
        var grass = RuntimeTexture.Grass(new Color(0.2f, 0.36f, 0.16f), new Color(0.32f, 0.5f, 0.22f));
        // Lies 0.02 below zero so that the roads at 0.01 and 0.015 do not share its plane and
        // flicker against it.
        ScenePieces.Shape(Ground, PrimitiveMesh.Plane, new Vector3(0f, -0.02f, 0f), new Vector3(BlockReach * 4f, 1f, BlockReach * 4f),
            ScenePieces.Textured(grass, new Vector2(16f, 16f), "Grass"));

        // Two roads crossing behind the plaza, at z = -13.
        var road = RuntimeTexture.Road(new Color(0.2f, 0.2f, 0.22f), new Color(0.95f, 0.93f, 0.85f), lanes: 2);
        float length = BlockReach * 2f;
        // One repeat across and 120 / 10 = 12 along, so each repeat of the texture covers a 10 by
        // 10 square and the markings are not stretched.
        var roadMaterial = ScenePieces.Textured(road, new Vector2(1f, length / RoadWidth), "Road");
        ScenePieces.Shape("RoadNorthSouth", PrimitiveMesh.Plane, new Vector3(0f, 0.01f, -RoadWidth * 0.5f - 8f), new Vector3(RoadWidth, 1f, length), roadMaterial);
        // Raised 0.005 above the other road, since the two overlap at the crossing and would
        // flicker at equal height.
        var across = ScenePieces.Shape("RoadEastWest", PrimitiveMesh.Plane, new Vector3(0f, 0.015f, -RoadWidth * 0.5f - 8f),
            new Vector3(RoadWidth, 1f, length), roadMaterial);
        across.transform.rotation = VectorMath.Euler(0f, 90f, 0f);

        // The plaza the robot stands on.
        var paving = RuntimeTexture.Checker(new Color(0.66f, 0.65f, 0.62f), new Color(0.6f, 0.59f, 0.56f), cells: 4);
        // A slab 0.2 thick centred at 0.1, so its top is at y = 0.2, the height BuildRobot adds to
        // the robot's root. It covers z from -7 to 7 and hides the stretch of the north-south road
        // that passes beneath it.
        ScenePieces.Shape("Plaza", PrimitiveMesh.Cube, new Vector3(0f, 0.1f, 0f), new Vector3(20f, 0.2f, 14f),
            ScenePieces.Textured(paving, new Vector2(5f, 4f), "Paving"));

        var lampPost = ScenePieces.Paint(0x2E3138, "LampPost");
        var lampLight = ScenePieces.Glow(0xFFE7A8, "LampLight");
        var trunk = ScenePieces.Paint(0x6B4A2B, "Trunk");
        var leaves = ScenePieces.Paint(0x3E7F35, "Leaves");
        // Lamps at the plaza's corners, outside the circle the camera drives round.
        for (int i = 0; i < 4; i++)
        {
            // The first two lamps take the left side and the parity of i picks the z side: 0 is
            // (-9, -6.2), 1 is (-9, 6.2), 2 is (9, -6.2), 3 is (9, 6.2). Each is about 10.9 from
            // the centre, against an orbit distance of 9.5.
            float x = i < 2 ? -9f : 9f, z = i % 2 == 0 ? -6.2f : 6.2f;
            ScenePieces.Shape("Lamp" + i, PrimitiveMesh.Cylinder, new Vector3(x, 2.2f, z), new Vector3(0.18f, 4.4f, 0.18f), lampPost);
            ScenePieces.Shape("LampHead" + i, PrimitiveMesh.Sphere, new Vector3(x, 4.5f, z), new Vector3(0.55f), lampLight);
        }
        float[] treeX = { -14f, -9f, 9f, 14f };
        for (int i = 0; i < treeX.Length; i++)
        {
            float x = treeX[i], z = 9.5f;
            ScenePieces.Shape("TreeTrunk" + i, PrimitiveMesh.Cylinder, new Vector3(x, 1f, z), new Vector3(0.35f, 2f, 0.35f), trunk);
            // The crown spans y from 1.6 to 4, so it overlaps the top 0.4 of the trunk and leaves
            // no gap.
            ScenePieces.Shape("TreeCrown" + i, PrimitiveMesh.Sphere, new Vector3(x, 2.8f, z), new Vector3(2.2f, 2.4f, 2.2f), leaves);
        }
    }

    static void BuildBuildings()
    {
        // Facades: a few palettes, each its own window pattern; tiling follows each building's size.
        (uint wall, uint window, int seed)[] looks =
        {
            (0x8C8F96, 0x1E2733, 1), (0xB0846A, 0x222A33, 2), (0x6E7C8C, 0x18202A, 3), (0xC9C2B1, 0x27303A, 4),
        };
        // Four corners of the crossroads (roads along x = 0 and z = -13, ten wide) and two behind the plaza.
        (Vector3 pos, Vector3 size, int look)[] blocks =
        {
            (new Vector3(-16f, 0f, -30f), new Vector3(14f, 34f, 12f), 0),
            (new Vector3(-34f, 0f, -28f), new Vector3(12f, 22f, 14f), 1),
            (new Vector3(16f, 0f, -30f), new Vector3(16f, 44f, 14f), 2),
            (new Vector3(34f, 0f, -26f), new Vector3(12f, 18f, 10f), 3),
            (new Vector3(-24f, 0f, 0f), new Vector3(12f, 26f, 14f), 1),
            (new Vector3(24f, 0f, 2f), new Vector3(14f, 30f, 12f), 0),
            (new Vector3(-20f, 0f, 30f), new Vector3(14f, 16f, 12f), 2),
            (new Vector3(20f, 0f, 32f), new Vector3(18f, 12f, 10f), 3),
        };
        var roof = ScenePieces.Paint(0x3B3F46, "Roof");
        for (int i = 0; i < blocks.Length; i++)
        {
            var (pos, size, look) = blocks[i];
            var (wall, window, seed) = looks[look];
            var facade = RuntimeTexture.Windows(Color.FromHex(wall), Color.FromHex(window), new Color(1f, 0.86f, 0.55f),
                columns: 4, rows: 4, litFraction: 0.25f, seed: seed);
            // About one texture repeat per 6 units, in whole numbers so that no window is cut at
            // an edge. A 14 by 34 front gives 2 by 6; the lower bound of 1 keeps a side shorter
            // than 3 units from rounding to zero repeats. Depth plays no part.
            var tiling = new Vector2(MathF.Max(1f, MathF.Round(size.X / 6f)), MathF.Max(1f, MathF.Round(size.Y / 6f)));
            // The table gives the point on the ground under each building, so the cube is lifted
            // by half its height to stand on it.
            var b = ScenePieces.Shape("Building" + i, PrimitiveMesh.Cube, pos + new Vector3(0f, size.Y * 0.5f, 0f), size,
                ScenePieces.Textured(facade, tiling, "Facade" + i));
            // Placed relative to the building's centre in plain units, which requires that the
            // parent's transform carries no scale. The slab's underside meets the wall top and it
            // overhangs by 0.3 on each side.
            ScenePieces.Shape("Roof" + i, PrimitiveMesh.Cube, new Vector3(0f, size.Y * 0.5f + 0.3f, 0f), new Vector3(size.X + 0.6f, 0.6f, size.Z + 0.6f), roof, b.transform);
        }
    }

    /// <summary>A robot of boxes: red armour over a dark frame, silver joints and a glowing visor, about 3.6 units tall.</summary>
    static void BuildRobot()
    {
        var armour = ScenePieces.Paint(0xC8322D, "RobotArmour");
        var frame = ScenePieces.Paint(0x383D48, "RobotFrame");
        var joint = ScenePieces.Paint(0xB8C0CC, "RobotJoint");
        var visor = ScenePieces.Glow(0x55E6FF, "RobotVisor");
        var accent = ScenePieces.Paint(0xF2C230, "RobotAccent");

        var root = new GameObject(Robot);
        root.transform.position = RobotPosition + new Vector3(0f, 0.2f, 0f);
        // Its front is its forward (-Z); turned to face the camera.
        root.transform.rotation = VectorMath.Euler(0f, 200f, 0f);
        var t = root.transform;

        // The legs hang from the hips and the rest from the torso, both directly under the root,
        // so the breathing motion lifts the upper body while the feet stay planted.
        var hips = ScenePieces.Shape("Hips", PrimitiveMesh.Cube, new Vector3(0f, 1.55f, 0f), new Vector3(1.1f, 0.35f, 0.6f), frame, t).transform;
        foreach (var side in new[] { -1f, 1f })
        {
            string s = side < 0 ? "L" : "R";
            var leg = new GameObject("Leg" + s);
            leg.transform.SetParent(hips, false);
            leg.transform.localPosition = new Vector3(0.3f * side, -0.1f, 0f);
            ScenePieces.Shape("Thigh" + s, PrimitiveMesh.Cube, new Vector3(0f, -0.35f, 0f), new Vector3(0.4f, 0.7f, 0.45f), armour, leg.transform);
            ScenePieces.Shape("Knee" + s, PrimitiveMesh.Sphere, new Vector3(0f, -0.75f, -0.05f), new Vector3(0.32f), joint, leg.transform);
            ScenePieces.Shape("Shin" + s, PrimitiveMesh.Cube, new Vector3(0f, -1.05f, 0f), new Vector3(0.38f, 0.6f, 0.42f), frame, leg.transform);
            // Adding up the parents, 1.55 - 0.1 - 1.4 puts the foot's centre at 0.05 and its sole
            // at -0.04, slightly sunk into the plaza. Changing the hip height or a leg offset
            // means redoing this sum.
            ScenePieces.Shape("Foot" + s, PrimitiveMesh.Cube, new Vector3(0f, -1.4f, -0.1f), new Vector3(0.46f, 0.18f, 0.7f), armour, leg.transform);
        }

        var torso = new GameObject("Torso");
        torso.transform.SetParent(t, false);
        torso.transform.localPosition = new Vector3(0f, 1.75f, 0f);
        var tt = torso.transform;
        ScenePieces.Shape("Waist", PrimitiveMesh.Cube, new Vector3(0f, 0.2f, 0f), new Vector3(0.8f, 0.4f, 0.5f), frame, tt);
        ScenePieces.Shape("Chest", PrimitiveMesh.Cube, new Vector3(0f, 0.8f, 0f), new Vector3(1.3f, 0.85f, 0.7f), armour, tt);
        // Negative z is the robot's front. The plate reaches z = -0.40 while the chest ends at
        // -0.35, so it stands out; the visor does the same on the helmet.
        ScenePieces.Shape("ChestPlate", PrimitiveMesh.Cube, new Vector3(0f, 0.85f, -0.37f), new Vector3(0.7f, 0.4f, 0.06f), accent, tt);
        ScenePieces.Shape("Neck", PrimitiveMesh.Cylinder, new Vector3(0f, 1.3f, 0f), new Vector3(0.25f, 0.2f, 0.25f), joint, tt);

        var head = new GameObject("Head");
        head.transform.SetParent(tt, false);
        head.transform.localPosition = new Vector3(0f, 1.58f, 0f);
        ScenePieces.Shape("Helmet", PrimitiveMesh.Cube, Vector3.Zero, new Vector3(0.55f, 0.45f, 0.5f), armour, head.transform);
        ScenePieces.Shape("Visor", PrimitiveMesh.Cube, new Vector3(0f, 0.03f, -0.25f), new Vector3(0.42f, 0.12f, 0.04f), visor, head.transform);
        ScenePieces.Shape("Antenna", PrimitiveMesh.Cylinder, new Vector3(0.18f, 0.38f, 0f), new Vector3(0.05f, 0.35f, 0.05f), joint, head.transform);

        foreach (var side in new[] { -1f, 1f })
        {
            string s = side < 0 ? "L" : "R";
            var arm = new GameObject("Arm" + s);
            arm.transform.SetParent(tt, false);
            arm.transform.localPosition = new Vector3(0.82f * side, 1.05f, 0f);
            // Multiplying by side mirrors the tilt, so the arms lean opposite ways by the same 6
            // degrees.
            arm.transform.localRotation = VectorMath.Euler(0f, 0f, 6f * side);
            ScenePieces.Shape("Shoulder" + s, PrimitiveMesh.Cube, new Vector3(0.05f * side, 0.05f, 0f), new Vector3(0.5f, 0.35f, 0.55f), accent, arm.transform);
            ScenePieces.Shape("UpperArm" + s, PrimitiveMesh.Cube, new Vector3(0f, -0.4f, 0f), new Vector3(0.32f, 0.6f, 0.36f), frame, arm.transform);
            ScenePieces.Shape("Forearm" + s, PrimitiveMesh.Cube, new Vector3(0f, -0.95f, -0.02f), new Vector3(0.38f, 0.55f, 0.42f), armour, arm.transform);
            ScenePieces.Shape("Hand" + s, PrimitiveMesh.Cube, new Vector3(0f, -1.32f, -0.02f), new Vector3(0.26f, 0.22f, 0.3f), joint, arm.transform);
        }

        // Both transforms are set here, after the torso has its position, because RobotIdle.Start
        // records that position as the rest pose.
        var idle = root.AddComponent<RobotIdle>();
        idle.torso = tt;
        idle.head = head.transform;
    }

    static void BuildTitle()
    {
        var canvas = ScenePieces.Canvas("TitleCanvas");
        var c = canvas.transform;
        var shadow = new Color(0f, 0f, 0f, 0.45f);
        // Each shadow is created before its label and shifted by a few units, so the bright text
        // is drawn over it. Text, size and box must be kept equal in both calls.
        ScenePieces.Label("TitleShadow", c, new Vector2(0.5f, 0f), new Vector2(3f, 33f), new Vector2(900f, 80f), "SHIFTBOT", 64, TextAnchor.MiddleCenter, shadow, bold: true);
        ScenePieces.Label(Title, c, new Vector2(0.5f, 0f), new Vector2(0f, 30f), new Vector2(900f, 80f), "SHIFTBOT", 64, TextAnchor.MiddleCenter, Color.White, bold: true);
        ScenePieces.Label("SubtitleShadow", c, new Vector2(0.5f, 0f), new Vector2(2f, 106f), new Vector2(900f, 32f), "Downtown, one block", 22, TextAnchor.MiddleCenter,
            shadow, bold: true);
        ScenePieces.Label("Subtitle", c, new Vector2(0.5f, 0f), new Vector2(0f, 104f), new Vector2(900f, 32f), "Downtown, one block", 22, TextAnchor.MiddleCenter,
            new Color(1f, 0.9f, 0.55f), bold: true);
        var hint = ScenePieces.Panel("HintBack", c, new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(560f, 40f), new Color(0f, 0f, 0f, 0.45f), 12f);
        // Keeps the panel from catching the pointer, so a drag that begins on it can still turn
        // the view.
        hint.raycastTarget = false;
        ScenePieces.Label("Hint", hint.transform, "Drag to look around   ·   F11 fullscreen   ·   Esc is the back key", 16, TextAnchor.MiddleCenter,
            new Color(0.92f, 0.94f, 1f));
    }
}

/// <summary>The robot at rest: its torso rises and falls a little, its head looks slowly from side to side.</summary>
internal sealed class RobotIdle : Behaviour
{
    public Transform? torso;
    public Transform? head;
    public float breathHeight = 0.035f;
    /// <summary>
    /// Seconds per cycle, used as a divisor like lookPeriod: zero would make the sine NaN and spoil
    /// the transform.
    /// </summary>
    public float breathPeriod = 3f;
    public float lookDegrees = 25f;
    public float lookPeriod = 7f;

    /// <summary>
    /// The torso's rest position, taken once in Start. If torso were assigned only later, this
    /// would stay zero and Update would pull the torso down to its parent's origin.
    /// </summary>
    Vector3 _torsoHome;

    protected override void Start()
    {
        if (torso != null) _torsoHome = torso.localPosition;
    }

    protected override void Update()
    {
        float t = Time.time;
        // Offsets the rest position rather than the current one, so nothing accumulates and the
        // pose depends on the time alone. With the defaults the torso is 0.035 up at 0.75 s and as
        // far down at 2.25 s.
        if (torso != null) torso.localPosition = _torsoHome + new Vector3(0f, MathF.Sin(t * MathF.Tau / breathPeriod) * breathHeight, 0f);
        // Replaces the head's whole local rotation, so a tilt set elsewhere would be lost. It
        // reaches 25 degrees at 1.75 s and -25 at 5.25 s.
        if (head != null) head.localRotation = VectorMath.Euler(0f, MathF.Sin(t * MathF.Tau / lookPeriod) * lookDegrees, 0f);
    }
}
