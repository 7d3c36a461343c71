using System.Numerics;
using System.Runtime.Intrinsics;
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Physics;
using Shiftbot.Engine.UI;

namespace Shiftbot.Engine.Rendering;

/// <summary>
/// A perspective view from the object along its forward (-Z), +Y up. Screen points are pixels with the
/// origin at the top-left and y down (as the UI), and z the distance in front of the camera along its
/// view axis (negative behind it). Sizes come from <see cref="Screen"/> unless given.
/// </summary>
[ResetOnAppStart]
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    static readonly List<Camera> Enabled = new();
    static int _enableCounter;

    float _fov = 60f, _near = 0.3f, _far = 1000f;
    int _enableOrder;

    /// <summary>Vertical field of view in degrees (1..179).</summary>
    public float fieldOfView
    {
        get => _fov;
        set { if (float.IsFinite(value)) _fov = Math.Clamp(value, 1f, 179f); }
    }

    public float nearClipPlane
    {
        get => _near;
        set { if (float.IsFinite(value) && value > 0f) _near = value; }
    }

    public float farClipPlane
    {
        get => _far;
        set { if (float.IsFinite(value) && value > 0f) _far = value; }
    }

    /// <summary>The colour the view is cleared to before the sky and the scene.</summary>
    public Color backgroundColor = new(0.45f, 0.62f, 0.85f);

    /// <summary>Among enabled cameras the host draws the one with the highest depth.</summary>
    public float depth;

    internal static void ResetStatics()
    {
        Enabled.Clear();
        _enableCounter = 0;
    }

    protected internal override void OnEnable()
    {
        if (!Enabled.Contains(this)) Enabled.Add(this);
        _enableOrder = ++_enableCounter;
    }

    protected internal override void OnDisable() => Enabled.Remove(this);

    /// <summary>The first enabled camera tagged "MainCamera"; else the first enabled camera of the highest depth.</summary>
    public static Camera? main
    {
        get
        {
            for (int i = 0; i < Enabled.Count; i++)
                if (Usable(Enabled[i]) && Enabled[i].CompareTag(MainCameraTag)) return Enabled[i];
            Camera? best = null;
            for (int i = 0; i < Enabled.Count; i++)
            {
                var c = Enabled[i];
                if (Usable(c) && (best == null || c.depth > best.depth)) best = c;
            }
            return best;
        }
    }

    /// <summary>
    /// The camera the host draws the frame with: the highest depth among enabled cameras, and among
    /// equals the one enabled last (a camera shown for a cut scene takes over the view).
    /// </summary>
    public static Camera? rendering
    {
        get
        {
            Camera? best = null;
            for (int i = 0; i < Enabled.Count; i++)
            {
                var c = Enabled[i];
                if (!Usable(c)) continue;
                if (best == null || c.depth > best.depth || (c.depth == best.depth && c._enableOrder > best._enableOrder)) best = c;
            }
            return best;
        }
    }

    public static int allCamerasCount => Enabled.Count;

    /// <summary>Copies the enabled cameras into <paramref name="into"/> (cleared first).</summary>
    public static void GetAllCameras(List<Camera> into)
    {
        into.Clear();
        foreach (var c in Enabled)
            if (Usable(c)) into.Add(c);
    }

    static bool Usable(Camera c) => !c._destroyed && c.isActiveAndEnabled;

    // ---------------------------------------------------------------- matrices

    public static float ScreenAspect => Screen.height > 0 && Screen.width > 0 ? (float)Screen.width / Screen.height : 16f / 9f;

    public float aspect => ScreenAspect;

    /// <summary>World to view (right-handed, looking down -Z).</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var tr = transform;
            var p = tr.position;
            return Matrix4x4.CreateLookAt(p, p + tr.forward, tr.up);
        }
    }

    public Matrix4x4 projectionMatrix => GetProjectionMatrix(aspect);

    public Matrix4x4 GetProjectionMatrix(float aspectRatio)
    {
        if (!(aspectRatio > 0f) || !float.IsFinite(aspectRatio)) aspectRatio = 1f;
        float far = MathF.Max(_far, _near * 1.001f);
        return Matrix4x4.CreatePerspectiveFieldOfView(_fov * Mathf.Deg2Rad, aspectRatio, _near, far);
    }

    // ---------------------------------------------------------------- projections

    public Vector3 WorldToScreenPoint(Vector3 world) => WorldToScreenPoint(world, Screen.width, Screen.height);

    /// <summary>Pixels from the top-left (y down) of a <paramref name="width"/> × <paramref name="height"/> screen, and the view depth.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world, float width, float height)
    {
        var tr = transform;
        var local = Vector3.Transform(world - tr.position, Quaternion.Inverse(tr.rotation));
        float depthAhead = -local.Z;
        float tanHalf = MathF.Tan(_fov * Mathf.Deg2Rad * 0.5f);
        float asp = height > 0f && width > 0f ? width / height : 1f;
        float d = MathF.Abs(depthAhead) < 1e-6f ? MathF.CopySign(1e-6f, depthAhead == 0f ? 1f : depthAhead) : depthAhead;
        float ndcX = local.X / (d * tanHalf * asp);
        float ndcY = local.Y / (d * tanHalf);
        return new Vector3((ndcX + 1f) * 0.5f * width, (1f - ndcY) * 0.5f * height, depthAhead);
    }

    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y), Screen.width, Screen.height);
    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(screen, Screen.width, Screen.height);

    /// <summary>The ray from the near plane through a pixel (top-left origin).</summary>
    public Ray ScreenPointToRay(Vector2 screen, float width, float height)
    {
        var dir = ViewDirection(screen, width, height); // z = -1: times near lands on the near plane
        var tr = transform;
        var rot = tr.rotation;
        return new Ray(tr.position + Vector3.Transform(dir * _near, rot), Vector3.Transform(dir, rot));
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ScreenToWorldPoint(screen, Screen.width, Screen.height);

    /// <summary>The world point at a pixel and view depth <c>screen.Z</c> (the inverse of <see cref="WorldToScreenPoint(Vector3, float, float)"/>).</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen, float width, float height)
    {
        var dir = ViewDirection(new Vector2(screen.X, screen.Y), width, height); // z = -1
        var tr = transform;
        return tr.position + Vector3.Transform(dir * screen.Z, tr.rotation);
    }

    /// <summary>View-space direction through a pixel, scaled so its z is -1.</summary>
    Vector3 ViewDirection(Vector2 screen, float width, float height)
    {
        if (!(width > 0f) || !(height > 0f)) { width = 1f; height = 1f; }
        float tanHalf = MathF.Tan(_fov * Mathf.Deg2Rad * 0.5f);
        float ndcX = screen.X / width * 2f - 1f;
        float ndcY = 1f - screen.Y / height * 2f;
        return new Vector3(ndcX * tanHalf * (width / height), ndcY * tanHalf, -1f);
    }
}

