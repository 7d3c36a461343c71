/*
 * Exercises the character controller against walls, steps, slopes, a falling body and being
 * disabled. Walker builds the obstacles and a robot whose Walk behaviour calls Move on each
 * Update, then the tests run the host for some seconds and compare the resting place with one
 * worked out from the geometry. The expected positions rely on the robot's transform lying at its
 * soles and on the capsule's radius.
 */
using System.Numerics;
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Hosting;
using Shiftbot.Engine.Physics;
using static Shiftbot.Engine.Tests.Physics.PhysicsScene;

namespace Shiftbot.Engine.Tests.Physics;

public class CharacterControllerTests
{
    /// <summary>Walks at a fixed speed with a steady fall, the way a third-person controller drives it.</summary>
    sealed class Walk : Behaviour
    {
        public Vector3 speed;
        public bool groundedOnFirstMove;
        int _moves;
        protected internal override void Update()
        {
            var cc = GetComponent<CharacterController>()!;
            cc.Move((speed + new Vector3(0f, -4f, 0f)) * Time.deltaTime);
            // The counter is compared before it is raised, so just the first Move is recorded.
            if (_moves++ == 0) groundedOnFirstMove = cc.isGrounded;
        }
    }

    /// <summary>
    /// Returns a running scene; the caller must dispose the host. The obstacles are built before
    /// the robot.
    /// </summary>
    static (HeadlessHost host, CharacterController cc, Walk walk) Walker(Vector3 start, Vector3 speed, Action build)
    {
        CharacterController cc = null!;
        Walk walk = null!;
        var host = Loaded(_ =>
        {
            build();
            var go = new GameObject("Robot");
            go.transform.position = start;
            cc = go.AddComponent<CharacterController>();
            // Lifts the 2 m capsule by half its height, so that a transform at y = 0 stands on the
            // ground.
            cc.center = new Vector3(0f, 1f, 0f);
            walk = go.AddComponent<Walk>();
            walk.speed = speed;
        });
        return (host, cc, walk);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    public void Walking_into_a_wall_slides_along_it_and_lands_grounded(float yaw)
    {
        // a long wall whose face lies 1.75 m from the origin along its normal
        var q = VectorMath.Euler(0f, yaw, 0f);
        var normal = Vector3.Transform(Vector3.UnitZ, q);
        var along = Vector3.Transform(Vector3.UnitX, q);
        // The robot starts 1 m up, so its first move cannot land. It heads into the wall and along
        // it at 3 m/s each; the wall's centre is 2 m away and half its thickness is 0.25, hence
        // the face at 1.75.
        var (host, cc, walk) = Walker(new Vector3(0f, 1f, 0f), 3f * (along - normal),
            () => Box("Wall", -2f * normal + new Vector3(0f, 1.5f, 0f), new Vector3(40f, 3f, 0.5f), yawDegrees: yaw));
        using (host)
        {
            host.RunFor(2f);
            var p = cc.transform.position;
            Assert.False(walk.groundedOnFirstMove);
            Assert.True(cc.isGrounded);
            Assert.Equal(0f, p.Y, 0.02f);
            Assert.Equal(-1.75f + cc.radius, Vector3.Dot(p, normal), 0.03f);   // touching the face
            // Two seconds at 3 m/s along the wall make 6 m.
            Assert.Equal(6f, Vector3.Dot(p, along), 0.1f);                      // the slide kept the speed along it
            // The flags are a bit set that can hold other contacts too, so the side bit is masked
            // out and not compared for equality.
            Assert.True((cc.collisionFlags & CollisionFlags.Sides) != 0);
            Assert.Equal(3f, Vector3.Dot(cc.velocity, along), 0.05f);
        }
    }

    [Theory]
    [InlineData(0.25f, true)]
    [InlineData(0.6f, false)]
    public void Steps_up_to_the_step_offset_are_climbed_higher_ones_block(float height, bool climbs)
    {
        // The box is 2 deep and centred at z = -3, so its front face is at z = -2, and its top is
        // at the given height.
        var (host, cc, _) = Walker(Vector3.Zero, new Vector3(0f, 0f, -2f),
            () => Box("Step", new Vector3(0f, height / 2f, -3f), new Vector3(4f, height, 2f)));
        using (host)
        {
            host.RunFor(2f);
            var p = cc.transform.position;
            Assert.True(cc.isGrounded);
            if (climbs)
            {
                Assert.Equal(height, p.Y, 0.02f);
                Assert.True(p.Z < -2.2f, "on the step: " + p);
            }
            else
            {
                Assert.Equal(0f, p.Y, 0.02f);
                // Blocked, the capsule's axis stops one radius short of the front face.
                Assert.Equal(-2f + cc.radius, p.Z, 0.03f);
            }
        }
    }

    [Theory]
    [InlineData(20f, true)]
    [InlineData(60f, false)]
    public void Slopes_up_to_the_limit_are_walked_up_and_held_steeper_ones_are_walls(float degrees, bool walkable)
    {
        // a ramp rising towards -Z whose top face meets the ground at z = -1
        float a = degrees * Mathf.Deg2Rad;
        var up = new Vector3(0f, MathF.Cos(a), MathF.Sin(a));
        var uphill = new Vector3(0f, MathF.Sin(a), -MathF.Cos(a));
        // Starts at the foot of the ramp, goes half the thickness down from the surface and 5 up
        // the slope. The box reaches 6 each way from its centre, so its lower end continues 1 past
        // the foot into the ground.
        var centre = new Vector3(0f, 0f, -1f) - 0.5f * up + 5f * uphill;
        var (host, cc, walk) = Walker(Vector3.Zero, new Vector3(0f, 0f, -2f), () =>
        {
            var ramp = Box("Ramp", centre, new Vector3(4f, 1f, 12f));
            ramp.transform.rotation = VectorMath.Euler(degrees, 0f, 0f);
        });
        using (host)
        {
            host.RunFor(3f);
            var p = cc.transform.position;
            if (!walkable)
            {
                Assert.Equal(0f, p.Y, 0.02f);
                Assert.True(p.Z > -1.5f, "stopped at the foot: " + p);
                return;
            }
            // The first term is the ramp's height under the capsule's axis. The round bottom
            // touches the slope beside the axis, which lifts the soles by radius * (1 / cos - 1),
            // about 0.064 of the radius at 20 degrees.
            float surface = (-1f - p.Z) * MathF.Tan(a) + cc.radius * (1f / MathF.Cos(a) - 1f);
            Assert.True(p.Y > 1f, "climbed: " + p);
            Assert.Equal(surface, p.Y, 0.05f);
            Assert.True(cc.isGrounded);

            // Walk still adds its downward speed, so this checks that the pull alone does not drag
            // the robot down the ramp.
            walk.speed = Vector3.Zero;
            host.RunFor(1f);
            Assert.Equal(p.Z, cc.transform.position.Z, 0.01f); // standing, not sliding back
        }
    }

    [Fact]
    public void A_controller_blocks_a_falling_body_and_a_disabled_one_does_not_move()
    {
        Rigidbody crate = null!;
        var (host, cc, walk) = Walker(Vector3.Zero, Vector3.Zero, () =>
        {
            var go = new GameObject("Crate");
            go.transform.position = new Vector3(0f, 4f, 0f);
            go.AddComponent<BoxCollider>();
            crate = Body(go);
        });
        using (host)
        {
            host.RunFor(2f);
            // The capsule's top is at 2, and half of the 1 m crate adds 0.5.
            Assert.Equal(2.5f, crate.position.Y, 0.03f); // resting on the 2 m capsule

            // Stops Walk first, so the one Move made after disabling the controller is the direct
            // call below; it must report no contact and leave the position unchanged.
            walk.enabled = false;
            cc.enabled = false;
            Assert.Equal(CollisionFlags.None, cc.Move(new Vector3(5f, 0f, 0f)));
            Assert.Equal(0f, cc.transform.position.X);
        }
    }
}
