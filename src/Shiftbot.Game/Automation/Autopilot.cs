namespace Shiftbot.Game.Automation;

/// <summary>
/// Plays the current mission through the controls a person uses: it closes the objective dialogue with its
/// button, pushes the virtual stick and the climb axis, presses the HUD's buttons (fly, rockets, pick-up,
/// take-off) and holds the fire controls. It flies the robot over the roofs to what the mission wants next
/// (the person to pick up, the drop-off, an enemy), lands beside an enemy, lines a gun up and holds fire;
/// in vehicle missions it takes off and flies the flying car over the roofs and down into the pick-up and
/// drop-off, and chases drones with the car's guns. It is our proof that every mission can be won.
/// <see cref="Enabled"/> (the command line's <c>--autopilot</c>, or a test after the host has started)
/// makes the "GamePlay" builder add it.
/// </summary>
[ResetOnAppStart]
public sealed class Autopilot : Behaviour
{
    /// <summary>When set, the "GamePlay" scene builder adds an autopilot to the scene.</summary>
    public static bool Enabled;

    internal static void ResetStatics() => Enabled = false;

    // ---- scene wiring
    public GamePlayManager? manager;
    public LevelHandler? levelHandler;
    public GpUiManager? hud;
    public GameObject? objectiveDialogue;
    public Button? objectiveOk;
    public Button? flyButton, rocketButton, pickUpButton;
    /// <summary>The bike's take-off button: vehicle missions cross the city in the flying car.</summary>
    public Button? takeOffButton;
    public HoldButton? fireButton;
    /// <summary>The HUD's Skip of a mission's opening.</summary>
    public Button? skipButton;
    /// <summary>Skip openings rather than watch them.</summary>
    public bool skipOpenings = true;
    public CityLayout? city;
    /// <summary>Knows whether the person rides with the player (in the robot's arms or on board a vehicle).</summary>
    public RescueDisplay? rescue;
    /// <summary>The training mission's flow, when the training is played: its lessons ask for walks and fly presses.</summary>
    public TutorialFlow? tutorial;
    public Button? tutorialFlyButton;

    // ---- tuning
    /// <summary>Seconds a dialogue stays before the autopilot presses its button, as a reader would.</summary>
    public float readTime = 0.6f;
    /// <summary>Farther than this (metres) the robot flies instead of walking.</summary>
    public float flyDistance = 28f;
    /// <summary>The robot stops this far from an enemy to shoot it.</summary>
    public float engageRange = 22f;
    /// <summary>Rockets are launched at enemies closer than this.</summary>
    public float rocketRange = 60f;
    /// <summary>Headroom kept above the roofs along the way while flying.</summary>
    public float clearance = 7f;
    /// <summary>Vehicle missions take off when the goal is farther than this.</summary>
    public float takeOffDistance = 25f;

    /// <summary>What the autopilot is doing, for logs and tests.</summary>
    public string activity { get; private set; } = "";

    enum Form { None, Robot, Bike, Jet, Changing }

    float _dialogueSeen = -1f;
    float _nextScan;
    float _buttonCooldown;
    float _stuckCheck;
    Vector3 _stuckFrom;
    bool _forceFly;
    float _reverseUntil, _reverseSteer;
    int _stuckCount;
    float _routeAge = float.MaxValue;
    int _routeIndex;
    Vector3 _routeGoal;
    readonly List<Vector3> _route = new(24);
    readonly List<PickUpHandler> _pickUps = new(8);
    readonly List<FinalSpotHandler> _dropOffs = new(8);
    readonly List<FirstRescueDropOff> _handOvers = new(8);
    bool _fireHeld;
    bool _jetFire;
    bool _wasDone;
    float _blockedFor, _approachUntil;
    float _combatHeight;

    static readonly string[] Activities =
    {
        "idle", "reading", "to pick-up", "picking up", "to drop-off", "hunting", "shooting", "changing form", "done", "opening",
        "to walk point", "pressing fly", "following the lesson",
    };

    void Say(int i) => activity = Activities[i];

    protected override void OnDisable()
    {
        ReleaseControls();
    }

