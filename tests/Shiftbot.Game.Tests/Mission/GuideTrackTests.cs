/*
 * Checks the guide track twice: as the list of points MissionFactory.GuideRoute computes, and as
 * gates in a running mission 9. The last point of a route is the goal and the rest are gates, so
 * both tests depend on that split. In play a single gate shows at a time, and riding through it
 * brings up the next, until only the track's end is left.
 */
using System.Numerics;
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Hosting;
using Shiftbot.Engine.Physics;
using Shiftbot.Game.Hud;
using Shiftbot.Game.Kits;
using Shiftbot.Game.Mission;
using Shiftbot.Game.Scenes;

namespace Shiftbot.Game.Tests.Mission;

/// <summary>The guide track of the bike missions: gates over the route's junctions that the bike rides through one by one.</summary>
[Collection("Statics")]
public sealed class GuideTrackTests
{
    /// <summary>
    /// Each mission listed needs a person or an air battle in its spec, as the goal is read from
    /// one or the other.
    /// </summary>
    public static TheoryData<int> BikeMissions => new() { 1, 2, 4, 6, 7, 9, 10, 11 };

    [Theory]
    [MemberData(nameof(BikeMissions))]
    public void The_route_starts_ahead_of_the_bike_and_ends_at_the_goal(int mission)
    {
        var spec = MissionTable.Get(mission);
        var goal = spec.person ?? spec.air!.center;
        var points = MissionFactory.GuideRoute(CityLayout.Shared, spec.start, goal);
        // The shortest route is one gate and the goal.
        Assert.True(points.Count >= 2);
        var ahead = points[0] - spec.start.position;
        // Height is left out, and a dot product above 0.7 keeps the first gate within about 45
        // degrees of the bike's heading.
        Assert.True(Vector3.Dot(Vector3.Normalize(ahead.Flat()), KitMath.Forward(spec.start.yaw)) > 0.7f, "first gate at " + points[0]);
        Assert.True(ahead.Length() < CityLayout.BlockPitch);
        Assert.Equal(new Vector3(goal.X, 0f, goal.Z), points[^1]);
        // gates stand apart; only a one-gate track may end close by its gate
        for (int i = 1; i < points.Count - (points.Count == 2 ? 1 : 0); i++)
            Assert.True(Vector3.Distance(points[i - 1], points[i]) > NodeLinkerScript.ArriveDistance, "gates " + (i - 1) + " and " + i);
    }

    static HeadlessHost Start(int mission) => MissionInPlay.Start(mission);

    static List<NodeLinkerScript> Shown(HeadlessHost host)
    {
        var shown = new List<NodeLinkerScript>();
        foreach (var n in host.FindComponents<NodeLinkerScript>())
            if (n.gameObject.activeInHierarchy) shown.Add(n);
        return shown;
    }

    [Fact]
    public void Riding_through_each_gate_sends_it_on_to_the_next_until_the_goal()
    {
        using var host = Start(9);
        var refs = GamePlayScene.Current!;
        var bike = refs.Player.GroundBike;
        var track = refs.LevelHandlerObject.transform.Find("Mission_09")!.Find("GuideTrack")!;
        var spec = MissionTable.Get(9);
        int gates = MissionFactory.GuideRoute(CityLayout.Shared, spec.start, spec.person!.Value).Count - 1;
        // Passing true counts inactive gates too, which is needed because the later gates are
        // still hidden.
        Assert.Equal(gates, host.FindComponents<NodeLinkerScript>(true).Length);

        // the robot walking through a gate is not the bike: the gate stays
        var first = Assert.Single(Shown(host));
        var robot = refs.Player.Robot;
        // The robot is borrowed for this check. Its visibility and place are put back afterwards
        // so that it does not stand in a gate during the ride.
        bool robotShown = robot.activeSelf;
        robot.SetActive(true);
        robot.transform.position = first.transform.position;
        host.RunFor(0.2f);
        Assert.True(first.check);
        robot.SetActive(robotShown);
        robot.transform.position = spec.start.position;

        for (int i = 0; i < gates; i++)
        {
            var gate = Assert.Single(Shown(host));
            Assert.Equal("GuideNode" + i, gate.gameObject.name);
            var light = gate.RotationObject!.gameObject;
            Assert.False(light.activeSelf);
            bike.transform.position = gate.transform.position;
            host.RunFor(0.1f);
            Assert.False(gate.check);
            Assert.True(light.activeSelf);
            // With its collider off, the gate cannot be triggered again by the bike still standing
            // in it.
            Assert.False(gate.GetComponent<BoxCollider>()!.enabled);
            // the gate flies on to the next and is gone
            host.RunUntil(() => !gate, 10f);
            // A destroyed object converts to false. The wait above does not assert its result, so
            // this is where a gate that stays beyond 10 s fails.
            Assert.False(gate);
            // The light moves from the gate to the track, so it outlives the gate.
            Assert.Same(track, light.transform.parent);
        }
        Assert.Empty(Shown(host));
        Assert.True(track.Find("TrackEnd")!.gameObject.activeSelf);
    }
}
