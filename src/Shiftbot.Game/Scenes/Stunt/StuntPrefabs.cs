using System.Numerics;
using Shiftbot.Engine.Animation;
using Shiftbot.Engine.Audio;
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Physics;
using Shiftbot.Engine.Rendering;
using Shiftbot.Game.Audio;
using Shiftbot.Game.Kits;
using Shiftbot.Game.Kits.Flight;
using Shiftbot.Game.Kits.Vehicles;
using Shiftbot.Game.Profile;

namespace Shiftbot.Game.Scenes.Stunt;

/// <summary>
/// The stunt mode's flying bikes and riders. Every vehicle shares one layout so its "FlyingAnim" clip and
/// its rider seat work the same on all four: a <c>Lean</c> body with two wheel mounts that turn flat into hover
/// discs, two wings that unfold from the flanks and thrusters that light up at the tail.
/// <list type="bullet">
/// <item><see cref="VehicleModel"/>(n, parent): display model of vehicle n for the garage, with "FlyingAnim" as
/// its default clip (play it forward to show the flight form, speed -1 to fold back).</item>
/// <item><see cref="Vehicle"/>(n, parent): the ridable vehicle, tagged "Vehicle", with the motorbike kit, the
/// flight kit and its input, a rigid body and the same clip.</item>
/// <item><see cref="Rider"/>(k, parent): rider k seated; put it on <see cref="SeatOf"/> a model.</item>
/// </list>
/// </summary>
public static class StuntPrefabs
{
    public const string VehicleTag = "Vehicle";
    public const string FlyingAnim = "FlyingAnim";

    /// <summary>Length of the transformation, seconds.</summary>
    public const float FlyingAnimLength = 0.8f;

    // ------------------------------------------------------------------ vehicles

    /// <summary>Vehicle <paramref name="n"/> (clamped into the roster) as a display model: its <c>Lean</c> body and the "FlyingAnim" clip.</summary>
    public static GameObject VehicleModel(int n, Transform? parent)
    {
        n = StuntRoster.ClampVehicle(n);
        var go = WorldArt.Node("VehicleModel" + n, parent);
        BuildBody(n, go.transform, out _, out _);
        var anim = go.AddComponent<Animation>();
        anim.playAutomatically = false;
        anim.clip = FlyingClip(n, "Lean/");
        return go;
    }

    /// <summary>
    /// The ridable vehicle <paramref name="n"/>: tagged "Vehicle"; a 2500 kg rigid body; the motorbike kit (on,
    /// with the roster's ride tuning), the flight kit and its player input (off); the "FlyingAnim" clip; an engine
    /// sound. <see cref="SeatOf"/> gives the rider seat.
    /// </summary>
    public static GameObject Vehicle(int n, Transform? parent)
    {
        n = StuntRoster.ClampVehicle(n);
        var info = StuntRoster.Vehicles[n];
        var go = WorldArt.Node("Vehicle" + n, parent);
        go.tag = VehicleTag;
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = 2500f;
        rb.freezeRotation = true;
        WorldArt.Box(go, new Vector3(0f, 0.7f, 0f), new Vector3(0.9f, 1.2f, 2.2f));
        var lean = BuildBody(n, go.transform, out var front, out var rear);

        var engine = go.AddComponent<AudioSource>();
        engine.loop = true;
        engine.volume = 0.45f;
        engine.clip = SoundSynth.Shared.Make(SoundId.BikeEngine);

        var bike = go.AddComponent<MotorbikeController>();
        bike.leanModel = lean;
        bike.wheels = new[] { front, rear };
        bike.wheelRadius = 0.36f;
        bike.engineSound = engine;
        bike.maxSpeed = info.RideSpeed;
        bike.acceleration = info.RideAcceleration;
        bike.steerSpeed = 70f;

        var flight = go.AddComponent<FlightController>();
        flight.model = lean;
        flight.maxSpeed = info.FlySpeed;
        flight.climbSpeed = info.ClimbSpeed;
        flight.acceleration = 16f;
        flight.turnSpeed = 60f;
        flight.enabled = false;
        var input = go.AddComponent<FlightPlayerInput>();
        input.flight = flight;
        input.enabled = false;

        var anim = go.AddComponent<Animation>();
        anim.playAutomatically = false;
        anim.clip = FlyingClip(n, "Lean/");
        return go;
    }