    protected override void Update()
    {
        // the look axes are a mouse: an amount for this frame only
        VirtualAxes.Set(KitInput.MouseX, 0f);
        VirtualAxes.Set(KitInput.MouseY, 0f);
        var gm = manager;
        if (gm == null || !gm.isActiveAndEnabled || hud == null || !hud.isActiveAndEnabled)
        {
            Say(0);
            return;
        }
        if (GameConstants.levelComplete || GameConstants.levelFailed || tutorial != null && tutorial.finished)
        {
            if (!_wasDone) { ReleaseControls(); _wasDone = true; }
            Say(8);
            return;
        }
        if (Time.timeScale <= 0f) return;
        float dt = Time.deltaTime;
        _buttonCooldown -= dt;

        // the controls are held back while an opening plays: skip it, or watch it to the end
        var opening = MissionOpening.current;
        if (opening != null && opening.isPlaying)
        {
            ReleaseControls();
            Say(9);
            if (skipOpenings && !opening.isSkipping && skipButton != null && skipButton.gameObject.activeInHierarchy && _buttonCooldown <= 0f)
            {
                skipButton.Press();
                _buttonCooldown = readTime;
            }
            return;
        }

        if (objectiveDialogue != null && objectiveDialogue.activeInHierarchy)
        {
            ReleaseControls();
            Say(1);
            if (_dialogueSeen < 0f) _dialogueSeen = Time.time;
            else if (Time.time - _dialogueSeen >= readTime && objectiveOk != null)
            {
                objectiveOk.Press();
                _dialogueSeen = -1f;
            }
            return;
        }
        _dialogueSeen = -1f;

        if (Time.time >= _nextScan) Scan();

        var form = CurrentForm(gm);
        if (form == Form.Changing || form == Form.None)
        {
            ReleaseControls();
            Say(7);
            return;
        }

        if (tutorial != null && tutorial.handler != null)
        {
            Train(gm, form, tutorial.handler);
            return;
        }

        bool shooting = levelHandler != null && levelHandler.isShootingLevel;
        bool rescueMission = levelHandler != null && (levelHandler.isRescueLevel || levelHandler.isDualLevel);
        bool contract = GameConstants.currentLevel > GameConstants.TotalLevels;
        var pc = gm.playerController;
        bool carrying = rescue != null ? rescue.carrying : pc != null && pc.carrying;

        // the pick-up prompt is up and the robot is there: take the person (a vehicle takes them aboard by itself)
        if (form == Form.Robot && !carrying && pickUpButton != null && pickUpButton.gameObject.activeInHierarchy)
        {
            Stop(form);
            Say(3);
            if (_buttonCooldown <= 0f) Tap(pickUpButton);
            return;
        }
        if (form == Form.Robot && pc != null && pc.pickUpAnimation)
        {
            Stop(form);
            Say(3);
            return;
        }

        var pickUp = FirstOpen(_pickUps);
        // a rescue with a second person takes the first to a drop-off of their own
        Behaviour? dropOff = FirstOpen(_handOvers);
        dropOff ??= FirstOpen(_dropOffs);
        var enemy = NearestEnemy(Position(gm, form));

        if (rescueMission && !carrying && pickUp != null && !pickUp.once)
        {
            Say(2);
            GoTo(gm, form, pickUp.transform.position, 0.5f, enemy);
        }
        else if (rescueMission && carrying && dropOff != null)
        {
            Say(4);
            GoTo(gm, form, dropOff.transform.position, 0.5f, enemy);
        }
        else if (enemy != null && (shooting || contract || rescueMission))
        {
            Fight(gm, form, enemy);
        }
        else if (dropOff != null && (contract || !rescueMission))
        {
            Say(4);
            GoTo(gm, form, dropOff.transform.position, 0.5f, null);
        }
        else
        {
            Say(0);
            Stop(form);
        }
    }

    // ================================================================== the training

    float _flyOffered = -1f;

    /// <summary>Does what the lesson on show asks: walk or fly to its point, press the tutorial's fly button after reading the line.</summary>
    void Train(GamePlayManager gm, Form form, TutorialHandler lessons)
    {
        if (form != Form.Robot)
        {
            Stop(form);
            return;
        }
        var fly = tutorialFlyButton;
        if (fly != null && fly.gameObject.activeInHierarchy)
        {
            Stop(form);
            Say(11);
            if (_flyOffered < 0f) _flyOffered = Time.time;
            else if (Time.time - _flyOffered >= readTime && Tap(fly)) _flyOffered = -1f;
            return;
        }
        _flyOffered = -1f;
        var goal = lessons.playerPoint != null && lessons.playerPoint.activeInHierarchy ? lessons.playerPoint
            : lessons.secondPosition != null && lessons.secondPosition.activeInHierarchy ? lessons.secondPosition : null;
        if (goal == null)
        {
            Stop(form);
            Say(12);
            return;
        }
        Say(10);
        RobotTo(gm, goal.transform.position, 0.5f);
    }

    // ================================================================== what is where

