using System.Collections;

namespace Shiftbot.Engine.Core;

/// <summary>Something a coroutine can yield to wait on.</summary>
public abstract class YieldInstruction { }

/// <summary>Waits the given scaled seconds (frozen while the time scale is 0). 0 s resumes next frame.</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public readonly float seconds;
    public WaitForSeconds(float seconds) { this.seconds = float.IsFinite(seconds) ? seconds : 0f; }
}

/// <summary>Waits unscaled seconds: runs on while the game is paused.</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    public readonly float seconds;
    public WaitForSecondsRealtime(float seconds) { this.seconds = float.IsFinite(seconds) ? seconds : 0f; }
}

/// <summary>Resumes after this frame's late updates, before destroys and drawing.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction { }

/// <summary>Resumes after the next fixed step.</summary>
public sealed class WaitForFixedUpdate : YieldInstruction { }

/// <summary>A wait whose end the subclass decides, checked once per frame.</summary>
public abstract class CustomYieldInstruction : YieldInstruction
{
    public abstract bool keepWaiting { get; }
}

public sealed class WaitUntil : CustomYieldInstruction
{
    readonly Func<bool> _predicate;
    public WaitUntil(Func<bool> predicate) { _predicate = predicate; }
    public override bool keepWaiting => !_predicate();
}

public sealed class WaitWhile : CustomYieldInstruction
{
    readonly Func<bool> _predicate;
    public WaitWhile(Func<bool> predicate) { _predicate = predicate; }
    public override bool keepWaiting => _predicate();
}

/// <summary>Handle of a running routine; yield it from another routine to wait for its end.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal Component Owner;
    internal string? MethodName;
    internal IEnumerator[] Stack = new IEnumerator[2];
    internal int Depth;
    internal WaitKind Kind;
    internal double WaitUntilTime;
    internal int ReadyFrame;
    internal object? WaitObject;
    internal bool Stopped;

    internal Coroutine(Component owner, IEnumerator routine)
    {
        Owner = owner;
        Stack[0] = routine;
        Depth = 1;
    }

    /// <summary>True once the routine ran to its end or was stopped.</summary>
    public bool isDone => Stopped || Depth == 0;
}

enum WaitKind { NextFrame, Scaled, Realtime, Custom, EndOfFrame, Fixed, Routine, Async }

[ResetOnAppStart]
static class Coroutines
{
    static readonly List<Coroutine> Active = new(512);
    static readonly List<Coroutine> EndOfFrame = new(32);
    static bool _inEndOfFramePhase;
    static int _fixedStepCounter;

    // made with the type, not at the first clean-up of a fight (a lambda's delegate is made at its first use)
    static readonly Predicate<Coroutine> EndOfFrameDone = static c => c.Stopped || c.Depth == 0 || c.Kind != WaitKind.EndOfFrame;
    static readonly Predicate<Coroutine> Finished = static c => c.isDone;

    internal static void ResetStatics()
    {
        Active.Clear(); EndOfFrame.Clear(); _inEndOfFramePhase = false; _fixedStepCounter = 0; _holes = 0;
    }

    internal static int Count => Active.Count;

    internal static Coroutine Start(Component owner, IEnumerator routine)
    {
        var c = new Coroutine(owner, routine);
        Active.Add(c);
        Step(c);
        return c;
    }

    internal static void Stop(Coroutine c)
    {
        c.Stopped = true;
        c.Depth = 0;
        c.WaitObject = null;
    }

    internal static void StopAll(Component owner)
    {
        var list = Active;
        for (int i = 0; i < list.Count; i++)
            if (list[i].Owner == owner && !list[i].Stopped) Stop(list[i]);
    }

    internal static void StopByName(Component owner, string name)
    {
        foreach (var c in Active)
            if (c.Owner == owner && !c.Stopped && c.MethodName == name) Stop(c);
    }