    /// <summary>The seat of a model built here (riders go under it), or null.</summary>
    public static Transform? SeatOf(GameObject vehicleOrModel) => vehicleOrModel.transform.Find("Lean/Seat");

    /// <summary>The body: frame, tank, seat, fairing in the vehicle's paint; wheel mounts, wings and thrusters for the clip.</summary>
    static Transform BuildBody(int n, Transform root, out Transform frontWheel, out Transform rearWheel)
    {
        var info = StuntRoster.Vehicles[n];
        var paint = WorldArt.Paint(info.Paint);
        var trim = WorldArt.Paint(info.Trim);
        var dark = WorldArt.Paint(0x1E2126);
        var metal = WorldArt.Paint(0x9AA3AD);
        var glow = WorldArt.Glow(info.Glow);

        var lean = WorldArt.Node("Lean", root).transform;
        WorldArt.Shape("Frame", lean, PrimitiveMesh.Cube, new Vector3(0f, 0.6f, 0f), new Vector3(0.28f, 0.3f, 1.6f), dark);
        WorldArt.Shape("Engine", lean, PrimitiveMesh.Cube, new Vector3(0f, 0.52f, 0.05f), new Vector3(0.46f, 0.36f, 0.6f), metal);
        WorldArt.Shape("Tank", lean, PrimitiveMesh.Cube, new Vector3(0f, 1.0f, 0.05f), new Vector3(0.48f, 0.3f, 0.66f), paint);
        WorldArt.Shape("Stripe", lean, PrimitiveMesh.Cube, new Vector3(0f, 1.16f, 0.05f), new Vector3(0.12f, 0.03f, 0.68f), trim);
        WorldArt.Shape("Fairing", lean, PrimitiveMesh.Cube, new Vector3(0f, 0.9f, -0.5f), new Vector3(0.54f, 0.5f, 0.8f), new Vector3(-14f, 0f, 0f), paint);
        WorldArt.Shape("Headlight", lean, PrimitiveMesh.Cube, new Vector3(0f, 0.98f, -0.9f), new Vector3(0.32f, 0.12f, 0.05f), glow);
        WorldArt.Shape("Windshield", lean, PrimitiveMesh.Cube, new Vector3(0f, 1.2f, -0.64f), new Vector3(0.4f, 0.24f, 0.04f), new Vector3(-35f, 0f, 0f), WorldArt.Paint(0x5C7A99));
        WorldArt.Shape("Handlebar", lean, PrimitiveMesh.Cube, new Vector3(0f, 1.14f, -0.46f), new Vector3(0.76f, 0.05f, 0.05f), dark);
        WorldArt.Shape("Tail", lean, PrimitiveMesh.Cube, new Vector3(0f, 1.04f, 0.92f), new Vector3(0.36f, 0.24f, 0.46f), new Vector3(10f, 0f, 0f), paint);
        WorldArt.Shape("TailLight", lean, PrimitiveMesh.Cube, new Vector3(0f, 1.06f, 1.16f), new Vector3(0.26f, 0.08f, 0.04f), WorldArt.Glow(0xFF2B2B));
        var seat = WorldArt.Node("Seat", lean, new Vector3(0f, StuntRoster.SeatHeight, 0.5f));
        WorldArt.Shape("Cushion", seat.transform, PrimitiveMesh.Cube, new Vector3(0f, -0.04f, 0f), new Vector3(0.36f, 0.1f, 0.56f), dark);

        // the look of each model
        switch (n)
        {
            case 0: // a sport bike with a number board
                WorldArt.Shape("Number", lean, PrimitiveMesh.Cube, new Vector3(0f, 0.88f, -0.92f), new Vector3(0.3f, 0.26f, 0.03f), new Vector3(-14f, 0f, 0f), trim);
                break;
            case 1: // a chunky tourer with side cases
                WorldArt.Shape("CaseL", lean, PrimitiveMesh.Cube, new Vector3(-0.34f, 0.78f, 0.72f), new Vector3(0.22f, 0.34f, 0.5f), trim);
                WorldArt.Shape("CaseR", lean, PrimitiveMesh.Cube, new Vector3(0.34f, 0.78f, 0.72f), new Vector3(0.22f, 0.34f, 0.5f), trim);
                WorldArt.Shape("Stinger", lean, PrimitiveMesh.Cone, new Vector3(0f, 1.1f, 1.32f), new Vector3(0.16f, 0.36f, 0.16f), new Vector3(90f, 0f, 0f), dark);
                break;
            case 2: // a racer with a tail fin
                WorldArt.Shape("Fin", lean, PrimitiveMesh.Cube, new Vector3(0f, 1.36f, 1.0f), new Vector3(0.04f, 0.42f, 0.46f), new Vector3(-20f, 0f, 0f), trim);
                WorldArt.Shape("Nose", lean, PrimitiveMesh.Cone, new Vector3(0f, 0.82f, -0.98f), new Vector3(0.3f, 0.3f, 0.3f), new Vector3(-90f, 0f, 0f), paint);
                break;
            default: // a stealth bike with glowing seams
                WorldArt.Shape("SeamL", lean, PrimitiveMesh.Cube, new Vector3(-0.25f, 0.96f, 0.05f), new Vector3(0.02f, 0.04f, 0.66f), glow);
                WorldArt.Shape("SeamR", lean, PrimitiveMesh.Cube, new Vector3(0.25f, 0.96f, 0.05f), new Vector3(0.02f, 0.04f, 0.66f), glow);
                WorldArt.Shape("Horns", lean, PrimitiveMesh.Cube, new Vector3(0f, 1.3f, -0.5f), new Vector3(0.7f, 0.05f, 0.08f), new Vector3(0f, 0f, 0f), trim);
                break;
        }

        // wheel mounts: upright for riding, turned flat (hover discs) for flying
        var fm = WorldArt.Node("FrontMount", lean, new Vector3(0f, 0.36f, -0.86f)).transform;
        WorldArt.Shape("Fork", fm, PrimitiveMesh.Cube, new Vector3(0f, 0.28f, 0.08f), new Vector3(0.08f, 0.56f, 0.08f), new Vector3(-20f, 0f, 0f), metal);
        frontWheel = Wheel("WheelF", fm, 0.72f, 0.18f, info.Glow);
        var rm = WorldArt.Node("RearMount", lean, new Vector3(0f, 0.36f, 0.8f)).transform;
        rearWheel = Wheel("WheelR", rm, 0.74f, 0.24f, info.Glow);

        // wings fold down along the flanks; their span and sweep make each model's silhouette in the air
        float span = n switch { 0 => 1.3f, 1 => 1.5f, 2 => 1.7f, _ => 2.0f };
        float sweep = n switch { 0 => 0f, 1 => 8f, 2 => 24f, _ => 34f };
        for (int side = -1; side <= 1; side += 2)
        {
            var wing = WorldArt.Node(side < 0 ? "WingL" : "WingR", lean, new Vector3(side * 0.26f, 0.8f, 0.15f)).transform;
            WorldArt.Shape("Blade", wing, PrimitiveMesh.Cube, new Vector3(side * span * 0.5f, 0f, 0f), new Vector3(span, 0.06f, 0.6f), new Vector3(0f, -side * sweep, 0f), paint);
            WorldArt.Shape("Edge", wing, PrimitiveMesh.Cube, new Vector3(side * span * 0.5f, 0.04f, -0.2f), new Vector3(span * 0.95f, 0.03f, 0.1f), new Vector3(0f, -side * sweep, 0f), trim);
            WorldArt.Shape("Tip", wing, PrimitiveMesh.Cube, new Vector3(side * span * 0.98f, 0.06f, 0.18f), new Vector3(0.05f, 0.12f, 0.3f), glow);
            if (n == 1) // a second, lower pair
                WorldArt.Shape("Lower", wing, PrimitiveMesh.Cube, new Vector3(side * span * 0.35f, -0.36f, 0.1f), new Vector3(span * 0.7f, 0.05f, 0.46f), paint);
            wing.localRotation = VectorMath.Euler(0f, 0f, FoldAngle(side));
            wing.localScale = FoldScale;
        }

        var thrusters = WorldArt.Node("Thrusters", lean, new Vector3(0f, 0.72f, 1.2f));
        for (int side = -1; side <= 1; side += 2)
        {
            WorldArt.Shape("Nozzle", thrusters.transform, PrimitiveMesh.Cylinder, new Vector3(side * 0.22f, 0f, 0f), new Vector3(0.2f, 0.2f, 0.2f), new Vector3(90f, 0f, 0f), metal);
            WorldArt.Shape("Flame", thrusters.transform, PrimitiveMesh.Cone, new Vector3(side * 0.22f, 0f, 0.34f), new Vector3(0.18f, 0.5f, 0.18f), new Vector3(90f, 0f, 0f), glow);
        }
        thrusters.SetActive(false);
        return lean;
    }

