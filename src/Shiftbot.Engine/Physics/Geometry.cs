/*
 * Turns collider shapes into plain world-space values and answers geometric questions about them:
 * how deep two of them overlap, where a ray first enters one, and which point of one is nearest.
 * WorldShape's factories fill in the fields its kind needs, and Contact and Ray choose a test from
 * that kind. Spheres and capsules share the round tests because both are a core segment with a
 * radius, while box tests move points into the box's own frame, clamp or slab-test there, and turn
 * the result back. Nothing here holds state between calls, so results depend on the arguments
 * alone.
 */
using System.Numerics;

namespace Shiftbot.Engine.Physics;

/// <summary>
/// Contact treats every kind except Box as a swept segment, while Ray sends every kind except
/// Sphere and Capsule to the box test, so a new kind needs its own branch in both.
/// </summary>
enum ShapeKind : byte { Sphere, Capsule, Box }

/// <summary>
/// A collider's shape in world space. Spheres and capsules are a segment (a..b, equal for a sphere)
/// swept by a radius; boxes are oriented boxes (centre, three unit axes, half extents).
/// </summary>
struct WorldShape
{
    public ShapeKind kind;
    public Vector3 center;
    /// <summary>
    /// Core segment of a round shape. A box stores its centre in both, which keeps Translate free
    /// of branches.
    /// </summary>
    public Vector3 a, b;
    public float radius;
    /// <summary>
    /// Only Box sets these axes. They stay zero on round shapes, so ToLocal, ToWorldDir and Axis
    /// have meaning only for boxes.
    /// </summary>
    public Vector3 ax, ay, az;
    /// <summary>
    /// Must not be negative: the box tests clamp between -half and half. BoxCollider takes absolute
    /// values before it builds the shape.
    /// </summary>
    public Vector3 half;

    public static WorldShape Sphere(Vector3 c, float r)
        => new() { kind = ShapeKind.Sphere, center = c, a = c, b = c, radius = r };

    /// <summary>
    /// The axis must have unit length, as halfSegment is measured along it and leaves out the caps.
    /// With halfSegment 0 the ends coincide and the shape behaves as a sphere.
    /// </summary>
    public static WorldShape Capsule(Vector3 c, Vector3 axis, float halfSegment, float r)
        => new() { kind = ShapeKind.Capsule, center = c, a = c - axis * halfSegment, b = c + axis * halfSegment, radius = r };

    public static WorldShape Box(Vector3 c, Quaternion rot, Vector3 half)
        => new()
        {
            kind = ShapeKind.Box, center = c, a = c, b = c, half = half,
            ax = Vector3.Transform(Vector3.UnitX, rot),
            ay = Vector3.Transform(Vector3.UnitY, rot),
            az = Vector3.Transform(Vector3.UnitZ, rot),
        };

    /// <summary>
    /// Moves all three stored points together; axes, radius and half extents do not depend on
    /// position. A cached bounding box is not part of the shape and has to be moved separately.
    /// </summary>
    public void Translate(Vector3 d)
    {
        center += d;
        a += d;
        b += d;
    }

    public readonly Bounds ComputeBounds()
    {
        if (kind == ShapeKind.Box)
        {
            // Each world extent sums what the three box axes contribute to it. A cube of half size
            // 1 turned 45 degrees about Y gets X and Z extents of 0.707 + 0.707 = 1.414, and Y
            // stays 1.
            var e = Vector3.Abs(ax) * half.X + Vector3.Abs(ay) * half.Y + Vector3.Abs(az) * half.Z;
            return new Bounds { center = center, extents = e };
        }
        var r = new Vector3(radius);
        return Bounds.FromMinMax(Vector3.Min(a, b) - r, Vector3.Max(a, b) + r);
    }

    /// <summary>The thinnest half-dimension: how far the shape may move in one go without skipping a thin wall.</summary>
    public readonly float MinHalfExtent
        => kind == ShapeKind.Box ? MathF.Min(half.X, MathF.Min(half.Y, half.Z)) : radius;

