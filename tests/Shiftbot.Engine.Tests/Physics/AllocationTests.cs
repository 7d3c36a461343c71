/*
 * Shows that a busy but steady physics scene makes no garbage. The scene holds a grid of trigger
 * zones, solid pillars, ten driven balls and a character controller. The local function Frame
 * pushes the balls, steps the world directly and runs a move, two raycasts and an overlap query.
 * It runs 600 times to warm up and 300 times under measurement.
 */
using System.Numerics;
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Physics;
using static Shiftbot.Engine.Tests.Physics.PhysicsScene;
using PhysicsApi = Shiftbot.Engine.Physics.Physics;

namespace Shiftbot.Engine.Tests.Physics;

public class AllocationTests
{
    sealed class Counter : Behaviour
    {
        public int calls;
        protected internal override void OnTriggerEnter(Collider other) => calls++;
        protected internal override void OnTriggerStay(Collider other) => calls++;
        protected internal override void OnTriggerExit(Collider other) => calls++;
        protected internal override void OnCollisionEnter(Collision collision) => calls++;
        protected internal override void OnCollisionExit(Collision collision) => calls++;
    }

    [Fact]
    public void A_steady_step_and_the_per_frame_queries_allocate_nothing()
    {
        var bodies = new List<Rigidbody>();
        var zones = new List<Counter>();
        CharacterController cc = null!;
        using var host = Loaded(_ =>
        {
            for (int i = 0; i < 100; i++)
            {
                // Lays the zones out ten to a row, 4 apart, using integer division for the row:
                // zone 37 lands at x = 28, z = 12.
                var z = Box("Zone" + i, new Vector3(i % 10 * 4f, 1f, i / 10 * 4f), new Vector3(2f, 2f, 2f), trigger: true);
                zones.Add(z.gameObject.AddComponent<Counter>());
            }
            for (int i = 0; i < 10; i++) Box("Pillar" + i, new Vector3(i * 4f + 2f, 1f, 18f), new Vector3(0.5f, 2f, 0.5f));
            for (int i = 0; i < 10; i++)
            {
                var go = new GameObject("Ball" + i);
                go.transform.position = new Vector3(i * 4f, 0.5f, 10f);
                go.AddComponent<SphereCollider>().radius = 0.5f;
                bodies.Add(Body(go));
                go.AddComponent<Counter>();
            }
            var robot = new GameObject("Robot");
            robot.transform.position = new Vector3(20f, 0f, 20f);
            cc = robot.AddComponent<CharacterController>();
            cc.center = new Vector3(0f, 1f, 0f);
        });

        // Both result buffers are created once and reused, so the queries have no need to allocate
        // their own.
        var hits = new RaycastHit[8];
        var near = new List<Collider>(64);
        void Frame(int n)
        {
            float t = n * PhysicsScene.Step;
            for (int i = 0; i < bodies.Count; i++)
            {
                float a = t * 0.8f + i;
                // Steers each ball round a circle, with its index as a phase offset so that they
                // head different ways. The vertical speed is kept, leaving gravity and contacts in
                // charge of it.
                bodies[i].velocity = new Vector3(MathF.Cos(a) * 6f, bodies[i].velocity.Y, MathF.Sin(a) * 6f);
            }
            PhysicsWorld.Step(PhysicsScene.Step);
            cc.Move(new Vector3(MathF.Cos(t), -0.1f, MathF.Sin(t)) * 0.1f);
            PhysicsApi.Raycast(new Vector3(0f, 1f, -5f), new Vector3(1f, 0f, 1f), out _, 100f);
            PhysicsApi.RaycastNonAlloc(new Vector3(0f, 1f, -5f), new Vector3(1f, 0f, 1f), hits, 100f, PhysicsApi.AllLayers, true);
            PhysicsApi.OverlapSphere(new Vector3(18f, 1f, 18f), 6f, near, PhysicsApi.AllLayers, true);
        }

        for (int n = 0; n < 600; n++) Frame(n);
        // The LINQ sum allocates, so it is taken before the counter is first read, and the second
        // sum comes after the last reading.
        int before = zones.Sum(z => z.calls);
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        // The frame number runs on from 600, so the motion continues without a jump.
        for (int n = 600; n < 900; n++) Frame(n);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;

        // Guards against an empty success: if no trigger callbacks arrived, zero allocation would
        // prove nothing. The balls' own counters are not in this list.
        Assert.True(zones.Sum(z => z.calls) > before, "the bodies kept crossing zones");
        Assert.Equal(0, allocated);
    }
}
