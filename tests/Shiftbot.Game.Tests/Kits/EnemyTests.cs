/*
 * Puts one enemy against a player standing at the origin and checks how it sees, chases, shoots,
 * takes damage and dies, then checks the placement of shot tracers separately. Soldier builds the
 * scene and returns its components, and the tests vary only the enemy's position, its facing and
 * what stands between the two. Time passes only through the host's Step and RunFor, so state is
 * read between those calls. Hits and kills are counted through static events, which the tests
 * leave again in a finally block.
 */
using System.Numerics;
using Shiftbot.Engine.Audio;
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Hosting;
using Shiftbot.Game.Audio;
using Shiftbot.Game.Kits;
using Shiftbot.Game.Kits.Enemies;
using Shiftbot.Game.Kits.Minimap;
using Shiftbot.Game.Mission;
using static Shiftbot.Game.Tests.Kits.KitScene;

namespace Shiftbot.Game.Tests.Kits;

[Collection("Statics")]
public class EnemyTests
{
    /// <summary>
    /// Builds the player at the origin and an enemy with 40 m of sight and 12 m of attack range. A
    /// start 30 m away is therefore inside sight but outside attack range, which makes the chase
    /// observable. The optional world action runs first, inside the same load, so walls exist
    /// before the enemy does. The caller disposes the host.
    /// </summary>
    static (HeadlessHost host, EnemyAI ai, NPCAttack gun, CharacterDamage body, GameObject player) Soldier(Vector3 enemyAt, Action? world = null, bool faceAway = false)
    {
        EnemyAI ai = null!;
        NPCAttack gun = null!;
        CharacterDamage body = null!;
        GameObject player = null!;
        var host = Load(() =>
        {
            world?.Invoke();
            player = Player(Vector3.Zero);
            var e = new GameObject("Enemy") { tag = "Enemy" };
            e.transform.position = enemyAt;
            // With the player at the origin, the negated position is the direction towards them:
            // an enemy at (0, 0, -30) looks along (0, 0, 30). Using enemyAt itself turns its back
            // to the player.
            e.transform.rotation = KitMath.Yaw(KitMath.YawOf(faceAway ? enemyAt : -enemyAt));
            body = e.AddComponent<CharacterDamage>();
            gun = e.AddComponent<NPCAttack>();
            gun.damage = 2.5f;
            gun.accuracy = 1f;
            gun.range = 60f;                                               // every shot lands
            ai = e.AddComponent<EnemyAI>();
            ai.sightRange = 40f;
            ai.attackRange = 12f;
            e.AddComponent<MiniMapMarker>().kind = MarkerKind.Enemy;
        });
        return (host, ai, gun, body, player);
    }

    [Fact]
    public void An_enemy_that_sees_the_player_chases_into_range_and_each_hit_consumes_its_damage()
    {
        var (host, ai, gun, _, _) = Soldier(new Vector3(0f, 0f, -30f));
        using (host)
        {
            var damages = new List<float>();
            NPCAttack.ConsumeHealth handler = d => damages.Add(d);
            // The event is static and outlives this host, so the same delegate is kept in a
            // variable and removed in the finally block; otherwise later tests would still feed
            // this list.
            NPCAttack.ConsumePlayerHealth += handler;
            try
            {
                host.RunFor(1f);
                Assert.Equal(EnemyState.Chase, ai.state);
                Assert.Empty(damages);                                     // out of range, no shots yet
                host.RunFor(6f);
                Assert.Equal(EnemyState.Attack, ai.state);
                float dist = Flat(ai.transform.position, Vector3.Zero);
                // The upper bound allows 0.2 m of slack around the 12 m attack range; the lower
                // one catches an enemy that keeps running up to the player.
                Assert.True(dist <= ai.attackRange + 0.2f && dist > 5f, "stopped at " + dist);
                Assert.True(damages.Count >= 3, "hits " + damages.Count);
                Assert.All(damages, d => Assert.Equal(2.5f, d));
                Assert.Equal(gun.hitsLanded, damages.Count);
            }
            finally { NPCAttack.ConsumePlayerHealth -= handler; }
        }
    }

    [Fact]
    public void A_wall_between_them_keeps_the_enemy_from_seeing_or_shooting()
    {
        // At 20 m the player is well within the 40 m sight range, so only the wall, 30 m wide and
        // 6 m high halfway between them, can keep the enemy on patrol.
        var (host, ai, gun, _, _) = Soldier(new Vector3(0f, 0f, -20f),
            () => Box("Wall", new Vector3(0f, 3f, -10f), new Vector3(30f, 6f, 1f)));
        using (host)
        {
            host.RunFor(4f);
            Assert.Equal(EnemyState.Patrol, ai.state);
            Assert.Equal(0, gun.shotsFired);
        }
    }

