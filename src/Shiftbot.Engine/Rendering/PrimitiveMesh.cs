namespace Shiftbot.Engine.Rendering;

/// <summary>
/// The shapes every object is drawn with, all centred on the origin and unit-sized: Cube 1×1×1;
/// Sphere of diameter 1; Cylinder and Capsule of diameter 1 and height 1 along Y; Plane 1×1 on XZ at
/// y = 0, facing up; Cone of base diameter 1 and height 1, tip up (+Y); Torus of outer diameter 1 in XZ
/// around the Y axis. A renderer's size and the transform's scale stretch them.
/// </summary>
public enum PrimitiveMesh
{
    Cube,
    Sphere,
    Cylinder,
    Capsule,
    Plane,
    Cone,
    Torus,
}
