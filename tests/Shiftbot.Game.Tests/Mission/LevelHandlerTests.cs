/*
 * Records what LevelHandler announces through its static events and checks the order and timing.
 * The constructor registers a small "Levels" scene and creates the listeners. Activate then loads
 * the scene, picks the mission, subscribes and switches the handler on. Each event reaches Hear,
 * which appends a line to _heard, and the tests step the host and compare that list. Dispose
 * unsubscribes, because static events outlive the test.
 */
using System.Numerics;
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Hosting;
using Shiftbot.Game.Mission;
using Shiftbot.Game.Profile;

namespace Shiftbot.Game.Tests.Mission;

/// <summary>
/// The level handler's announcements, counted in frames and seconds from the frame it was activated in,
/// as the mission controller (the only subscriber) would hear them.
/// </summary>
[Collection("Statics")]
public sealed class LevelHandlerTests : IDisposable
{
    /// <summary>
    /// Also the number of children built, so valid missions are 0 to 17, and a higher number has no
    /// child.
    /// </summary>
    const int Missions = 18; // campaign 0-16 and one contract

    /// <summary>
    /// Flags, because a LevelModel holds three independent booleans and some cases set two of them.
    /// None clears all three.
    /// </summary>
    [Flags]
    public enum Kind { None = 0, Shooting = 1, Rescue = 2, Dual = 4 }

    readonly HeadlessHost _host;
    /// <summary>
    /// Stays null until Activate loads the scene and BuildLevels runs.
    /// </summary>
    GameObject _handler = null!;
    /// <summary>
    /// The frame is counted from the activation, but the time is Time.time as it stands. Comparing
    /// it with seconds relies on the clock being close to zero at activation.
    /// </summary>
    readonly List<(int frame, float time, string what)> _heard = new();

    // Subscriptions kept so Dispose can remove exactly them.
    readonly LevelHandler.LevelType _onType;
    readonly LevelHandler.LevelObjectiveText _onText;
    readonly LevelHandler.RobotWeapons _onWeapons;
    readonly LevelHandler.StartPosition _onStart;
    readonly LevelHandler.PickingUpPosition _onPick;
    readonly LevelHandler.EnemiesToKill _onEnemies;

    int _activationFrame;

    public LevelHandlerTests()
    {
        // Only registers the builder. Nothing is built before LoadScene("Levels").
        _host = new HeadlessHost(new HeadlessHostOptions { RegisterScenes = () => SceneManager.Register("Levels", BuildLevels) });
        _onType = t => Hear("type " + t);
        _onText = s => Hear("objective " + s);
        _onWeapons = () => Hear("weapons");
        _onStart = p => Hear("start " + p.name);
        _onPick = p => Hear("pick " + p.name);
        _onEnemies = n => Hear("enemies " + n);
    }

    /// <summary>
    /// Events raised before the first step after activation would be recorded as frame 0.
    /// </summary>
    void Hear(string what) => _heard.Add((Time.frameCount - _activationFrame, Time.time, what));

    void Subscribe()
    {
        LevelHandler.SetLevelType += _onType;
        LevelHandler.SetLevelObjectiveText += _onText;
        LevelHandler.ShowWeaponary += _onWeapons;
        LevelHandler.SetStartPosition += _onStart;
        LevelHandler.SetPickUpPosition += _onPick;
        LevelHandler.SetEnemiesToKill += _onEnemies;
    }

    public void Dispose()
    {
        // A listener left behind would also hear the handlers of later tests. Removing one that
        // was never added does nothing, so this also suits the test that does not subscribe.
        LevelHandler.SetLevelType -= _onType;
        LevelHandler.SetLevelObjectiveText -= _onText;
        LevelHandler.ShowWeaponary -= _onWeapons;
        LevelHandler.SetStartPosition -= _onStart;
        LevelHandler.SetPickUpPosition -= _onPick;
        LevelHandler.SetEnemiesToKill -= _onEnemies;
        _host.Dispose();
    }

