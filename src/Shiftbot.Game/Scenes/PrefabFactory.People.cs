/*
 * Builds people, enemies, drones, cutscene actors and ground markers out of primitive shapes, and
 * wires up the components that make them move and fight. The figures share one pattern: a root
 * node at ground level carries the components, a child named "Model" holds the look, and a private
 * builder fills it with pivots under "Hips". Clips find those pivots by path, so node names and
 * the 0.95 m hip height are a contract between builders and clips. Figures face −Z, which is why
 * toes, guns and noses sit at negative z. For armed enemies, TuningFor turns kind and difficulty
 * into the numbers that Enemy and Drone copy into their components.
 */
namespace Shiftbot.Game.Scenes;

/// <summary>How a civilian is posed.</summary>
public enum CivilianPose
{
    /// <summary>Standing, one arm raised to wave for help.</summary>
    Waving,
    /// <summary>Lying on the ground, hurt.</summary>
    Injured,
    /// <summary>Sitting (on a bike's pillion or in the flying car).</summary>
    Seated,
    /// <summary>Held across a robot's arms.</summary>
    Carried,
    /// <summary>Standing, arms down (pedestrians).</summary>
    Standing,
}

/// <summary>The kinds of enemy.</summary>
public enum EnemyKind
{
    /// <summary>A gunman on foot: red jacket, mask, rifle.</summary>
    Thug,
    /// <summary>A heavy in body armour with a bigger gun.</summary>
    Heavy,
    /// <summary>An enemy robot: 3 m of dark armour, red eyes, an arm cannon.</summary>
    Robot,
    /// <summary>A flying drone (flight kit).</summary>
    Drone,
}

public static partial class PrefabFactory
{
    /// <summary>
    /// Civilian indexes these four palettes by remainder, so none may be empty, and changing a
    /// length reshuffles the look of existing styles. With 5, 8, 5 and 5 entries the combinations
    /// repeat after 40 styles.
    /// </summary>
    static readonly uint[] SkinTones = { 0xF1C7A5, 0xD9A27E, 0xA8754F, 0x7A4E32, 0xE8B992 };
    static readonly uint[] ShirtColours = { 0xF4F4F2, 0x3FA7D6, 0xF2C14E, 0x8BC34A, 0xE57373, 0x9575CD, 0x4DB6AC, 0xFF8A65 };
    static readonly uint[] TrouserColours = { 0x2F4A7A, 0x4E4E52, 0x6D4C41, 0x37474F, 0x1F2A44 };
    static readonly uint[] HairColours = { 0x2B1B10, 0x5A3A1E, 0xC9A24B, 0x1A1A1A, 0x8C4A2F };

    // ------------------------------------------------------------------ people

    /// <summary>
    /// A civilian, 1.75 m: shirt, trousers, head and hair in colours picked by <paramref name="style"/>.
    /// Child 0 is the posed model; a person to rescue (<paramref name="marked"/>) also floats a bright green
    /// diamond over the head, visible from far away.
    /// </summary>
    public static GameObject Civilian(string name, Transform? parent, int style, CivilianPose pose, bool marked)
    {
        // The root stays upright at ground level and the pose is applied to the model below it, so
        // a collider, mover or marker added to the root is not tipped over with a lying body.
        var go = World.Node(parent, name);
        var model = World.Node(go.transform, "Model").transform;
        // C#'s remainder keeps the sign (−7 % 5 is −2), so a negative style would index outside
        // the palettes. Styles 3 and −3 therefore look the same. int.MinValue has no positive
        // counterpart and makes Math.Abs throw.
        style = Math.Abs(style);
        var skin = World.Paint(SkinTones[style % SkinTones.Length]);
        var shirt = World.Paint(ShirtColours[style % ShirtColours.Length]);
        var trousers = World.Paint(TrouserColours[style % TrouserColours.Length]);
        // Halving the style keeps hair from moving in step with skin and trousers, which share one
        // index because both palettes have 5 entries. Style 13 takes skin 3, shirt 5, trousers 3
        // and hair 6 % 5 = 1; style 3 has the same skin and trousers, but shirt 3.
        var hair = World.Paint(HairColours[(style / 2) % HairColours.Length]);
        var shoes = World.Paint(0x2A2420);
        // The body has to exist before it is posed, because Pose looks up the pivots made here by
        // name.
        BuildPerson(model, skin, shirt, trousers, hair, shoes);
        Pose(model, pose);
        if (marked)
        {
            // The marker hangs from the root, so the pose does not turn it. A lying person gets it
            // a metre lower, at 1.4 m instead of 2.4 m, which keeps it close above the body.
            var marker = World.Node(go.transform, "RescueMarker", at: new Vector3(0f, pose == CivilianPose.Injured ? 1.4f : 2.4f, 0f));
            World.AddShape(marker, PrimitiveMesh.Cube, size: new Vector3(0.38f, 0.38f, 0.38f), paint: World.Glow(0x39FF6A));
            // Tilting the cube about two axes stands it on a corner, which is what makes it read
            // as a diamond. The clip's first rotation key repeats these angles, so the spin starts
            // from the same attitude.
            marker.transform.localRotation = VectorMath.Euler(45f, 0f, 45f);
            var bob = marker.AddComponent<Animation>();
            // The empty path addresses the marker itself. Position keys are absolute, so they are
            // built from its current position; keys around zero would drop it to the person's
            // feet. The last keys match the first (same height, and 360 degrees equals 0), so the
            // two-second loop has no visible jump.
            bob.clip = new AnimationClip("bob", 2f, WrapMode.Loop)
                .AddPosition("", (0f, marker.transform.localPosition), (1f, marker.transform.localPosition + new Vector3(0f, 0.3f, 0f)), (2f, marker.transform.localPosition))
                .AddEuler("", K(0f, 45f, 0f, 45f), K(2f, 45f, 360f, 45f));
        }
        return go;
    }