    /// <summary>
    /// The axes are orthonormal, so three dot products undo the rotation without an inverse matrix.
    /// Distances are unchanged, so radii and depths can be used in the local frame as they are.
    /// </summary>
    public readonly Vector3 ToLocal(Vector3 p)
    {
        var d = p - center;
        return new Vector3(Vector3.Dot(d, ax), Vector3.Dot(d, ay), Vector3.Dot(d, az));
    }

    public readonly Vector3 ToWorldDir(Vector3 l) => ax * l.X + ay * l.Y + az * l.Z;
    public readonly Vector3 ToWorld(Vector3 l) => center + ToWorldDir(l);

    public readonly Vector3 Axis(int i) => i == 0 ? ax : i == 1 ? ay : az;
}

/// <summary>Contact and ray tests between world shapes. Allocation-free.</summary>
static class Geometry
{
    /// <summary>
    /// Guards divisions and normalisations against near-zero values. Compared with a squared
    /// length, it corresponds to a length of 1e-6.
    /// </summary>
    const float Eps = 1e-12f;

    /// <summary>
    /// How deep <paramref name="s"/> sits in <paramref name="o"/>: <paramref name="normal"/> points from o
    /// towards s (push s along it by <paramref name="depth"/> to separate); a negative depth is the gap.
    /// True when the depth is above -<paramref name="margin"/>.
    /// </summary>
    public static bool Contact(in WorldShape s, in WorldShape o, float margin, out Vector3 normal, out float depth, out Vector3 point)
    {
        bool sBox = s.kind == ShapeKind.Box, oBox = o.kind == ShapeKind.Box;
        if (!sBox && !oBox) RoundRound(s, o, out normal, out depth, out point);
        else if (!sBox) RoundBox(o, s.a, s.b, s.radius, out normal, out depth, out point);
        else if (!oBox)
        {
            // RoundBox takes the box first and returns a normal from box to segment, which here is
            // from s to o. It is flipped so that the normal still points towards s.
            RoundBox(s, o.a, o.b, o.radius, out normal, out depth, out point);
            normal = -normal;
        }
        else BoxBox(s, o, margin, out normal, out depth, out point);
        return depth > -margin;
    }

    /// <summary>
    /// Shapes that only touch, with depth exactly 0, do not count as overlapping.
    /// </summary>
    public static bool Overlaps(in WorldShape s, in WorldShape o)
        => Contact(s, o, 0f, out _, out float depth, out _) && depth > 0f;

    static void RoundRound(in WorldShape s, in WorldShape o, out Vector3 normal, out float depth, out Vector3 point)
    {
        ClosestSegmentSegment(s.a, s.b, o.a, o.b, out var ps, out var po);
        var d = ps - po;
        float len = d.Length();
        // The nearest core points give the direction unless they coincide, as with crossing
        // capsules. Then the line between the centres is used, and straight up if the centres
        // coincide too, so the normal is always of unit length for finite input.
        if (len > 1e-6f) normal = d / len;
        else
        {
            var cc = s.center - o.center;
            normal = cc.LengthSquared() > 1e-12f ? Vector3.Normalize(cc) : Vector3.UnitY;
        }
        // Two radii of 0.5 with core points 0.8 apart give a depth of 0.2; at 1.2 apart the depth
        // is -0.2, a gap. The contact point lies on o's surface.
        depth = s.radius + o.radius - len;
        point = po + normal * o.radius;
    }

