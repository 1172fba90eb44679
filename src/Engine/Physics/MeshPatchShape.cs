using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Doubleroll.Engine.Physics;

/// <summary>
/// A patch of up to <see cref="MeshShapeData.PatchSize"/> neighbouring triangles of a baked mesh,
/// one entry in the broad phase (a 40k-triangle road is 5k entries: fast to build, few pairs per
/// ball). The pair filter tests the patch's triangles one by one; the patch's own support function
/// (the hull of its corners) only serves generic queries. Static only: it has no mass.
/// </summary>
internal sealed class MeshPatchShape : RigidBodyShape, IColliderShape
{
    public readonly MeshShapeData Data;
    public readonly int First;
    public readonly int Count;

    public MeshPatchShape(Collider collider, MeshShapeData data, int patch)
    {
        Collider = collider;
        Data = data;
        First = data.PatchStart[patch];
        Count = data.PatchStart[patch + 1] - First;
        UpdateWorldBoundingBox();
    }

    public Collider Collider { get; }

    /// <summary>Triangle index of entry k of this patch.</summary>
    public int Triangle(int k) => Data.PatchOrder[First + k];

    public override void SupportMap(in JVector direction, out JVector result)
    {
        var c = Data.Corners;
        float best = float.MinValue;
        result = JVector.Zero;
        for (int k = 0; k < Count; k++)
        {
            int i = 3 * Triangle(k);
            for (int j = 0; j < 3; j++)
            {
                float d = JVector.Dot(c[i + j], direction);
                if (d > best) { best = d; result = c[i + j]; }
            }
        }
    }

    public override void GetCenter(out JVector point)
    {
        var c = Data.Corners;
        JVector sum = JVector.Zero;
        for (int k = 0; k < Count; k++)
        {
            int i = 3 * Triangle(k);
            sum += (JVector)c[i] + c[i + 1] + c[i + 2];
        }
        point = sum * (1f / (3 * Count));
    }

    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        var c = Data.Corners;
        JVector min = new(float.MaxValue), max = new(float.MinValue);
        for (int k = 0; k < Count; k++)
        {
            int i = 3 * Triangle(k);
            for (int j = 0; j < 3; j++)
            {
                var p = JVector.Transform(c[i + j], orientation);
                min = JVector.Min(min, p);
                max = JVector.Max(max, p);
            }
        }
        // A small margin, as a flat patch's box would have no thickness.
        var margin = new JVector(0.01f);
        box = new JBoundingBox(min + position - margin, max + position + margin);
    }

    public override void CalculateMassInertia(out JSymmetricMatrix inertia, out JVector com, out float mass) =>
        throw new NotSupportedException("mesh triangles have no mass: a mesh collider is static");

    /// <summary>Nearest two-sided hit on the patch's triangles (Möller–Trumbore); the normal faces the ray's origin.</summary>
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = float.MaxValue;
        bool hit = false;
        var c = Data.Corners;
        System.Numerics.Vector3 o = origin, d = direction;
        for (int k = 0; k < Count; k++)
        {
            int t = Triangle(k);
            int i = 3 * t;
            System.Numerics.Vector3 a = c[i], e1 = c[i + 1] - a, e2 = c[i + 2] - a;
            var p = System.Numerics.Vector3.Cross(d, e2);
            float det = System.Numerics.Vector3.Dot(e1, p);
            if (MathF.Abs(det) < 1e-12f) continue;
            float inv = 1f / det;
            var s = o - a;
            float u = System.Numerics.Vector3.Dot(s, p) * inv;
            if (u < 0f || u > 1f) continue;
            var q = System.Numerics.Vector3.Cross(s, e1);
            float v = System.Numerics.Vector3.Dot(d, q) * inv;
            if (v < 0f || u + v > 1f) continue;
            float dist = System.Numerics.Vector3.Dot(e2, q) * inv;
            if (dist < 0f || dist >= lambda) continue;
            var n = Data.Normals[t];
            normal = System.Numerics.Vector3.Dot(n, d) > 0f ? -n : n;
            lambda = dist;
            hit = true;
        }
        return hit;
    }
}