    // The volumes are scene content, hidden until their time: found once with the hidden ones, then
    // looked for again now and then in case a script made new ones.
    void Scan()
    {
        _nextScan = Time.time + 5f;
        // into kept lists: the scan makes no garbage
        FindObjectsOfType(_pickUps, true);
        FindObjectsOfType(_dropOffs, true);
        FindObjectsOfType(_handOvers, true);
    }

    static T? FirstOpen<T>(List<T> list) where T : Behaviour
    {
        for (int i = 0; i < list.Count; i++)
        {
            var h = list[i];
            if (h == null || !h.isActiveAndEnabled) continue;
            bool once = h switch { PickUpHandler p => p.once, FinalSpotHandler f => f.once, FirstRescueDropOff d => d.once, _ => false };
            if (!once) return h;
        }
        return null;
    }

    /// <summary>
    /// The enemy to fight: the nearest living one, though a gunman is taken before a heavily armoured robot
    /// that is not much nearer. Every enemy on foot, robot and drone shows a red dot on the minimap.
    /// </summary>
    Transform? NearestEnemy(Vector3 from)
    {
        Transform? best = null;
        float bestScore = float.MaxValue;
        var dots = MiniMapMarker.Active;
        for (int i = 0; i < dots.Count; i++)
        {
            var m = dots[i];
            if (m == null || m.kind != MarkerKind.Enemy || !m.isActiveAndEnabled) continue;
            var t = m.transform;
            if (!EnemyStatus.IsLiving(t.gameObject)) continue;
            float d = Vector3.Distance(t.position, from);
            var body = t.GetComponent<CharacterDamage>();
            // a robot's armour is worth some metres of walking past it to a gunman
            float score = d + (body != null && body.hitPoints > 400f ? 15f : 0f);
            if (score < bestScore) { bestScore = score; best = t; }
        }
        return best;
    }

    static bool Airborne(Transform enemy) => enemy.GetComponent<FlightDamage>() != null;

    static Form CurrentForm(GamePlayManager gm)
    {
        if (Active(gm.transferRobo) || Active(gm.convertedBike)) return Form.Changing;
        if (Active(gm.myPlayer)) return Form.Robot;
        if (Active(gm.jet)) return Form.Jet;
        if (Active(gm.groundBike)) return Form.Bike;
        return Form.None;
    }

    static bool Active(GameObject? go) => go != null && go.activeInHierarchy;

    static Vector3 Position(GamePlayManager gm, Form form) => form switch
    {
        Form.Robot => gm.myPlayer!.transform.position,
        Form.Bike => gm.groundBike!.transform.position,
        Form.Jet => gm.jet!.transform.position,
        _ => Vector3.Zero,
    };

    // ================================================================== going places

    void GoTo(GamePlayManager gm, Form form, Vector3 goal, float arrive, Transform? threat)
    {
        switch (form)
        {
            case Form.Robot:
                RobotTo(gm, goal, arrive);
                // shoot what stands in the way
                bool facing = threat != null && Vector3.Distance(threat.position, gm.myPlayer!.transform.position) < engageRange + 6f
                              && FacingError(gm.myPlayer.transform, threat.position) < 12f;
                HoldFire(facing);
                MaybeRocket(gm, threat);
                break;
            case Form.Bike:
                HoldFire(false);
                BikeTo(gm, goal, arrive);
                break;
            case Form.Jet:
                HoldFire(false);
                HoldJetFire(false);
                JetTo(gm, goal);
                break;
        }
    }

    void RobotTo(GamePlayManager gm, Vector3 goal, float arrive)
    {
        var robot = gm.myPlayer!.transform;
        var pc = gm.playerController;
        if (pc == null) return;
        var pos = robot.position;
        var flat = (goal - pos).Flat();
        float dist = flat.Length();
        bool flying = pc.isFlying;
        float stamina = hud!.staminaFiller != null ? hud.staminaFiller.fillAmount : 1f;
        bool higher = goal.Y > pos.Y + 2.5f;

        if (!flying && (dist > flyDistance || higher || _forceFly) && stamina > 0.35f)
        {
            _forceFly = false;
            if (Tap(flyButton)) return;
        }
        if (flying)
        {
            float cruise = CruiseHeight(pos, goal);
            float alt;
            if (dist < 4f) alt = -1f;                       // over the goal: down
            else if (pos.Y < cruise - 1f) alt = 1f;
            else if (pos.Y > cruise + 3f && dist < 30f) alt = -1f;
            else alt = 0f;
            // climb before moving on when something tall is close ahead
            float push = pos.Y < cruise - 6f && dist > 10f ? 0.25f : 1f;
            Stick(gm, flat, Math.Min(1f, dist / 6f + 0.15f) * push);
            VirtualAxes.Set(KitInput.Altitude, alt);
            return;
        }
        VirtualAxes.Set(KitInput.Altitude, 0f);
        if (dist <= arrive)
        {
            // standing on a roof above the goal: walk off the nearest edge
            var roof = pos.Y > goal.Y + 2f && city != null ? RoofOf(pos) : null;
            if (roof != null) Stick(gm, NearestEdgeOut(roof.rect, pos), 1f);
            else Stick(gm, Vector3.Zero, 0f);
            return;
        }
        VirtualAxes.SetButton(KitInput.Run, dist > 6f);
        Stick(gm, flat, dist < 2f ? 0.5f : 1f);
        CheckStuck(pos, dist);
    }