    /// <summary>Runs the routine until it waits on something or ends.</summary>
    static void Step(Coroutine c)
    {
        while (!c.Stopped && c.Depth > 0)
        {
            var top = c.Stack[c.Depth - 1];
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                World.ReportException(c.Owner, "coroutine", e);
                Stop(c);
                return;
            }
            if (c.Stopped) return;
            if (!more)
            {
                c.Stack[--c.Depth] = null!;
                continue; // the outer routine goes on at once
            }
            int frame = Time.frameCount;
            switch (top.Current)
            {
                case null:
                    c.Kind = WaitKind.NextFrame; c.ReadyFrame = frame + 1; return;
                case WaitForSeconds w:
                    c.Kind = WaitKind.Scaled; c.WaitUntilTime = Time.timeAsDouble + w.seconds; c.ReadyFrame = frame + 1; return;
                case WaitForSecondsRealtime w:
                    c.Kind = WaitKind.Realtime; c.WaitUntilTime = Time.unscaledTimeAsDouble + w.seconds; c.ReadyFrame = frame + 1; return;
                case WaitForEndOfFrame:
                    c.Kind = WaitKind.EndOfFrame; c.ReadyFrame = _inEndOfFramePhase ? frame + 1 : frame;
                    EndOfFrame.Add(c);
                    return;
                case WaitForFixedUpdate:
                    c.Kind = WaitKind.Fixed; c.ReadyFrame = _fixedStepCounter + 1; return;
                case CustomYieldInstruction y:
                    c.Kind = WaitKind.Custom; c.WaitObject = y; c.ReadyFrame = frame + 1; return;
                case Coroutine other:
                    c.Kind = WaitKind.Routine; c.WaitObject = other; c.ReadyFrame = frame + 1; return;
                case AsyncOperation op:
                    c.Kind = WaitKind.Async; c.WaitObject = op; c.ReadyFrame = frame + 1; return;
                case IEnumerator nested:
                    if (c.Depth == c.Stack.Length) Array.Resize(ref c.Stack, c.Depth * 2);
                    c.Stack[c.Depth++] = nested;
                    continue;
                default:
                    c.Kind = WaitKind.NextFrame; c.ReadyFrame = frame + 1; return;
            }
        }
    }

    static bool Ready(Coroutine c, int frame)
    {
        switch (c.Kind)
        {
            case WaitKind.NextFrame: return frame >= c.ReadyFrame;
            case WaitKind.Scaled: return frame >= c.ReadyFrame && Time.timeAsDouble + 1e-7 >= c.WaitUntilTime;
            case WaitKind.Realtime: return frame >= c.ReadyFrame && Time.unscaledTimeAsDouble + 1e-7 >= c.WaitUntilTime;
            case WaitKind.Custom:
                if (frame < c.ReadyFrame) return false;
                try { return !((CustomYieldInstruction)c.WaitObject!).keepWaiting; }
                catch (Exception e) { World.ReportException(c.Owner, "coroutine wait", e); Stop(c); return false; }
            case WaitKind.Routine: return frame >= c.ReadyFrame && ((Coroutine)c.WaitObject!).isDone;
            case WaitKind.Async: return frame >= c.ReadyFrame && ((AsyncOperation)c.WaitObject!).isDone;
            default: return false;
        }
    }

    /// <summary>The phase after Update: resumes routines whose wait is over.</summary>
    internal static void ResumeFrame()
    {
        int frame = Time.frameCount;
        var list = Active;
        int n = list.Count; // routines started during this phase wait for the next frame anyway
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (c.Stopped || c.Depth == 0 || c.Kind == WaitKind.EndOfFrame || c.Kind == WaitKind.Fixed) continue;
            if (!Ready(c, frame)) continue;
            c.WaitObject = null;
            Step(c);
        }
        Compact();
    }

    internal static void ResumeFixed()
    {
        _fixedStepCounter++;
        var list = Active;
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (c.Stopped || c.Depth == 0 || c.Kind != WaitKind.Fixed || _fixedStepCounter < c.ReadyFrame) continue;
            Step(c);
        }
    }

    internal static void ResumeEndOfFrame()
    {
        if (EndOfFrame.Count == 0) return;
        _inEndOfFramePhase = true;
        int frame = Time.frameCount;
        int n = EndOfFrame.Count;
        for (int i = 0; i < n; i++)
        {
            var c = EndOfFrame[i];
            if (c.Stopped || c.Depth == 0 || c.Kind != WaitKind.EndOfFrame || c.ReadyFrame > frame) continue;
            c.Kind = WaitKind.NextFrame; // consumed; Step sets the next wait
            Step(c);
        }
        // keep the ones that yielded end-of-frame again (for the next frame)
        EndOfFrame.RemoveAll(EndOfFrameDone);
        _inEndOfFramePhase = false;
    }

    static int _holes;

    static void Compact()
    {
        // Finished routines are removed in batches to keep the steady frame free of work.
        int dead = 0;
        var list = Active;
        for (int i = 0; i < list.Count; i++) if (list[i].isDone) dead++;
        _holes = dead;
        if (_holes > 0) list.RemoveAll(Finished);
    }
}
