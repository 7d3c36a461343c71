/*
 * Checks contract battles in which robots spawn in waves, and the arenas those battles are fought
 * in. The nested Battle builds a small scene on a headless host, hooks the static events of
 * RobotBattleHandler and records what they report. Tests then either let simulated time run
 * through the cut scene or call SelectSpawnPositions directly to look at one choice alone. The
 * later tests skip Battle and call ContractArenas.Build, checking the resulting children, their
 * spawn pads and their sight lines against the city layout. A test has to load a scene before it
 * creates objects or steps the host.
 */
using System.Numerics;
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Hosting;
using Shiftbot.Engine.Physics;
using Shiftbot.Game.Kits.Enemies;
using Shiftbot.Game.Mission;
using Shiftbot.Game.Profile;
using Shiftbot.Game.Scenes;
using Shiftbot.Game.Tests.Menu;

namespace Shiftbot.Game.Tests.Selection;

/// <summary>
/// Test classes in the same xUnit collection do not run in parallel with each other. That matters
/// here because the battle events, the scene registry and GameConstants are static and would
/// otherwise mix between tests.
/// </summary>
[Collection("Statics")]
public sealed class ContractBattleTests
{
    static ContractBattleTests() => _ = typeof(MenuFixture);

    /// <summary>A battle with six spawn points in a ring and an enemy template that can die.</summary>
    sealed class Battle : IDisposable
    {
        /// <summary>
        /// Handler and Template are filled in by the scene callback, so they hold null until
        /// LoadScene at the end of the constructor has run.
        /// </summary>
        public readonly HeadlessHost Host;
        public RobotBattleHandler Handler = null!;
        public GameObject Template = null!;
        public readonly List<int> Announced = new();
        public int Objectives;
        readonly RobotBattleHandler.EnemiesCount _count;
        readonly RobotBattleHandler.LevelObjective _objective;

        /// <summary>
        /// The upper bound max is exclusive: 3 and 6 give waves of 3, 4 or 5, while 3 and 4 fix the
        /// size at 3. Tests that need a known size pass bounds one apart.
        /// </summary>
        public Battle(int seed, int min, int max, int waves = 1, Action<RobotBattleHandler>? setUp = null)
        {
            Host = new HeadlessHost(new HeadlessHostOptions
            {
                Seed = seed,
                RegisterScenes = () => SceneManager.Register("Battle", _ =>
                {
                    Template = new GameObject("EnemyTemplate") { tag = "Enemy" };
                    Template.AddComponent<CharacterDamage>().hitPoints = 50f;
                    // The template stays inactive so that it takes no part in the battle itself;
                    // the spawned enemies are separate, active objects.
                    Template.SetActive(false);
                    var go = new GameObject("Contract");
                    Handler = go.AddComponent<RobotBattleHandler>();
                    Handler.enemyTemplate = Template;
                    Handler.minimumEnemiesToSpawn = min;
                    Handler.maximumEnemiesToSpawn = max;
                    Handler.waves = waves;
                    // These times set the pace of the tests. Nothing may be announced 1.5 seconds
                    // in, the first wave must be out by 3.2 seconds, and a later wave needs the 2
                    // second delay to pass first.
                    Handler.waveDelay = 2f;
                    Handler.group2ActiveTime = 1f;
                    Handler.cutSceneLength = 2f;
                    var points = new GameObject[6];
                    for (int i = 0; i < points.Length; i++)
                    {
                        points[i] = new GameObject("Spawn" + i);
                        // Using i as an angle in radians puts the points 10 units from the origin,
                        // one radian apart. No two coincide, so an enemy's position tells which
                        // point it was given.
                        points[i].transform.position = new Vector3(MathF.Sin(i) * 10f, 0f, MathF.Cos(i) * 10f);
                    }
                    Handler.spawnPositions = points;
                    Handler.liveEnvironment = new GameObject("Live");
                    Handler.cutScene = new GameObject("Cut");
                    Handler.extractionPoint = new GameObject("Extraction");
                    Handler.extractionPoint.SetActive(false);
                    // Runs after the defaults are set, so a test can override them or plant the
                    // memory of an earlier wave before the handler is first stepped.
                    setUp?.Invoke(Handler);
                }),
            });
            _count = n => Announced.Add(n);
            _objective = () => Objectives++;
            // Subscribed before LoadScene, so that nothing the battle announces from its start
            // onwards is missed.
            RobotBattleHandler.SetEnemiesToKill += _count;
            RobotBattleHandler.ShowLevelObjective += _objective;
            Host.LoadScene("Battle");
        }