    /// <summary>Hips at 0.95 m; legs HipL|R, arms ShoulderL|R, Head, each a pivot.</summary>
    static void BuildPerson(Transform model, Material skin, Material shirt, Material trousers, Material hair, Material shoes)
    {
        // Pelvis, torso, head and limbs all hang from this pivot, so moving it carries the whole
        // body. The model's own origin stays at the feet.
        var hips = World.Node(model, "Hips", at: new Vector3(0f, 0.95f, 0f)).transform;
        World.Shape(hips, "Pelvis", PrimitiveMesh.Cube, at: new Vector3(0f, 0f, 0f), size: new Vector3(0.36f, 0.18f, 0.22f), paint: trousers);
        World.Shape(hips, "Torso", PrimitiveMesh.Cube, at: new Vector3(0f, 0.32f, 0f), size: new Vector3(0.42f, 0.5f, 0.24f), paint: shirt);
        var head = World.Node(hips, "Head", at: new Vector3(0f, 0.62f, 0f)).transform;
        World.Shape(head, "Face", PrimitiveMesh.Sphere, at: new Vector3(0f, 0.13f, 0f), size: new Vector3(0.24f, 0.27f, 0.25f), paint: skin);
        World.Shape(head, "Hair", PrimitiveMesh.Sphere, at: new Vector3(0f, 0.2f, 0.02f), size: new Vector3(0.26f, 0.18f, 0.27f), paint: hair);
        for (int side = -1; side <= 1; side += 2)
        {
            string s = side < 0 ? "L" : "R";
            // Sleeve and arm are placed below the pivot at negative y, so rotating the shoulder
            // swings the arm from its upper end. The hips further down work the same way for the
            // legs. Pose and the pedestrian clips look these pivots up by name, side letter
            // included.
            var shoulder = World.Node(hips, "Shoulder" + s, at: new Vector3(side * 0.27f, 0.52f, 0f)).transform;
            World.Shape(shoulder, "Sleeve" + s, PrimitiveMesh.Cube, at: new Vector3(0f, -0.14f, 0f), size: new Vector3(0.12f, 0.3f, 0.13f), paint: shirt);
            World.Shape(shoulder, "Arm" + s, PrimitiveMesh.Cube, at: new Vector3(0f, -0.42f, 0f), size: new Vector3(0.1f, 0.28f, 0.11f), paint: skin);
            var hip = World.Node(hips, "Hip" + s, at: new Vector3(side * 0.1f, -0.06f, 0f)).transform;
            World.Shape(hip, "Leg" + s, PrimitiveMesh.Cube, at: new Vector3(0f, -0.42f, 0f), size: new Vector3(0.15f, 0.8f, 0.17f), paint: trousers);
            // The sole ends at 0.95 − 0.06 − 0.85 − 0.045 = −0.005 m, level with the root's
            // origin. Changing the hip height or leg length has to keep this sum near zero, or the
            // figure floats or sinks.
            World.Shape(hip, "Shoe" + s, PrimitiveMesh.Cube, at: new Vector3(0f, -0.85f, -0.05f), size: new Vector3(0.15f, 0.09f, 0.27f), paint: shoes);
        }
    }

    /// <summary>
    /// Bends the rest pose made by BuildPerson by setting rotations on its pivots and, for the
    /// poses that do not stand, moving the whole model. Standing has no case because the body is
    /// already built that way. The pivot names must exist: a renamed one makes Find come back empty
    /// and the assignment fail.
    /// </summary>
    static void Pose(Transform model, CivilianPose pose)
    {
        // The shoulders and hips are direct children of this node, so the lookups below need just
        // their own names. BuildGunman puts its shoulders under a torso node instead, so its
        // bodies do not fit this method.
        var hips = model.Find("Hips")!;
        switch (pose)
        {
            case CivilianPose.Waving:
                // An arm hangs straight down at 0 degrees, so 150 degrees about z carries it
                // outwards past the horizontal to 30 degrees short of straight up. The left arm is
                // just eased 10 degrees away from the body.
                hips.Find("ShoulderR")!.localRotation = VectorMath.Euler(0f, 0f, 150f);
                hips.Find("ShoulderL")!.localRotation = VectorMath.Euler(0f, 0f, -10f);
                break;
            case CivilianPose.Injured:
                // on the back, one knee up, an arm across the chest
                model.localRotation = VectorMath.Euler(-90f, 0f, 0f);
                // The quarter turn lays the 0.95 m of hip height along z, and this equal shift
                // brings the hips back over the root, so the person lies centred on the given
                // spot. The lift of 0.14 m is a little more than half the torso's depth (0.12 m),
                // which keeps the body out of the ground.
                model.localPosition = new Vector3(0f, 0.14f, 0.95f);
                hips.Find("HipL")!.localRotation = VectorMath.Euler(35f, 0f, 0f);
                hips.Find("ShoulderR")!.localRotation = VectorMath.Euler(60f, 0f, 30f);
                break;
            case CivilianPose.Seated:
                // Lowering the model by the hip height puts the hips at the root's origin, so a
                // seated person is placed by giving the point of the seat, not of the feet.
                model.localPosition = new Vector3(0f, -0.95f, 0f);
                // A positive angle about x swings a hanging limb forward, towards −Z. At 80
                // degrees the legs are nearly level; each is one straight piece with no knee, so
                // they stick out in front.
                hips.Find("HipL")!.localRotation = VectorMath.Euler(80f, 0f, 0f);
                hips.Find("HipR")!.localRotation = VectorMath.Euler(80f, 0f, 0f);
                hips.Find("ShoulderL")!.localRotation = VectorMath.Euler(45f, 0f, 0f);
                hips.Find("ShoulderR")!.localRotation = VectorMath.Euler(45f, 0f, 0f);
                break;
            case CivilianPose.Carried:
                // lying across the arms: on the back, turned sideways, knees bent over the arm
                model.localRotation = VectorMath.Euler(0f, 90f, 90f);
                // This shift is tied to the hip height and to the model's rotation, so change the
                // three together. The root remains the point a carrier holds, and the limb angles
                // below are relative to the turned body.
                model.localPosition = new Vector3(0.95f, 0f, 0f);
                hips.Find("HipL")!.localRotation = VectorMath.Euler(70f, 0f, 0f);
                hips.Find("HipR")!.localRotation = VectorMath.Euler(70f, 0f, 0f);
                hips.Find("ShoulderL")!.localRotation = VectorMath.Euler(0f, 0f, -40f);
                break;
        }
    }

