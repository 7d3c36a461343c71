using System.Numerics;
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Hosting;
using Shiftbot.Engine.Services;
using Shiftbot.Engine.Storage;
using Shiftbot.Engine.UI;
using Shiftbot.Game.Hud;
using Shiftbot.Game.Menu;
using Shiftbot.Game.Profile;
using Shiftbot.Game.Scenes;

namespace Shiftbot.Game.Tests.Menu;

/// <summary>
/// The robot scene's menus as the player meets them: "GamePlay" built with the real menus, a sound
/// manager and the director, so every reload lands where the routing flags say. The store starts empty
/// (a fresh install) unless <c>seed</c> writes to it; the ad and link layers are the fakes.
/// </summary>
public sealed class MenuFixture : IDisposable
{
    public const string SceneName = "GamePlay";

    static MenuFixture()
    {
        // Make sure the game's holders are found by the app-start reset.
        _ = typeof(GameConstants).Assembly;
        AppStart.Rediscover();
    }

    public readonly HeadlessHost Host;
    public MenuRefs Refs = null!;
    public int Loads;

    public FakeAdMediation Ads => (FakeAdMediation)GameServices.Current.Ads;
    public FakeLinkOpener Links => (FakeLinkOpener)GameServices.Current.Links;

    public MenuFixture(Action? seed = null, Func<DateTime>? clock = null, bool load = true)
    {
        Host = new HeadlessHost(new HeadlessHostOptions
        {
            RegisterScenes = () => SceneManager.Register(SceneName, _ => Build()),
        });
        Log.ClearCapture();
        if (clock != null) Game.Selection.DailyRewardManager.clock = clock;
        seed?.Invoke();
        if (load) Load();
    }

    void Build()
    {
        Loads++;
        new GameObject("SoundManager").AddComponent<SoundManager>();
        Refs = MenuFactory.Build(new MenuOptions { ShowStart = Vector3.Zero });
        var director = new GameObject("GameManager").AddComponent<GameManager>();
        director.mainMenu = Refs.MainMenu;
        director.ssDetails = Refs.SelectionScreens;
    }

    /// <summary>Loads "GamePlay" now and runs its first frames (Start, first updates).</summary>
    public void Load()
    {
        Host.LoadScene(SceneName);
        Host.Step(2);
    }

    /// <summary>The frames of a scene load asked for by the game: at the next frame's start, or behind a loading bar in a few.</summary>
    public void StepLoad() => Host.Step(6);

    public bool Press(string button)
    {
        bool pressed = Host.PressButton(button);
        Host.Step();
        return pressed;
    }

    public static bool Shown(GameObject? go) => go != null && go.activeInHierarchy;

    public bool Shown(string name)
    {
        var go = Host.FindAny(name);
        return go != null && go.activeInHierarchy;
    }

    public static int Coins => Prefs.GetInt(MyProfileKeys.coins);

    public void Dispose() => Host.Dispose();
}