    // Walking into a wall for two seconds means the way is blocked: fly over it.
    void CheckStuck(Vector3 pos, float dist)
    {
        if (Time.time < _stuckCheck) return;
        if (Vector3.DistanceSquared(pos, _stuckFrom) < 0.7f * 0.7f && dist > 2f) _forceFly = true;
        _stuckFrom = pos;
        _stuckCheck = Time.time + 2f;
    }

    /// <summary>The height to fly at between two points: above every roof near the straight line, and above the goal.</summary>
    float CruiseHeight(Vector3 from, Vector3 to)
    {
        float top = MathF.Max(to.Y, 0f) + 4f;
        var layout = city;
        if (layout == null) return MathF.Max(top, 40f);
        var a = from.Flat();
        var b = to.Flat();
        var list = layout.buildings;
        for (int i = 0; i < list.Count; i++)
        {
            var bld = list[i];
            if (bld.height + clearance <= top) continue;
            var r = bld.rect.Expand(6f);
            var c = ClosestOnSegment(a, b, r.center);
            if (r.Contains(c, 4f)) top = bld.height + clearance;
        }
        return top;
    }

    static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 < 1e-6f) return a;
        return a + ab * Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
    }

    /// <summary>Pushes the stick towards a world direction, relative to the robot camera's heading.</summary>
    static void Stick(GamePlayManager gm, Vector3 worldDir, float amount)
    {
        float h = 0f, v = 0f;
        if (amount > 0f && worldDir.LengthSquared() > 1e-6f)
        {
            var d = Vector3.Normalize(worldDir);
            float camYaw = gm.playerCamera != null ? gm.playerCamera.yaw : 0f;
            h = Vector3.Dot(d, KitMath.Right(camYaw)) * amount;
            v = Vector3.Dot(d, KitMath.Forward(camYaw)) * amount;
        }
        VirtualAxes.Set(KitInput.Horizontal, h);
        VirtualAxes.Set(KitInput.Vertical, v);
    }

    static float FacingError(Transform who, Vector3 at)
    {
        var d = (at - who.position).Flat();
        if (d.LengthSquared() < 1e-4f) return 0f;
        return MathF.Abs(Mathf.DeltaAngle(KitMath.YawOf(who.forward), KitMath.YawOf(d)));
    }

    // ================================================================== fighting

    void Fight(GamePlayManager gm, Form form, Transform enemy)
    {
        var target = enemy.position;
        if (form == Form.Jet)
        {
            JetFight(gm, enemy);
            return;
        }
        if (form == Form.Bike)
        {
            Say(5);
            // aircraft are fought from the air
            if (Airborne(enemy) && Tap(takeOffButton)) return;
            GoTo(gm, form, target, 8f, null);
            return;
        }
        var robot = gm.myPlayer!.transform;
        var pc = gm.playerController;
        var pos = robot.position;
        var flat = (target - pos).Flat();
        float dist = flat.Length();
        if (fireButton != null && !fireButton.IsInteractable())
        {
            // the guns are not ours yet (the controls come a few seconds into the mission): keep out of reach
            Say(5);
            HoldFire(false);
            if (dist < 60f && dist > 0.1f) RobotTo(gm, pos - flat / dist * 30f, 1f);
            else Stop(Form.Robot);
            return;
        }
        MaybeRocket(gm, enemy);
        // the guns fire level: the enemy's body must span the height of their line
        var gunAt = gm.miniGunFireHandler != null && gm.miniGunFireHandler.startPosition != null ? gm.miniGunFireHandler.startPosition.position.Y : pos.Y + 1.4f;
        var body = enemy.GetComponent<CharacterController>();
        float tall = body != null ? body.height * enemy.lossyScale.Y : 1.8f;
        bool level = gunAt > target.Y + 0.25f && gunAt < target.Y + tall - 0.2f;
        bool onEnemy = OnEnemy(gm);
        if (!level)
        {
            // on another level (a roof, the street below, even on top of it): come down or go up beside it
            Say(5);
            var away = dist > 0.5f ? flat / dist : robot.forward.Flat().Normalized();
            if (dist < 5f) Stick(gm, -away, 1f);
            else RobotTo(gm, StandingPoint(target, pos, 7f), 1.5f);
            Look(gm, AimPoint(enemy));
            HoldFire(onEnemy);
            return;
        }
        if (dist > engageRange || pc != null && pc.isFlying && dist > engageRange * 0.5f || Time.time < _approachUntil)
        {
            Say(5);
            // close in (flying when far), shooting on the way if lined up
            float stopAt = Time.time < _approachUntil ? 3f : engageRange * 0.7f;
            RobotTo(gm, StandingPoint(target, pos, stopAt), 1f);
            if (pc == null || !pc.isFlying) Look(gm, AimPoint(enemy));
            HoldFire(onEnemy);
            return;
        }
        if (dist < 3.5f && !onEnemy)
        {
            // too close to line up: step back
            Say(6);
            Stick(gm, -flat, 1f);
            HoldFire(false);
            return;
        }
        // the guns fire along the robot's heading from beside its chest: line one of them up
        var gun = gm.miniGunFireHandler != null && gm.miniGunFireHandler.startPosition != null ? gm.miniGunFireHandler.startPosition.position : pos;
        var aimAt = AimPoint(enemy);
        if (!ClearShot(gun, aimAt, enemy))
        {
            // something stands between: walk round to it, and fly over what cannot be walked round
            Say(5);
            _blockedShotFor += Time.deltaTime;
            if (_blockedShotFor > 2.5f && pc != null && !pc.isFlying)
            {
                _forceFly = true;
                _blockedShotFor = 0f;
            }
            RobotTo(gm, target, 2.5f);
            Look(gm, aimAt);
            HoldFire(false);
            return;
        }
        _blockedShotFor = 0f;
        Say(6);
        // the guns shoot where the crosshair points, level or not: a flying robot holds its height and fires
        VirtualAxes.Set(KitInput.Altitude, 0f);
        VirtualAxes.SetButton(KitInput.Run, false);
        // the guns shoot where the crosshair points: turn the view onto the enemy, as a player moves the mouse
        float err = Look(gm, aimAt);
        Stick(gm, Vector3.Zero, 0f);
        bool onTarget = MathF.Abs(err) < 1.5f || onEnemy;
        // once the barrels spin, keep the trigger down while roughly on target: a release makes them open again
        HoldFire(onTarget || _fireHeld && MathF.Abs(err) < 10f);
        // lined up, yet the guns' line ends on something in front (a low wall, a tank): get closer
        if (MathF.Abs(err) < 3f && !onEnemy) _blockedFor += Time.deltaTime;
        else _blockedFor = 0f;
        if (_blockedFor > 0.8f)
        {
            _blockedFor = 0f;
            _approachUntil = Time.time + 2.5f;
        }
    }

    /// <summary>
    /// Moves the look axes so that the crosshair's ray turns toward <paramref name="at"/> (half the error per frame,
    /// as a steady hand on the mouse); returns the heading error left, degrees.
    /// </summary>
    static float Look(GamePlayManager gm, Vector3 at)
    {
        var rig = gm.playerCamera;
        var aim = gm.miniGunFireHandler != null ? gm.miniGunFireHandler.crosshairAim : null;
        var view = rig != null ? rig.view : null;
        if (rig == null || view == null) return 0f;
        var screen = aim != null && aim.crosshair != null ? aim.crosshair.GetScreenPivot() : new Vector2(Screen.width * 0.5f, Screen.height * 0.5f);
        var ray = view.ScreenPointToRay(screen);
        var to = at - ray.origin;
        if (to.LengthSquared() < 1e-4f || ray.direction.LengthSquared() < 1e-8f) return 0f;
        float yawErr = Mathf.DeltaAngle(KitMath.YawOf(ray.direction.Flat()), KitMath.YawOf(to.Flat()));
        float pitchErr = PitchOf(to) - PitchOf(ray.direction);
        // the camera turns by -axis x speed (yaw) and -axis x speed (pitch, positive looks down)
        if (rig.xSpeed > 0f) VirtualAxes.Set(KitInput.MouseX, Math.Clamp(-0.5f * yawErr / rig.xSpeed, -3f, 3f));
        if (rig.ySpeed > 0f) VirtualAxes.Set(KitInput.MouseY, Math.Clamp(-0.5f * pitchErr / rig.ySpeed, -3f, 3f));
        return yawErr;
    }

    /// <summary>Degrees below the horizon (negative above).</summary>
    static float PitchOf(Vector3 d)
    {
        float len = d.Length();
        return len > 1e-6f ? MathF.Asin(Math.Clamp(-d.Y / len, -1f, 1f)) * Mathf.Rad2Deg : 0f;
    }

    /// <summary>
    /// The guns' line lies on an enemy: the sight is red and the last trace ended on one. The red sight alone
    /// is not enough: a trace that meets nothing leaves it as it was, so after a kill it can stay red while
    /// the guns point at empty air or the corner of a wall.
    /// </summary>
    static bool OnEnemy(GamePlayManager gm)
    {
        var g = gm.miniGunFireHandler;
        if (g == null || g.redCrossHair == null || !g.redCrossHair.activeSelf) return false;
        var c = g.hit.collider;
        return c != null && c.CompareTag(MiniGun_FireScript_Handler.EnemyTag);
    }

    /// <summary>The heading of the first gun's aim line (from its start to its far end).</summary>
    static float GunYaw(GamePlayManager gm, Transform robot)
    {
        var g = gm.miniGunFireHandler;
        var end = g != null ? g.transform.GetChild(0) : null;
        if (g == null || g.startPosition == null || end == null) return KitMath.YawOf(robot.forward);
        return KitMath.YawOf((end.position - g.startPosition.position).Flat());
    }

    /// <summary>
    /// Where to stand to fight an enemy: on open ground <paramref name="range"/> metres from it, on the side
    /// nearest <paramref name="from"/> when that is free (not inside a building).
    /// </summary>
    Vector3 StandingPoint(Vector3 enemy, Vector3 from, float range)
    {
        var d = (from - enemy).Flat();
        float baseYaw = d.LengthSquared() > 1e-4f ? KitMath.YawOf(d) : 0f;
        var layout = city;
        for (int k = 0; k < 12; k++)
        {
            // 0, +30, -30, +60, -60 ... degrees round the enemy from the robot's side
            float yaw = baseYaw + ((k + 1) / 2) * 30f * (k % 2 == 0 ? 1f : -1f);
            var p = enemy + KitMath.Forward(yaw) * range;
            p.Y = enemy.Y;
            if (layout == null || layout.IsWalkable(p, 1f)) return p;
        }
        return enemy + (d.LengthSquared() > 1e-4f ? Vector3.Normalize(d) : Vector3.UnitZ) * range;
    }

    /// <summary>The part the guns aim at: the enemy's chest (its second child), else a metre above its feet.</summary>
    static Vector3 AimPoint(Transform enemy)
    {
        var chest = enemy.GetChild(1);
        return chest != null ? chest.position : enemy.position + new Vector3(0f, 1f, 0f);
    }

    static bool ClearShot(Vector3 from, Vector3 to, Transform enemy)
    {
        if (!Physics.Linecast(from, to, out var hit)) return true;
        var c = hit.collider;
        return c != null && c.transform.IsChildOf(enemy);
    }

    void MaybeRocket(GamePlayManager gm, Transform? enemy)
    {
        if (enemy == null || rocketButton == null || _buttonCooldown > 0f) return;
        if (!rocketButton.IsInteractable()) return;
        if (Vector3.Distance(enemy.position, gm.myPlayer!.transform.position) > rocketRange) return;
        Tap(rocketButton);
    }

    void HoldFire(bool on)
    {
        var b = fireButton;
        if (b == null) return;
        if (on && !b.IsInteractable()) on = false;
        if (on == _fireHeld) return;
        _fireHeld = on;
        if (on) b.Press();
        else b.Release();
    }

    // ================================================================== vehicles

    void BikeTo(GamePlayManager gm, Vector3 goal, float arrive)
    {
        var bike = gm.groundBike!.transform;
        var pos = bike.position;
        float dist = (goal - pos).Flat().Length();
        // the flying car goes straight over the roofs: take off for anything but the last stretch
        if (dist > takeOffDistance && Tap(takeOffButton)) return;
        if (dist <= MathF.Max(arrive, 2f))
        {
            DriveInputs(0f, 0f, true);
            return;
        }
        // backing out of a wall the bike ran into
        if (Time.time < _reverseUntil)
        {
            DriveInputs(_reverseSteer, -1f, false);
            return;
        }
        // the last stretch leaves the road for the goal itself
        var next = dist < 30f ? goal : NextRoutePoint(pos, goal);
        var to = (next - pos).Flat();
        float err = Mathf.DeltaAngle(KitMath.YawOf(bike.forward), KitMath.YawOf(to));
        float steer = Math.Clamp(-err / 30f, -1f, 1f);
        float throttle = MathF.Abs(err) > 60f ? 0.35f : dist < 15f ? 0.45f : 1f;
        DriveInputs(steer, throttle, false);
        if (Time.time >= _stuckCheck)
        {
            if (Vector3.DistanceSquared(pos, _stuckFrom) < 1f)
            {
                // stuck: back off turning the other way; if it keeps happening, fly over
                _reverseUntil = Time.time + 1.2f;
                _reverseSteer = steer >= 0f ? -1f : 1f;
                if (++_stuckCount >= 3 && Tap(takeOffButton)) _stuckCount = 0;
            }
            else _stuckCount = 0;
            _stuckFrom = pos;
            _stuckCheck = Time.time + 1.5f;
        }
    }

    Vector3 NextRoutePoint(Vector3 pos, Vector3 goal)
    {
        var layout = city;
        if (layout == null) return goal;
        _routeAge += Time.deltaTime;
        if (_routeAge > 3f || Vector3.DistanceSquared(goal, _routeGoal) > 4f)
        {
            layout.Route(pos, goal, _route);
            _routeGoal = goal;
            _routeAge = 0f;
            _routeIndex = 0;
        }
        while (_routeIndex < _route.Count - 1 && (_route[_routeIndex] - pos).Flat().LengthSquared() < 8f * 8f) _routeIndex++;
        return _route.Count > 0 ? _route[_routeIndex] : goal;
    }

    void JetTo(GamePlayManager gm, Vector3 goal)
    {
        var jet = gm.jet!.transform;
        var pos = jet.position;
        var flat = (goal - pos).Flat();
        float dist = flat.Length();
        // over the roofs to the goal, then straight down into its volume (a trigger a flying car fills too)
        float ground = GroundUnder(goal);
        float cruise = dist < 8f ? ground + 1.5f : CruiseHeight(pos, goal);
        float err = Mathf.DeltaAngle(KitMath.YawOf(jet.forward), KitMath.YawOf(flat));
        float steer = Math.Clamp(-err / 25f, -1f, 1f);
        // slow to turn and to arrive; the flight kit flies on at its speed
        var flight = gm.jet.GetComponent<FlightController>();
        float speed = flight != null ? flight.speed : 0f;
        // hold back while climbing or turning; creep over the goal
        bool low = pos.Y < cruise - 4f && dist >= 8f;
        float want = dist < 8f ? 0f : dist < 30f ? 5f : low ? 3f : MathF.Abs(err) > 45f ? 10f : dist < 80f ? 18f : 40f;
        float throttle = speed < want - 1f ? 1f : speed > want + 1f ? -1f : 0f;
        float alt = pos.Y < cruise - 0.5f ? 1f : pos.Y > cruise + 1.5f ? -1f : 0f;
        DriveInputs(steer, throttle, false);
        VirtualAxes.Set(KitInput.Altitude, alt);
    }

    /// <summary>Fights an aircraft in the flying car: a steady height (drones keep to the player's), nose on it, guns held while it is ahead.</summary>
    FlightWeapon? _jetWeapon;
    float _blockedShotFor;

    void JetFight(GamePlayManager gm, Transform enemy)
    {
        var jet = gm.jet!.transform;
        var pos = jet.position;
        var to = enemy.position - pos;
        var flat = to.Flat();
        float dist = to.Length();
        if (!Airborne(enemy))
        {
            // an enemy on the ground: the car's guns fire level, so go there
            Say(5);
            HoldJetFire(false);
            JetTo(gm, enemy.position);
            return;
        }
        Say(6);
        float err = Mathf.DeltaAngle(KitMath.YawOf(jet.forward), KitMath.YawOf(flat));
        float steer = Math.Clamp(-err / 20f, -1f, 1f);
        // a drone circling faster than the car turns stays behind it: turn the other way round and meet it head on
        float drift = Time.deltaTime > 0f && enemy == _lastAir ? Mathf.DeltaAngle(_lastAirErr, err) / Time.deltaTime : 0f;
        _lastAir = enemy;
        _lastAirErr = err;
        if (MathF.Abs(err) > 60f && err * drift > 0f) steer = err > 0f ? 1f : -1f;
        // aircraft keep to the player's height: hold a steady one clear of the roofs and turn to meet them
        if (_combatHeight <= 0f) _combatHeight = MathF.Max(CruiseHeight(pos, pos) + 6f, 30f);
        float alt = pos.Y < _combatHeight - 1f ? 1f : pos.Y > _combatHeight + 1f ? -1f : 0f;
        var flight = gm.jet.GetComponent<FlightController>();
        float speed = flight != null ? flight.speed : 0f;
        // slow enough to turn inside a circling drone, faster to close in from afar
        float want = dist > 90f ? 30f : dist < 14f ? 14f : 9f;
        // the car's guns turn onto any aircraft within their cone (the sight's assist): fire whenever they have one
        if (_jetWeapon == null || !_jetWeapon.IsAlive) _jetWeapon = gm.jet.GetComponentInChildren<FlightWeapon>(true);
        bool sighted = _jetWeapon != null ? _jetWeapon.aimTarget != null : MathF.Abs(err) < 15f && dist < 160f;
        // circling with the drones in step never brings one before the nose: break off straight for a few
        // seconds, and the turn back meets them head on
        _sinceSighted = sighted ? 0f : _sinceSighted + Time.deltaTime;
        if (_sinceSighted > JetBreakOffAfter && Time.time >= _breakOffUntil)
        {
            _breakOffUntil = Time.time + JetBreakOffSeconds;
            _sinceSighted = -JetBreakOffSeconds; // the chase resumes for its full time after the break
        }
        if (Time.time < _breakOffUntil && !sighted)
        {
            // straight on, unless that leads out of the city: then back toward its middle
            steer = 0f;
            var ahead = pos + jet.forward.Flat() * 60f;
            if (city != null && !city.roadExtent.Contains(ahead, 0f))
            {
                var home = (city.roadExtent.center - pos).Flat();
                steer = Math.Clamp(-Mathf.DeltaAngle(KitMath.YawOf(jet.forward), KitMath.YawOf(home)) / 40f, -1f, 1f);
            }
            want = 22f;
        }
        float throttle = speed < want - 1f ? 1f : speed > want + 1f ? -1f : 0f;
        DriveInputs(steer, throttle, false);
        VirtualAxes.Set(KitInput.Altitude, alt);
        HoldJetFire(sighted);
    }

    const float JetBreakOffAfter = 6f, JetBreakOffSeconds = 3.5f;
    float _sinceSighted, _breakOffUntil, _lastAirErr;
    Transform? _lastAir;

    void HoldJetFire(bool on)
    {
        if (on == _jetFire) return;
        _jetFire = on;
        VirtualAxes.SetButton(KitInput.Fire, on);
    }

    BuildingInfo? RoofOf(Vector3 p)
    {
        var list = city!.buildings;
        for (int i = 0; i < list.Count; i++)
            if (list[i].rect.Contains(p, 0.3f) && p.Y >= list[i].height - 0.5f) return list[i];
        return null;
    }

    static Vector3 NearestEdgeOut(RectXZ r, Vector3 p)
    {
        float w = p.X - r.minX, e = r.maxX - p.X, n = p.Z - r.minZ, so = r.maxZ - p.Z;
        float m = MathF.Min(MathF.Min(w, e), MathF.Min(n, so));
        if (m == w) return -Vector3.UnitX;
        if (m == e) return Vector3.UnitX;
        return m == n ? -Vector3.UnitZ : Vector3.UnitZ;
    }

    /// <summary>The walkable height at a point: a roof, or the street.</summary>
    float GroundUnder(Vector3 p)
    {
        var layout = city;
        if (layout == null) return 0f;
        var list = layout.buildings;
        for (int i = 0; i < list.Count; i++)
            if (list[i].rect.Contains(p, 0.5f)) return list[i].height;
        return 0f;
    }

    static void DriveInputs(float steer, float throttle, bool brake)
    {
        VirtualAxes.Set(KitInput.Horizontal, steer);
        VirtualAxes.Set(KitInput.Vertical, throttle);
        VirtualAxes.SetButton(KitInput.Brake, brake);
    }

    void Stop(Form form)
    {
        HoldFire(false);
        HoldJetFire(false);
        VirtualAxes.Set(KitInput.Horizontal, 0f);
        VirtualAxes.Set(KitInput.Vertical, form == Form.Jet ? -1f : 0f);
        VirtualAxes.Set(KitInput.Altitude, 0f);
        VirtualAxes.SetButton(KitInput.Run, false);
        VirtualAxes.SetButton(KitInput.Brake, form == Form.Bike);
    }

    /// <summary>Clicks a shown, usable button; a short rest follows so one press is not read as two.</summary>
    bool Tap(Button? b)
    {
        if (b == null || _buttonCooldown > 0f || !b.IsInteractable()) return false;
        _buttonCooldown = 0.35f;
        return b.Press();
    }

    void ReleaseControls()
    {
        HoldFire(false);
        HoldJetFire(false);
        VirtualAxes.Set(KitInput.Horizontal, 0f);
        VirtualAxes.Set(KitInput.Vertical, 0f);
        VirtualAxes.Set(KitInput.Altitude, 0f);
        VirtualAxes.SetButton(KitInput.Run, false);
        VirtualAxes.SetButton(KitInput.Brake, false);
    }
}
