/*
 * Checks traffic lights, road lanes, cars and pedestrians in small headless scenes. Street lays
 * out one lit junction with three roads and a car that a test then places on a lane. The light's
 * cycle time is set by hand to choose the phase, and the car is watched as it stops, waits or
 * drives on. The last test instead fills a grid of streets through the traffic system. Distances
 * follow from the lane geometry and a car speed of 9 m/s, so they change together.
 */
using System.Numerics;
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Hosting;
using Shiftbot.Engine.Physics;
using Shiftbot.Game.Kits;
using Shiftbot.Game.Kits.Traffic;
using static Shiftbot.Game.Tests.Kits.KitScene;

namespace Shiftbot.Game.Tests.Kits;

[Collection("Statics")]
public class TrafficTests
{
    /// <summary>
    /// The cycle is 60 s long. Axis 0 is green from 0 to 25, yellow to 30 and red to 60; axis 1
    /// runs the same sequence 30 s later. The samples lie 0.1 s, or 6 frames, from a change, and
    /// 60.1 shows the wrap back to the start.
    /// </summary>
    [Theory]
    [InlineData(0.1f, LightPhase.Green, LightPhase.Red)]
    [InlineData(24.9f, LightPhase.Green, LightPhase.Red)]
    [InlineData(25.1f, LightPhase.Yellow, LightPhase.Red)]
    [InlineData(29.9f, LightPhase.Yellow, LightPhase.Red)]
    [InlineData(30.1f, LightPhase.Red, LightPhase.Green)]
    [InlineData(54.9f, LightPhase.Red, LightPhase.Green)]
    [InlineData(55.1f, LightPhase.Red, LightPhase.Yellow)]
    [InlineData(60.1f, LightPhase.Green, LightPhase.Red)]
    public void A_light_gives_each_street_25_s_green_and_5_s_yellow_in_turn(float seconds, LightPhase alongX, LightPhase alongZ)
    {
        TrafficLight light = null!;
        TrafficSignalHead headX = null!;
        using var host = Load(() =>
        {
            light = new GameObject("Light").AddComponent<TrafficLight>();
            headX = new GameObject("HeadX").AddComponent<TrafficSignalHead>();
            headX.red = new GameObject("Red");
            headX.yellow = new GameObject("Yellow");
            headX.green = new GameObject("Green");
            light.heads.Add(headX);
        });
        host.RunFor(seconds);
        Assert.Equal(alongX, light.PhaseFor(0));
        Assert.Equal(alongZ, light.PhaseFor(1));
        Assert.Equal(alongX, headX.shown);
        // The head has to light the lamp of its own phase: the green object is active in the green
        // phase and no other, and likewise the red one.
        Assert.Equal(alongX == LightPhase.Green, headX.green!.activeSelf);
        Assert.Equal(alongX == LightPhase.Red, headX.red!.activeSelf);
    }

    /// <summary>Three junctions on a street along X (0, 100, 200) and a side street up from the middle one.</summary>
    static (HeadlessHost host, RoadNetwork net, TrafficLight light, TrafficCar car) Street(Action? world = null)
    {
        RoadNetwork net = null!;
        TrafficLight light = null!;
        TrafficCar car = null!;
        var host = Load(() =>
        {
            world?.Invoke();
            net = new GameObject("Roads").AddComponent<RoadNetwork>();
            // Junctions are numbered in the order they are added, and the tests rely on it: 0 is
            // the west end, 1 the middle, 2 the east end and 3 the end of the side street.
            int a = net.AddJunction(new Vector3(0f, 0f, 0f));
            int b = net.AddJunction(new Vector3(100f, 0f, 0f));
            int c = net.AddJunction(new Vector3(200f, 0f, 0f));
            int d = net.AddJunction(new Vector3(100f, 0f, -100f));
            net.AddRoad(a, b);
            net.AddRoad(b, c);
            net.AddRoad(b, d);
            // Roads must exist before the lights are made. The first light is the one that governs
            // the middle junction, where the lane from 0 to 1 ends.
            light = net.CreateLights()[0];
            var go = new GameObject("Car");
            var body = go.AddComponent<Rigidbody>();
            // A kinematic body is not pushed by gravity or contacts, so the car's own script
            // decides where it goes.
            body.isKinematic = true;
            go.AddComponent<BoxCollider>().size = new Vector3(2f, 1.5f, 4.5f);
            car = go.AddComponent<TrafficCar>();
            car.network = net;
        });
        return (host, net, light, car);
    }

    /// <summary>
    /// Lanes are one-way, so the order of the junctions matters: 0 to 1 and 1 to 0 are different
    /// lanes. First throws if there is no such lane.
    /// </summary>
    static RoadLane Lane(RoadNetwork net, int from, int to) => net.lanes.First(l => l.fromJunction == from && l.toJunction == to);

    [Fact]
    public void A_car_waits_at_the_stop_line_while_its_light_is_red_and_goes_on_green()
    {
        var (host, net, light, car) = Street();
        using (host)
        {
            light.cycleTime = 30f;                          // the street along X just turned red
            var lane = Lane(net, 0, 1);
            car.PlaceOnLane(lane, 0f);
            // The lane takes about 9.3 s to drive, so the car reaches the line with time to spare
            // and the cycle stands at 42 s.
            host.RunFor(12f);                               // 84 m of lane at 9 m/s
            Assert.True(car.waitingForLight);
            Assert.Equal(0f, Vector3.Distance(car.transform.position, lane.end), 0.01f);
            host.RunFor(15f);                               // 57 s into the cycle: still red for this street
            Assert.True(car.waitingForLight);
            Assert.Equal(0f, Vector3.Distance(car.transform.position, lane.end), 0.01f);
            // The cycle reaches 63 s, which is 3 s into the new green, or up to 27 m of driving.
            // The car's lane now starts at junction 1, so it has moved on to an exit.
            host.RunFor(6f);                                // green again at 60 s
            Assert.False(car.waitingForLight);
            Assert.True(Vector3.Distance(car.transform.position, lane.end) > 15f, "crossed to " + car.transform.position);
            Assert.Equal(1, car.lane!.fromJunction);
        }
    }

