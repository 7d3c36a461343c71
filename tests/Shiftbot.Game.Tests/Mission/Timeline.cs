using Shiftbot.Engine.Audio;
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Hosting;

namespace Shiftbot.Game.Tests.Mission;

/// <summary>
/// Writes down, after every frame, what of a scene was shown or hidden, which sounds started or stopped
/// and which notifications were raised, with the seconds since the first frame. Openings are checked
/// against a table of such entries.
/// </summary>
public sealed class Timeline
{
    public const float Tolerance = 0.05f;

    readonly List<(string name, GameObject go, bool last)> _objects = new();
    readonly List<(string name, AudioSource source, bool loop, bool last)> _sounds = new();
    public readonly List<(float time, string what)> Entries = new();
    float _origin = float.NaN;

    public void Watch(string name, GameObject? go)
    {
        if (go != null) _objects.Add((name, go, go.activeSelf));
    }

    public void WatchSound(string name, AudioSource? source, bool loop)
    {
        if (source != null) _sounds.Add((name, source, loop, false));
    }

    /// <summary>For a notification's handler: notes it at the current time.</summary>
    public void Mark(string what) => Entries.Add((Now, what));

    float Now => float.IsNaN(_origin) ? 0f : Time.time - _origin;

    public void Attach(HeadlessHost host) => host.AfterFrame += AfterFrame;

    public void Detach(HeadlessHost host) => host.AfterFrame -= AfterFrame;

    void AfterFrame()
    {
        if (float.IsNaN(_origin)) _origin = Time.time - Time.deltaTime;
        for (int i = 0; i < _objects.Count; i++)
        {
            var (name, go, last) = _objects[i];
            bool now = go.activeSelf;
            if (now == last) continue;
            Entries.Add((Now, name + (now ? " shown" : " hidden")));
            _objects[i] = (name, go, now);
        }
        for (int i = 0; i < _sounds.Count; i++)
        {
            var (name, source, loop, last) = _sounds[i];
            bool now = source.isPlaying;
            if (now == last) continue;
            if (now || loop) Entries.Add((Now, name + (now ? " on" : " off")));
            _sounds[i] = (name, source, loop, now);
        }
    }

    /// <summary>
    /// The entries are exactly <paramref name="expected"/> (what happens at the same moment may come in
    /// any order), each within <see cref="Tolerance"/> of its time.
    /// </summary>
    public void AssertIs(params (float time, string what)[] expected)
    {
        string Dump() => string.Join("\n", Entries.Select(e => e.time.ToString("0.000") + " " + e.what));
        Assert.True(expected.Length == Entries.Count, "expected " + expected.Length + " entries, got:\n" + Dump());
        var left = Entries.ToList();
        foreach (var (time, what) in expected)
        {
            int i = left.FindIndex(e => e.what == what && MathF.Abs(e.time - time) <= Tolerance);
            Assert.True(i >= 0, "no '" + what + "' at " + time + " s in:\n" + Dump());
            left.RemoveAt(i);
        }
    }
}