    static float FoldAngle(int side) => side * 80f;
    static readonly Vector3 FoldScale = new(0.35f, 1f, 1f);

    /// <summary>A wheel pivot (spins about its local X): tyre, hub and a glowing rim.</summary>
    static Transform Wheel(string name, Transform mount, float diameter, float width, uint rim)
    {
        var pivot = WorldArt.Node(name, mount).transform;
        var axle = new Vector3(0f, 0f, 90f);
        WorldArt.Shape("Tyre", pivot, PrimitiveMesh.Cylinder, Vector3.Zero, new Vector3(diameter, width, diameter), axle, WorldArt.Paint(0x16171A));
        WorldArt.Shape("Hub", pivot, PrimitiveMesh.Cylinder, Vector3.Zero, new Vector3(diameter * 0.55f, width + 0.02f, diameter * 0.55f), axle, WorldArt.Paint(0x8F969E));
        WorldArt.Shape("Spoke", pivot, PrimitiveMesh.Cube, Vector3.Zero, new Vector3(width + 0.03f, diameter * 0.7f, 0.06f), WorldArt.Paint(0x3A3D42));
        WorldArt.Shape("Rim", pivot, PrimitiveMesh.Torus, Vector3.Zero, new Vector3(diameter * 0.82f, width * 1.1f, diameter * 0.82f), axle, WorldArt.Glow(rim));
        return pivot;
    }