    [Fact]
    public void A_car_drives_through_on_green_without_stopping()
    {
        var (host, net, light, car) = Street();
        using (host)
        {
            light.cycleTime = 0f;
            // The second argument is a fraction of the lane: 0.5 leaves 42 m, under 5 s of
            // driving, so the car arrives well inside the 25 s of green.
            car.PlaceOnLane(Lane(net, 0, 1), 0.5f);
            bool waited = false;
            // The flag is gathered on each frame because a brief wait would be over by the end of
            // the 8 s and go unseen.
            for (int i = 0; i < 8 * 60; i++) { host.Step(); waited |= car.waitingForLight; }
            Assert.False(waited);
            Assert.Equal(1, car.lane!.fromJunction);
            Assert.True(KitScene.Flat(car.transform.position, net.JunctionPosition(1)) > 10f);
        }
    }

    [Fact]
    public void A_car_holds_back_for_the_player_ahead_and_drives_on_when_the_way_is_clear()
    {
        GameObject player = null!;
        // Z = 1.75 is the centre line of the eastbound lane, so the player stands right in the
        // car's path, 42 m from the lane's start.
        var (host, net, light, car) = Street(() => player = Player(new Vector3(50f, 0f, 1.75f)));
        using (host)
        {
            // The light stays green for the 10 s of this test, so it can't be what stops the car.
            // The gap below is measured between the two centres, not from the bumper.
            light.cycleTime = 0f;
            var lane = Lane(net, 0, 1);
            car.PlaceOnLane(lane, 0f);
            host.RunFor(8f);
            Assert.True(car.blockedByObstacle);
            float gap = player.transform.position.X - car.transform.position.X;
            Assert.True(gap > 1.5f && gap < car.lookAhead + 1.2f, "gap " + gap);
            player.SetActive(false);
            host.RunFor(2f);
            Assert.False(car.blockedByObstacle);
            Assert.True(car.transform.position.X > 55f);
        }
    }

    [Fact]
    public void The_network_lays_right_hand_lanes_ending_before_each_junction()
    {
        var (host, net, _, _) = Street();
        using (host)
        {
            // Three roads give six lanes, one in each direction. A lane begins and ends 8 m from
            // its junctions, so 0 to 100 becomes 8 to 92, and it lies 1.75 m to the right of the
            // road's centre.
            Assert.Equal(6, net.lanes.Count);
            var east = Lane(net, 0, 1);
            Assert.Equal(new Vector3(8f, 0f, 1.75f), east.start);       // right of an eastbound car is +Z
            Assert.Equal(new Vector3(92f, 0f, 1.75f), east.end);
            Assert.Equal(0, east.axis);
            var west = Lane(net, 1, 0);
            Assert.Equal(-1.75f, west.start.Z, 1e-4f);
            // from the middle junction eastbound traffic may go on east or turn up the side street, not back
            Assert.Equal(new[] { 2, 3 }, east.exits.Select(l => l.toJunction).OrderBy(j => j));
            Assert.Equal(1, Lane(net, 1, 3).axis);
        }
    }

    [Fact]
    public void The_traffic_system_spreads_cars_and_walking_pedestrians()
    {
        TrafficSystem system = null!;
        using var host = Load(() =>
        {
            var net = new GameObject("Roads").AddComponent<RoadNetwork>();
            net.BuildGrid(new[] { 0f, 120f, 240f }, new[] { 0f, 120f, 240f });
            net.CreateLights();
            var carT = new GameObject("CarTemplate");
            carT.AddComponent<BoxCollider>().size = new Vector3(2f, 1.5f, 4.5f);
            var kin = carT.AddComponent<Rigidbody>();
            kin.isKinematic = true;
            // The templates are switched off so that they take no part in the traffic themselves;
            // the system makes its cars and walkers from them.
            carT.SetActive(false);
            var walkerT = new GameObject("Civilian");
            walkerT.SetActive(false);
            system = new GameObject("Traffic").AddComponent<TrafficSystem>();
            system.network = net;
            system.carTemplates = new[] { carT };
            system.pedestrianTemplates = new[] { walkerT };
            system.carCount = 10;
            system.pedestrianCount = 8;
        });
        host.Step();
        Assert.Equal(10, system.cars.Count);
        Assert.Equal(8, system.pedestrians.Count);
        // ToArray fixes the positions now; a lazy query would read them again after the run. Start
        // and end are matched by index, so the lists must keep their order.
        var carStart = system.cars.Select(c => c.transform.position).ToArray();
        var walkStart = system.pedestrians.Select(p => p.transform.position).ToArray();
        host.RunFor(5f);
        // Half of the cars is enough because others may be held at a red light or behind another
        // car. A car moving freely covers about 45 m in these 5 s.
        Assert.True(system.cars.Count(c => Vector3.Distance(c.transform.position, carStart[system.cars.IndexOf(c)]) > 5f) >= 5);
        Assert.True(system.pedestrians.Count(p => Vector3.Distance(p.transform.position, walkStart[system.pedestrians.IndexOf(p)]) > 1f) >= 4);
        Assert.All(system.cars, c => Assert.True(c.transform.IsChildOf(system.transform)));
    }
}
