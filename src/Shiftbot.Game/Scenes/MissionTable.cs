namespace Shiftbot.Game.Scenes;

/// <summary>The three kinds of mission, with the codes the level handler announces.</summary>
public enum MissionKind
{
    Shooting = 1,
    Rescue = 2,
    Dual = 3,
}

/// <summary>A band of enemies: <see cref="count"/> of one kind spread round <see cref="center"/>.</summary>
public sealed record EnemyGroup(string name, EnemyKind kind, int count, Vector3 center, float spread);

/// <summary>An air battle: a spawner keeps <see cref="alive"/> drones circling <see cref="center"/> (at its height).</summary>
public sealed record AirBattle(Vector3 center, int radius, int alive, int framesBetween);

/// <summary>
/// The second half of a three-person rescue: the first person goes to <see cref="firstDrop"/>, then a fade
/// brings in <see cref="guards"/> holding a second person, who goes to the mission's drop-off.
/// </summary>
public sealed record SecondRescue(Vector3 person, float personYaw, Place picking, Vector3 firstDrop, string firstDropName, IReadOnlyList<EnemyGroup> guards);

/// <summary>
/// One campaign mission as the level author wrote it. Points are world positions on the ground (y is the
/// height of a roof for a rooftop point); yaws are degrees about +Y with 0 facing −Z.
/// </summary>
public sealed record MissionSpec
{
    public required int number { get; init; }
    public required MissionKind kind { get; init; }
    public required District district { get; init; }
    public required string title { get; init; }
    public required string objectiveText { get; init; }
    /// <summary>The director starts this mission on the ground bike (the start is then on a road, facing along its lane).</summary>
    public required bool startsOnBike { get; init; }
    public required Place start { get; init; }

    /// <summary>Where the person to rescue waits (rescue and dual missions).</summary>
    public Vector3? person { get; init; }
    public float personYaw { get; init; }
    public CivilianPose personPose { get; init; } = CivilianPose.Waving;
    /// <summary>Where the player is put when the pick-up begins: next to the person, facing them.</summary>
    public Place? picking { get; init; }
    /// <summary>The drop-off where the rescue ends.</summary>
    public Vector3? drop { get; init; }
    public string dropName { get; init; } = "";
    /// <summary>A second person to carry after the first (the three-person rescue); the first then goes elsewhere.</summary>
    public SecondRescue? second { get; init; }

    public IReadOnlyList<EnemyGroup> enemies { get; init; } = Array.Empty<EnemyGroup>();
    public AirBattle? air { get; init; }
    /// <summary>Kills the mission asks for (shooting and dual missions; 0 for rescues).</summary>
    public int criminalCount { get; init; }
    /// <summary>0 for the first missions to 1 for the last: how hard the enemies hit.</summary>
    public float difficulty { get; init; }
    /// <summary>
    /// The robot can swap straight into the flying car and back (a button beside the bike's): missions whose
    /// carry runs right across town.
    /// </summary>
    public bool carSwap { get; init; }
    /// <summary>A landmark of the city the mission plays at (for the autopilot and the objective).</summary>
    public string landmark { get; init; } = "";

    public bool isRescue => kind is MissionKind.Rescue or MissionKind.Dual;
    public bool isShooting => kind is MissionKind.Shooting or MissionKind.Dual;

    /// <summary>Enemies on foot and robots placed at the start.</summary>
    public int enemiesPlaced
    {
        get
        {
            int n = 0;
            foreach (var g in enemies) n += g.count;
            if (second != null)
                foreach (var g in second.guards) n += g.count;
            return n;
        }
    }

    /// <summary>How many can be killed in all: the placed ones, or without limit when a spawner keeps sending drones.</summary>
    public int enemiesAvailable => air != null ? int.MaxValue : enemiesPlaced;
}

/// <summary>
/// The level design of the campaign: missions 0 to 16, spread over the city's quarters, a mix of shooting,
/// rescue and dual missions that grow harder (more enemies, enemy robots, longer routes). Missions 1, 2,
/// 4, 6, 7, 9, 10 and 11 start on the ground bike; their starts are on roads. The scene builder makes the
/// level handler's children from this table, and the tests and the autopilot read it.
/// </summary>
public static class MissionTable
{
    public const int Count = 17;

    [KeptAcrossAppStarts("made once from constant data")]
    static IReadOnlyList<MissionSpec>? _all;

    /// <summary>Every campaign mission, by number.</summary>
    public static IReadOnlyList<MissionSpec> All => _all ??= Build(CityLayout.Shared);