/// <summary>The six planes of a camera's view volume, for culling.</summary>
public readonly struct Frustum
{
    internal readonly Vector4 _l, _r, _b, _t, _n, _f;

    /// <summary>From a view-projection matrix in System.Numerics (row-vector) order, clip depth 0..1.</summary>
    public Frustum(Matrix4x4 viewProjection)
    {
        var m = viewProjection;
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _l = c4 + c1; _r = c4 - c1; _b = c4 + c2; _t = c4 - c2; _n = c3; _f = c4 - c3;
    }

    public static Frustum Of(Camera camera) => Of(camera, Camera.ScreenAspect);

    public static Frustum Of(Camera camera, float aspect)
        => new(camera.worldToCameraMatrix * camera.GetProjectionMatrix(aspect));

    public bool Intersects(Bounds b) => Intersects(b.center, b.extents);

    /// <summary>The same test on a box given by its centre and half-size: a loop over thousands builds no <see cref="Bounds"/>.</summary>
    internal bool Intersects(in Vector3 c, in Vector3 e)
        => Inside(_l, c, e) && Inside(_r, c, e) && Inside(_b, c, e) && Inside(_t, c, e) && Inside(_n, c, e) && Inside(_f, c, e);

    /// <summary>The same six planes: every box gets the same answer from both.</summary>
    internal bool SameAs(in Frustum o)
        => _l == o._l && _r == o._r && _b == o._b && _t == o._t && _n == o._n && _f == o._f;

    public bool Contains(Vector3 p) => Intersects(new Bounds { center = p });

    static bool Inside(in Vector4 p, in Vector3 c, in Vector3 e)
    {
        float dist = p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W;
        float reach = MathF.Abs(p.X) * e.X + MathF.Abs(p.Y) * e.Y + MathF.Abs(p.Z) * e.Z;
        return dist + reach >= 0f;
    }
}

/// <summary>
/// <see cref="Frustum.Intersects(Bounds)"/> for a loop over thousands of boxes: the six planes side by side
/// in vector lanes (two repeated to fill eight), each box tested against all at once with the same sums in
/// the same order, so every box gets the very answer the frustum gives.
/// </summary>
readonly struct FrustumCuller
{
    readonly Frustum _view;
    readonly Vector256<float> _x, _y, _z, _w, _ax, _ay, _az;
    readonly bool _wide;

    public FrustumCuller(in Frustum view)
    {
        _view = view;
        _wide = Vector256.IsHardwareAccelerated;
        Span<Vector4> p = stackalloc Vector4[8] { view._l, view._r, view._b, view._t, view._n, view._f, view._l, view._r };
        Span<float> x = stackalloc float[8], y = stackalloc float[8], z = stackalloc float[8], w = stackalloc float[8];
        for (int i = 0; i < 8; i++) { x[i] = p[i].X; y[i] = p[i].Y; z[i] = p[i].Z; w[i] = p[i].W; }
        _x = Vector256.Create<float>(x);
        _y = Vector256.Create<float>(y);
        _z = Vector256.Create<float>(z);
        _w = Vector256.Create<float>(w);
        _ax = Vector256.Abs(_x);
        _ay = Vector256.Abs(_y);
        _az = Vector256.Abs(_z);
    }

    public bool Intersects(in Vector3 c, in Vector3 e)
    {
        if (!_wide) return _view.Intersects(c, e);
        var dist = _x * Vector256.Create(c.X) + _y * Vector256.Create(c.Y) + _z * Vector256.Create(c.Z) + _w;
        var reach = _ax * Vector256.Create(e.X) + _ay * Vector256.Create(e.Y) + _az * Vector256.Create(e.Z);
        return Vector256.GreaterThanOrEqualAll(dist + reach, Vector256<float>.Zero);
    }
}