        /// <summary>
        /// Kills with 999 damage against the template's 50 hit points. The loop walks a copy, so
        /// deaths may change the spawned list meanwhile, and the step afterwards lets the handler
        /// react before the caller asserts.
        /// </summary>
        public void KillWave()
        {
            foreach (var e in Handler.spawned.ToArray())
                e.GetComponent<CharacterDamage>()!.ApplyDamage(999f, Vector3.UnitZ, Vector3.Zero, null, true, false);
            Host.Step();
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// The seed decides the random wave size, so the assertions describe the allowed range and the
    /// agreement between counts rather than one fixed number.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    public void A_battle_of_three_to_six_spawns_three_four_or_five_and_announces_that_many(int seed)
    {
        using var b = new Battle(seed, 3, 6);
        // 1.5 seconds is still inside the 2 second cut scene, so neither an announcement nor the
        // live environment may have appeared.
        b.Host.RunFor(1.5f);
        Assert.Empty(b.Announced);
        Assert.False(b.Handler.liveEnvironment!.activeSelf);

        b.Host.RunFor(2f);
        // Single fails on no announcement as well as on a second one, and returns the announced
        // size for the comparisons below.
        int n = Assert.Single(b.Announced);
        Assert.InRange(n, 3, 5);
        Assert.Equal(n, b.Handler.numberOfEnemiesToSpawn);
        Assert.Equal(n, b.Handler.spawned.Count);
        Assert.Equal(1, b.Objectives);
        Assert.False(b.Handler.cutScene!.activeSelf);
        Assert.True(b.Handler.liveEnvironment.activeSelf);
        // newPositions[i] is an index into spawnPositions, not a position: if it holds 4 for enemy
        // 0, that enemy must stand at Spawn4.
        for (int i = 0; i < n; i++)
        {
            var enemy = b.Handler.spawned[i];
            Assert.True(enemy.activeSelf);
            Assert.Equal(b.Handler.spawnPositions[b.Handler.newPositions[i]].transform.position, enemy.transform.position);
        }
        Assert.False(b.Template.activeSelf);
    }

    /// <summary>
    /// Calls the choice directly, without waiting for the cut scene. Comparing whole sets catches
    /// both a size that never turns up and one out of range, such as 6; thirty seeds give each of
    /// the three sizes ample chance.
    /// </summary>
    [Fact]
    public void Over_many_battles_every_size_from_the_minimum_to_one_below_the_maximum_appears()
    {
        var sizes = new HashSet<int>();
        for (int seed = 1; seed <= 30; seed++)
        {
            using var b = new Battle(seed, 3, 6);
            b.Handler.SelectSpawnPositions();
            sizes.Add(b.Announced[0]);
        }
        Assert.Equal(new HashSet<int> { 3, 4, 5 }, sizes);
    }

    /// <summary>
    /// The planted wave used points 0 to 4 of the six, which leaves only 5 free, so the first
    /// choice is known whatever the seed. The rule is checked for the first enemy alone.
    /// </summary>
    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    public void The_first_enemy_never_takes_a_spawn_point_of_the_wave_before(int seed)
    {
        using var b = new Battle(seed, 3, 4, setUp: h =>
        {
            h.lastSpawnPosition = new[] { 0, 1, 2, 3, 4 };
            h.lastEnemiesCount = 5;
        });
        b.Handler.SelectSpawnPositions();
        Assert.Equal(5, b.Handler.newPositions[0]);
        Assert.Equal(3, b.Handler.lastEnemiesCount);
        // Only the first three entries count, because lastEnemiesCount says how much of
        // lastSpawnPosition is in use and the array may be longer.
        Assert.Equal(b.Handler.newPositions.Take(3), b.Handler.lastSpawnPosition.Take(3));
    }

    /// <summary>
    /// All six points are marked as used, so none satisfies the rule for the first enemy. A search
    /// that kept retrying until it found a free one would hang here; instead the wave of two must
    /// still be announced.
    /// </summary>
    [Fact]
    public void With_every_spawn_point_taken_last_time_the_choice_still_ends()
    {
        using var b = new Battle(5, 2, 3, setUp: h =>
        {
            h.lastSpawnPosition = new[] { 0, 1, 2, 3, 4, 5 };
            h.lastEnemiesCount = 6;
        });
        b.Handler.SelectSpawnPositions();
        Assert.Equal(new[] { 2 }, b.Announced);
    }

    [Fact]
    public void Cleared_waves_bring_the_next_and_the_last_one_opens_the_extraction()
    {
        using var b = new Battle(3, 3, 5, waves: 2);
        b.Host.RunFor(3.2f);
        int firstSize = Assert.Single(b.Announced);
        var first = b.Handler.spawned.ToArray();
        // Copied now, because the next wave's choice replaces the remembered points.
        var firstPoints = b.Handler.lastSpawnPosition.Take(firstSize).ToArray();

        // A stray enemy of the scene falling is not one of the wave.
        var stray = new GameObject("Stray");
        stray.AddComponent<CharacterDamage>().ApplyDamage(999f, Vector3.UnitZ, Vector3.Zero, null, true, false);
        b.Host.Step();
        Assert.Equal(0, b.Handler.enemiesDownThisWave);

        b.KillWave();
        Assert.Equal(1, b.Handler.wavesCleared);
        Assert.False(b.Handler.extractionPoint!.activeSelf);
        // Just over the 2 second waveDelay, enough for the second wave to appear.
        b.Host.RunFor(2.1f);
        Assert.Equal(2, b.Announced.Count);
        // The second wave must consist of new objects, not the fallen ones brought back, and its
        // first point must differ from those used before.
        Assert.DoesNotContain(b.Handler.spawned[0], first);
        Assert.DoesNotContain(b.Handler.newPositions[0], firstPoints);

        b.KillWave();
        Assert.Equal(2, b.Handler.wavesCleared);
        Assert.True(b.Handler.extractionPoint.activeSelf);
        // Longer than waveDelay, so a third wave would have been announced by now if clearing the
        // last one did not end the battle.
        b.Host.RunFor(3f);
        Assert.Equal(2, b.Announced.Count);
    }

    /// <summary>
    /// A mission number doubles as the child index under the level handler. The contracts therefore
    /// have to be appended after the campaign's children and in table order, or a mission would
    /// open the wrong child.
    /// </summary>
    [Fact]
    public void The_contracts_are_robot_battles_after_the_campaign_children_of_the_level_handler()
    {
        using var host = new HeadlessHost(new HeadlessHostOptions
        {
            RegisterScenes = () => SceneManager.Register("Contracts", _ => { }),
        });
        host.LoadScene("Contracts");
        var handler = new GameObject("LevelHandler");
        // The bound is inclusive because missions count from 0: this makes TotalLevels + 1
        // children, and the first contract lands at index TotalLevels + 1.
        for (int i = 0; i <= GameConstants.TotalLevels; i++) new GameObject("Mission" + i).transform.SetParent(handler.transform, false);
        var template = new GameObject("EnemyTemplate");
        template.SetActive(false);
        var traffic = new GameObject("Traffic");

        var contracts = ContractArenas.Build(handler.transform, traffic, enemyTemplate: template);
        // A second build without a template, to compare with the first: there the given template
        // is shared, here the build supplies robots of its own.
        var own = ContractArenas.Build(new GameObject("OtherHandler").transform, traffic);

        Assert.Equal(ContractTable.Contracts.Count, contracts.Count);
        for (int k = 0; k < contracts.Count; k++)
        {
            var c = contracts[k];
            Assert.Equal(GameConstants.TotalLevels + 1 + k, c.Mission);
            Assert.Same(c.Child.transform, handler.transform.GetChild(c.Mission));
            Assert.False(c.Child.activeSelf);
            Assert.True(c.Model.isShootingLevel);
            Assert.NotNull(c.Model.startPosition);
            Assert.False(string.IsNullOrEmpty(c.Model.objectiveText));
            Assert.Same(template, c.Battle.enemyTemplate);
            Assert.Same(traffic, c.Battle.traffic);
            Assert.Equal(6, c.Battle.spawnPositions.Length);
            Assert.True(c.Battle.waves >= 2);
            Assert.NotEmpty(c.Battle.group2Objects);
            Assert.False(c.ExtractionPoint.activeSelf);
            Assert.True(c.ExtractionPoint.GetComponent<BoxCollider>()!.isTrigger);
            Assert.NotNull(c.ExtractionPoint.GetComponent<FinalSpotHandler>());
            // Without a template given, each contract has its own hidden enemy robot.
            var robot = own[k].Battle.enemyTemplate!;
            Assert.False(robot.activeSelf);
            Assert.Equal("Enemy", robot.tag);
            Assert.NotNull(robot.GetComponent<CharacterDamage>());
            Assert.NotNull(c.ExtractionPoint.transform.GetChild(1)!.gameObject.GetComponent<Engine.Rendering.MeshRenderer>());
        }
        // Lists the sizes the first contract can draw. With an exclusive maximum of 6 and a
        // minimum of 3, the range starts at 3 and has 6 - 3 = 3 entries.
        Assert.Equal(new[] { 3, 4, 5 }, Enumerable.Range(contracts[0].Battle.minimumEnemiesToSpawn, contracts[0].Battle.maximumEnemiesToSpawn - contracts[0].Battle.minimumEnemiesToSpawn));
    }

    /// <summary>
    /// In every arena each spawn pad sees the arena's middle at chest height past every solid of the city, so no
    /// enemy drops into a lane between container stacks where nobody can shoot anyone.
    /// </summary>
    [Fact]
    public void Every_spawn_pad_of_every_arena_sees_the_middle_past_the_city()
    {
        using var host = new HeadlessHost(new HeadlessHostOptions
        {
            RegisterScenes = () => SceneManager.Register("Contracts", _ => { }),
        });
        host.LoadScene("Contracts");
        var template = new GameObject("EnemyTemplate");
        template.SetActive(false);
        var layout = CityLayout.Shared;
        var chest = new Vector3(0f, 1.3f, 0f);
        // Blocked pads are collected rather than asserted one at a time, so a failure lists them
        // all with the mission, the pad and the solid in the way.
        var blocked = new List<string>();
        foreach (var c in ContractArenas.Build(new GameObject("LevelHandler").transform, null, enemyTemplate: template))
        {
            var middle = c.Child.transform.position + chest;
            foreach (var pad in c.Battle.spawnPositions)
            {
                var at = pad.transform.position + chest;
                if (FirstSolidBetween(layout, at, middle) is { } m) blocked.Add(c.Mission + " " + pad.name + ": " + m);
            }
        }
        Assert.Empty(blocked);
    }

    /// <summary>
    /// Walks the straight line in steps of about 0.25 units and returns the name of the first
    /// building whose footprint holds the sample and whose top is above it, or null when the way is
    /// clear. A 10 unit line is cut into 40 steps and checked at samples 1 to 39, leaving out both
    /// ends. The minimum of 2 keeps at least the midpoint for very short lines.
    /// </summary>
    static string? FirstSolidBetween(CityLayout layout, Vector3 from, Vector3 to)
    {
        int samples = Math.Max(2, (int)(Vector3.Distance(from, to) / 0.25f));
        for (int s = 1; s < samples; s++)
        {
            var p = Vector3.Lerp(from, to, s / (float)samples);
            foreach (var b in layout.buildings)
                if (b.rect.Contains(p) && p.Y < b.height) return b.name;
        }
        return null;
    }

    /// <summary>
    /// The first contract is valid and the second is a copy with only its place changed, so the
    /// exception can be traced to the place. The message has to name it, so that whoever edits the
    /// table can find the entry.
    /// </summary>
    [Fact]
    public void A_contract_whose_arena_the_city_lacks_stops_the_build_instead_of_playing_somewhere_else()
    {
        using var host = new HeadlessHost(new HeadlessHostOptions
        {
            RegisterScenes = () => SceneManager.Register("Contracts", _ => { }),
        });
        host.LoadScene("Contracts");
        var handler = new GameObject("LevelHandler");
        var lost = new[] { ContractTable.Contracts[0], ContractTable.Contracts[1] with { Place = "Atlantis" } };

        var e = Assert.Throws<KeyNotFoundException>(() => ContractArenas.Build(handler.transform, null, contracts: lost));
        Assert.Contains("Atlantis", e.Message);
    }
}