    /// <summary>
    /// A pedestrian for the traffic kit: a standing civilian with a capsule, a <see cref="WaypointMover"/>, the
    /// kit's <see cref="Pedestrian"/> and "walk"/"idle" clips.
    /// </summary>
    public static GameObject Pedestrian(string name, int style, Transform? parent = null)
    {
        // The model must be posed as Standing, since the clips below write the hip and shoulder
        // rotations outright and would wipe out a bent pose.
        var go = Civilian(name, parent, style, CivilianPose.Standing, marked: false);
        var cap = go.AddComponent<CapsuleCollider>();
        // The centre is half the height, so the capsule reaches from the ground at 0 to 1.76 m.
        // Change both together.
        cap.center = new Vector3(0f, 0.88f, 0f);
        cap.radius = 0.28f;
        cap.height = 1.76f;
        var anim = go.AddComponent<Animation>();
        // No default clip is set and automatic play is off, so the figure holds its built pose
        // until code plays "walk" or "idle" by name.
        anim.playAutomatically = false;
        // The legs swing in opposition and each arm swings against the leg on its own side: at
        // 0.275 s the left leg is at 25 degrees and the left arm at −20. The clip turns limbs but
        // does not move the root; the mover does that. At 1.3 m/s a 1.1 s cycle covers about 1.43
        // m, so changing the speed alone makes the feet slide.
        anim.AddClip(new AnimationClip("walk", 1.1f, WrapMode.Loop)
            .AddEuler("Model/Hips/HipL", K(0f, 0f), K(0.275f, 25f), K(0.55f, 0f), K(0.825f, -25f), K(1.1f, 0f))
            .AddEuler("Model/Hips/HipR", K(0f, 0f), K(0.275f, -25f), K(0.55f, 0f), K(0.825f, 25f), K(1.1f, 0f))
            .AddEuler("Model/Hips/ShoulderL", K(0f, 0f), K(0.275f, -20f), K(0.55f, 0f), K(0.825f, 20f), K(1.1f, 0f))
            .AddEuler("Model/Hips/ShoulderR", K(0f, 0f), K(0.275f, 20f), K(0.55f, 0f), K(0.825f, -20f), K(1.1f, 0f)));
        // The single zero keys on the hips look redundant but put the legs straight again when
        // idling begins in mid-stride. The arms drift between 4 and 7 degrees away from the body.
        anim.AddClip(new AnimationClip("idle", 3f, WrapMode.Loop)
            .AddEuler("Model/Hips/HipL", K(0f, 0f)).AddEuler("Model/Hips/HipR", K(0f, 0f))
            .AddEuler("Model/Hips/ShoulderL", K(0f, 0f, 0f, -4f), K(1.5f, 0f, 0f, -7f), K(3f, 0f, 0f, -4f))
            .AddEuler("Model/Hips/ShoulderR", K(0f, 0f, 0f, 4f), K(1.5f, 0f, 0f, 7f), K(3f, 0f, 0f, 4f)));
        var mover = go.AddComponent<WaypointMover>();
        mover.speed = 1.3f;
        var p = go.AddComponent<Pedestrian>();
        p.mover = mover;
        // Child 0 is the model, because Civilian creates it before anything else under the root.
        p.body = go.transform.GetChild(0);
        p.animationPlayer = anim;
        // The seed depends on the style alone, so the same style gives the same seed on each run:
        // style 0 gives 7, style 1 gives 38, style 2 gives 69. Two pedestrians of one style share
        // it.
        p.seed = style * 31 + 7;
        return go;
    }

    // ------------------------------------------------------------------ enemies

    /// <summary>How hard an enemy hits and how much it takes.</summary>
    public readonly record struct EnemyTuning(float hitPoints, float damage, float fireRate, float accuracy, float sightRange);

    /// <summary>Default tuning by kind, scaled by a difficulty from 0 (first missions) to 1 (the last).</summary>
    public static EnemyTuning TuningFor(EnemyKind kind, float difficulty)
    {
        // Difficulty is clamped, so values outside 0 to 1 give the same result as the nearest end.
        float d = Mathf.Clamp01(difficulty);
        // Hit points are fixed per kind; damage, fire rate and accuracy rise in a straight line
        // with difficulty, and so does sight range except for the last arm. A Heavy at 0.5 gets
        // 240 hit points, damage 2 + 1 = 3, fire rate 2, accuracy 0.6 and sight 38. The last arm
        // serves Drone, with a constant sight range, and also catches undefined values.
        return kind switch
        {
            EnemyKind.Thug => new EnemyTuning(90f, 1f + 1.5f * d, 1.2f + 0.6f * d, 0.45f + 0.2f * d, 30f + 8f * d),
            EnemyKind.Heavy => new EnemyTuning(240f, 2f + 2f * d, 1.6f + 0.8f * d, 0.5f + 0.2f * d, 34f + 8f * d),
            EnemyKind.Robot => new EnemyTuning(900f, 3f + 3f * d, 1f + 0.5f * d, 0.55f + 0.2f * d, 40f + 10f * d),
            _ => new EnemyTuning(60f, 2f + 2f * d, 3f + 2f * d, 0.4f + 0.2f * d, 120f),
        };
    }

