namespace Shiftbot.Game.Kits;

/// <summary>
/// Heading helpers. Yaw is in degrees about +Y; 0 faces -Z (forward) and a positive yaw turns to the
/// left, as the engine's Euler angles do.
/// </summary>
public static class KitMath
{
    /// <summary>The yaw whose forward points along <paramref name="dir"/> (the vertical part is ignored).</summary>
    public static float YawOf(Vector3 dir)
    {
        if (dir.X * dir.X + dir.Z * dir.Z < 1e-12f) return 0f;
        return MathF.Atan2(-dir.X, -dir.Z) * Mathf.Rad2Deg;
    }

    /// <summary>The flat forward of a yaw.</summary>
    public static Vector3 Forward(float yawDegrees)
    {
        float r = yawDegrees * Mathf.Deg2Rad;
        return new Vector3(-MathF.Sin(r), 0f, -MathF.Cos(r));
    }

    /// <summary>The flat right of a yaw.</summary>
    public static Vector3 Right(float yawDegrees)
    {
        float r = yawDegrees * Mathf.Deg2Rad;
        return new Vector3(MathF.Cos(r), 0f, -MathF.Sin(r));
    }

    public static Quaternion Yaw(float yawDegrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * Mathf.Deg2Rad);

    /// <summary>A direction in the frame of a heading: x to its right, y ahead.</summary>
    public static Vector3 Relative(float yawDegrees, Vector2 input)
        => Right(yawDegrees) * input.X + Forward(yawDegrees) * input.Y;

    /// <summary>Clamps a stick to the unit circle, keeping smaller pushes as they are.</summary>
    public static Vector2 ClampUnit(Vector2 v)
    {
        float l2 = v.LengthSquared();
        if (!float.IsFinite(l2)) return Vector2.Zero;
        return l2 > 1f ? v / MathF.Sqrt(l2) : v;
    }

    public static float Finite(float v, float fallback = 0f) => float.IsFinite(v) ? v : fallback;
}