    /// <summary>A handler with one inactive child per mission, each with its record and its own start and pick-up points.</summary>
    void BuildLevels(Scene scene)
    {
        // Made inactive before the component is added, so the handler does not start until
        // Activate has set the mission and its kind.
        _handler = new GameObject("LevelHandler");
        _handler.SetActive(false);
        _handler.AddComponent<LevelHandler>();
        for (int i = 0; i < Missions; i++)
        {
            var child = new GameObject("Level" + i);
            child.transform.SetParent(_handler.transform, false);
            child.SetActive(false);
            var model = child.AddComponent<LevelModel>();
            model.objectiveText = "Objective " + i;
            model.startPosition = Point("Start" + i, child.transform, new Vector3(i, 0, 0));
            model.pickingPosition = Point("Pick" + i, child.transform, new Vector3(i, 0, 5));
            // The offset gives every mission its own count, so a wrong record shows up: mission 5
            // has 7 and mission 9 has 11.
            model.criminalCount = i + 2;
            model.isShootingLevel = true;
        }
    }

    static Transform Point(string name, Transform parent, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        return go.transform;
    }

    /// <summary>
    /// Children are added in mission order, so the child's index is the mission number. The number
    /// must be below Missions.
    /// </summary>
    LevelModel Model(int mission) => _handler.transform.GetChild(mission)!.gameObject.GetComponent<LevelModel>()!;

    /// <summary>
    /// Writes all three flags, which also clears the shooting flag BuildLevels sets on every
    /// record.
    /// </summary>
    void SetKind(int mission, Kind kind)
    {
        var m = Model(mission);
        m.isShootingLevel = kind.HasFlag(Kind.Shooting);
        m.isRescueLevel = kind.HasFlag(Kind.Rescue);
        m.isDualLevel = kind.HasFlag(Kind.Dual);
    }

    /// <summary>Loads the fixture, chooses the mission and activates the handler outside any frame, as a scene load does.</summary>
    void Activate(int mission, Kind kind, bool subscribe = true)
    {
        // The scene comes first because it creates _handler. Mission, kind and listeners must all
        // be in place before SetActive, or the handler could start with the wrong record or go
        // unheard. A mission without a child skips SetKind, as there is no record to write to.
        _host.LoadScene("Levels");
        GameConstants.currentLevel = mission;
        if (mission < Missions) SetKind(mission, kind);
        if (subscribe) Subscribe();
        _activationFrame = Time.frameCount;
        _handler.SetActive(true);
    }

    /// <summary>
    /// The small tolerance keeps an event on the boundary from being lost to rounding of the added
    /// frame times.
    /// </summary>
    List<string> HeardUntil(float seconds) => _heard.Where(h => h.time <= seconds + 1e-4f).Select(h => h.what).ToList();

    [Theory]
    [InlineData(5, Kind.Shooting, true)]
    [InlineData(8, Kind.Dual, true)]
    [InlineData(4, Kind.Rescue, false)]
    public void Weapons_come_on_the_second_frame_and_the_start_position_on_the_third(int mission, Kind kind, bool armed)
    {
        Activate(mission, kind);
        var child = _handler.transform.GetChild(mission)!.gameObject;
        Assert.Empty(_heard); // nothing in the activation frame

        // First frame: the handler has logged SetGame but has neither shown the mission's child
        // nor announced anything.
        _host.Step();
        Assert.Empty(_heard);
        Assert.False(child.activeSelf);
        Assert.True(Engine.Core.Log.Contains("SetGame"));

        _host.Step();
        Assert.True(child.activeSelf, "the mission's own objects come to life on the second frame");
        // Compares the whole list, so an unarmed mission must have stayed silent and an armed one
        // must have spoken exactly once, on frame 2.
        Assert.Equal(armed ? new[] { (2, "weapons") } : Array.Empty<(int, string)>(), _heard.Select(h => (h.frame, h.what)).ToArray());

        _host.Step();
        Assert.Equal((3, "start Start" + mission), (_heard[^1].frame, _heard[^1].what));
        _host.Step(30);
        // The extra frames stay short of the announcements due at one second, so the total is
        // still the start position plus, if armed, the weapons.
        Assert.Equal(armed ? 2 : 1, _heard.Count);
    }

    [Theory]
    [InlineData(0, 10f)]
    [InlineData(1, 15f)]
    [InlineData(2, 10f)]
    [InlineData(3, 10f)]
    [InlineData(4, 2f)]
    [InlineData(6, 2f)]
    [InlineData(7, 15f)]
    [InlineData(12, 2f)]
    [InlineData(16, 2f)]
    [InlineData(17, 2f)]
    public void The_objective_follows_after_the_delay_of_its_mission(int mission, float delay)
    {
        // Checks the delay the handler reports, then that the real announcement keeps to it. For
        // mission 1 nothing may be heard by 14.9 s and exactly one objective by 15.1 s.
        Assert.Equal(delay, LevelHandler.ObjectiveDelayFor(mission));
        Activate(mission, Kind.Shooting);
        _host.RunFor(delay - 0.1f);
        Assert.DoesNotContain(_heard, h => h.what.StartsWith("objective", StringComparison.Ordinal));
        _host.RunFor(0.2f);
        var objective = Assert.Single(_heard, h => h.what.StartsWith("objective", StringComparison.Ordinal));
        Assert.Equal("objective Objective " + mission, objective.what);
    }

