using Shiftbot.Engine.Core;

namespace Shiftbot.Game.Scenes;

/// <summary>The build order: every scene the game can load, by name, first scene first.</summary>
public static class GameScenes
{
    public const string GamePlay = "GamePlay";
    public const string MainMenuFlying = Stunt.StuntMenuScene.Name;
    public const string Sandbox = "Sandbox";

    static readonly (string Name, Action<Scene> Build)[] Order =
    {
        (GamePlay, GamePlayScene.Build),
        (MainMenuFlying, Stunt.StuntMenuScene.Build),
        (Stunt.StuntScene.Name, Stunt.StuntScene.Build),
        (Stunt.StuntScene.FreeRideName, Stunt.StuntScene.BuildFreeRide),
        (Sandbox, SandboxScene.Build),
        (CityPreviewScene.Name, CityPreviewScene.Build),
    };

    /// <summary>Scene names in build order.</summary>
    public static IReadOnlyList<string> Names { get; } = Array.ConvertAll(Order, e => e.Name);

    /// <summary>Registers the build order with the scene manager (at every app start, after the reset).</summary>
    public static void RegisterAll()
    {
        foreach (var (name, build) in Order) SceneManager.Register(name, build);
    }
}
