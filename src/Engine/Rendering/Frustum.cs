using System.Numerics;

namespace Doubleroll.Engine.Rendering;

/// <summary>The six planes of a view-projection (row-vector convention, OpenGL clip depth), for culling by bounds.</summary>
internal struct Frustum
{
    private Vector4 _l, _r, _b, _t, _n, _f;

    public static Frustum FromViewProjection(in Matrix4x4 m)
    {
        // clip = (x, y, z, 1) * M, so clip component k is the dot product with column k.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum { _l = c4 + c1, _r = c4 - c1, _b = c4 + c2, _t = c4 - c2, _n = c4 + c3, _f = c4 - c3 };
    }

    /// <summary>False only when the box lies wholly outside one plane.</summary>
    public readonly bool Intersects(Vector3 center, Vector3 extents) =>
        Inside(_l, center, extents) && Inside(_r, center, extents) && Inside(_b, center, extents) &&
        Inside(_t, center, extents) && Inside(_n, center, extents) && Inside(_f, center, extents);

    private static bool Inside(Vector4 p, Vector3 c, Vector3 e)
    {
        float d = p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W;
        float r = MathF.Abs(p.X) * e.X + MathF.Abs(p.Y) * e.Y + MathF.Abs(p.Z) * e.Z;
        return d + r >= 0f;
    }

    /// <summary>World-space box around a local box under a (row-vector) matrix.</summary>
    public static void TransformBounds(in Bounds local, in Matrix4x4 m, out Vector3 center, out Vector3 extents)
    {
        center = Vector3.Transform(local.Center, m);
        var e = local.Extents;
        extents = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
    }
}