    /// <summary>
    /// Riding pose at 0, flying pose at the end: wings out, wheel mounts turned flat and tucked under the body,
    /// thrusters lit. It holds its last frame, so the vehicle stays in the form it changed into.
    /// </summary>
    static AnimationClip FlyingClip(int n, string prefix)
    {
        float L = FlyingAnimLength;
        var c = new AnimationClip(FlyingAnim, L, WrapMode.ClampForever);
        for (int side = -1; side <= 1; side += 2)
        {
            string wing = prefix + (side < 0 ? "WingL" : "WingR");
            c.AddEuler(wing, (0f, new Vector3(0f, 0f, FoldAngle(side))), (L * 0.6f, new Vector3(0f, 0f, -side * 8f)), (L, new Vector3(0f, 0f, -side * 4f)));
            c.AddScale(wing, (0f, FoldScale), (L * 0.5f, Vector3.One));
        }
        c.AddEuler(prefix + "FrontMount", (0f, Vector3.Zero), (L, new Vector3(0f, 0f, 90f)));
        c.AddPosition(prefix + "FrontMount", (0f, new Vector3(0f, 0.36f, -0.86f)), (L, new Vector3(0f, 0.5f, -0.96f)));
        c.AddEuler(prefix + "RearMount", (0f, Vector3.Zero), (L, new Vector3(0f, 0f, 90f)));
        c.AddPosition(prefix + "RearMount", (0f, new Vector3(0f, 0.36f, 0.8f)), (L, new Vector3(0f, 0.5f, 0.9f)));
        c.AddActive(prefix + "Thrusters", (0f, false), (L * 0.7f, true));
        return c;
    }