    /// <summary>
    /// An enemy on foot or an enemy robot, tagged "Enemy": child 0 the model, child 1 the point at chest height
    /// the player's guns turn to. It carries the enemy kit (brain, gun, hit points), a red minimap dot and a
    /// rocket damage zone. Red and black so it reads as hostile at a glance.
    /// </summary>
    public static GameObject Enemy(string name, EnemyKind kind, Transform? parent, float difficulty, Vector3[]? patrol = null)
    {
        // Drones have a different body and component set, so they are handed over before anything
        // is created. The patrol route is not passed on, and a drone has no "Chest" child.
        if (kind == EnemyKind.Drone) return Drone(name, parent, difficulty);
        var tuning = TuningFor(kind, difficulty);
        bool robot = kind == EnemyKind.Robot;
        // One factor sizes the body and the measures derived from it: 1 for a Thug, 1.12 for a
        // Heavy and 1.6 for a Robot.
        float scale = robot ? EnemyRobotScale : kind == EnemyKind.Heavy ? 1.12f : 1f;

        var go = World.Node(parent, name);
        go.tag = EnemyTag;
        var cc = go.AddComponent<CharacterController>();
        // The centre is half the height, which keeps the controller's foot on the ground at any
        // scale. A robot gets a height of 2.88 m, a centre at 1.44 m and a radius of about 0.61 m.
        cc.center = new Vector3(0f, 0.9f * scale, 0f);
        cc.radius = 0.38f * scale;
        cc.height = 1.8f * scale;

        var model = World.Node(go.transform, "Model").transform;
        // The scale goes on the model and not on the root. Objects placed directly under the root
        // therefore stay in plain metres and multiply by the scale themselves, while anything
        // under the muzzle is enlarged along with the model.
        model.localScale = new Vector3(scale, scale, scale);
        // Its place as child 1 comes from creation order, so nothing else may be added to the root
        // between the model and this node. Its height is 1.3 m for a Thug and 2.08 m for a Robot.
        var chest = World.Node(go.transform, "Chest", at: new Vector3(0f, 1.3f * scale, 0f));
        _ = chest;

        Transform muzzle;
        Transform torso;
        // Both builders hand back the same two points: the torso, which becomes the pivot for
        // aiming, and the muzzle, from which the gun fires. The code below therefore needs no
        // knowledge of which body was built.
        if (robot) BuildEnemyRobot(model, out torso, out muzzle);
        else BuildGunman(model, kind == EnemyKind.Heavy, out torso, out muzzle);

        // Being a child of the muzzle, the flash follows the gun as the torso turns. It also
        // inherits the model's scale, so a robot's flash grows twice: 0.22 m × 1.6 × 1.6 is about
        // 0.56 m across.
        var flash = World.Node(muzzle, "MuzzleFlash");
        World.AddShape(flash, PrimitiveMesh.Sphere, size: new Vector3(0.22f, 0.22f, 0.34f) * (robot ? 1.6f : 1f), paint: World.Glow(0xFFB23E));
        flash.SetActive(false);
        var tracer = World.Node(go.transform, "Tracer");
        // The bar is centred half a metre ahead, so it runs from its origin to z = −1. A stretch
        // along z then lengthens it forwards from the origin instead of in both directions.
        World.AddShape(tracer, PrimitiveMesh.Cube, size: new Vector3(0.05f, 0.05f, 1f), paint: World.Glow(robot ? 0xFF4A4Au : 0xFFE08Au), center: new Vector3(0f, 0f, -0.5f));
        tracer.SetActive(false);

        var anim = go.AddComponent<Animation>();
        anim.playAutomatically = true;
        foreach (var c in EnemyClips(robot)) anim.AddClip(c);
        // The clips must be added before this lookup. With automatic play on, a new enemy starts
        // in "idle" without a call from its brain.
        anim.clip = anim.GetClip("idle");

        var dmg = go.AddComponent<CharacterDamage>();
        // Current and maximum hit points start equal, so the enemy begins at full health.
        dmg.hitPoints = tuning.hitPoints;
        dmg.maxHitPoints = tuning.hitPoints;
        dmg.animationPlayer = anim;
        go.AddComponent<HitFlash>().damage = dmg;

        var attack = go.AddComponent<NPCAttack>();
        attack.damage = tuning.damage;
        attack.fireRate = tuning.fireRate;
        attack.accuracy = tuning.accuracy;
        // The gun's reach follows sight range, so it grows with difficulty too. Keep it above the
        // brain's attack range set below, or the enemy would stop to fire at targets its gun
        // cannot reach.
        attack.range = tuning.sightRange * 0.8f;
        attack.muzzle = muzzle;
        attack.tracer = tracer;
        attack.muzzleFlash = flash;
        attack.aimHeight = 1.2f;
        var fire = go.AddComponent<AudioSource>();
        fire.playOnAwake = false;
        fire.volume = 0.6f;
        fire.clip = SoundSynth.Shared.Make(SoundId.EnemyFire);
        attack.fireSound = fire;

        var ai = go.AddComponent<EnemyAI>();
        ai.attack = attack;
        // The enemy clips move the hips and legs and have no track for the torso, so aiming can
        // turn it without a playing clip overwriting the rotation.
        ai.aimPivot = torso;
        ai.animationPlayer = anim;
        ai.sightRange = tuning.sightRange;
        // The distances are fractions of sight range that keep a fixed order: attack, gun reach,
        // sight, lose sight. For a Thug at difficulty 0 they are 19.5, 24, 30 and 45 m. Losing
        // sight further out than gaining it leaves a margin against flickering at the edge.
        ai.attackRange = tuning.sightRange * 0.65f;
        ai.loseSightRange = tuning.sightRange * 1.5f;
        // Scaled by hand because the brain sits on the unscaled root: 1.6 m for a Thug and 2.56 m
        // for a Robot.
        ai.eyeHeight = 1.6f * scale;
        ai.chaseSpeed = robot ? 3.2f : 4.2f;
        // May be null, which is the default for callers that give no route.
        ai.patrolRoute = patrol;

        var dot = go.AddComponent<MiniMapMarker>();
        dot.kind = MarkerKind.Enemy;

        // rockets that touch the enemy hurt it even when they miss its body
        var zone = World.Node(go.transform, "RocketZone", at: new Vector3(0f, 0.9f * scale, 0f));
        // The sphere is about four times as wide as the controller (1.6 against 0.38, both times
        // the scale), which is what turns a near miss into a hit. It must stay a trigger, or it
        // would act as a solid ball around the enemy.
        World.SphereCollider(zone, center: Vector3.Zero, radius: 1.6f * scale, trigger: true);
        zone.AddComponent<RocketDamage_AreaHandler>().isEnemy = true;
        return go;
    }