    [Fact]
    public void Repeated_damage_kills_once_then_the_body_falls_and_is_removed()
    {
        var (host, ai, gun, body, player) = Soldier(new Vector3(0f, 0f, -30f));
        using (host)
        {
            int killed = 0;
            CharacterDamage.EnemyDeath handler = () => killed++;
            CharacterDamage.EnemyKilled += handler;
            try
            {
                host.Step();
                // Counted after one frame and before the first hit, so the later comparison
                // isolates the enemy's own marker.
                int before = MiniMapMarker.ActiveCount;
                // Forty hits of 5 make 200 damage against 100 hit points. The twentieth kills, and
                // the other twenty land on a dead body, where they must neither raise the event
                // again nor push hit points below zero.
                for (int i = 0; i < 40; i++)
                    body.ApplyDamage(5f, Vector3.Zero, Vector3.Zero, player.transform, true, false);
                Assert.Equal(1, killed);
                Assert.True(body.isDead);
                Assert.Equal(0f, body.hitPoints);
                Assert.False(ai.enabled);
                Assert.False(gun.enabled);
                Assert.Equal(before - 1, MiniMapMarker.ActiveCount);       // its dot left the map
                Assert.True(body.deathSound!.isPlaying);
                Assert.Same(SoundSynth.Shared.Make(SoundId.EnemyDie), body.deathSound.clip);

                body.ApplyDamage(2000f, Vector3.Zero, Vector3.Zero, player.transform, true, false);
                Assert.Equal(1, killed);
                host.RunFor(1f);
                Assert.True(Vector3.Dot(body.transform.up, Vector3.UnitY) < 0.1f, "lies on the ground");
                // The player stands towards +Z from an enemy at z = -30, so falling away turns the
                // body's up vector to -Z.
                Assert.True(Vector3.Dot(body.transform.up, Vector3.UnitZ) < -0.9f, "fell away from the player (towards -Z)");
                host.RunFor(body.corpseTime + body.sinkTime + 0.5f);
                // The variable still holds a reference, so this relies on the engine's own ==
                // treating a destroyed object as null; a plain reference check would not notice
                // the removal.
                Assert.True(body == null);
                Assert.Equal(1, killed);
            }
            finally { CharacterDamage.EnemyKilled -= handler; }
        }
    }

    [Theory]
    [InlineData(false, EnemyState.Patrol)]
    [InlineData(true, EnemyState.Chase)]
    public void Only_a_hit_by_the_player_alerts_an_enemy_that_has_not_seen_them(bool byPlayer, EnemyState expected)
    {
        var (host, ai, _, body, player) = Soldier(new Vector3(0f, 0f, -30f), faceAway: true);
        using (host)
        {
            host.RunFor(1f);
            Assert.Equal(EnemyState.Patrol, ai.state);                     // the player is behind it
            // Position and attacker are the same in both cases, so the byPlayer flag alone decides
            // between Patrol and Chase. The 5 points are taken off either way, leaving 95.
            body.ApplyDamage(5f, Vector3.UnitZ, player.transform.position, player.transform, byPlayer, false);
            host.RunFor(0.5f);
            Assert.Equal(expected, ai.state);
            Assert.Equal(95f, body.hitPoints);
        }
    }
}

[Collection("Statics")]
public class TracerTests
{
    /// <summary>
    /// The tracer hangs under a parent that is both turned by 30 degrees and, in the second case,
    /// stretched unevenly. PlaceTracer must cancel that, so the checks read world position, world
    /// direction and lossy scale instead of local values.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(10f, 2f, 2f)]      // a drone stretched by its spawner
    public void A_tracer_runs_from_the_muzzle_to_the_hit_whatever_its_parents_scale(float sx, float sy, float sz)
    {
        GameObject tracer = null!;
        using var host = Load(() =>
        {
            var plane = new GameObject("Drone");
            plane.transform.localScale = new Vector3(sx, sy, sz);
            plane.transform.rotation = KitMath.Yaw(30f);
            tracer = new GameObject("Tracer");
            tracer.transform.SetParent(plane.transform, false);
        });
        var from = new Vector3(1f, 5f, 2f);
        var to = new Vector3(11f, 3f, -20f);
        KitFx.PlaceTracer(tracer, from, to, new Vector2(1f, 1f));
        var t = tracer.transform;
        Assert.True(tracer.activeSelf);
        Assert.Equal(0f, Vector3.Distance(from, t.position), 1e-3f);
        Assert.Equal(0f, VectorMath.Angle(t.forward, to - from), 0.05f);
        var lossy = t.lossyScale;
        // The shot covers (10, -2, -22), so the expected length is the root of 588, about 24.25.
        Assert.Equal(Vector3.Distance(from, to), lossy.Z, 1e-2f);   // the unit mesh covers the whole shot
        Assert.Equal(1f, lossy.X, 1e-4f);
        Assert.Equal(1f, lossy.Y, 1e-4f);
    }
}
