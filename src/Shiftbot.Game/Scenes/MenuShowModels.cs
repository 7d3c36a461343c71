/*
 * Builds four simple vehicle models from primitive shapes, each as a new node tree under the
 * parent it is given, and returns the root for the caller to place and move. The three player
 * vehicles take their colours from the same RobotInfo, so they look like one machine when one
 * replaces another. Their fronts face −Z, as does the drone's eye. Motion inside a model comes
 * from components added here: an animation clip on the converter and a Rotate on the drone. The
 * class keeps no state, so the methods can be called in any order.
 */
namespace Shiftbot.Game.Scenes;

/// <summary>
/// The main menu show's models: light stand-ins of the player's bike, its change into the flying car, the
/// flying car and the drones chasing it. No controllers: the show moves them itself.
/// </summary>
static class ShowModels
{
    /// <summary>
    /// Fixed colours, the same whichever RobotInfo is passed in.
    /// </summary>
    const uint Tyre = 0x15171B, Canopy = 0x1A3050, TailLight = 0xFF3030;

    /// <summary>
    /// The root's origin is at ground level between the wheels, so placing the root at road height
    /// stands the bike on the road.
    /// </summary>
    public static GameObject Bike(Transform parent, string name, RobotInfo paint)
    {
        var root = World.Node(parent, name);
        var t = root.transform;
        var body = World.Paint(paint.Armour);
        var trim = World.Paint(paint.Second);
        var tyre = World.Paint(Tyre);
        var glow = World.Glow(paint.Glow);
        // The 90° turn about Z lays the cylinder's axis along X, as an axle. The centre height
        // 0.38 is half the 0.76 diameter, so the tyre just touches y = 0.
        for (int i = 0; i < 2; i++)
            World.Shape(t, "Wheel", PrimitiveMesh.Cylinder, at: new Vector3(0f, 0.38f, i == 0 ? -0.85f : 0.85f), size: new Vector3(0.76f, 0.22f, 0.76f),
                paint: tyre, euler: new Vector3(0f, 0f, 90f));
        World.Shape(t, "Frame", PrimitiveMesh.Cube, at: new Vector3(0f, 0.72f, 0f), size: new Vector3(0.34f, 0.36f, 1.5f), paint: body);
        World.Shape(t, "Tank", PrimitiveMesh.Cube, at: new Vector3(0f, 0.98f, -0.28f), size: new Vector3(0.4f, 0.24f, 0.6f), paint: trim);
        World.Shape(t, "Fairing", PrimitiveMesh.Cube, at: new Vector3(0f, 0.96f, -0.82f), size: new Vector3(0.42f, 0.34f, 0.3f), paint: body);
        // The fairing's front face is at −0.82 − 0.15 = −0.97; the lamp spans −1.00 to −0.96, so
        // it stands proud of that face and stays visible.
        World.Shape(t, "Headlight", PrimitiveMesh.Cube, at: new Vector3(0f, 0.96f, -0.98f), size: new Vector3(0.26f, 0.12f, 0.04f), paint: glow);
        World.Shape(t, "TailLight", PrimitiveMesh.Cube, at: new Vector3(0f, 0.86f, 0.78f), size: new Vector3(0.22f, 0.08f, 0.04f), paint: World.Glow(TailLight));
        // The robot rides it, folded down.
        World.Shape(t, "RiderBody", PrimitiveMesh.Cube, at: new Vector3(0f, 1.34f, 0.02f), size: new Vector3(0.46f, 0.5f, 0.36f), paint: body);
        World.Shape(t, "RiderHead", PrimitiveMesh.Cube, at: new Vector3(0f, 1.7f, -0.12f), size: new Vector3(0.28f, 0.24f, 0.28f), paint: trim);
        World.Shape(t, "RiderVisor", PrimitiveMesh.Cube, at: new Vector3(0f, 1.71f, -0.27f), size: new Vector3(0.22f, 0.06f, 0.02f), paint: glow);
        return root;
    }