    /// <summary>A sphere-swept segment against a box; normal from the box towards the segment.</summary>
    static void RoundBox(in WorldShape box, Vector3 a, Vector3 b, float r, out Vector3 normal, out float depth, out Vector3 point)
    {
        var ab = b - a;
        // A segment shorter than 1e-5 is handled as a sphere at a, which skips the search along
        // it.
        if (ab.LengthSquared() < 1e-10f)
        {
            PointBox(box, box.ToLocal(a), r, out normal, out depth, out point);
            return;
        }
        var la = box.ToLocal(a);
        var lb = box.ToLocal(b);
        var h = box.half;
        if (SegmentHitsBox(la, lb, h))
        {
            // The core segment is inside: push out along the box axis that needs the least travel.
            float best = float.MaxValue; int axis = 1; float sign = 1f;
            for (int i = 0; i < 3; i++)
            {
                // lo and hi include the radius, so up and down are the full travel needed to clear
                // the + or - face. With half extent 1, a segment at height 0.8 and radius 0.25, up
                // is 1 - 0.55 = 0.45 and down is 1.05 + 1 = 2.05, so it leaves upwards.
                float lo = MathF.Min(Comp(la, i), Comp(lb, i)) - r, hi = MathF.Max(Comp(la, i), Comp(lb, i)) + r;
                float up = Comp(h, i) - lo, down = hi + Comp(h, i);
                if (up < best) { best = up; axis = i; sign = 1f; }
                if (down < best) { best = down; axis = i; sign = -1f; }
            }
            normal = box.Axis(axis) * sign;
            depth = best;
            var mid = (la + lb) * 0.5f;
            point = box.ToWorld(WithComp(mid, axis, Comp(h, axis) * sign));
            return;
        }
        // Distance to a convex set along a segment is convex: golden-section search for the nearest point.
        const float G = 0.618034f;
        var dl = lb - la;
        float t0 = 0f, t1 = 1f;
        float x1 = t1 - G, x2 = t0 + G;
        float f1 = Dist2(la + dl * x1, h), f2 = Dist2(la + dl * x2, h);
        // Each pass keeps 0.618 of the interval and reuses one of the two samples, so it costs one
        // new distance. After 22 passes about 0.000025 of the segment remains.
        for (int k = 0; k < 22; k++)
        {
            if (f1 < f2) { t1 = x2; x2 = x1; f2 = f1; x1 = t1 - G * (t1 - t0); f1 = Dist2(la + dl * x1, h); }
            else { t0 = x1; x1 = x2; f1 = f2; x2 = t0 + G * (t1 - t0); f2 = Dist2(la + dl * x2, h); }
        }
        float t = (t0 + t1) * 0.5f, ft = Dist2(la + dl * t, h);
        float fa = Dist2(la, h), fb = Dist2(lb, h);
        // The search only closes in on an end without reaching it, so both ends are compared
        // directly. On a tie, end a wins over b and over the interior point.
        if (fa <= ft && fa <= fb) t = 0f;
        else if (fb <= ft) t = 1f;
        PointBox(box, la + dl * t, r, out normal, out depth, out point);
    }

    /// <summary>
    /// Squared distance from a box-local point to the box, 0 inside. The square has its minimum at
    /// the same place as the distance, so the search needs no root.
    /// </summary>
    static float Dist2(Vector3 l, Vector3 h)
    {
        var d = l - Vector3.Clamp(l, -h, h);
        return d.LengthSquared();
    }

    /// <summary>A sphere at a box-local point against the box; normal from the box towards the point.</summary>
    static void PointBox(in WorldShape box, Vector3 l, float r, out Vector3 normal, out float depth, out Vector3 point)
    {
        var h = box.half;
        var q = Vector3.Clamp(l, -h, h);
        var d = l - q;
        float d2 = d.LengthSquared();
        if (d2 > Eps)
        {
            float dist = MathF.Sqrt(d2);
            normal = box.ToWorldDir(d / dist);
            depth = r - dist;
            point = box.ToWorld(q);
            return;
        }
        // The point is inside or on the surface, so there is no outward direction to normalise and
        // the nearest face is used. Ties go to Y, then X. With half extents 1, radius 0.5 and the
        // point (0, 0.9, 0.2), the top face is 0.1 away and the depth is 0.6.
        float fx = h.X - MathF.Abs(l.X), fy = h.Y - MathF.Abs(l.Y), fz = h.Z - MathF.Abs(l.Z);
        int axis; float f;
        if (fy <= fx && fy <= fz) { axis = 1; f = fy; }
        else if (fx <= fz) { axis = 0; f = fx; }
        else { axis = 2; f = fz; }
        float sign = Comp(l, axis) < 0f ? -1f : 1f;
        normal = box.Axis(axis) * sign;
        depth = r + f;
        point = box.ToWorld(WithComp(l, axis, Comp(h, axis) * sign));
    }

