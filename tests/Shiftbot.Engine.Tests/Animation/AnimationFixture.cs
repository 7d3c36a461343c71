using System.Numerics;
using Shiftbot.Engine.Animation;
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Hosting;
using Player = Shiftbot.Engine.Animation.Animation;

namespace Shiftbot.Engine.Tests.Animation;

/// <summary>
/// A loaded empty scene with a frame time that sums exactly (1/64 s), and a small model:
/// "Robot" / "Body" / "ArmL" with the player on "Robot".
/// </summary>
sealed class AnimationFixture : IDisposable
{
    public const float Frame = 1f / 64f;

    public readonly HeadlessHost Host;
    public readonly GameObject Robot;
    public readonly GameObject Body;
    public readonly GameObject Arm;
    public readonly Player Anim;

    public AnimationFixture(bool playAutomatically = false)
    {
        Host = new HeadlessHost(new HeadlessHostOptions
        {
            FrameTime = Frame,
            RegisterScenes = () => SceneManager.Register("T", _ => { }),
        });
        Host.LoadScene("T");
        Robot = new GameObject("Robot");
        Body = new GameObject("Body");
        Body.transform.SetParent(Robot.transform, false);
        Arm = new GameObject("ArmL");
        Arm.transform.SetParent(Body.transform, false);
        Anim = Robot.AddComponent<Player>();
        Anim.playAutomatically = playAutomatically;
    }

    /// <summary>Runs whole frames for <paramref name="seconds"/> (a multiple of the frame time).</summary>
    public void Run(float seconds) => Host.Step((int)MathF.Round(seconds / Frame));

    public float X => Robot.transform.localPosition.X;

    /// <summary>The robot's x goes from <paramref name="from"/> to <paramref name="to"/> over <paramref name="length"/> seconds.</summary>
    public static AnimationClip Slide(string name, float from, float to, float length = 1f, WrapMode wrap = WrapMode.Once)
        => new AnimationClip(name, length, wrap).AddPosition("", (0f, new Vector3(from, 0, 0)), (length, new Vector3(to, 0, 0)));

    /// <summary>The robot held at x = <paramref name="x"/>.</summary>
    public static AnimationClip Hold(string name, float x, float length = 1f, WrapMode wrap = WrapMode.Loop)
        => new AnimationClip(name, length, wrap).AddPosition("", (0f, new Vector3(x, 0, 0)));

    public void Dispose() => Host.Dispose();
}

/// <summary>Writes down every animation event method it receives, with the clip time it was called at.</summary>
sealed class EventReceiver : Behaviour
{
    public readonly List<string> calls = new();
    public Player? anim;
    public string state = "";

    string At() => anim != null && state.Length > 0 ? "@" + anim[state].time.ToString("0.###") : "";

    public void Mark(string label) => calls.Add(label + At());
    public void Count(int n) => calls.Add("count " + n);
    public void Scale(float f) => calls.Add("scale " + f);
    public void Whole(AnimationEvent e) => calls.Add("event " + e.functionName + " " + e.time);
    public void Bare() => calls.Add("bare");
    public void StopAll() { calls.Add("stop"); anim!.Stop(); }
    public void HideSelf() { calls.Add("hide"); gameObject.SetActive(false); }
    public void Boom() => throw new InvalidOperationException("boom");

    public int CountOf(string prefix) => calls.Count(c => c.StartsWith(prefix, StringComparison.Ordinal));
}