    /// <summary>
    /// Builds a Thug or a Heavy at normal size; the caller applies the scale. Unlike BuildPerson it
    /// puts head, arms and rifle under a torso node of their own, so turning the torso aims the
    /// upper body while the legs stay planted. "Hips", "HipL" and "HipR" must keep these names and
    /// the 0.95 m height for EnemyClips.
    /// </summary>
    static void BuildGunman(Transform model, bool heavy, out Transform torso, out Transform muzzle)
    {
        var jacket = World.Paint(heavy ? 0x3B3F45u : 0xA3201Cu);
        var trousers = World.Paint(0x1B1C20);
        var skin = World.Paint(0xC99A74);
        var mask = World.Paint(heavy ? 0x1B1C20u : 0xD32F2Fu);
        var gunMetal = World.Paint(0x15161A);
        var vest = World.Paint(0x4A5A3A);

        var hips = World.Node(model, "Hips", at: new Vector3(0f, 0.95f, 0f)).transform;
        World.Shape(hips, "Pelvis", PrimitiveMesh.Cube, at: Vector3.Zero, size: new Vector3(0.38f, 0.2f, 0.24f), paint: trousers);
        // The torso pivot sits just above the hips, so it bends and turns at the waist and still
        // rides along with the bob and recoil that the clips give the hips.
        torso = World.Node(hips, "Torso", at: new Vector3(0f, 0.08f, 0f)).transform;
        World.Shape(torso, "Jacket", PrimitiveMesh.Cube, at: new Vector3(0f, 0.26f, 0f), size: new Vector3(0.46f, 0.52f, 0.27f), paint: jacket);
        if (heavy) World.Shape(torso, "Vest", PrimitiveMesh.Cube, at: new Vector3(0f, 0.28f, 0f), size: new Vector3(0.52f, 0.44f, 0.33f), paint: vest);
        var head = World.Node(torso, "Head", at: new Vector3(0f, 0.56f, 0f)).transform;
        World.Shape(head, "Face", PrimitiveMesh.Sphere, at: new Vector3(0f, 0.13f, 0f), size: new Vector3(0.24f, 0.27f, 0.25f), paint: skin);
        World.Shape(head, "Mask", PrimitiveMesh.Cube, at: new Vector3(0f, 0.1f, -0.06f), size: new Vector3(0.26f, 0.12f, 0.18f), paint: mask);
        World.Shape(head, "Cap", PrimitiveMesh.Sphere, at: new Vector3(0f, 0.22f, 0.01f), size: new Vector3(0.27f, 0.17f, 0.28f), paint: World.Paint(0x1B1C20));
        // both arms forward holding the rifle at the shoulder
        var gun = World.Node(torso, "Rifle", at: new Vector3(0.1f, 0.32f, -0.35f)).transform;
        World.Shape(gun, "Stock", PrimitiveMesh.Cube, at: new Vector3(0f, -0.02f, 0.22f), size: new Vector3(0.07f, 0.14f, 0.26f), paint: gunMetal);
        World.Shape(gun, "Receiver", PrimitiveMesh.Cube, at: Vector3.Zero, size: new Vector3(0.08f, 0.12f, 0.36f), paint: gunMetal);
        World.Shape(gun, "Barrel", PrimitiveMesh.Cube, at: new Vector3(0f, 0.02f, -0.36f), size: new Vector3(0.04f, 0.04f, 0.44f), paint: gunMetal);
        World.Shape(gun, "Magazine", PrimitiveMesh.Cube, at: new Vector3(0f, -0.12f, -0.06f), size: new Vector3(0.05f, 0.16f, 0.08f), paint: gunMetal);
        // The barrel ends at −0.36 − 0.22 = −0.58, so the muzzle lies 2 cm in front of it. It has
        // to move with any change of barrel length, or the flash appears inside the gun.
        muzzle = World.Node(gun, "Muzzle", at: new Vector3(0f, 0.02f, -0.6f)).transform;
        for (int side = -1; side <= 1; side += 2)
        {
            string s = side < 0 ? "L" : "R";
            var shoulder = World.Node(torso, "Shoulder" + s, at: new Vector3(side * 0.29f, 0.46f, 0f)).transform;
            // The arms are not mirrored: the rifle sits to the right at x = 0.1, so the left arm
            // is lifted higher and turned 35 degrees to reach across to it, while the right needs
            // just 10.
            shoulder.localRotation = VectorMath.Euler(side < 0 ? 80f : 70f, side < 0 ? -35f : 10f, 0f);
            World.Shape(shoulder, "Sleeve" + s, PrimitiveMesh.Cube, at: new Vector3(0f, -0.2f, 0f), size: new Vector3(0.13f, 0.44f, 0.14f), paint: jacket);
            World.Shape(shoulder, "Glove" + s, PrimitiveMesh.Cube, at: new Vector3(0f, -0.46f, 0f), size: new Vector3(0.1f, 0.1f, 0.1f), paint: trousers);
            var hip = World.Node(hips, "Hip" + s, at: new Vector3(side * 0.1f, -0.06f, 0f)).transform;
            World.Shape(hip, "Leg" + s, PrimitiveMesh.Cube, at: new Vector3(0f, -0.42f, 0f), size: new Vector3(0.16f, 0.8f, 0.18f), paint: trousers);
            World.Shape(hip, "Boot" + s, PrimitiveMesh.Cube, at: new Vector3(0f, -0.85f, -0.05f), size: new Vector3(0.16f, 0.1f, 0.28f), paint: World.Paint(0x0F0F10));
        }
    }

    /// <summary>
    /// The skull's top is at 0.95 + 0.1 + 0.58 + 0.21 = 1.84 m before scaling, and 1.6 brings that
    /// to about 2.94 m. RobotActor writes its own 1.6, so a change here has to be repeated there
    /// for the two to match.
    /// </summary>
    const float EnemyRobotScale = 1.6f;

    /// <summary>An enemy robot's body alone, at its size, for scripted scenes: no brain, gun, collider or minimap dot.</summary>
    internal static GameObject EnemyRobotModel(Transform parent, string name)
    {
        // The root and "Model" nodes mirror those made by Enemy, so the paths in EnemyClips fit if
        // a caller adds an Animation. Without one the robot holds its built pose.
        var go = World.Node(parent, name);
        var model = World.Node(go.transform, "Model").transform;
        model.localScale = new Vector3(EnemyRobotScale, EnemyRobotScale, EnemyRobotScale);
        BuildEnemyRobot(model, out _, out _);
        return go;
    }

