/*
 * Builds headless hosts for the tests and supplies a behaviour that logs its callbacks. Host
 * registers the given scenes without loading one, and Loaded goes on to load a single scene. The
 * caller owns the returned host and disposes it.
 */
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Hosting;

namespace Shiftbot.Engine.Tests.Core;

/// <summary>A headless host with scenes built by the test.</summary>
static class TestScene
{
    public static HeadlessHost Host(params (string name, Action<Scene> build)[] scenes)
    {
        // Scenes are registered in argument order, which also fixes their build indexes. Frame
        // time is a fixed sixtieth of a second.
        var host = new HeadlessHost(new HeadlessHostOptions
        {
            FrameTime = 1f / 60f,
            RegisterScenes = () => { foreach (var (n, b) in scenes) SceneManager.Register(n, b); },
        });
        return host;
    }

    /// <summary>A host with one scene "T" built by <paramref name="build"/>, loaded.</summary>
    public static HeadlessHost Loaded(Action<Scene> build)
    {
        var host = Host(("T", build));
        host.LoadScene("T");
        return host;
    }
}

/// <summary>Writes every callback it receives into a shared journal.</summary>
class Recorder : Behaviour
{
    /// <summary>
    /// Each recorder starts with its own list; assign one list to several recorders to see their
    /// callbacks interleaved.
    /// </summary>
    public List<string> journal = new();
    public string id = "r";
    public bool logUpdates = true;

    void Note(string what) => journal.Add(id + ":" + what);

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    /// <summary>
    /// The frame number is part of the entry, as in "r:Update@5". logUpdates silences the three
    /// per-frame callbacks but not the lifecycle ones.
    /// </summary>
    protected internal override void Update() { if (logUpdates) Note("Update@" + Time.frameCount); }
    protected internal override void LateUpdate() { if (logUpdates) Note("LateUpdate@" + Time.frameCount); }
    protected internal override void FixedUpdate() { if (logUpdates) Note("FixedUpdate@" + Time.frameCount); }
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
    protected internal override void OnApplicationQuit() => Note("Quit");
}