    public static MissionSpec Get(int mission) => All[Math.Clamp(mission, 0, Count - 1)];

    /// <summary>The missions the director starts on the ground bike.</summary>
    public static bool StartsOnBike(int mission) => mission is 1 or 2 or 4 or 6 or 7 or 9 or 10 or 11;

    static Vector3 V(float x, float z, float y = 0f) => new(x, y, z);

    public static IReadOnlyList<MissionSpec> Build(CityLayout city)
    {
        var hospital = city.Place("HospitalEntrance").position;
        var policeYard = city.Place("PoliceStationYard").position;
        var fireRoof = city.Place("FireTowerRoof").position;

        var list = new List<MissionSpec>(Count)
        {
            new()
            {
                number = 0, kind = MissionKind.Shooting, district = District.Downtown, landmark = "DowntownSquare",
                title = "Downtown Sweep",
                objectiveText = "Street thugs have taken over the downtown square. Walk north to the square and take down 3 of them.",
                startsOnBike = false,
                start = new Place("Start", V(3f, 96f), 0f),
                enemies = new[] { new EnemyGroup("SquareThugs", EnemyKind.Thug, 4, V(24f, 34f), 7f) },
                criminalCount = 3, difficulty = 0f,
            },
            new()
            {
                number = 1, kind = MissionKind.Rescue, district = District.Residential, landmark = "NorthHomes",
                title = "Collapsed Jogger",
                objectiveText = "A jogger has collapsed on a sidewalk in the north homes. Ride to the green beacon, pick her up and bring her to the hospital.",
                startsOnBike = true,
                start = city.LanePoint("Start", 0, 1, 1, 1, 0.35f),
                person = V(-100f, -152f), personYaw = 180f, personPose = CivilianPose.Injured,
                picking = new Place("Picking", V(-100f, -147.5f), 0f),
                drop = hospital, dropName = "Hospital",
                difficulty = 0.05f,
            },
            new()
            {
                number = 2, kind = MissionKind.Rescue, district = District.Harbor, landmark = "HarborDocks",
                title = "Dock Accident",
                objectiveText = "A dock worker fell from a crane on the harbour front. Ride up the river road, pick him up and take him to the hospital.",
                startsOnBike = true,
                start = city.LanePoint("Start", 0, 4, 0, 3, 0.4f),
                person = V(-226.5f, -30f), personYaw = -90f, personPose = CivilianPose.Injured,
                picking = new Place("Picking", V(-223f, -30f), 90f),
                drop = hospital, dropName = "Hospital",
                difficulty = 0.1f,
            },
            new()
            {
                number = 3, kind = MissionKind.Shooting, district = District.Market, landmark = "MarketStreet",
                title = "Market Robbery",
                objectiveText = "Robbers are emptying the market stalls. Head to the market and take down 5 of them before they get away.",
                startsOnBike = false,
                start = new Place("Start", V(-64f, 30f), 180f),
                enemies = new[] { new EnemyGroup("MarketRobbers", EnemyKind.Thug, 6, V(-36f, 108f), 9f) },
                criminalCount = 5, difficulty = 0.15f,
            },
            new()
            {
                number = 4, kind = MissionKind.Rescue, district = District.Industrial, landmark = "PetrolPumps",
                title = "Petrol Station Blast",
                objectiveText = "A pump blew up at the petrol station. Ride there, pick up the injured attendant and rush him to the hospital.",
                startsOnBike = true,
                start = city.LanePoint("Start", 4, 4, 5, 4, 0.15f),
                person = V(157.5f, 106f), personYaw = 90f, personPose = CivilianPose.Injured,
                picking = new Place("Picking", V(153f, 106f), -90f),
                drop = hospital, dropName = "Hospital",
                difficulty = 0.2f,
            },
            new()
            {
                number = 5, kind = MissionKind.Dual, district = District.Civic, landmark = "BankSteps",
                title = "Bank Heist",
                objectiveText = "The bank is being robbed and a clerk is held on the steps. Take down 4 robbers, then carry the clerk to the police station.",
                startsOnBike = false,
                start = new Place("Start", V(-64f, 96f), 90f),
                person = V(-108f, 40.5f), personYaw = 0f,
                picking = new Place("Picking", V(-108f, 43.5f), 0f),
                drop = policeYard, dropName = "PoliceStation",
                enemies = new[]
                {
                    new EnemyGroup("BankRobbers", EnemyKind.Thug, 4, V(-114f, 52f), 7f),
                    new EnemyGroup("BankGuard", EnemyKind.Heavy, 1, V(-124f, 48f), 2f),
                },
                carSwap = true, criminalCount = 4, difficulty = 0.3f,
            },
            new()
            {
                number = 6, kind = MissionKind.Shooting, district = District.Harbor, landmark = "HarborDocks",
                title = "Drones over the Harbour",
                objectiveText = "Attack drones are circling the harbour. Ride out, take off in the flying car and shoot down 4 of them.",
                startsOnBike = true,
                start = city.LanePoint("Start", 1, 3, 1, 2, 0.5f),
                air = new AirBattle(V(-170f, 0f, 30f), 50, 3, 90),
                criminalCount = 4, difficulty = 0.35f,
            },
            new()
            {
                number = 7, kind = MissionKind.Rescue, district = District.Downtown, landmark = "AccidentJunction",
                title = "Crash at the Crossroads",
                objectiveText = "Two cars crashed at the downtown crossroads and a passer-by is hurt. Ride to the junction and take her to the hospital.",
                startsOnBike = true,
                start = city.LanePoint("Start", 4, 4, 4, 3, 0.3f),
                person = V(9f, 9f), personYaw = 45f, personPose = CivilianPose.Injured,
                picking = new Place("Picking", V(7.5f, 5.5f), 180f),
                drop = hospital, dropName = "Hospital",
                difficulty = 0.4f,
            },
            new()
            {
                number = 8, kind = MissionKind.Shooting, district = District.Industrial, landmark = "IndustrialYard",
                title = "Gang Hideout",
                objectiveText = "A gang with a stolen battle robot hides among the warehouses of the industrial estate. Take down 7 of them.",
                startsOnBike = false,
                start = new Place("Start", V(62f, 150f), -90f),
                enemies = new[]
                {
                    new EnemyGroup("YardGang", EnemyKind.Thug, 5, V(108f, 108f), 10f),
                    new EnemyGroup("YardHeavies", EnemyKind.Heavy, 2, V(120f, 96f), 5f),
                    new EnemyGroup("YardRobot", EnemyKind.Robot, 1, V(100f, 118f), 2f),
                },
                criminalCount = 7, difficulty = 0.5f,
            },
            new()
            {
                number = 9, kind = MissionKind.Rescue, district = District.Park, landmark = "AmbulanceRoad",
                title = "Broken-down Ambulance",
                objectiveText = "An ambulance broke down by the central park with a patient aboard. Ride to it and take the patient to the hospital yourself.",
                startsOnBike = true,
                start = city.LanePoint("Start", 3, 4, 2, 4, 0.3f),
                person = V(-101.5f, 80f), personYaw = 0f, personPose = CivilianPose.Injured,
                picking = new Place("Picking", V(-101.5f, 76.5f), 180f),
                drop = hospital, dropName = "Hospital",
                difficulty = 0.55f,
            },
            new()
            {
                number = 10, kind = MissionKind.Shooting, district = District.Downtown, landmark = "DowntownSquare",
                title = "Drone Raid Downtown",
                objectiveText = "A drone squadron is raiding the towers downtown. Take off in the flying car and shoot down 6 drones.",
                startsOnBike = true,
                start = city.LanePoint("Start", 2, 3, 3, 3, 0.5f),
                air = new AirBattle(V(36f, -36f, 40f), 60, 4, 60),
                criminalCount = 6, difficulty = 0.6f,
            },
            new()
            {
                number = 11, kind = MissionKind.Dual, district = District.Downtown, landmark = "Crosswalk",
                title = "Hit and Run",
                objectiveText = "A gang car ran down a pedestrian at a crossing and its crew is shooting at the street. Get her to the hospital; gunmen you take down count too.",
                startsOnBike = true,
                start = city.LanePoint("Start", 5, 2, 4, 2, 0.35f),
                person = V(63.5f, -80f), personYaw = 0f, personPose = CivilianPose.Injured,
                picking = new Place("Picking", V(63.5f, -76.5f), 180f),
                drop = hospital, dropName = "Hospital",
                enemies = new[] { new EnemyGroup("HitAndRunCrew", EnemyKind.Thug, 4, V(36f, -86f), 6f) },
                criminalCount = 3, difficulty = 0.65f,
            },
            new()
            {
                number = 12, kind = MissionKind.Dual, district = District.Downtown, landmark = "FireTowerRoof",
                title = "Rooftop Fire",
                objectiveText = "Arsonists set a tower on fire and a woman is trapped on its roof. Take down 4 arsonists, fly up to the roof and bring her to the hospital.",
                startsOnBike = false,
                start = new Place("Start", V(64f, 4f), -90f),
                person = fireRoof + new Vector3(0f, 0f, 4f), personYaw = 180f,
                picking = new Place("Picking", fireRoof + new Vector3(0f, 0f, 7f), 0f),
                drop = hospital, dropName = "Hospital",
                enemies = new[] { new EnemyGroup("Arsonists", EnemyKind.Thug, 5, V(100f, -80f), 7f) },
                carSwap = true, criminalCount = 4, difficulty = 0.72f,
            },
            new()
            {
                number = 13, kind = MissionKind.Shooting, district = District.Civic, landmark = "PoliceStationYard",
                title = "Police Station Siege",
                objectiveText = "Gangsters and two battle robots are storming the police station. Break the siege: take down 8 attackers.",
                startsOnBike = false,
                start = new Place("Start", V(-20f, -8f), 90f),
                enemies = new[]
                {
                    new EnemyGroup("Besiegers", EnemyKind.Thug, 5, V(-80f, -40f), 9f),
                    new EnemyGroup("SiegeHeavy", EnemyKind.Heavy, 2, V(-76f, -24f), 4f),
                    new EnemyGroup("SiegeRobots", EnemyKind.Robot, 2, V(-70f, -56f), 6f),
                },
                criminalCount = 8, difficulty = 0.8f,
            },
            new()
            {
                number = 14, kind = MissionKind.Dual, district = District.Park, landmark = "TrioSquare",
                title = "Kidnapping in the Park",
                objectiveText = "Kidnappers opened fire by the pond in the central park. Carry the wounded woman to the hospital, then free the witness they took and bring him to the police station. Take down 5 kidnappers on the way.",
                startsOnBike = false,
                start = new Place("Start", V(-64f, 150f), 90f),
                person = V(-90f, 108f), personYaw = -90f, personPose = CivilianPose.Injured,
                picking = new Place("Picking", V(-87f, 108f), 90f),
                drop = policeYard, dropName = "PoliceStation",
                second = new SecondRescue(V(-130f, 151.8f), 0f, new Place("Picking2", V(-130f, 148.6f), 180f), hospital, "Hospital",
                    new[] { new EnemyGroup("Hideout", EnemyKind.Thug, 3, V(-122f, 160f), 5f) }),
                enemies = new[]
                {
                    new EnemyGroup("Kidnappers", EnemyKind.Thug, 5, V(-104f, 94f), 9f),
                    new EnemyGroup("KidnapBoss", EnemyKind.Heavy, 1, V(-120f, 124f), 2f),
                },
                carSwap = true, criminalCount = 5, difficulty = 0.85f,
            },
            new()
            {
                number = 15, kind = MissionKind.Shooting, district = District.Harbor, landmark = "HarborYard",
                title = "Robots at the Docks",
                objectiveText = "Smugglers unloaded battle robots at the harbour. Take down 8 of the smugglers and their robots before they spread into the city.",
                startsOnBike = false,
                start = new Place("Start", V(-140f, 72f), 90f),
                enemies = new[]
                {
                    new EnemyGroup("Smugglers", EnemyKind.Thug, 5, V(-180f, -36f), 12f),
                    new EnemyGroup("DockRobots", EnemyKind.Robot, 3, V(-182f, 24f), 10f),
                    new EnemyGroup("DockHeavy", EnemyKind.Heavy, 1, V(-166f, -70f), 2f),
                },
                criminalCount = 8, difficulty = 0.92f,
            },
            new()
            {
                number = 16, kind = MissionKind.Shooting, district = District.Arena, landmark = "ArenaCenter",
                title = "Arena Showdown",
                objectiveText = "The gang's last army has gathered in the arena: battle robots and their heavies. Take down 10 of them and the city is safe.",
                startsOnBike = false,
                start = new Place("Start", V(-72f, 120f), 180f),
                enemies = new[]
                {
                    new EnemyGroup("ArenaRobots", EnemyKind.Robot, 5, V(-36f, 186f), 10f),
                    new EnemyGroup("ArenaHeavies", EnemyKind.Heavy, 6, V(-36f, 176f), 12f),
                },
                criminalCount = 10, difficulty = 1f,
            },
        };
        return list;
    }
}