    /// <summary>
    /// Expected lines are in the order heard: kinds, then the pick-up point, then the enemy count,
    /// which is the mission number plus 2.
    /// </summary>
    public static TheoryData<int, Kind, string[]> OneSecondCases => new()
    {
        { 5, Kind.Shooting, new[] { "type 1", "enemies 7" } },
        { 4, Kind.Rescue, new[] { "type 2", "pick Pick4" } },
        { 8, Kind.Dual, new[] { "type 3", "pick Pick8", "enemies 10" } },
        // A rescue record that also carries the dual flag: both kinds, the pick-up, but no enemy count.
        { 6, Kind.Rescue | Kind.Dual, new[] { "type 2", "type 3", "pick Pick6" } },
        { 9, Kind.Shooting | Kind.Dual, new[] { "type 1", "type 3", "pick Pick9", "enemies 11" } },
        // Contracts announce their kind but no pick-up and no enemy count (the robot battle counts).
        { 17, Kind.Shooting, new[] { "type 1" } },
        { 17, Kind.Dual, new[] { "type 3" } },
        { 10, Kind.None, Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(OneSecondCases))]
    public void After_one_second_come_the_kind_the_pick_up_point_and_the_kill_target(int mission, Kind kind, string[] expected)
    {
        Activate(mission, kind);
        // Brackets the one-second mark, from 0.95 s to 1.05 s. Weapons and start position are
        // filtered out because they belong to the first three frames.
        _host.RunFor(0.95f);
        var before = HeardUntil(0.95f).Where(w => !w.StartsWith("weapons") && !w.StartsWith("start")).ToList();
        Assert.Empty(before);
        _host.RunFor(0.1f);
        var atOne = _heard.Where(h => h.time > 0.95f).Select(h => h.what).ToArray();
        // An array comparison, so the order of the announcements counts as well as their content.
        Assert.Equal(expected, atOne);
    }

    [Fact]
    public void Contract_missions_still_announce_weapons_start_and_objective()
    {
        Activate(17, Kind.Shooting);
        // Long enough for the kind at 1 s and this mission's objective at 2 s, and the list must
        // hold them in that order.
        _host.RunFor(2.2f);
        Assert.Equal(new[] { "weapons", "start Start17", "type 1", "objective Objective 17" }, _heard.Select(h => h.what).ToArray());
    }

    [Fact]
    public void Without_a_subscriber_every_step_still_runs_and_nothing_is_raised()
    {
        // With no listeners the events are empty, so the results are read from the handler's own
        // fields. The count of 10 is mission 8 plus 2.
        Activate(8, Kind.Dual, subscribe: false);
        _host.RunFor(12f);
        var handler = _handler.GetComponent<LevelHandler>()!;
        Assert.True(_handler.transform.GetChild(8)!.gameObject.activeSelf);
        Assert.Equal(10, handler.criminalsToKill);
        Assert.Equal("Pick8", handler.pickUpPosition!.name);
        Assert.Equal("Objective 8", handler.objectiveText);
        Assert.Empty(_heard);
    }

    [Fact]
    public void A_mission_without_its_child_announces_only_an_empty_objective()
    {
        // Number 25 lies beyond the 18 children. The recorded line would look the same for a null
        // text as for an empty one.
        Activate(25, Kind.None);
        _host.RunFor(3f);
        Assert.Equal(new[] { "objective " }, _heard.Select(h => h.what).ToArray());
    }

    [Fact]
    public void The_objective_can_be_asked_for_again()
    {
        Activate(5, Kind.Shooting);
        _host.RunFor(2.5f);
        // The first announcement came by itself at 2 s or so. This direct call must raise the
        // second at once, as no frame is stepped before the count.
        _handler.GetComponent<LevelHandler>()!.SetObjectiveText();
        Assert.Equal(2, _heard.Count(h => h.what == "objective Objective 5"));
    }
}