    /// <summary>
    /// Narrows the part of the segment, 0 at la and 1 at lb, that lies between each pair of faces;
    /// an empty range means a miss. Along X from -3 to 1 with half extent 1, it enters at 0.5 and
    /// leaves at 1. Touching the surface counts as a hit.
    /// </summary>
    static bool SegmentHitsBox(Vector3 la, Vector3 lb, Vector3 h)
    {
        float tmin = 0f, tmax = 1f;
        for (int i = 0; i < 3; i++)
        {
            float p = Comp(la, i), d = Comp(lb, i) - p, e = Comp(h, i);
            if (MathF.Abs(d) < 1e-9f)
            {
                if (p < -e || p > e) return false;
                continue;
            }
            float inv = 1f / d;
            float u = (-e - p) * inv, v = (e - p) * inv;
            if (u > v) (u, v) = (v, u);
            if (u > tmin) tmin = u;
            if (v < tmax) tmax = v;
            if (tmin > tmax) return false;
        }
        return true;
    }

    /// <summary>Separating-axis test of two oriented boxes; the least-overlap axis is the normal (face axes preferred).</summary>
    static void BoxBox(in WorldShape s, in WorldShape o, float margin, out Vector3 normal, out float depth, out Vector3 point)
    {
        var t = s.center - o.center;
        float best = float.MaxValue;
        var bestAxis = Vector3.UnitY;
        bool bestIsFace = true;
        // Axes 0 to 2 are the faces of s, 3 to 5 the faces of o, and 6 to 14 the cross products of
        // their edges. Faces must come first, because the edge test below compares against the
        // best face.
        for (int k = 0; k < 15; k++)
        {
            Vector3 axis;
            bool face = k < 6;
            if (k < 3) axis = s.Axis(k);
            else if (k < 6) axis = o.Axis(k - 3);
            else
            {
                axis = Vector3.Cross(s.Axis((k - 6) / 3), o.Axis((k - 6) % 3));
                float l2 = axis.LengthSquared();
                if (l2 < 1e-6f) continue; // parallel edges: the face axes already cover it
                axis /= MathF.Sqrt(l2);
            }
            float rs = Project(s, axis), ro = Project(o, axis);
            float dist = Vector3.Dot(t, axis);
            float overlap = rs + ro - MathF.Abs(dist);
            // One axis with a gap wider than the margin proves the boxes apart, so the rest are
            // skipped. The depth is the gap on this axis, not necessarily the widest, and is
            // enough for Contact to return false.
            if (overlap < -margin)
            {
                normal = dist < 0f ? -axis : axis;
                depth = overlap;
                point = (s.center + o.center) * 0.5f;
                return;
            }
            // an edge axis must beat the best face clearly, or resting boxes would tilt their normals
            bool better = face ? overlap < best : (bestIsFace ? overlap < best * 0.95f - 1e-4f : overlap < best);
            // With a best face overlap of 0.1, an edge axis wins only below 0.0949. Once an edge
            // has won, a later edge only has to be smaller.
            if (better)
            {
                best = overlap;
                bestAxis = dist < 0f ? -axis : axis;
                bestIsFace = face;
            }
        }
        normal = bestAxis;
        depth = best;
        // a point between the two surfaces along the normal
        var onO = ClosestPointOnBox(o, s.center);
        var onS = ClosestPointOnBox(s, o.center);
        point = (onO + onS) * 0.5f;
    }