    /// <summary>The bike turning into the flying car: the wheels fold flat, the wings slide out and it rises.</summary>
    public static GameObject Converter(Transform parent, string name, RobotInfo paint)
    {
        var root = World.Node(parent, name);
        // The clip moves this inner node and not the root, so the rise adds to wherever the caller
        // puts the root instead of overwriting it.
        var t = World.Node(root.transform, "Model").transform;
        var body = World.Paint(paint.Armour);
        var trim = World.Paint(paint.Second);
        var glow = World.Glow(paint.Glow);
        World.Shape(t, "Frame", PrimitiveMesh.Cube, at: new Vector3(0f, 0.72f, 0f), size: new Vector3(0.5f, 0.4f, 1.8f), paint: body);
        World.Shape(t, "Canopy", PrimitiveMesh.Sphere, at: new Vector3(0f, 1.0f, -0.2f), size: new Vector3(0.44f, 0.3f, 0.8f), paint: World.Paint(Canopy));
        for (int i = 0; i < 2; i++)
        {
            // The index makes the names Wheel0 and Wheel1, which the clip's paths use to find
            // them. Place, size and turn match the bike's wheels, so they don't jump when the
            // models are exchanged.
            var wheel = World.Shape(t, "Wheel" + i.ToString(CultureInfo.InvariantCulture), PrimitiveMesh.Cylinder,
                at: new Vector3(0f, 0.38f, i == 0 ? -0.85f : 0.85f), size: new Vector3(0.76f, 0.22f, 0.76f), paint: World.Paint(Tyre),
                euler: new Vector3(0f, 0f, 90f));
            // A child of the wheel, so it turns with it: at the side while the wheel stands,
            // underneath once it lies flat.
            World.Shape(wheel.transform, "Thrust", PrimitiveMesh.Sphere, at: new Vector3(0f, -0.16f, 0f), size: new Vector3(0.7f, 0.1f, 0.7f), paint: glow);
        }
        for (int side = -1; side <= 1; side += 2)
        {
            var wing = World.Shape(t, side < 0 ? "WingL" : "WingR", PrimitiveMesh.Cube, at: new Vector3(side * 0.25f, 0.8f, 0.2f),
                size: new Vector3(1.4f, 0.08f, 0.7f), paint: trim);
            // Starts the wing as a stub, with the same scale and position as the clip's keys at
            // 0.3 s, so nothing jumps when it begins to spread.
            wing.transform.localScale = new Vector3(0.05f, 1f, 1f);
        }

        // The last key below is at 1.5 s, so a ConvertSeconds shorter than that would cut off the
        // rise. ClampForever holds the final pose afterwards.
        var clip = new AnimationClip("converttojet", MainMenuLive.ConvertSeconds, WrapMode.ClampForever);
        // Paths start from the root, which holds the Animation; renaming a node means changing its
        // path here too. The model stays down until 0.5 s, while the wheels are already folding.
        clip.AddPosition("Model", (0f, Vector3.Zero), (0.5f, Vector3.Zero), (1.5f, new Vector3(0f, 1.2f, 0f)));
        clip.AddEuler("Model/Wheel0", (0f, new Vector3(0f, 0f, 90f)), (0.8f, Vector3.Zero));
        clip.AddEuler("Model/Wheel1", (0f, new Vector3(0f, 0f, 90f)), (0.8f, Vector3.Zero));
        clip.AddScale("Model/WingL", (0.3f, new Vector3(0.05f, 1f, 1f)), (1.1f, Vector3.One));
        // The wing's centre moves outwards as it widens, from the frame's side at 0.25 (half of
        // its 0.5 width) to 0.9, so it grows away from the body.
        clip.AddPosition("Model/WingL", (0.3f, new Vector3(-0.25f, 0.8f, 0.2f)), (1.1f, new Vector3(-0.9f, 0.8f, 0.2f)));
        clip.AddScale("Model/WingR", (0.3f, new Vector3(0.05f, 1f, 1f)), (1.1f, Vector3.One));
        clip.AddPosition("Model/WingR", (0.3f, new Vector3(0.25f, 0.8f, 0.2f)), (1.1f, new Vector3(0.9f, 0.8f, 0.2f)));
        var anim = root.AddComponent<Animation>();
        anim.clip = clip;
        anim.playAutomatically = true;
        return root;
    }