    /// <summary>
    /// Keeps the same contract as BuildGunman, with "Hips" at 0.95 m, "HipL" and "HipR" below it
    /// and a separate torso, so both bodies can share EnemyClips. Sizes are before the caller's
    /// scale. Callers that need just the look discard the two out values.
    /// </summary>
    static void BuildEnemyRobot(Transform model, out Transform torso, out Transform muzzle)
    {
        var armour = World.Paint(0x33363D);
        var trim = World.Paint(0x9E1B1B);
        var joint = World.Paint(0x17181C);
        var eyes = World.Glow(0xFF2A1A);

        var hips = World.Node(model, "Hips", at: new Vector3(0f, 0.95f, 0f)).transform;
        World.Shape(hips, "Pelvis", PrimitiveMesh.Cube, at: Vector3.Zero, size: new Vector3(0.5f, 0.22f, 0.3f), paint: joint);
        torso = World.Node(hips, "Torso", at: new Vector3(0f, 0.1f, 0f)).transform;
        World.Shape(torso, "Chest", PrimitiveMesh.Cube, at: new Vector3(0f, 0.3f, 0f), size: new Vector3(0.66f, 0.5f, 0.4f), paint: armour);
        World.Shape(torso, "ChestTrim", PrimitiveMesh.Cube, at: new Vector3(0f, 0.32f, -0.21f), size: new Vector3(0.5f, 0.08f, 0.03f), paint: trim);
        World.Shape(torso, "Reactor", PrimitiveMesh.Sphere, at: new Vector3(0f, 0.2f, -0.21f), size: new Vector3(0.12f, 0.12f, 0.06f), paint: eyes);
        var head = World.Node(torso, "Head", at: new Vector3(0f, 0.58f, 0f)).transform;
        World.Shape(head, "Skull", PrimitiveMesh.Cube, at: new Vector3(0f, 0.1f, 0f), size: new Vector3(0.3f, 0.22f, 0.32f), paint: armour);
        World.Shape(head, "EyeL", PrimitiveMesh.Cube, at: new Vector3(-0.07f, 0.12f, -0.165f), size: new Vector3(0.07f, 0.04f, 0.02f), paint: eyes);
        World.Shape(head, "EyeR", PrimitiveMesh.Cube, at: new Vector3(0.07f, 0.12f, -0.165f), size: new Vector3(0.07f, 0.04f, 0.02f), paint: eyes);
        World.Shape(head, "Horn", PrimitiveMesh.Cube, at: new Vector3(0f, 0.26f, 0.02f), size: new Vector3(0.04f, 0.1f, 0.26f), paint: trim);
        // the right arm is a cannon held forward; the left a fist
        var cannon = World.Node(torso, "Cannon", at: new Vector3(0.42f, 0.36f, -0.2f)).transform;
        World.Shape(cannon, "CannonBody", PrimitiveMesh.Cube, at: new Vector3(0f, 0f, -0.1f), size: new Vector3(0.2f, 0.2f, 0.6f), paint: joint);
        // A cylinder's length runs along y, so the quarter turn about x lays it along the line of
        // fire. It then spans z from −0.35 to −0.65, starting inside the cannon body, which ends
        // at −0.4.
        World.Shape(cannon, "CannonBarrel", PrimitiveMesh.Cylinder, at: new Vector3(0f, 0f, -0.5f), size: new Vector3(0.12f, 0.3f, 0.12f), paint: trim, euler: new Vector3(90f, 0f, 0f));
        // Placed 5 cm beyond the end of the barrel, so the flash appears in front of it.
        muzzle = World.Node(cannon, "Muzzle", at: new Vector3(0f, 0f, -0.7f)).transform;
        var shL = World.Node(torso, "ShoulderL", at: new Vector3(-0.42f, 0.44f, 0f)).transform;
        World.Shape(shL, "PadL", PrimitiveMesh.Cube, at: new Vector3(-0.04f, 0.02f, 0f), size: new Vector3(0.24f, 0.2f, 0.3f), paint: trim);
        World.Shape(shL, "ArmL", PrimitiveMesh.Cube, at: new Vector3(0f, -0.28f, 0f), size: new Vector3(0.15f, 0.5f, 0.16f), paint: armour);
        World.Shape(shL, "FistL", PrimitiveMesh.Cube, at: new Vector3(0f, -0.58f, 0f), size: new Vector3(0.17f, 0.15f, 0.17f), paint: joint);
        // This pad hangs from the torso itself, because the cannon takes the place of a right
        // shoulder pivot.
        World.Shape(torso, "PadR", PrimitiveMesh.Cube, at: new Vector3(0.46f, 0.5f, 0f), size: new Vector3(0.24f, 0.2f, 0.3f), paint: trim);
        for (int side = -1; side <= 1; side += 2)
        {
            string s = side < 0 ? "L" : "R";
            var hip = World.Node(hips, "Hip" + s, at: new Vector3(side * 0.14f, -0.06f, 0f)).transform;
            World.Shape(hip, "Thigh" + s, PrimitiveMesh.Cube, at: new Vector3(0f, -0.22f, 0f), size: new Vector3(0.18f, 0.44f, 0.2f), paint: joint);
            World.Shape(hip, "Shin" + s, PrimitiveMesh.Cube, at: new Vector3(0f, -0.6f, 0f), size: new Vector3(0.22f, 0.4f, 0.24f), paint: armour);
            World.Shape(hip, "Foot" + s, PrimitiveMesh.Cube, at: new Vector3(0f, -0.85f, -0.06f), size: new Vector3(0.22f, 0.1f, 0.34f), paint: joint);
        }
    }

    /// <summary>Enemy clips on the root player: "idle", "walk", "run", "shoot" (legs and a recoil of the model).</summary>
    static AnimationClip[] EnemyClips(bool robot)
    {
        // Paths are relative to the root that holds the Animation. They must match the node names
        // made by BuildGunman and BuildEnemyRobot, or the tracks have nothing to move.
        const string hipL = "Model/Hips/HipL", hipR = "Model/Hips/HipR", hips = "Model/Hips";
        // Position keys replace the hips' position, so each starts from the height at which the
        // builders place them. A key without it would sink the body into the ground.
        var at = new Vector3(0f, 0.95f, 0f);
        // Marks robots, not the Heavy kind, which moves like a Thug. The factor lengthens the
        // cycle and shortens the swing: a robot walks in 1.1 / 0.7, about 1.57 s, with 17.5
        // degrees of swing, against 1.1 s and 25 degrees.
        float heavy = robot ? 0.7f : 1f;
        var idle = new AnimationClip("idle", 2f, WrapMode.Loop)
            .AddPosition(hips, (0f, at), (1f, at - new Vector3(0f, 0.015f, 0f)), (2f, at))
            .AddEuler(hipL, K(0f, 0f)).AddEuler(hipR, K(0f, 0f));
        // One cycle holds two steps, so the hips rise twice, at the quarter and three-quarter
        // marks where the legs are furthest apart. The legs mirror each other, and the last keys
        // equal the first so the loop closes without a jump.
        AnimationClip Gait(string name, float period, float swing, float bob) => new AnimationClip(name, period, WrapMode.Loop)
            .AddPosition(hips, (0f, at), (period * 0.25f, at + new Vector3(0f, bob, 0f)), (period * 0.5f, at), (period * 0.75f, at + new Vector3(0f, bob, 0f)), (period, at))
            .AddEuler(hipL, K(0f, 0f), K(period * 0.25f, swing), K(period * 0.5f, 0f), K(period * 0.75f, -swing), K(period, 0f))
            .AddEuler(hipR, K(0f, 0f), K(period * 0.25f, -swing), K(period * 0.5f, 0f), K(period * 0.75f, swing), K(period, 0f));
        var walk = Gait("walk", 1.1f / heavy, 25f * heavy, 0.04f);
        var run = Gait("run", 0.65f / heavy, 42f * heavy, 0.08f);
        // The recoil is quick out and slow back: 4 cm backwards (+z) in 0.08 s, then a return over
        // the remaining 0.42 s. Single keys hold the legs in a braced stance. The half-second loop
        // is fixed and does not follow the tuned fire rate.
        var shoot = new AnimationClip("shoot", 0.5f, WrapMode.Loop)
            .AddPosition(hips, (0f, at), (0.08f, at + new Vector3(0f, 0f, 0.04f)), (0.5f, at))
            .AddEuler(hipL, K(0f, 8f)).AddEuler(hipR, K(0f, -12f));
        // The order matters: RobotActor picks idle, walk and run by the indexes 0, 1 and 2.
        return new[] { idle, walk, run, shoot };
    }

