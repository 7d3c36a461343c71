using Shiftbot.Engine.Audio;
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Physics;
using Shiftbot.Engine.Services;
using Shiftbot.Engine.UI;

namespace Shiftbot.Engine.Hosting;

/// <summary>
/// One frame of the engine, in the fixed order every component relies on: <c>RunFrame</c> is that order,
/// and docs/ARCHITECTURE.md ("One frame") writes it out with the host's part. Hosts (headless and
/// desktop) call <see cref="Frame"/> and then draw.
/// </summary>
[ResetOnAppStart]
public static class EngineLoop
{
    /// <summary>At most this many fixed steps per frame; time beyond them is dropped, not owed.</summary>
    public const int MaxFixedStepsPerFrame = 5;

    static double _fixedAccumulator;

    /// <summary>Runs last in the frame, after the queued destroys; hosts hook per-frame services here.</summary>
    public static event Action? EndOfFrame;

    internal static void ResetStatics()
    {
        _fixedAccumulator = 0;
        EndOfFrame = null;
    }

    public static void Frame(float unscaledDeltaTime)
    {
        FrameStatistics.BeginUpdate();
        try { RunFrame(unscaledDeltaTime); }
        finally { FrameStatistics.EndUpdate(); }
    }

    static void RunFrame(float unscaledDeltaTime)
    {
        Time.BeginFrame(unscaledDeltaTime);
        SceneManager.ApplyPending();
        MainThread.Drain();
        UIEventSystem.Process();
        GameServices.Current.Tick(Time.unscaledDeltaTime);
        AudioBackend.Current.Advance(Time.unscaledDeltaTime);
        World.RunStarts();
        RunFixedSteps();
        World.RunUpdates();
        Coroutines.ResumeFrame();
        DelayedCalls.Run();
        World.RunLateUpdates();
        Coroutines.ResumeEndOfFrame();
        World.ApplyDestroys();
        EndOfFrame?.Invoke();
    }

    static void RunFixedSteps()
    {
        if (Time.timeScale <= 0f) return;
        float step = Time.fixedDeltaTime;
        if (step <= 0f) return;
        _fixedAccumulator += Time.deltaTime;
        int n = 0;
        while (_fixedAccumulator + 1e-9 >= step && n < MaxFixedStepsPerFrame)
        {
            _fixedAccumulator -= step;
            n++;
            Time.InFixedStep = true;
            try
            {
                World.RunFixedUpdates();
                PhysicsWorld.Step(step);
            }
            finally { Time.InFixedStep = false; }
            Time.AdvanceFixed();
            Coroutines.ResumeFixed();
        }
        if (n == MaxFixedStepsPerFrame && _fixedAccumulator > step) _fixedAccumulator = step * 0.5;
    }

    /// <summary>App quit: OnApplicationQuit for every live component, then the world is torn down.</summary>
    public static void Quit() => World.Quit();

    /// <summary>Builds the scene at once, outside a frame (the host's first scene).</summary>
    public static void LoadSceneNow(string name)
    {
        int i = SceneManager.GetBuildIndex(name);
        if (i < 0) throw new ArgumentException("no scene named '" + name + "' in the build order");
        SceneManager.LoadNow(i);
    }

    /// <summary>Every static holder back to its initial values: an app start.</summary>
    public static void AppStartReset()
    {
        AppStart.ResetAllStatics();
        MainThread.Clear();
    }

    public static int LiveObjectCount => World.ObjectCount;
}
