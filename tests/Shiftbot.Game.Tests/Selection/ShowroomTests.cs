using System.Numerics;
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Hosting;
using Shiftbot.Engine.Rendering;
using Shiftbot.Game.Hud;
using Shiftbot.Game.Profile;
using Shiftbot.Game.Scenes;

namespace Shiftbot.Game.Tests.Selection;

/// <summary>The robot a player buys in the showroom is the robot they then play.</summary>
[Collection("Statics")]
public sealed class ShowroomTests
{
    /// <summary>One drawn part: where it hangs, its shape and pose, and its paint (colour, light, emission, texture).</summary>
    readonly record struct Part(string Path, PrimitiveMesh Mesh, Vector3 Size, Vector3 Center, Vector3 Position, Quaternion Rotation,
        Color Color, bool Unlit, Color Emission, RuntimeTexture? Texture);

    static List<Part> Parts(GameObject model, params GameObject[] leaveOut)
    {
        var parts = new List<Part>();
        foreach (var r in model.GetComponentsInChildren<MeshRenderer>(true))
        {
            var path = new List<string>();
            bool skip = false;
            for (var t = r.transform; t != model.transform; t = t.parent!)
            {
                if (Array.Exists(leaveOut, g => g.transform == t)) skip = true;
                path.Insert(0, t.gameObject.name);
            }
            if (skip || path[0] != "Body") continue;
            var m = r.sharedMaterial!;
            parts.Add(new Part(string.Join("/", path), r.mesh, r.size, r.center, r.transform.localPosition, r.transform.localRotation,
                m.color, m.unlit, m.emissionColor, Textures.Get(m.mainTexture)));
        }
        parts.Sort((a, b) => string.CompareOrdinal(a.Path + a.Mesh, b.Path + b.Mesh));
        return parts;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_robot_shown_for_each_number_is_the_robot_played_with_that_number(int robot)
    {
        using var host = new HeadlessHost(new HeadlessHostOptions
        {
            FrameTime = 1f / 60f,
            RegisterScenes = GameScenes.RegisterAll,
            OnAppStart = _ => GameConstants.currentRobot = robot,
        });
        MissionLauncher.Prepare(0);
        host.LoadScene(GameScenes.GamePlay);
        host.Step(5);
        var scene = GamePlayScene.Current!;
        var p = scene.Player;
        Assert.Equal(robot, GameConstants.currentRobot);

        var shown = Parts(scene.Menus.RobotSelection.robotSprites[robot]);
        // The mission's weapons and thruster flames are its own: hidden until it shows them.
        var played = Parts(p.Robot, [p.MiniGunL, p.MiniGunR, p.RocketLauncher, .. p.FlyParticles]);

        Assert.True(shown.Count > 20, "the showroom robot has " + shown.Count + " parts");
        Assert.Equal(played, shown);
        // and the robots differ from each other, so the comparison has something to catch
        var other = Parts(scene.Menus.RobotSelection.robotSprites[(robot + 1) % RobotRoster.Count]);
        Assert.NotEqual(shown, other);
    }
}
