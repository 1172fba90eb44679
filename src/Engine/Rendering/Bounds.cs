using System.Numerics;

namespace Doubleroll.Engine.Rendering;

/// <summary>Axis-aligned box by centre and half-size.</summary>
public readonly record struct Bounds(Vector3 Center, Vector3 Extents)
{
    /// <summary>The corner with the smallest coordinates.</summary>
    public Vector3 Min => Center - Extents;

    /// <summary>The corner with the largest coordinates.</summary>
    public Vector3 Max => Center + Extents;

    /// <summary>Full edge lengths along x, y and z.</summary>
    public Vector3 Size => Extents * 2f;

    /// <summary>The box spanning <paramref name="min"/> to <paramref name="max"/> (each coordinate of min not above max's).</summary>
    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, (max - min) * 0.5f);

    /// <summary>True when <paramref name="p"/> lies inside the box or on its faces.</summary>
    public bool Contains(Vector3 p) =>
        p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;
}
