using System.Numerics;
using Shiftbot.Engine.Core;
using Shiftbot.Engine.Input;
using Shiftbot.Game.Kits.Cameras;

namespace Shiftbot.Game.Kits.Character;

/// <summary>
/// The robot's orbit camera. It circles <see cref="target"/> at <see cref="distance"/>, turned by the look
/// axes ("Mouse X" round, "Mouse Y" up and down), with the vertical angle held between
/// <see cref="yMinLimit"/> and <see cref="yMaxLimit"/> degrees (positive looks down from above), and pulls in
/// in front of walls. It drives the engine camera on its own object and works wherever that object hangs
/// in the hierarchy (it places itself in world space after the frame's movement).
/// </summary>
public sealed class ThirdPersonCamera : CameraRig
{
    public Transform? target;

    public float distance = 6.5f;

    /// <summary>Height of the point looked at, above the target's origin.</summary>
    public float height = 1.8f;

    /// <summary>Over-the-shoulder shift to the right, metres.</summary>
    public float sideOffset = 0.5f;

    /// <summary>Degrees per unit of "Mouse X" / "Mouse Y".</summary>
    public float xSpeed = 4f;
    public float ySpeed = 3f;

    /// <summary>Lowest and highest vertical angle, degrees (negative looks up from below the pivot).</summary>
    public int yMinLimit = -25;
    public int yMaxLimit = 70;

    /// <summary>Heading of the view, degrees (0 looks along -Z; positive turns left).</summary>
    public float yaw;

    /// <summary>Vertical angle, degrees; kept within the limits.</summary>
    public float pitch = 15f;

    /// <summary>Read the look axes; off, the angles are only what code sets.</summary>
    public bool readInput = true;

    /// <summary>How fast the pivot catches up with the target (per second); 0 sticks to it.</summary>
    public float followSharpness = 14f;

    /// <summary>Start behind the target instead of at the scene's <see cref="yaw"/>.</summary>
    public bool startBehindTarget = true;

    Vector3 _pivot;
    bool _placed;

    protected override void Start()
    {
        if (startBehindTarget) SnapBehindTarget();
    }

    /// <summary>Turns the view to look over the target's back and drops any follow lag (after a teleport).</summary>
    public void SnapBehindTarget()
    {
        if (target == null) return;
        yaw = KitMath.YawOf(target.forward);
        _placed = false;
    }

    /// <summary>Sets both limits (degrees) and pulls the current angle inside them.</summary>
    public void SetVerticalLimits(int min, int max)
    {
        yMinLimit = min;
        yMaxLimit = max;
        pitch = ClampPitch(pitch);
    }

    float ClampPitch(float p)
    {
        int lo = Math.Min(yMinLimit, yMaxLimit), hi = Math.Max(yMinLimit, yMaxLimit);
        return Math.Clamp(KitMath.Finite(p), lo, hi);
    }

    /// <summary>The view's rotation from <see cref="yaw"/> and <see cref="pitch"/>.</summary>
    public Quaternion ViewRotation => KitMath.Yaw(yaw) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -pitch * Mathf.Deg2Rad);

    protected override void LateUpdate()
    {
        if (readInput)
        {
            yaw -= KitMath.Finite(Input.GetAxis(KitInput.MouseX)) * xSpeed;
            pitch -= KitMath.Finite(Input.GetAxis(KitInput.MouseY)) * ySpeed;
        }
        yaw = Mathf.Repeat(KitMath.Finite(yaw) + 180f, 360f) - 180f;
        pitch = ClampPitch(pitch);
        if (target == null) return;

        var want = target.position + new Vector3(0f, height, 0f);
        if (!_placed || followSharpness <= 0f) { _pivot = want; _placed = true; }
        else _pivot = Vector3.Lerp(_pivot, want, 1f - MathF.Exp(-followSharpness * Time.deltaTime));

        var rot = ViewRotation;
        var back = Vector3.Transform(Vector3.UnitZ, rot);
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var shoulder = _pivot + right * sideOffset;
        var desired = shoulder + back * distance;
        Place(PullIn(shoulder, desired, target), rot);
    }
}