    /// <summary>
    /// An enemy drone for air battles, tagged "Enemy", flown by the flight kit's enemy pilot; shot down by the
    /// player's flying car it counts as a kill (<see cref="EnemyDead"/>). Its model is drawn narrow across x:
    /// the aircraft spawner stretches each copy 5 to 19 times along x, which gives the wingspan; a drone
    /// placed by hand is given a stretch of 10.
    /// </summary>
    public static GameObject Drone(string name, Transform? parent, float difficulty)
    {
        // A drone uses the hit points, damage and fire rate from its tuning; accuracy and sight
        // range are not read here.
        var tuning = TuningFor(EnemyKind.Drone, difficulty);
        var go = World.Node(parent, name);
        go.tag = EnemyTag;
        // The stretch is on the root, so it also widens the collider and other children. The body
        // model is drawn narrow to make up for it.
        go.transform.localScale = new Vector3(DroneStretch, 1f, 1f);
        var model = DroneModel(go.transform);
        // One unit across becomes the full wingspan after the stretch, 10 m for a hand-placed
        // drone, so the hit box follows whatever span the spawner picks.
        World.BoxCollider(go, center: Vector3.Zero, size: new Vector3(1f, 1f, 4.2f));
        // At x = 0 the muzzle stays on the centre line whatever the stretch.
        var muzzle = World.Node(go.transform, "Muzzle", at: new Vector3(0f, -0.2f, -2.2f));
        var tracer = World.Node(go.transform, "Tracer");
        World.AddShape(tracer, PrimitiveMesh.Cube, size: new Vector3(0.05f, 0.05f, 1f), paint: World.Glow(0xFF4A4A), center: new Vector3(0f, 0f, -0.5f));
        tracer.SetActive(false);

        var flight = go.AddComponent<FlightController>();
        flight.model = model;
        flight.maxSpeed = 30f;
        var weapon = go.AddComponent<FlightWeapon>();
        weapon.muzzles = new[] { muzzle.transform };
        weapon.owner = go;
        weapon.tracer = tracer;
        weapon.damage = tuning.damage;
        weapon.fireRate = tuning.fireRate;
        var damage = go.AddComponent<FlightDamage>();
        damage.hitPoints = damage.maxHitPoints = tuning.hitPoints;
        var boom = Explosion("DroneExplosion", go.transform);
        // The blast is built with the drone but kept inactive, so a living drone does not show it;
        // FlightDamage holds the reference to it.
        boom.SetActive(false);
        damage.explosion = boom;
        var ai = go.AddComponent<EnemyAircraft>();
        ai.flight = flight;
        ai.weapon = weapon;
        // Runs from 18 to 24, below the maximum speed of 30 set above. The clamp is needed again
        // because TuningFor limits its own copy of the difficulty and this one is still as passed
        // in.
        ai.cruiseSpeed = 18f + 6f * Mathf.Clamp01(difficulty);
        go.AddComponent<EnemyDead>();
        go.AddComponent<MiniMapMarker>().kind = MarkerKind.Enemy;
        return go;
    }

    /// <summary>
    /// A drone's look alone (no flight, guns or hit points), stretched as a hand-placed drone: the
    /// squadrons that fly through a mission's opening.
    /// </summary>
    public static GameObject DroneShell(string name, Transform? parent)
    {
        var go = World.Node(parent, name);
        // Needed for correct proportions: without it the model's fuselage would be 0.16 m wide
        // instead of 1.6 m.
        go.transform.localScale = new Vector3(DroneStretch, 1f, 1f);
        DroneModel(go.transform);
        return go;
    }

    /// <summary>The drone's body, sized for a parent stretched <see cref="DroneStretch"/> times along x.</summary>
    static Transform DroneModel(Transform parent)
    {
        var body = World.Paint(0x2B2E34);
        var red = World.Paint(0xB71C1C);
        var glow = World.Glow(0xFF3B2F);
        var model = World.Node(parent, "Model").transform;
        // Widths multiplied by this come out in metres at a stretch of 10: the fuselage is 0.16
        // wide here and 1.6 m in the world. Widths without it are shares of the span, so the
        // wing's 1 becomes 10 m. With another stretch both change: at 5 the wing is 5 m and the
        // fuselage 0.8 m.
        float x = 1f / DroneStretch; // metres across, before the stretch
        World.Shape(model, "Fuselage", PrimitiveMesh.Cube, at: Vector3.Zero, size: new Vector3(1.6f * x, 1f, 4.4f), paint: body);
        World.Shape(model, "Nose", PrimitiveMesh.Cube, at: new Vector3(0f, -0.05f, -2.45f), size: new Vector3(1.1f * x, 0.6f, 0.6f), paint: red);
        World.Shape(model, "Canopy", PrimitiveMesh.Cube, at: new Vector3(0f, 0.55f, -0.9f), size: new Vector3(0.9f * x, 0.35f, 1.4f), paint: glow);
        World.Shape(model, "Wing", PrimitiveMesh.Cube, at: new Vector3(0f, 0f, 0.3f), size: new Vector3(1f, 0.22f, 1.8f), paint: red);
        World.Shape(model, "WingStripe", PrimitiveMesh.Cube, at: new Vector3(0f, 0.12f, -0.2f), size: new Vector3(0.96f, 0.04f, 0.3f), paint: glow);
        World.Shape(model, "Tail", PrimitiveMesh.Cube, at: new Vector3(0f, 0.7f, 1.9f), size: new Vector3(0.16f * x, 1.2f, 0.9f), paint: red);
        World.Shape(model, "Stabiliser", PrimitiveMesh.Cube, at: new Vector3(0f, 0.15f, 1.9f), size: new Vector3(0.4f, 0.12f, 0.7f), paint: body);
        World.Shape(model, "Engine", PrimitiveMesh.Cube, at: new Vector3(0f, 0f, 2.3f), size: new Vector3(1f * x, 0.6f, 0.4f), paint: glow);
        // Centred at 0.49 with a width of 0.02, each light ends exactly at the wing tip (0.5),
        // whatever the stretch.
        World.Shape(model, "LightL", PrimitiveMesh.Cube, at: new Vector3(-0.49f, 0f, 0.3f), size: new Vector3(0.02f, 0.26f, 0.5f), paint: glow);
        World.Shape(model, "LightR", PrimitiveMesh.Cube, at: new Vector3(0.49f, 0f, 0.3f), size: new Vector3(0.02f, 0.26f, 0.5f), paint: glow);
        return model;
    }

    /// <summary>The stretch along x a hand-placed drone gets (the spawner picks 5 to 19).</summary>
    public const float DroneStretch = 10f;

    // ------------------------------------------------------------------ markers