    /// <summary>
    /// Half the length of the box's shadow on the axis. The axis must have unit length, or overlaps
    /// from different axes could not be compared.
    /// </summary>
    static float Project(in WorldShape box, Vector3 axis)
        => box.half.X * MathF.Abs(Vector3.Dot(box.ax, axis))
         + box.half.Y * MathF.Abs(Vector3.Dot(box.ay, axis))
         + box.half.Z * MathF.Abs(Vector3.Dot(box.az, axis));

    /// <summary>
    /// The most upward of the box faces that meet at a point on its surface: at an edge or corner this
    /// tells a ledge (its top face) from a slope, where the contact normal alone cannot.
    /// </summary>
    public static float BoxSupportY(in WorldShape box, Vector3 surfacePoint, float fallback)
    {
        var l = box.ToLocal(surfacePoint);
        float best = float.NegativeInfinity;
        for (int i = 0; i < 3; i++)
        {
            float c = Comp(l, i), e = Comp(box.half, i);
            // Skips faces the point is more than 0.001 inside of. On the top edge of an upright
            // box both a side face (Y 0) and the top face (Y 1) remain, and the result is 1. If no
            // face remains, the fallback is returned.
            if (MathF.Abs(c) < e - 1e-3f) continue;
            float y = box.Axis(i).Y * (c < 0f ? -1f : 1f);
            if (y > best) best = y;
        }
        return best == float.NegativeInfinity ? fallback : best;
    }

    /// <summary>
    /// A point inside the box is its own nearest point, apart from rounding, since the clamp leaves
    /// it unchanged.
    /// </summary>
    public static Vector3 ClosestPointOnBox(in WorldShape box, Vector3 p)
        => box.ToWorld(Vector3.Clamp(box.ToLocal(p), -box.half, box.half));

