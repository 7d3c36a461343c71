using Shiftbot.Engine.Core;
using Shiftbot.Engine.Hosting;
using Shiftbot.Engine.Input;
using Shiftbot.Engine.Services;
using Shiftbot.Engine.Storage;
using Shiftbot.Game.Ads;
using Shiftbot.Engine.UI;
using Shiftbot.Game.Profile;
using Shiftbot.Game.Scenes;
using Shiftbot.Game.Scenes.Stunt;
using Shiftbot.Game.Startup;

using InputState = Shiftbot.Engine.Input.Input;

namespace Shiftbot.Game.Tests.Menu;

/// <summary>
/// The stunt menu scene "MainMenuFlying" as the player meets it, with the game's build order. A stunt
/// scene the game has no builder for yet is stood in for by an empty scene of that name, so a load the
/// menus ask for can be seen. The store starts empty (a fresh install) unless <c>seed</c> writes to it;
/// <c>remote</c> sets the remote switches on a live holder (none: every switch reads false). The ad policy is
/// configured as after a fetch: with <c>interstitials</c> it allows every interstitial, without it none.
/// </summary>
public sealed class StuntMenuFixture : IDisposable
{
    public static readonly string[] StuntScenes = { "GamePlayFlyingCF", "GamePlayFlying" };

    static StuntMenuFixture()
    {
        _ = typeof(GameConstants).Assembly;
        AppStart.Rediscover();
    }

    public readonly HeadlessHost Host;

    public FakeAdMediation Ads => (FakeAdMediation)GameServices.Current.Ads;
    public FakeLinkOpener Links => (FakeLinkOpener)GameServices.Current.Links;
    public StuntMenuRefs Refs => StuntMenuScene.Current!;

    public StuntMenuFixture(Action? seed = null, Action<ExampleRemoteConfigABtests>? remote = null, bool load = true, string scene = StuntMenuScene.Name,
        bool interstitials = true)
    {
        Host = new HeadlessHost(new HeadlessHostOptions
        {
            RegisterScenes = () =>
            {
                GameScenes.RegisterAll();
                foreach (var name in StuntScenes)
                    if (SceneManager.GetBuildIndex(name) < 0) SceneManager.Register(name, _ => new GameObject(name + "Stand-in"));
            },
        });
        Log.ClearCapture();
        if (remote != null)
        {
            var holder = new GameObject("RemoteConfig").AddComponent<ExampleRemoteConfigABtests>();
            remote(holder);
        }
        seed?.Invoke();
        _interstitials = interstitials;
        if (load) Load(scene);
    }

    readonly bool _interstitials;

    public void Load(string scene = StuntMenuScene.Name)
    {
        Host.LoadScene(scene);
        // From the first level on, no cooldown, every level; or a first level no run reaches.
        QP_QuietObject.instance!.Init(false, false, "", "0", "null", _interstitials ? "0" : "1000", "0");
        Host.Step(2);
    }

    /// <summary>The frames a load behind the loading page takes (its bar fills over a few frames).</summary>
    public void StepLoad() => Host.Step(6);

    /// <summary>
    /// Runs frames until a new <paramref name="scene"/> is active (a reload counts; at most <paramref name="seconds"/>),
    /// checking that the loading page shows all the while with a bar that keeps moving.
    /// </summary>
    public void WaitBehindBar(string scene, float seconds = 3f)
    {
        var before = SceneManager.GetActiveScene();
        var page = EngineObject.FindObjectOfType<LoadingScreenAsyncScript>();
        Assert.True(page != null && page.gameObject.activeInHierarchy, "no loading page shows on the way to " + scene);
        var fills = new List<float> { page!.fillImage!.fillAmount };
        for (float t = 0f; ReferenceEquals(SceneManager.GetActiveScene(), before); t += Host.FrameTime)
        {
            Assert.True(t < seconds, scene + " did not load within " + seconds + " s");
            Assert.True(page.gameObject.activeInHierarchy, "the loading page went before " + scene + " loaded");
            Host.Step();
            if (ReferenceEquals(SceneManager.GetActiveScene(), before)) fills.Add(page.fillImage!.fillAmount);
        }
        Assert.Equal(scene, ActiveScene);
        for (int i = 1; i < fills.Count; i++) Assert.True(fills[i] >= fills[i - 1], "the bar went back: " + string.Join(", ", fills));
        Assert.True(fills.Distinct().Count() >= 3, "the bar hardly moved: " + string.Join(", ", fills));
        // The new scene's first frames.
        Host.Step(2);
    }

    /// <summary>Presses the named button (it must be shown) and runs the frame.</summary>
    public void Press(string button)
    {
        Assert.True(Host.PressButton(button), "no shown button " + button);
        Host.Step();
    }

    public void Key(KeyCode key) => Host.PressKey(key);

    /// <summary>A gamepad button down for one frame, up the next, fed as the desktop host feeds it.</summary>
    public void Pad(GamepadButton button)
    {
        foreach (bool held in new[] { true, false })
        {
            InputState.BeginFrame();
            InputState.SetGamepadButton(button, held);
            Host.Step();
            if (UIEventSystem.lastProcessedFrame != Time.frameCount) UIEventSystem.Process();
        }
        InputState.BeginFrame();
    }

    public bool Shown(string name)
    {
        var go = Host.FindAny(name);
        return go != null && go.activeInHierarchy;
    }

    public static string ActiveScene => SceneManager.GetActiveScene().name;

    /// <summary>The screen now open: "main", "garage", "vehicles", "riders", "mode", "levels", or "" for none.</summary>
    public string Screen()
    {
        var r = Refs;
        var open = new List<string>();
        if (r.MainScreen.activeInHierarchy) open.Add("main");
        if (r.Garage.gameObject.activeInHierarchy) open.Add("garage");
        if (r.Vehicles.gameObject.activeInHierarchy) open.Add("vehicles");
        if (r.Riders.gameObject.activeInHierarchy) open.Add("riders");
        if (r.Mode.gameObject.activeInHierarchy) open.Add("mode");
        if (r.Levels.gameObject.activeInHierarchy) open.Add("levels");
        Assert.True(open.Count <= 1, "one screen at a time, open: " + string.Join(", ", open));
        return open.Count == 1 ? open[0] : "";
    }

    public static int Coins
    {
        get => Prefs.GetInt(StuntProfileKeys.ZephyraCoins);
        set => Prefs.SetInt(StuntProfileKeys.ZephyraCoins, value);
    }

    public static int Points
    {
        get => Prefs.GetInt(StuntProfileKeys.XP);
        set => Prefs.SetInt(StuntProfileKeys.XP, value);
    }

    public void Dispose() => Host.Dispose();
}
