/*
 * Answers the physics library's shape queries (support point, centre, bounds, ray hit) for one
 * triangle of a baked mesh. Each query reads three corners of Data starting at 3 * Index, so the
 * shape stores no vertices of its own. Only the bounding box applies an orientation and position;
 * the other queries work in the mesh's unrotated, scaled frame.
 */
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Doubleroll.Engine.Physics;

/// <summary>One triangle of a baked mesh collider, for a static body. Has no mass.</summary>
internal sealed class MeshTriangleShape : RigidBodyShape, IColliderShape
{
    public readonly MeshShapeData Data;
    public readonly int Index;

    public MeshTriangleShape(Collider collider, MeshShapeData data, int index)
    {
        Collider = collider;
        Data = data;
        Index = index;
        // Must come last: computing the box reads Data and Index.
        UpdateWorldBoundingBox();
    }

    public Collider Collider { get; }

    public override void SupportMap(in JVector direction, out JVector result)
    {
        var c = Data.Corners;
        int i = 3 * Index;
        JVector a = c[i], b = c[i + 1], d = c[i + 2];
        float da = JVector.Dot(a, direction), db = JVector.Dot(b, direction), dd = JVector.Dot(d, direction);
        // Ties go to the earlier corner: dots of 1, 3, 3 give b.
        result = da >= db ? (da >= dd ? a : d) : (db >= dd ? b : d);
    }

    public override void GetCenter(out JVector point)
    {
        var c = Data.Corners;
        int i = 3 * Index;
        point = (c[i] + c[i + 1] + c[i + 2]) * (1f / 3f);
    }

    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        var c = Data.Corners;
        int i = 3 * Index;
        JVector a = JVector.Transform(c[i], orientation);
        JVector b = JVector.Transform(c[i + 1], orientation);
        JVector d = JVector.Transform(c[i + 2], orientation);
        // A small margin, as a flat triangle's box would have no thickness.
        var margin = new JVector(0.01f);
        box = new JBoundingBox(JVector.Min(JVector.Min(a, b), d) + position - margin, JVector.Max(JVector.Max(a, b), d) + position + margin);
    }

    public override void CalculateMassInertia(out JSymmetricMatrix inertia, out JVector com, out float mass) =>
        throw new NotSupportedException("mesh triangles have no mass: a mesh collider is static");

    /// <summary>Two-sided ray test (Möller–Trumbore); the normal faces the ray's origin.</summary>
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        var c = Data.Corners;
        int i = 3 * Index;
        System.Numerics.Vector3 a = c[i], e1 = c[i + 1] - a, e2 = c[i + 2] - a;
        System.Numerics.Vector3 o = origin, d = direction;
        var p = System.Numerics.Vector3.Cross(d, e2);
        float det = System.Numerics.Vector3.Dot(e1, p);
        normal = JVector.Zero;
        lambda = float.MaxValue;
        // A ray nearly parallel to the plane would make 1 / det blow up. Misses leave a zero
        // normal and the largest lambda.
        if (MathF.Abs(det) < 1e-12f) return false;
        float inv = 1f / det;
        var s = o - a;
        float u = System.Numerics.Vector3.Dot(s, p) * inv;
        if (u < 0f || u > 1f) return false;
        var q = System.Numerics.Vector3.Cross(s, e1);
        float v = System.Numerics.Vector3.Dot(d, q) * inv;
        // u and v weigh the second and third corners, so 0.7 and 0.5 miss: their sum, 1.2, lies
        // past the edge opposite a.
        if (v < 0f || u + v > 1f) return false;
        // Measured in lengths of direction, which is not normalised: from height 4 along (0, -2,
        // 0) to a triangle at height 0, t is 2.
        float t = System.Numerics.Vector3.Dot(e2, q) * inv;
        if (t < 0f) return false;
        var n = Data.Normals[Index];
        normal = System.Numerics.Vector3.Dot(n, d) > 0f ? -n : n;
        lambda = t;
        return true;
    }
}