    public static Vector3 ClosestPointOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float l2 = ab.LengthSquared();
        // A sphere's core has equal ends, so this returns its centre instead of dividing by zero.
        if (l2 < Eps) return a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / l2, 0f, 1f);
        return a + ab * t;
    }

    public static void ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        Vector3 d1 = q1 - p1, d2 = q2 - p2, r = p1 - p2;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= Eps && e <= Eps) { s = 0f; t = 0f; }
        else if (a <= Eps) { s = 0f; t = Math.Clamp(f / e, 0f, 1f); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Eps) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // Nearest parameter on the first segment to the second one's infinite line.
                // Parallel segments make denom about 0 and have no single answer, so s starts at 0
                // and t follows from it.
                s = denom > Eps ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // Clamping t moves the second point, so the s found for the old t no longer fits
                // and is solved again against that end.
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    /// <summary>
    /// First hit of the ray o + t·d (d unit) with the shape for t in [0, maxT]. A ray that starts inside
    /// the shape does not hit it.
    /// </summary>
    public static bool Ray(in WorldShape s, Vector3 o, Vector3 d, float maxT, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = Vector3.UnitY;
        switch (s.kind)
        {
            case ShapeKind.Sphere:
                if (!RaySphere(s.center, s.radius, o, d, out t)) return false;
                if (t > maxT) return false;
                normal = Vector3.Normalize(o + d * t - s.center);
                return true;
            case ShapeKind.Capsule:
                return RayCapsule(s, o, d, maxT, out t, out normal);
            default:
                return RayBox(s, o, d, maxT, out t, out normal);
        }
    }

    static bool RaySphere(Vector3 c, float r, Vector3 o, Vector3 d, out float t)
    {
        t = 0f;
        var m = o - c;
        float b = Vector3.Dot(m, d);
        float cc = Vector3.Dot(m, m) - r * r;
        if (cc <= 0f) return false; // starts inside
        if (b > 0f) return false;
        float disc = b * b - cc;
        if (disc < 0f) return false;
        // The nearer root of t² + 2bt + cc = 0, which has this short form only because d is a unit
        // vector. From 5 away and straight at a sphere of radius 1, b is -5, cc is 24 and t is 5 -
        // 1 = 4.
        t = -b - MathF.Sqrt(disc);
        return t >= 0f;
    }

    static bool RayCapsule(in WorldShape s, Vector3 o, Vector3 d, float maxT, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = Vector3.UnitY;
        float r = s.radius;
        // Tested against the whole capsule first: an origin inside the cylinder can be outside
        // both end spheres and would otherwise hit one of them from within.
        if ((o - ClosestPointOnSegment(s.a, s.b, o)).LengthSquared() <= r * r) return false;
        float best = float.MaxValue;
        if (RaySphere(s.a, r, o, d, out float ta) && ta < best) best = ta;
        if (RaySphere(s.b, r, o, d, out float tb) && tb < best) best = tb;
        // the cylinder between the caps
        var axis = s.b - s.a;
        float len2 = axis.LengthSquared();
        if (len2 > Eps)
        {
            float len = MathF.Sqrt(len2);
            var u = axis / len;
            var m = o - s.a;
            // Removing the parts along the axis leaves a ray against a circle. dp is generally
            // shorter than 1, so the quadratic keeps its A term; when A is near 0 the ray runs
            // along the axis and only the end spheres can be hit.
            var dp = d - u * Vector3.Dot(d, u);
            var mp = m - u * Vector3.Dot(m, u);
            float A = Vector3.Dot(dp, dp), B = Vector3.Dot(dp, mp), C = Vector3.Dot(mp, mp) - r * r;
            if (A > Eps)
            {
                float disc = B * B - A * C;
                if (disc >= 0f)
                {
                    float tc = (-B - MathF.Sqrt(disc)) / A;
                    if (tc >= 0f)
                    {
                        float along = Vector3.Dot(m + d * tc, u);
                        // The quadratic describes an endless cylinder, so a hit counts only
                        // between the two ends; beyond them the end spheres decide.
                        if (along >= 0f && along <= len && tc < best) best = tc;
                    }
                }
            }
        }
        if (best > maxT) return false;
        t = best;
        var p = o + d * t;
        var n = p - ClosestPointOnSegment(s.a, s.b, p);
        normal = n.LengthSquared() > Eps ? Vector3.Normalize(n) : -d;
        return true;
    }

    static bool RayBox(in WorldShape s, Vector3 o, Vector3 d, float maxT, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = Vector3.UnitY;
        var lo = s.ToLocal(o);
        var ld = new Vector3(Vector3.Dot(d, s.ax), Vector3.Dot(d, s.ay), Vector3.Dot(d, s.az));
        // Unlike SegmentHitsBox, the range starts unbounded. An origin inside the box, or past it,
        // then gives a negative tmin, which the final check rejects.
        float tmin = float.NegativeInfinity, tmax = float.PositiveInfinity;
        int axis = -1; float sign = 1f;
        for (int i = 0; i < 3; i++)
        {
            float p = Comp(lo, i), dir = Comp(ld, i), e = Comp(s.half, i);
            if (MathF.Abs(dir) < 1e-9f)
            {
                if (p < -e || p > e) return false;
                continue;
            }
            float inv = 1f / dir;
            float u = (-e - p) * inv, v = (e - p) * inv;
            float sg = -1f; // entering through the -e face when moving +
            if (u > v) { (u, v) = (v, u); sg = 1f; }
            // The ray is inside only after it has entered all the slabs, so the last one entered
            // names the face that was hit. From x = -5 moving along +X at half extent 1, it enters
            // at 4 and leaves at 6, and the normal is -X.
            if (u > tmin) { tmin = u; axis = i; sign = sg; }
            if (v < tmax) tmax = v;
            if (tmin > tmax) return false;
        }
        if (axis < 0 || tmin < 0f || tmin > maxT) return false; // starts inside, or too far
        t = tmin;
        normal = s.Axis(axis) * sign;
        return true;
    }

    static float Comp(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;

    /// <summary>
    /// v is a copy, so the caller's vector keeps its value.
    /// </summary>
    static Vector3 WithComp(Vector3 v, int i, float x)
    {
        if (i == 0) v.X = x;
        else if (i == 1) v.Y = x;
        else v.Z = x;
        return v;
    }
}
