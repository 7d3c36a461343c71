/*
 * Builds small physics scenes for the tests and records the callbacks their objects receive.
 * Loaded turns a build delegate into a running headless host; inside that delegate Add, Box and
 * Body create the colliders and rigidbodies. A PhysicsJournal on an object notes its callbacks, so
 * a test steps the host and then compares Trace with an expected string.
 */
using System.Numerics;
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Hosting;
using Shiftbot.Engine.Physics;

namespace Shiftbot.Engine.Tests.Physics;

/// <summary>Scenes for the physics tests: one frame is exactly one fixed step of 0.02 s.</summary>
static class PhysicsScene
{
    public const float Step = 0.02f;

    /// <summary>
    /// The scene is loaded before this returns, so variables the delegate captured and assigned are
    /// ready to use. The caller disposes the host.
    /// </summary>
    public static HeadlessHost Loaded(Action<Scene> build)
    {
        var host = new HeadlessHost(new HeadlessHostOptions
        {
            FrameTime = Step,
            RegisterScenes = () => SceneManager.Register("P", build),
        });
        host.LoadScene("P");
        return host;
    }

    public static T Add<T>(string name, Vector3 position, Action<T>? setup = null) where T : Collider, new()
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var c = go.AddComponent<T>();
        setup?.Invoke(c);
        return c;
    }

    public static BoxCollider Box(string name, Vector3 position, Vector3 size, bool trigger = false, float yawDegrees = 0f, int layer = 0)
        => Add<BoxCollider>(name, position, b =>
        {
            b.size = size;
            b.isTrigger = trigger;
            b.gameObject.layer = layer;
            b.transform.rotation = VectorMath.Euler(0f, yawDegrees, 0f);
        });

    public static Rigidbody Body(GameObject go, bool gravity = true, Vector3 velocity = default, float mass = 1f)
    {
        var rb = go.AddComponent<Rigidbody>();
        rb.useGravity = gravity;
        rb.velocity = velocity;
        rb.mass = mass;
        return rb;
    }
}

/// <summary>Writes the physics callbacks it hears; runs of stays collapse into one "Stay".</summary>
sealed class PhysicsJournal : Behaviour
{
    public readonly List<string> events = new();
    /// <summary>
    /// Runs parallel to events: others[i] belongs to events[i]. It is null for the ground plane,
    /// which has no collider.
    /// </summary>
    public readonly List<Collider?> others = new();
    public int outsideFixedStep;
    public Vector3 lastNormal;

    void Note(string what, Collider? other)
    {
        // Counted before the collapse below, so a repeated stay outside a fixed step is still
        // noticed.
        if (!Time.InFixedStep) outsideFixedStep++;
        // Returning before either Add keeps both lists the same length; Enter, Stay, Stay, Exit
        // reads as "Enter Stay Exit".
        if (what == "Stay" && events.Count > 0 && events[^1] == "Stay") return;
        events.Add(what);
        others.Add(other);
    }

    public string Trace => string.Join(" ", events);

    protected internal override void OnTriggerEnter(Collider other) => Note("Enter", other);
    protected internal override void OnTriggerStay(Collider other) => Note("Stay", other);
    protected internal override void OnTriggerExit(Collider other) => Note("Exit", other);
    protected internal override void OnCollisionEnter(Collision c) { lastNormal = c.normal; Note("Hit", c.collider); }
    protected internal override void OnCollisionExit(Collision c) => Note("Left", c.collider);
}
