namespace Shiftbot.Game.Kits.Cameras;

/// <summary>
/// Solid-looking props without colliders (tree crowns and trunks) that the follow cameras must not sink
/// into, as ellipsoids upright in world space. They stay out of the physics world on purpose: the robot
/// walks under the crowns and shots fly through the foliage as they always have; only the camera's
/// obstacle probe sees them. Each enabled set is probed by <see cref="CameraRig"/>.
/// Keep the object free of renderers' parents: a behaviour above a renderer stops it being merged.
/// </summary>
[ResetOnAppStart]
public sealed class CameraObstacles : Behaviour
{
    static readonly List<CameraObstacles> Active = new();

    // centre, horizontal radius, vertical radius
    Vector3[] _centre = new Vector3[64];
    Vector2[] _radii = new Vector2[64];
    int _count;
    Vector3 _min = new(float.MaxValue), _max = new(float.MinValue);

    /// <summary>How many ellipsoids the set holds.</summary>
    public int count => _count;

    internal static void ResetStatics() => Active.Clear();

    protected override void OnEnable() { if (!Active.Contains(this)) Active.Add(this); }
    protected override void OnDisable() => Active.Remove(this);

    /// <summary>Adds an upright ellipsoid (world space). Build-time only.</summary>
    public void Add(Vector3 centre, float horizontalRadius, float verticalRadius)
    {
        if (!float.IsFinite(centre.X + centre.Y + centre.Z) || !(horizontalRadius > 0f) || !(verticalRadius > 0f)) return;
        if (_count == _centre.Length)
        {
            Array.Resize(ref _centre, _count * 2);
            Array.Resize(ref _radii, _count * 2);
        }
        _centre[_count] = centre;
        _radii[_count] = new Vector2(horizontalRadius, verticalRadius);
        _count++;
        var r = new Vector3(horizontalRadius, verticalRadius, horizontalRadius);
        _min = Vector3.Min(_min, centre - r);
        _max = Vector3.Max(_max, centre + r);
    }

    /// <summary>
    /// Distance along the ray to the nearest ellipsoid of any enabled set within <paramref name="maxDistance"/>,
    /// or infinity. A ray that starts inside an ellipsoid does not hit that one (as with colliders).
    /// </summary>
    public static float Raycast(Vector3 origin, Vector3 direction, float maxDistance)
    {
        float best = float.PositiveInfinity;
        for (int i = 0; i < Active.Count; i++)
        {
            float d = Active[i].Nearest(origin, direction, MathF.Min(maxDistance, best));
            if (d < best) best = d;
        }
        return best;
    }

    float Nearest(Vector3 o, Vector3 d, float maxDistance)
    {
        float best = float.PositiveInfinity;
        if (_count == 0) return best;
        var end = o + d * maxDistance;
        var lo = Vector3.Min(o, end);
        var hi = Vector3.Max(o, end);
        if (lo.X > _max.X || lo.Y > _max.Y || lo.Z > _max.Z || hi.X < _min.X || hi.Y < _min.Y || hi.Z < _min.Z) return best;
        for (int i = 0; i < _count; i++)
        {
            var c = _centre[i];
            var r = _radii[i];
            // cheap reject: the segment's box misses this one
            if (lo.X > c.X + r.X || hi.X < c.X - r.X || lo.Z > c.Z + r.X || hi.Z < c.Z - r.X || lo.Y > c.Y + r.Y || hi.Y < c.Y - r.Y) continue;
            // squash the vertical axis so the ellipsoid is a sphere of radius r.X; distances along the ray keep their t
            float k = r.X / r.Y;
            var p = o - c;
            p.Y *= k;
            var v = new Vector3(d.X, d.Y * k, d.Z);
            float a = v.LengthSquared();
            float b = Vector3.Dot(p, v);
            float cc = p.LengthSquared() - r.X * r.X;
            if (cc <= 0f) continue;                 // starts inside
            float disc = b * b - a * cc;
            if (disc < 0f || b >= 0f) continue;
            float t = (-b - MathF.Sqrt(disc)) / a;
            if (t >= 0f && t <= maxDistance && t < best) best = t;
        }
        return best;
    }
}