    /// <summary>
    /// The origin is the middle of the hull, not the ground as on the bike. The converter's frame
    /// ends at 0.72 + 1.2 = 1.92 above its root, so an exchange at equal root heights would drop
    /// the vehicle.
    /// </summary>
    public static GameObject FlyingCar(Transform parent, string name, RobotInfo paint)
    {
        var root = World.Node(parent, name);
        var t = root.transform;
        var body = World.Paint(paint.Armour);
        var trim = World.Paint(paint.Second);
        var glow = World.Glow(paint.Glow);
        World.Shape(t, "Hull", PrimitiveMesh.Cube, at: Vector3.Zero, size: new Vector3(0.9f, 0.45f, 2.6f), paint: body);
        World.Shape(t, "Nose", PrimitiveMesh.Sphere, at: new Vector3(0f, 0f, -1.3f), size: new Vector3(0.9f, 0.45f, 0.9f), paint: body);
        World.Shape(t, "Canopy", PrimitiveMesh.Sphere, at: new Vector3(0f, 0.3f, -0.5f), size: new Vector3(0.6f, 0.36f, 1.1f), paint: World.Paint(Canopy));
        World.Shape(t, "Wings", PrimitiveMesh.Cube, at: new Vector3(0f, 0f, 0.3f), size: new Vector3(3.4f, 0.08f, 0.9f), paint: trim);
        World.Shape(t, "Fin", PrimitiveMesh.Cube, at: new Vector3(0f, 0.45f, 1.1f), size: new Vector3(0.08f, 0.6f, 0.5f), paint: trim);
        // Side is −1, then 1, and mirrors the pods at x = ±1.5, near the wing tips at ±1.7.
        for (int side = -1; side <= 1; side += 2)
        {
            World.Shape(t, "Pod", PrimitiveMesh.Cylinder, at: new Vector3(side * 1.5f, 0f, 0.3f), size: new Vector3(0.5f, 0.25f, 0.5f), paint: body);
            World.Shape(t, "PodGlow", PrimitiveMesh.Sphere, at: new Vector3(side * 1.5f, -0.16f, 0.3f), size: new Vector3(0.42f, 0.08f, 0.42f), paint: glow);
        }
        World.Shape(t, "Exhaust", PrimitiveMesh.Sphere, at: new Vector3(0f, 0f, 1.32f), size: new Vector3(0.36f, 0.3f, 0.2f), paint: glow);
        return root;
    }

    /// <summary>
    /// Takes no RobotInfo, so its colours don't follow the player's.
    /// </summary>
    public static GameObject Drone(Transform parent, string name)
    {
        var root = World.Node(parent, name);
        var t = root.transform;
        World.Shape(t, "Body", PrimitiveMesh.Sphere, at: Vector3.Zero, size: new Vector3(1.4f, 0.7f, 1.6f), paint: World.Paint(0x3A3F47));
        World.Shape(t, "Eye", PrimitiveMesh.Sphere, at: new Vector3(0f, 0f, -0.75f), size: new Vector3(0.4f, 0.3f, 0.2f), paint: World.Glow(0xFF3B30));
        // A separate pivot, 0.1 above the body's top at 0.35: turning it carries the blades round
        // while body and eye keep still.
        var rotor = World.Node(t, "Rotor", at: new Vector3(0f, 0.45f, 0f));
        World.Shape(rotor.transform, "Blades", PrimitiveMesh.Cube, at: Vector3.Zero, size: new Vector3(2.4f, 0.04f, 0.2f), paint: World.Paint(0x8A9099));
        rotor.AddComponent<Rotate>();
        return root;
    }
}
