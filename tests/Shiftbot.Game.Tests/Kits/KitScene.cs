using System.Numerics;
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Hosting;
using Shiftbot.Engine.Physics;

namespace Shiftbot.Game.Tests.Kits;

/// <summary>Tiny scenes for the kit tests: 60 frames a second, a builder that places what each test needs.</summary>
static class KitScene
{
    public const float Frame = 1f / 60f;

    public static HeadlessHost Load(Action build)
    {
        var host = new HeadlessHost(new HeadlessHostOptions
        {
            FrameTime = Frame,
            RegisterScenes = () => SceneManager.Register("Kit", _ => build()),
        });
        host.LoadScene("Kit");
        return host;
    }

    /// <summary>A solid box (a wall, a building) of <paramref name="size"/> centred at <paramref name="center"/>.</summary>
    public static GameObject Box(string name, Vector3 center, Vector3 size, string tag = "Envirenment")
    {
        var go = new GameObject(name) { tag = tag };
        go.transform.position = center;
        go.AddComponent<BoxCollider>().size = size;
        return go;
    }

    /// <summary>A standing player: an object tagged "Player" with an upright capsule.</summary>
    public static GameObject Player(Vector3 feet)
    {
        var go = new GameObject("Player") { tag = "Player" };
        go.transform.position = feet;
        var cc = go.AddComponent<CharacterController>();
        cc.center = new Vector3(0f, 1f, 0f);
        return go;
    }

    public static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();
}
