using Shiftbot.Engine.Core;
using Shiftbot.Engine.Hosting;
using Shiftbot.Game.Hud;
using Shiftbot.Game.Menu;
using Shiftbot.Game.Profile;
using Shiftbot.Game.Scenes;

namespace Shiftbot.Game.Tests.Hud;

/// <summary>
/// The real HUD and sound manager in a scene of their own, the HUD shown as the director shows it when a
/// mission starts. Records every HUD event so tests can tell what the mission controller would have heard.
/// </summary>
public sealed class HudFixture : IDisposable
{
    public const string SceneName = "HudFixture";

    public readonly HeadlessHost Host;
    public HudRefs Refs = null!;
    public SoundManager Sound = null!;
    public readonly List<string> Heard = new();

    public GpUiManager Ui => Refs.Ui;

    readonly GpUiManager.FlyPressed _fly;
    readonly GpUiManager.FirePressed _fire;
    readonly GpUiManager.RocketFirePressed _rocket;
    readonly GpUiManager.PickUpPressed _pick;
    readonly GpUiManager.StopFlying _stop;
    readonly GpUiManager.LowHealthWarning _warn;
    readonly GpUiManager.HealthMaintained _cancel;
    readonly GpUiManager.RobotDied _died;
    readonly GpUiManager.SwitchTojetMode _toBike;
    readonly GpUiManager.JetBoost _boost;
    readonly GpUiManager.JetBoostDeactive _boostOff;
    readonly ObjectiveDialogueHandler.ShowGamePlayControls _objectiveClosed;
    readonly PauseHandler.ShowControls _resumed;

    /// <param name="mission">The mission number the scene builds and the HUD activates for.</param>
    /// <param name="showHud">Activate the HUD in the build, as the director does when a mission starts.</param>
    public HudFixture(int mission = 5, bool showHud = true, Action<HeadlessHost>? beforeLoad = null, bool listen = true)
    {
        Host = new HeadlessHost(new HeadlessHostOptions
        {
            RegisterScenes = () => SceneManager.Register(SceneName, _ =>
            {
                Sound = HudFactory.BuildSoundManager();
                Refs = HudFactory.Build();
                if (showHud) Refs.Root.SetActive(true);
            }),
        });
        _fly = () => Heard.Add("fly");
        _fire = held => Heard.Add("fire " + held);
        _rocket = () => Heard.Add("rocket");
        _pick = () => Heard.Add("pick up");
        _stop = () => Heard.Add("stop flying");
        _warn = () => Heard.Add("warning");
        _cancel = () => Heard.Add("cancel");
        _died = () => Heard.Add("died");
        _toBike = () => Heard.Add("to bike");
        _boost = () => Heard.Add("boost");
        _boostOff = () => Heard.Add("boost off");
        // The mission controller forwards both dialogues' hand-backs to the HUD.
        _objectiveClosed = d => { Heard.Add("objective closed"); Ui.ShowControls(d); };
        _resumed = d => { Heard.Add("resumed"); Ui.ShowControls(d); };
        GameConstants.currentLevel = mission;
        beforeLoad?.Invoke(Host);
        _listening = listen;
        if (!listen)
        {
            Host.LoadScene(SceneName);
            return;
        }
        GpUiManager.OnFlyPressed += _fly;
        GpUiManager.OnFirePressed += _fire;
        GpUiManager.OnRocketFirePressed += _rocket;
        GpUiManager.OnPickUpPressed += _pick;
        GpUiManager.StopRobotFlying += _stop;
        GpUiManager.ShowWarning += _warn;
        GpUiManager.CancelWarning += _cancel;
        GpUiManager.OnRobotDied += _died;
        GpUiManager.OnSwitchTojetMode += _toBike;
        GpUiManager.OnBoost += _boost;
        GpUiManager.OnBoostDeactive += _boostOff;
        ObjectiveDialogueHandler.ShowControls += _objectiveClosed;
        PauseHandler.ShowGameControls += _resumed;
        Host.LoadScene(SceneName);
    }

    /// <summary>Dismisses the objective as the player would, so the meters run.</summary>
    public void StartRunning()
    {
        Ui.ShowObjectiveDialogue("Stop the gang");
        Assert.True(Host.PressButton("ObjectiveOkButton"));
        // With no recorder attached nobody plays the controller's part of closing the dialogue.
        if (!_listening) Ui.ShowControls(Ui.objectiveDialogue);
    }

    readonly bool _listening;

    public void Dispose()
    {
        if (!_listening)
        {
            Host.Dispose();
            return;
        }
        GpUiManager.OnFlyPressed -= _fly;
        GpUiManager.OnFirePressed -= _fire;
        GpUiManager.OnRocketFirePressed -= _rocket;
        GpUiManager.OnPickUpPressed -= _pick;
        GpUiManager.StopRobotFlying -= _stop;
        GpUiManager.ShowWarning -= _warn;
        GpUiManager.CancelWarning -= _cancel;
        GpUiManager.OnRobotDied -= _died;
        GpUiManager.OnSwitchTojetMode -= _toBike;
        GpUiManager.OnBoost -= _boost;
        GpUiManager.OnBoostDeactive -= _boostOff;
        ObjectiveDialogueHandler.ShowControls -= _objectiveClosed;
        PauseHandler.ShowGameControls -= _resumed;
        Host.Dispose();
    }
}