    // ------------------------------------------------------------------ riders

    /// <summary>
    /// Rider <paramref name="k"/> (clamped into the roster), seated with hands on the bars: its hips at the
    /// object's origin, facing -Z. Child 0 is the model.
    /// </summary>
    public static GameObject Rider(int k, Transform? parent)
    {
        k = StuntRoster.ClampRider(k);
        var go = WorldArt.Node("Rider" + k, parent);
        var model = WorldArt.Node("Model", go.transform).transform;
        var (suit, limb, accent) = k switch
        {
            0 => (0xD7263D, 0x1E2126, 0xF4F4F2), // rookie: racing leathers
            1 => (0x1A1A1E, 0xE8E4D8, 0xE8E4D8), // bones: black suit, white bones
            2 => (0x3B2A4A, 0x2B1B10, 0xFF8A2E), // jack: purple coat
            3 => (0x4E6B3A, 0x7FA36A, 0x6D4C41), // rotter: torn green
            4 => (0x2A2F3A, 0xB8C4D6, 0x7DF9FF), // wraith: dark cloak
            _ => (0x9AA3AD, 0x5C6670, 0x35C8F5), // tin: steel
        };
        var suitM = WorldArt.Paint((uint)suit);
        var limbM = WorldArt.Paint((uint)limb);
        var accentM = k is 2 or 4 or 5 ? WorldArt.Glow((uint)accent) : WorldArt.Paint((uint)accent);

        // torso leaning forward to the bars
        var torso = WorldArt.Node("Torso", model, new Vector3(0f, 0.02f, 0f)).transform;
        torso.localRotation = VectorMath.Euler(-28f, 0f, 0f);
        WorldArt.Shape("Chest", torso, PrimitiveMesh.Cube, new Vector3(0f, 0.3f, 0f), new Vector3(0.44f, 0.52f, 0.26f), suitM);
        if (k == 0) WorldArt.Shape("Stripe", torso, PrimitiveMesh.Cube, new Vector3(0f, 0.3f, -0.135f), new Vector3(0.1f, 0.5f, 0.02f), accentM);
        if (k == 1) for (int r = 0; r < 3; r++)
                WorldArt.Shape("Rib" + r, torso, PrimitiveMesh.Cube, new Vector3(0f, 0.18f + r * 0.12f, -0.135f), new Vector3(0.34f, 0.04f, 0.02f), accentM);
        if (k == 5) WorldArt.Shape("Dial", torso, PrimitiveMesh.Cylinder, new Vector3(0f, 0.34f, -0.14f), new Vector3(0.14f, 0.03f, 0.14f), new Vector3(90f, 0f, 0f), accentM);

        var head = WorldArt.Node("Head", torso, new Vector3(0f, 0.62f, -0.02f)).transform;
        head.localRotation = VectorMath.Euler(22f, 0f, 0f);
        switch (k)
        {
            case 0: // full-face helmet with a visor
                WorldArt.Shape("Helmet", head, PrimitiveMesh.Sphere, new Vector3(0f, 0.12f, 0f), new Vector3(0.32f, 0.32f, 0.34f), suitM);
                WorldArt.Shape("Visor", head, PrimitiveMesh.Cube, new Vector3(0f, 0.13f, -0.15f), new Vector3(0.24f, 0.1f, 0.04f), WorldArt.Paint(0x22303F));
                break;
            case 1: // skull
                WorldArt.Shape("Skull", head, PrimitiveMesh.Sphere, new Vector3(0f, 0.13f, 0f), new Vector3(0.27f, 0.29f, 0.28f), limbM);
                WorldArt.Shape("EyeL", head, PrimitiveMesh.Sphere, new Vector3(-0.06f, 0.15f, -0.12f), new Vector3(0.07f, 0.08f, 0.04f), WorldArt.Paint(0x101010));
                WorldArt.Shape("EyeR", head, PrimitiveMesh.Sphere, new Vector3(0.06f, 0.15f, -0.12f), new Vector3(0.07f, 0.08f, 0.04f), WorldArt.Paint(0x101010));
                WorldArt.Shape("Jaw", head, PrimitiveMesh.Cube, new Vector3(0f, 0.02f, -0.06f), new Vector3(0.16f, 0.05f, 0.12f), limbM);
                break;
            case 2: // pumpkin with a glowing grin
                WorldArt.Shape("Pumpkin", head, PrimitiveMesh.Sphere, new Vector3(0f, 0.14f, 0f), new Vector3(0.38f, 0.32f, 0.36f), WorldArt.Paint(0xE8731A));
                WorldArt.Shape("Stem", head, PrimitiveMesh.Cylinder, new Vector3(0f, 0.33f, 0f), new Vector3(0.05f, 0.08f, 0.05f), WorldArt.Paint(0x3F8F4F));
                WorldArt.Shape("Grin", head, PrimitiveMesh.Cube, new Vector3(0f, 0.08f, -0.17f), new Vector3(0.2f, 0.05f, 0.03f), accentM);
                WorldArt.Shape("EyeL", head, PrimitiveMesh.Cube, new Vector3(-0.08f, 0.19f, -0.16f), new Vector3(0.06f, 0.06f, 0.03f), new Vector3(0f, 0f, 45f), accentM);
                WorldArt.Shape("EyeR", head, PrimitiveMesh.Cube, new Vector3(0.08f, 0.19f, -0.16f), new Vector3(0.06f, 0.06f, 0.03f), new Vector3(0f, 0f, 45f), accentM);
                break;
            case 3: // zombie: green head, messy hair
                WorldArt.Shape("Face", head, PrimitiveMesh.Sphere, new Vector3(0f, 0.13f, 0f), new Vector3(0.25f, 0.28f, 0.26f), limbM);
                WorldArt.Shape("Hair", head, PrimitiveMesh.Sphere, new Vector3(0.03f, 0.22f, 0.03f), new Vector3(0.27f, 0.14f, 0.26f), WorldArt.Paint(0x2B1B10));
                WorldArt.Shape("EyeL", head, PrimitiveMesh.Sphere, new Vector3(-0.06f, 0.15f, -0.12f), new Vector3(0.06f, 0.06f, 0.03f), WorldArt.Glow(0xF2F25A));
                break;
            case 4: // a hood with two glowing eyes
                WorldArt.Shape("Hood", head, PrimitiveMesh.Cone, new Vector3(0f, 0.16f, 0.02f), new Vector3(0.34f, 0.44f, 0.34f), suitM);
                WorldArt.Shape("EyeL", head, PrimitiveMesh.Sphere, new Vector3(-0.05f, 0.12f, -0.14f), new Vector3(0.05f, 0.04f, 0.03f), accentM);
                WorldArt.Shape("EyeR", head, PrimitiveMesh.Sphere, new Vector3(0.05f, 0.12f, -0.14f), new Vector3(0.05f, 0.04f, 0.03f), accentM);
                break;
            default: // a box head with an antenna
                WorldArt.Shape("Box", head, PrimitiveMesh.Cube, new Vector3(0f, 0.13f, 0f), new Vector3(0.28f, 0.26f, 0.26f), suitM);
                WorldArt.Shape("Eyes", head, PrimitiveMesh.Cube, new Vector3(0f, 0.15f, -0.135f), new Vector3(0.2f, 0.05f, 0.02f), accentM);
                WorldArt.Shape("Antenna", head, PrimitiveMesh.Cylinder, new Vector3(0f, 0.34f, 0f), new Vector3(0.02f, 0.16f, 0.02f), limbM);
                WorldArt.Shape("Bulb", head, PrimitiveMesh.Sphere, new Vector3(0f, 0.43f, 0f), new Vector3(0.06f, 0.06f, 0.06f), accentM);
                break;
        }

        for (int side = -1; side <= 1; side += 2)
        {
            string s = side < 0 ? "L" : "R";
            // arms reach forward and down to the handlebar grips
            var shoulder = WorldArt.Node("Shoulder" + s, torso, new Vector3(side * 0.27f, 0.5f, 0f)).transform;
            shoulder.localRotation = VectorMath.Euler(-62f, 0f, side * -6f);
            WorldArt.Shape("UpperArm" + s, shoulder, PrimitiveMesh.Cube, new Vector3(0f, -0.16f, 0f), new Vector3(0.12f, 0.32f, 0.13f), suitM);
            WorldArt.Shape("Forearm" + s, shoulder, PrimitiveMesh.Cube, new Vector3(0f, -0.44f, 0f), new Vector3(0.1f, 0.28f, 0.11f), k == 0 ? suitM : limbM);
            WorldArt.Shape("Glove" + s, shoulder, PrimitiveMesh.Cube, new Vector3(0f, -0.6f, 0f), new Vector3(0.11f, 0.09f, 0.12f), k == 0 ? WorldArt.Paint(0x1E2126) : limbM);
            // thighs forward along the tank, shins down to the pegs
            var hip = WorldArt.Node("Hip" + s, model, new Vector3(side * 0.13f, 0f, 0f)).transform;
            hip.localRotation = VectorMath.Euler(-78f, 0f, 0f);
            WorldArt.Shape("Thigh" + s, hip, PrimitiveMesh.Cube, new Vector3(0f, -0.22f, 0f), new Vector3(0.16f, 0.44f, 0.18f), suitM);
            var knee = WorldArt.Node("Knee" + s, hip, new Vector3(0f, -0.42f, 0f)).transform;
            knee.localRotation = VectorMath.Euler(110f, 0f, 0f);
            WorldArt.Shape("Shin" + s, knee, PrimitiveMesh.Cube, new Vector3(0f, -0.2f, 0f), new Vector3(0.14f, 0.4f, 0.16f), k == 1 ? limbM : suitM);
            WorldArt.Shape("Boot" + s, knee, PrimitiveMesh.Cube, new Vector3(0f, -0.42f, -0.05f), new Vector3(0.15f, 0.1f, 0.26f), WorldArt.Paint(0x2A2420));
        }
        if (k == 4) // the cloak trails behind
            WorldArt.Shape("Cloak", torso, PrimitiveMesh.Cube, new Vector3(0f, 0.24f, 0.2f), new Vector3(0.46f, 0.7f, 0.04f), new Vector3(22f, 0f, 0f), suitM);
        return go;
    }

    /// <summary>Every rider, seated on <paramref name="seat"/> and hidden: entry k is rider k.</summary>
    public static Transform[] RidersOn(Transform seat)
    {
        var riders = new Transform[StuntRoster.Riders.Count];
        for (int k = 0; k < riders.Length; k++)
        {
            var r = Rider(k, seat);
            r.SetActive(false);
            riders[k] = r.transform;
        }
        return riders;
    }
}
