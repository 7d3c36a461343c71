/*
 * Normalizes the direction on construction and on each later set, so GetPoint can take its
 * argument as a plain length.
 */
using System.Numerics;

namespace Shiftbot.Engine.Core;

/// <summary>A half-line: an origin and a unit direction (a zero direction stays zero).</summary>
public struct Ray : IEquatable<Ray>
{
    Vector3 _direction;

    public Vector3 origin;

    public Vector3 direction
    {
        readonly get => _direction;
        // Reading back gives the normalized value, not the one assigned: (0, 0, 5) returns as (0,
        // 0, 1).
        set => _direction = value.Normalized();
    }

    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        _direction = direction.Normalized();
    }

    /// <summary>The point <paramref name="distance"/> along the ray.</summary>
    public readonly Vector3 GetPoint(float distance) => origin + _direction * distance;

    /// <summary>
    /// Exact float comparison with no tolerance, on normalized directions: from one origin, (0, 0,
    /// 2) and (0, 0, 5) make equal rays.
    /// </summary>
    public readonly bool Equals(Ray o) => origin == o.origin && _direction == o._direction;
    public override readonly bool Equals(object? obj) => obj is Ray r && Equals(r);
    public override readonly int GetHashCode() => HashCode.Combine(origin, _direction);
    public static bool operator ==(Ray a, Ray b) => a.Equals(b);
    public static bool operator !=(Ray a, Ray b) => !a.Equals(b);
    public override readonly string ToString() => "Origin: " + origin + ", Dir: " + _direction;
}