    /// <summary>A glowing ring on the ground, <paramref name="diameter"/> across: a circle of short bright bars over a faint disc.</summary>
    public static GameObject GroundRing(string name, Transform? parent, float diameter, uint rgb)
    {
        var go = World.Node(parent, name);
        // The disc is lifted off the ground so the two surfaces do not coincide, and its top at
        // 0.17 m stays below the tops of the bars at 0.29 m.
        World.AddShape(go, PrimitiveMesh.Cylinder, size: new Vector3(diameter, 0.02f, diameter), paint: World.Glow(rgb, alpha: 0.3f), center: new Vector3(0f, 0.16f, 0f));
        const int bars = 18;
        float r = diameter * 0.5f;
        // Each bar fills 70 percent of its share of the circumference and leaves the rest as a
        // gap. For a diameter of 6 the share is 18.85 / 18, about 1.05 m, and the bar about 0.73
        // m.
        float len = MathF.Tau * r / bars * 0.7f;
        var glow = World.Glow(rgb);
        for (int i = 0; i < bars; i++)
        {
            float a = i * MathF.Tau / bars;
            // A bar's long side is z, which already follows the circle at angle 0. Turning by −a
            // keeps it along the edge, because the angle here runs from +x towards +z while a
            // positive yaw turns the other way.
            World.Shape(go.transform, "Bar", PrimitiveMesh.Cube, at: new Vector3(MathF.Cos(a) * r, 0.22f, MathF.Sin(a) * r), size: new Vector3(0.28f, 0.14f, len), paint: glow, euler: new Vector3(0f, -a * Mathf.Rad2Deg, 0f));
        }
        return go;
    }

    /// <summary>A tall translucent light beam that shows a place from anywhere in the city (its renderer on the object itself).</summary>
    public static GameObject Beacon(string name, Transform? parent, float diameter, float height, uint rgb)
    {
        var go = World.Node(parent, name);
        // The cylinder is centred on its own middle, so raising it by half the height stands its
        // foot at the node's position.
        World.AddShape(go, PrimitiveMesh.Cylinder, size: new Vector3(diameter, height, diameter), paint: World.Glow(rgb, alpha: 0.38f), center: new Vector3(0f, height * 0.5f, 0f));
        return go;
    }

    /// <summary>
    /// The same green as the diamond that Civilian floats over a marked person. That one is written
    /// out separately, so change both to keep them alike.
    /// </summary>
    public const uint PickUpColour = 0x39FF6A;
    public const uint DropColour = 0x3D8BFF;
}

public static partial class PrefabFactory
{
    /// <summary>
    /// A player of a mission's opening: a civilian (or a masked robber when <paramref name="robber"/>)
    /// with no brain, only clips: "idle", "walk", "run", "GotShot" (hit, falls back) and "Stumble" (knocked
    /// over), and a <see cref="WaypointMover"/> the opening's script starts.
    /// </summary>
    public static GameObject Actor(string name, Transform? parent, int style, bool robber)
    {
        // Both branches must end with a child named "Model" at the root's origin, since the clips
        // below address it by that name.
        GameObject go;
        if (robber)
        {
            go = World.Node(parent, name);
            var model = World.Node(go.transform, "Model").transform;
            // A robber has fixed colours, so the style has no effect here. The torso and muzzle
            // are discarded because an actor neither aims nor shoots.
            BuildGunman(model, false, out _, out _);
        }
        else go = Civilian(name, parent, style, CivilianPose.Standing, marked: false);

        // These clips move the model as a whole and leave the limbs alone, so one set fits both
        // the civilian and the gunman skeleton. Their positions are absolute and start at zero,
        // which suits a standing body but would undo the offset of a seated or lying one.
        var anim = go.AddComponent<Animation>();
        anim.playAutomatically = true;
        anim.AddClip(new AnimationClip("idle", 2f, WrapMode.Loop)
            .AddPosition("Model", (0f, Vector3.Zero), (1f, new Vector3(0f, 0.02f, 0f)), (2f, Vector3.Zero)));
        // With no leg movement, the steps are suggested by two 5 cm hops per 0.6 s cycle. The run
        // does the same faster and higher, and its two equal rotation keys hold a constant forward
        // lean.
        anim.AddClip(new AnimationClip("walk", 0.6f, WrapMode.Loop)
            .AddPosition("Model", (0f, Vector3.Zero), (0.15f, new Vector3(0f, 0.05f, 0f)), (0.3f, Vector3.Zero), (0.45f, new Vector3(0f, 0.05f, 0f)), (0.6f, Vector3.Zero)));
        anim.AddClip(new AnimationClip("run", 0.4f, WrapMode.Loop)
            .AddPosition("Model", (0f, Vector3.Zero), (0.1f, new Vector3(0f, 0.12f, 0f)), (0.2f, Vector3.Zero), (0.3f, new Vector3(0f, 0.12f, 0f)), (0.4f, Vector3.Zero))
            .AddEuler("Model", K(0f, -12f), K(0.4f, -12f)));
        // both falls end lying on the back, turned from the feet
        anim.AddClip(new AnimationClip("GotShot", 0.7f, WrapMode.ClampForever)
            .AddEuler("Model", K(0f, 0f), K(0.15f, 12f), K(0.7f, 88f))
            .AddPosition("Model", (0f, Vector3.Zero), (0.7f, new Vector3(0f, 0.15f, 0.2f))));
        // ClampForever holds the last key, so the actor stays down; a looping clip would stand it
        // up again. The small rise in the final position keeps the lying body from sinking into
        // the ground. The root does not move, so the place the script knows for the actor is
        // unchanged.
        anim.AddClip(new AnimationClip("Stumble", 0.9f, WrapMode.ClampForever)
            .AddEuler("Model", K(0f, 0f), K(0.3f, -25f, 0f, 20f), K(0.9f, -86f, 0f, 30f))
            .AddPosition("Model", (0f, Vector3.Zero), (0.9f, new Vector3(0.3f, 0.15f, -0.3f))));
        anim.clip = anim.GetClip("idle");
        var mover = go.AddComponent<WaypointMover>();
        mover.speed = 2f;
        return go;
    }

    /// <summary>An enemy robot's model for a cutscene: no brain, no gun, not a target.</summary>
    public static GameObject RobotActor(string name, Transform? parent)
    {
        var go = World.Node(parent, name);
        var model = World.Node(go.transform, "Model").transform;
        // Matches EnemyRobotScale, so the actor is as tall as the robots met in play.
        model.localScale = new Vector3(1.6f, 1.6f, 1.6f);
        BuildEnemyRobot(model, out _, out _);
        var anim = go.AddComponent<Animation>();
        anim.playAutomatically = true;
        // Registers the enemy gaits under RobotController's clip names, so code that plays a
        // robot's clips by those names can drive this actor too. The fourth clip, "shoot", is left
        // out because the actor has no gun.
        var clips = EnemyClips(true);
        anim.AddClip(clips[0], RobotController.IdleClip);
        anim.AddClip(clips[1], RobotController.WalkingClip);
        anim.AddClip(clips[2], RobotController.RunningClip);
        anim.clip = clips[0];
        return go;
    }
}
