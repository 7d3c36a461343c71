using System.Numerics;
using Raylib_cs;

namespace Shiftbot.Desktop.Rendering;

/// <summary>One camera-facing square of a particle effect: world position of its centre, edge length, colour.</summary>
public struct Particle
{
    public Vector3 Position;
    public float Size;
    public Color Color;

    public Particle(Vector3 position, float size, Color color)
    {
        Position = position;
        Size = size;
        Color = color;
    }
}
