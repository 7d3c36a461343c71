namespace Shiftbot.Game.Scenes;

/// <summary>
/// The build order: every scene the game can load, by name, first scene first. Start-up runs splash,
/// consent, then the scene after consent ("GamePlay"), or the one after that ("MainMenuFlying") when the
/// remote switch asks for it; the stunt scenes follow, then the developer scenes.
/// </summary>
public static class GameScenes
{
    public const string Splash = StartupScenes.Splash;
    public const string Consent = StartupScenes.Consent;
    public const string GamePlay = "GamePlay";
    public const string MainMenuFlying = Stunt.StuntMenuScene.Name;
    public const string GamePlayFlyingCF = Stunt.StuntScene.Name;
    public const string GamePlayFlying = Stunt.StuntScene.FreeRideName;
    public const string Sandbox = "Sandbox";

    static readonly (string Name, Action<Scene> Build)[] Order =
    {
        (Splash, StartupScenes.BuildSplash),
        (Consent, StartupScenes.BuildConsent),
        (GamePlay, GamePlayScene.Build),
        (MainMenuFlying, Stunt.StuntMenuScene.Build),
        (GamePlayFlyingCF, Stunt.StuntScene.Build),
        (GamePlayFlying, Stunt.StuntScene.BuildFreeRide),
        (Sandbox, SandboxScene.Build),
        (CityPreviewScene.Name, CityPreviewScene.Build),
    };

    /// <summary>Scene names in build order.</summary>
    public static IReadOnlyList<string> Names { get; } = Array.ConvertAll(Order, e => e.Name);

    /// <summary>
    /// Registers the build order with the scene manager (at every app start, after the reset). Every scene
    /// first makes sure the run's lasting service objects exist, so a run started in any scene has them.
    /// </summary>
    public static void RegisterAll()
    {
        // the controls' names, known before any scene reads or drives them
        Kits.KitInput.Declare(Hud.HudInput.Boost);
        foreach (var (name, build) in Order)
        {
            var scene = build;
            SceneManager.Register(name, s =>
            {
                ServiceObjects.Ensure();
                scene(s);
            });
        }
    }
}
