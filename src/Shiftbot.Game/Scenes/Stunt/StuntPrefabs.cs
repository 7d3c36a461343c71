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
        var go = World.Node(parent, "VehicleModel" + n);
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
        var go = World.Node(parent, "Vehicle" + n);
        go.tag = VehicleTag;
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = 2500f;
        rb.freezeRotation = true;
        World.BoxCollider(go, center: new Vector3(0f, 0.7f, 0f), size: new Vector3(0.9f, 1.2f, 2.2f));
        var lean = BuildBody(n, go.transform, out var front, out var rear);

        var bike = PrefabFactory.BikeDrive(go, lean, front, rear, wheelRadius: 0.36f, engineVolume: 0.45f);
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
        var paint = World.Paint(info.Paint);
        var trim = World.Paint(info.Trim);
        var dark = World.Paint(0x1E2126);
        var metal = World.Paint(0x9AA3AD);
        var glow = World.Glow(info.Glow);

        var lean = World.Node(root, "Lean").transform;
        World.Shape(lean, "Frame", PrimitiveMesh.Cube, at: new Vector3(0f, 0.6f, 0f), size: new Vector3(0.28f, 0.3f, 1.6f), paint: dark);
        World.Shape(lean, "Engine", PrimitiveMesh.Cube, at: new Vector3(0f, 0.52f, 0.05f), size: new Vector3(0.46f, 0.36f, 0.6f), paint: metal);
        World.Shape(lean, "Tank", PrimitiveMesh.Cube, at: new Vector3(0f, 1.0f, 0.05f), size: new Vector3(0.48f, 0.3f, 0.66f), paint: paint);
        World.Shape(lean, "Stripe", PrimitiveMesh.Cube, at: new Vector3(0f, 1.16f, 0.05f), size: new Vector3(0.12f, 0.03f, 0.68f), paint: trim);
        World.Shape(lean, "Fairing", PrimitiveMesh.Cube, at: new Vector3(0f, 0.9f, -0.5f), size: new Vector3(0.54f, 0.5f, 0.8f), paint: paint, euler: new Vector3(-14f, 0f, 0f));
        World.Shape(lean, "Headlight", PrimitiveMesh.Cube, at: new Vector3(0f, 0.98f, -0.9f), size: new Vector3(0.32f, 0.12f, 0.05f), paint: glow);
        World.Shape(lean, "Windshield", PrimitiveMesh.Cube, at: new Vector3(0f, 1.2f, -0.64f), size: new Vector3(0.4f, 0.24f, 0.04f), paint: World.Paint(0x5C7A99), euler: new Vector3(-35f, 0f, 0f));
        World.Shape(lean, "Handlebar", PrimitiveMesh.Cube, at: new Vector3(0f, 1.14f, -0.46f), size: new Vector3(0.76f, 0.05f, 0.05f), paint: dark);
        World.Shape(lean, "Tail", PrimitiveMesh.Cube, at: new Vector3(0f, 1.04f, 0.92f), size: new Vector3(0.36f, 0.24f, 0.46f), paint: paint, euler: new Vector3(10f, 0f, 0f));
        World.Shape(lean, "TailLight", PrimitiveMesh.Cube, at: new Vector3(0f, 1.06f, 1.16f), size: new Vector3(0.26f, 0.08f, 0.04f), paint: World.Glow(0xFF2B2B));
        var seat = World.Node(lean, "Seat", at: new Vector3(0f, StuntRoster.SeatHeight, 0.5f));
        World.Shape(seat.transform, "Cushion", PrimitiveMesh.Cube, at: new Vector3(0f, -0.04f, 0f), size: new Vector3(0.36f, 0.1f, 0.56f), paint: dark);

        // the look of each model
        switch (n)
        {
            case 0: // a sport bike with a number board
                World.Shape(lean, "Number", PrimitiveMesh.Cube, at: new Vector3(0f, 0.88f, -0.92f), size: new Vector3(0.3f, 0.26f, 0.03f), paint: trim, euler: new Vector3(-14f, 0f, 0f));
                break;
            case 1: // a chunky tourer with side cases
                World.Shape(lean, "CaseL", PrimitiveMesh.Cube, at: new Vector3(-0.34f, 0.78f, 0.72f), size: new Vector3(0.22f, 0.34f, 0.5f), paint: trim);
                World.Shape(lean, "CaseR", PrimitiveMesh.Cube, at: new Vector3(0.34f, 0.78f, 0.72f), size: new Vector3(0.22f, 0.34f, 0.5f), paint: trim);
                World.Shape(lean, "Stinger", PrimitiveMesh.Cone, at: new Vector3(0f, 1.1f, 1.32f), size: new Vector3(0.16f, 0.36f, 0.16f), paint: dark, euler: new Vector3(90f, 0f, 0f));
                break;
            case 2: // a racer with a tail fin
                World.Shape(lean, "Fin", PrimitiveMesh.Cube, at: new Vector3(0f, 1.36f, 1.0f), size: new Vector3(0.04f, 0.42f, 0.46f), paint: trim, euler: new Vector3(-20f, 0f, 0f));
                World.Shape(lean, "Nose", PrimitiveMesh.Cone, at: new Vector3(0f, 0.82f, -0.98f), size: new Vector3(0.3f, 0.3f, 0.3f), paint: paint, euler: new Vector3(-90f, 0f, 0f));
                break;
            default: // a stealth bike with glowing seams
                World.Shape(lean, "SeamL", PrimitiveMesh.Cube, at: new Vector3(-0.25f, 0.96f, 0.05f), size: new Vector3(0.02f, 0.04f, 0.66f), paint: glow);
                World.Shape(lean, "SeamR", PrimitiveMesh.Cube, at: new Vector3(0.25f, 0.96f, 0.05f), size: new Vector3(0.02f, 0.04f, 0.66f), paint: glow);
                World.Shape(lean, "Horns", PrimitiveMesh.Cube, at: new Vector3(0f, 1.3f, -0.5f), size: new Vector3(0.7f, 0.05f, 0.08f), paint: trim, euler: new Vector3(0f, 0f, 0f));
                break;
        }

        // wheel mounts: upright for riding, turned flat (hover discs) for flying
        var fm = World.Node(lean, "FrontMount", at: new Vector3(0f, 0.36f, -0.86f)).transform;
        World.Shape(fm, "Fork", PrimitiveMesh.Cube, at: new Vector3(0f, 0.28f, 0.08f), size: new Vector3(0.08f, 0.56f, 0.08f), paint: metal, euler: new Vector3(-20f, 0f, 0f));
        frontWheel = Wheel("WheelF", fm, 0.72f, 0.18f, info.Glow);
        var rm = World.Node(lean, "RearMount", at: new Vector3(0f, 0.36f, 0.8f)).transform;
        rearWheel = Wheel("WheelR", rm, 0.74f, 0.24f, info.Glow);

        // wings fold down along the flanks; their span and sweep make each model's silhouette in the air
        float span = n switch { 0 => 1.3f, 1 => 1.5f, 2 => 1.7f, _ => 2.0f };
        float sweep = n switch { 0 => 0f, 1 => 8f, 2 => 24f, _ => 34f };
        for (int side = -1; side <= 1; side += 2)
        {
            var wing = World.Node(lean, side < 0 ? "WingL" : "WingR", at: new Vector3(side * 0.26f, 0.8f, 0.15f)).transform;
            World.Shape(wing, "Blade", PrimitiveMesh.Cube, at: new Vector3(side * span * 0.5f, 0f, 0f), size: new Vector3(span, 0.06f, 0.6f), paint: paint, euler: new Vector3(0f, -side * sweep, 0f));
            World.Shape(wing, "Edge", PrimitiveMesh.Cube, at: new Vector3(side * span * 0.5f, 0.04f, -0.2f), size: new Vector3(span * 0.95f, 0.03f, 0.1f), paint: trim, euler: new Vector3(0f, -side * sweep, 0f));
            World.Shape(wing, "Tip", PrimitiveMesh.Cube, at: new Vector3(side * span * 0.98f, 0.06f, 0.18f), size: new Vector3(0.05f, 0.12f, 0.3f), paint: glow);
            if (n == 1) // a second, lower pair
                World.Shape(wing, "Lower", PrimitiveMesh.Cube, at: new Vector3(side * span * 0.35f, -0.36f, 0.1f), size: new Vector3(span * 0.7f, 0.05f, 0.46f), paint: paint);
            wing.localRotation = VectorMath.Euler(0f, 0f, FoldAngle(side));
            wing.localScale = FoldScale;
        }

        var thrusters = World.Node(lean, "Thrusters", at: new Vector3(0f, 0.72f, 1.2f));
        for (int side = -1; side <= 1; side += 2)
        {
            World.Shape(thrusters.transform, "Nozzle", PrimitiveMesh.Cylinder, at: new Vector3(side * 0.22f, 0f, 0f), size: new Vector3(0.2f, 0.2f, 0.2f), paint: metal, euler: new Vector3(90f, 0f, 0f));
            World.Shape(thrusters.transform, "Flame", PrimitiveMesh.Cone, at: new Vector3(side * 0.22f, 0f, 0.34f), size: new Vector3(0.18f, 0.5f, 0.18f), paint: glow, euler: new Vector3(90f, 0f, 0f));
        }
        thrusters.SetActive(false);
        return lean;
    }

    static float FoldAngle(int side) => side * 80f;
    static readonly Vector3 FoldScale = new(0.35f, 1f, 1f);

    /// <summary>A wheel pivot (spins about its local X): tyre, hub and a glowing rim.</summary>
    static Transform Wheel(string name, Transform mount, float diameter, float width, uint rim)
    {
        var pivot = World.Node(mount, name).transform;
        var axle = new Vector3(0f, 0f, 90f);
        World.Shape(pivot, "Tyre", PrimitiveMesh.Cylinder, at: Vector3.Zero, size: new Vector3(diameter, width, diameter), paint: World.Paint(0x16171A), euler: axle);
        World.Shape(pivot, "Hub", PrimitiveMesh.Cylinder, at: Vector3.Zero, size: new Vector3(diameter * 0.55f, width + 0.02f, diameter * 0.55f), paint: World.Paint(0x8F969E), euler: axle);
        World.Shape(pivot, "Spoke", PrimitiveMesh.Cube, at: Vector3.Zero, size: new Vector3(width + 0.03f, diameter * 0.7f, 0.06f), paint: World.Paint(0x3A3D42));
        World.Shape(pivot, "Rim", PrimitiveMesh.Torus, at: Vector3.Zero, size: new Vector3(diameter * 0.82f, width * 1.1f, diameter * 0.82f), paint: World.Glow(rim), euler: axle);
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
        var go = World.Node(parent, "Rider" + k);
        var model = World.Node(go.transform, "Model").transform;
        var (suit, limb, accent) = k switch
        {
            0 => (0xD7263D, 0x1E2126, 0xF4F4F2), // rookie: racing leathers
            1 => (0x1A1A1E, 0xE8E4D8, 0xE8E4D8), // bones: black suit, white bones
            2 => (0x3B2A4A, 0x2B1B10, 0xFF8A2E), // jack: purple coat
            3 => (0x4E6B3A, 0x7FA36A, 0x6D4C41), // rotter: torn green
            4 => (0x2A2F3A, 0xB8C4D6, 0x7DF9FF), // wraith: dark cloak
            _ => (0x9AA3AD, 0x5C6670, 0x35C8F5), // tin: steel
        };
        var suitM = World.Paint((uint)suit);
        var limbM = World.Paint((uint)limb);
        var accentM = k is 2 or 4 or 5 ? World.Glow((uint)accent) : World.Paint((uint)accent);

        // torso leaning forward to the bars
        var torso = World.Node(model, "Torso", at: new Vector3(0f, 0.02f, 0f)).transform;
        torso.localRotation = VectorMath.Euler(-28f, 0f, 0f);
        World.Shape(torso, "Chest", PrimitiveMesh.Cube, at: new Vector3(0f, 0.3f, 0f), size: new Vector3(0.44f, 0.52f, 0.26f), paint: suitM);
        if (k == 0) World.Shape(torso, "Stripe", PrimitiveMesh.Cube, at: new Vector3(0f, 0.3f, -0.135f), size: new Vector3(0.1f, 0.5f, 0.02f), paint: accentM);
        if (k == 1) for (int r = 0; r < 3; r++)
                World.Shape(torso, "Rib" + r, PrimitiveMesh.Cube, at: new Vector3(0f, 0.18f + r * 0.12f, -0.135f), size: new Vector3(0.34f, 0.04f, 0.02f), paint: accentM);
        if (k == 5) World.Shape(torso, "Dial", PrimitiveMesh.Cylinder, at: new Vector3(0f, 0.34f, -0.14f), size: new Vector3(0.14f, 0.03f, 0.14f), paint: accentM, euler: new Vector3(90f, 0f, 0f));

        var head = World.Node(torso, "Head", at: new Vector3(0f, 0.62f, -0.02f)).transform;
        head.localRotation = VectorMath.Euler(22f, 0f, 0f);
        switch (k)
        {
            case 0: // full-face helmet with a visor
                World.Shape(head, "Helmet", PrimitiveMesh.Sphere, at: new Vector3(0f, 0.12f, 0f), size: new Vector3(0.32f, 0.32f, 0.34f), paint: suitM);
                World.Shape(head, "Visor", PrimitiveMesh.Cube, at: new Vector3(0f, 0.13f, -0.15f), size: new Vector3(0.24f, 0.1f, 0.04f), paint: World.Paint(0x22303F));
                break;
            case 1: // skull
                World.Shape(head, "Skull", PrimitiveMesh.Sphere, at: new Vector3(0f, 0.13f, 0f), size: new Vector3(0.27f, 0.29f, 0.28f), paint: limbM);
                World.Shape(head, "EyeL", PrimitiveMesh.Sphere, at: new Vector3(-0.06f, 0.15f, -0.12f), size: new Vector3(0.07f, 0.08f, 0.04f), paint: World.Paint(0x101010));
                World.Shape(head, "EyeR", PrimitiveMesh.Sphere, at: new Vector3(0.06f, 0.15f, -0.12f), size: new Vector3(0.07f, 0.08f, 0.04f), paint: World.Paint(0x101010));
                World.Shape(head, "Jaw", PrimitiveMesh.Cube, at: new Vector3(0f, 0.02f, -0.06f), size: new Vector3(0.16f, 0.05f, 0.12f), paint: limbM);
                break;
            case 2: // pumpkin with a glowing grin
                World.Shape(head, "Pumpkin", PrimitiveMesh.Sphere, at: new Vector3(0f, 0.14f, 0f), size: new Vector3(0.38f, 0.32f, 0.36f), paint: World.Paint(0xE8731A));
                World.Shape(head, "Stem", PrimitiveMesh.Cylinder, at: new Vector3(0f, 0.33f, 0f), size: new Vector3(0.05f, 0.08f, 0.05f), paint: World.Paint(0x3F8F4F));
                World.Shape(head, "Grin", PrimitiveMesh.Cube, at: new Vector3(0f, 0.08f, -0.17f), size: new Vector3(0.2f, 0.05f, 0.03f), paint: accentM);
                World.Shape(head, "EyeL", PrimitiveMesh.Cube, at: new Vector3(-0.08f, 0.19f, -0.16f), size: new Vector3(0.06f, 0.06f, 0.03f), paint: accentM, euler: new Vector3(0f, 0f, 45f));
                World.Shape(head, "EyeR", PrimitiveMesh.Cube, at: new Vector3(0.08f, 0.19f, -0.16f), size: new Vector3(0.06f, 0.06f, 0.03f), paint: accentM, euler: new Vector3(0f, 0f, 45f));
                break;
            case 3: // zombie: green head, messy hair
                World.Shape(head, "Face", PrimitiveMesh.Sphere, at: new Vector3(0f, 0.13f, 0f), size: new Vector3(0.25f, 0.28f, 0.26f), paint: limbM);
                World.Shape(head, "Hair", PrimitiveMesh.Sphere, at: new Vector3(0.03f, 0.22f, 0.03f), size: new Vector3(0.27f, 0.14f, 0.26f), paint: World.Paint(0x2B1B10));
                World.Shape(head, "EyeL", PrimitiveMesh.Sphere, at: new Vector3(-0.06f, 0.15f, -0.12f), size: new Vector3(0.06f, 0.06f, 0.03f), paint: World.Glow(0xF2F25A));
                break;
            case 4: // a hood with two glowing eyes
                World.Shape(head, "Hood", PrimitiveMesh.Cone, at: new Vector3(0f, 0.16f, 0.02f), size: new Vector3(0.34f, 0.44f, 0.34f), paint: suitM);
                World.Shape(head, "EyeL", PrimitiveMesh.Sphere, at: new Vector3(-0.05f, 0.12f, -0.14f), size: new Vector3(0.05f, 0.04f, 0.03f), paint: accentM);
                World.Shape(head, "EyeR", PrimitiveMesh.Sphere, at: new Vector3(0.05f, 0.12f, -0.14f), size: new Vector3(0.05f, 0.04f, 0.03f), paint: accentM);
                break;
            default: // a box head with an antenna
                World.Shape(head, "Box", PrimitiveMesh.Cube, at: new Vector3(0f, 0.13f, 0f), size: new Vector3(0.28f, 0.26f, 0.26f), paint: suitM);
                World.Shape(head, "Eyes", PrimitiveMesh.Cube, at: new Vector3(0f, 0.15f, -0.135f), size: new Vector3(0.2f, 0.05f, 0.02f), paint: accentM);
                World.Shape(head, "Antenna", PrimitiveMesh.Cylinder, at: new Vector3(0f, 0.34f, 0f), size: new Vector3(0.02f, 0.16f, 0.02f), paint: limbM);
                World.Shape(head, "Bulb", PrimitiveMesh.Sphere, at: new Vector3(0f, 0.43f, 0f), size: new Vector3(0.06f, 0.06f, 0.06f), paint: accentM);
                break;
        }

        for (int side = -1; side <= 1; side += 2)
        {
            string s = side < 0 ? "L" : "R";
            // arms reach forward and down to the handlebar grips
            var shoulder = World.Node(torso, "Shoulder" + s, at: new Vector3(side * 0.27f, 0.5f, 0f)).transform;
            shoulder.localRotation = VectorMath.Euler(-62f, 0f, side * -6f);
            World.Shape(shoulder, "UpperArm" + s, PrimitiveMesh.Cube, at: new Vector3(0f, -0.16f, 0f), size: new Vector3(0.12f, 0.32f, 0.13f), paint: suitM);
            World.Shape(shoulder, "Forearm" + s, PrimitiveMesh.Cube, at: new Vector3(0f, -0.44f, 0f), size: new Vector3(0.1f, 0.28f, 0.11f), paint: k == 0 ? suitM : limbM);
            World.Shape(shoulder, "Glove" + s, PrimitiveMesh.Cube, at: new Vector3(0f, -0.6f, 0f), size: new Vector3(0.11f, 0.09f, 0.12f), paint: k == 0 ? World.Paint(0x1E2126) : limbM);
            // thighs forward along the tank, shins down to the pegs
            var hip = World.Node(model, "Hip" + s, at: new Vector3(side * 0.13f, 0f, 0f)).transform;
            hip.localRotation = VectorMath.Euler(-78f, 0f, 0f);
            World.Shape(hip, "Thigh" + s, PrimitiveMesh.Cube, at: new Vector3(0f, -0.22f, 0f), size: new Vector3(0.16f, 0.44f, 0.18f), paint: suitM);
            var knee = World.Node(hip, "Knee" + s, at: new Vector3(0f, -0.42f, 0f)).transform;
            knee.localRotation = VectorMath.Euler(110f, 0f, 0f);
            World.Shape(knee, "Shin" + s, PrimitiveMesh.Cube, at: new Vector3(0f, -0.2f, 0f), size: new Vector3(0.14f, 0.4f, 0.16f), paint: k == 1 ? limbM : suitM);
            World.Shape(knee, "Boot" + s, PrimitiveMesh.Cube, at: new Vector3(0f, -0.42f, -0.05f), size: new Vector3(0.15f, 0.1f, 0.26f), paint: World.Paint(0x2A2420));
        }
        if (k == 4) // the cloak trails behind
            World.Shape(torso, "Cloak", PrimitiveMesh.Cube, at: new Vector3(0f, 0.24f, 0.2f), size: new Vector3(0.46f, 0.7f, 0.04f), paint: suitM, euler: new Vector3(22f, 0f, 0f));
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
