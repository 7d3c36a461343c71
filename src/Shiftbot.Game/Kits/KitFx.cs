namespace Shiftbot.Game.Kits;

/// <summary>Small visual helpers shared by the kits' weapons.</summary>
public static class KitFx
{
    /// <summary>
    /// Lays a tracer along a shot: the tracer's origin on <paramref name="from"/>, its forward (-Z) towards
    /// <paramref name="to"/>, stretched so one metre of its own length becomes the whole shot. The tracer's
    /// mesh is therefore a 1 m long piece starting at its origin (e.g. a cube of size (w, w, 1) centred at
    /// (0, 0, -0.5)). <paramref name="width"/> is the scale across it in the world, whatever its parents' scale
    /// (1 keeps the mesh's own thickness).
    /// </summary>
    public static void PlaceTracer(GameObject tracer, Vector3 from, Vector3 to, Vector2 width)
    {
        var d = to - from;
        float len = d.Length();
        if (len < 0.05f) return;
        var t = tracer.transform;
        t.SetPositionAndRotation(from, VectorMath.LookRotation(d, MathF.Abs(d.Y) > 0.99f * len ? Vector3.UnitZ : Vector3.UnitY));
        var ps = t.parent != null ? t.parent.lossyScale : Vector3.One;
        t.localScale = new Vector3(Div(width.X, ps.X), Div(width.Y, ps.Y), Div(len, ps.Z));
        tracer.SetActive(true);
    }

    /// <summary>The scale across a tracer as it was built (its own scale), kept through later stretches.</summary>
    public static Vector2 WidthOf(GameObject tracer)
    {
        var s = tracer.transform.localScale;
        return new Vector2(MathF.Abs(s.X), MathF.Abs(s.Y));
    }

    /// <summary>
    /// A gun's effects made ready before its first shot: a fire sound without a clip gets the gunfire sound, the
    /// tracer is hidden; the tracer's width as built comes back (zero without one) for <see cref="PlaceTracer"/>.
    /// </summary>
    public static Vector2 ReadyGun(AudioSource? fireSound, GameObject? tracer)
    {
        if (fireSound != null && fireSound.clip == null) fireSound.clip = SoundSynth.Shared.Make(SoundId.EnemyFire);
        if (tracer == null) return Vector2.Zero;
        var width = WidthOf(tracer);
        tracer.SetActive(false);
        return width;
    }

    static float Div(float a, float b) => MathF.Abs(b) > 1e-6f ? a / MathF.Abs(b) : a;
}
