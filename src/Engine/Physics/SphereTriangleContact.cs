using System.Numerics;

namespace Doubleroll.Engine.Physics;

/// <summary>
/// Exact sphere-against-mesh-triangle contact, in the mesh's frame. A contact is made only from
/// the feature of the triangle nearest to the sphere's centre, and a contact on an edge or a
/// corner is dropped when the centre lies over the neighbouring triangle's side of that edge:
/// the neighbour then makes the contact from its own face. So on a smooth surface the sphere only
/// ever meets faces, and an interior edge can neither lift nor deflect it; on a true ridge
/// (the centre in the wedge between the two faces) the edge contact is kept with its exact normal.
/// </summary>
internal static class SphereTriangleContact
{
    // How far past an edge (world units) the centre must be before the neighbour owns the contact;
    // above the edge itself both triangles keep theirs, which then agree.
    private const float OwnershipTolerance = 1e-5f;

    // World units beyond the reach that a centre must lie outside a triangle's box to be passed over unseen.
    private const float BoxMargin = 0.01f;

    /// <summary>
    /// Contact of a sphere (centre <paramref name="c"/>, radius <paramref name="r"/>) with triangle
    /// <paramref name="tri"/>: the nearest point on the triangle, the unit normal from it toward the
    /// centre, and the penetration depth (positive when overlapping). False when they do not touch
    /// or the contact belongs to a neighbour.
    /// </summary>
    public static bool Compute(MeshShapeData mesh, int tri, Vector3 c, float r, out Vector3 point, out Vector3 normal, out float depth) =>
        Compute(mesh, tri, c, r, r, out point, out normal, out depth);

    /// <summary>
    /// As <see cref="Compute(MeshShapeData, int, Vector3, float, out Vector3, out Vector3, out float)"/>,
    /// but also for a triangle up to <paramref name="reach"/> (≥ r) from the centre in front of it:
    /// the depth is then negative, minus the gap (a contact that may close within the step).
    /// </summary>
    public static bool Compute(MeshShapeData mesh, int tri, Vector3 c, float r, float reach, out Vector3 point, out Vector3 normal, out float depth)
    {
        point = default;
        normal = default;
        depth = 0f;
        // A centre farther than the reach (and a margin well beyond rounding) outside the
        // triangle's box on any axis is farther than that from the triangle: the test below would
        // find no contact. On a flat road every triangle of a patch passes the plane test.
        float far = reach + BoxMargin;
        Vector3 lo = mesh.BoxMin[tri], hi = mesh.BoxMax[tri];
        if (c.X < lo.X - far || c.X > hi.X + far || c.Y < lo.Y - far || c.Y > hi.Y + far || c.Z < lo.Z - far || c.Z > hi.Z + far)
            return false;
        return ComputeNear(mesh, tri, c, r, reach, out point, out normal, out depth);
    }

    /// <summary>The contact test itself, without the box's quick refusal (tests compare the two).</summary>
    internal static bool ComputeNear(MeshShapeData mesh, int tri, Vector3 c, float r, float reach, out Vector3 point, out Vector3 normal, out float depth)
    {
        point = default;
        normal = default;
        depth = 0f;
        var n = mesh.Normals[tri];
        int i = 3 * tri;
        Vector3 a = mesh.Corners[i], b = mesh.Corners[i + 1], v2 = mesh.Corners[i + 2];
        float planeDistance = Vector3.Dot(c - a, n);
        if (planeDistance >= reach || planeDistance <= -reach) return false;

        int feature = ClosestPoint(c, a, b, v2, out point);
        var offset = c - point;
        float d2 = offset.LengthSquared();
        if (d2 >= reach * reach) return false;

        switch (feature)
        {
            case Face: break;
            case Edge0: if (OwnedByNeighbour(mesh, i, offset)) return false; break;
            case Edge1: if (OwnedByNeighbour(mesh, i + 1, offset)) return false; break;
            case Edge2: if (OwnedByNeighbour(mesh, i + 2, offset)) return false; break;
            case Corner0: if (OwnedByNeighbour(mesh, i, offset) || OwnedByNeighbour(mesh, i + 2, offset)) return false; break;
            case Corner1: if (OwnedByNeighbour(mesh, i, offset) || OwnedByNeighbour(mesh, i + 1, offset)) return false; break;
            default: if (OwnedByNeighbour(mesh, i + 1, offset) || OwnedByNeighbour(mesh, i + 2, offset)) return false; break;
        }

        float d = MathF.Sqrt(d2);
        if (feature == Face || d < 1e-6f)
        {
            // On the face the exact normal is the face's; a centre on the surface keeps it too.
            normal = planeDistance >= 0f ? n : -n;
            depth = r - MathF.Abs(planeDistance);
        }
        else
        {
            normal = offset / d;
            depth = r - d;
        }
        return true;
    }

    private static bool OwnedByNeighbour(MeshShapeData mesh, int slot, Vector3 offset) =>
        Vector3.Dot(offset, mesh.Inward[slot]) > OwnershipTolerance;

    public const int Face = 0, Edge0 = 1, Edge1 = 2, Edge2 = 3, Corner0 = 4, Corner1 = 5, Corner2 = 6;

    /// <summary>Nearest point of triangle (a, b, c) to p and the feature it lies on, by walking the Voronoi regions of corners, edges and face.</summary>
    public static int ClosestPoint(Vector3 p, Vector3 a, Vector3 b, Vector3 c, out Vector3 q)
    {
        var ab = b - a;
        var ac = c - a;
        var ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f) { q = a; return Corner0; }

        var bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3) { q = b; return Corner1; }

        float vc = d1 * d4 - d3 * d2;
        if (vc <= 0f && d1 >= 0f && d3 <= 0f)
        {
            q = a + ab * (d1 / (d1 - d3));
            return Edge0;
        }

        var cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6) { q = c; return Corner2; }

        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f)
        {
            q = a + ac * (d2 / (d2 - d6));
            return Edge2;
        }

        float va = d3 * d6 - d5 * d4;
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f)
        {
            q = b + (c - b) * ((d4 - d3) / ((d4 - d3) + (d5 - d6)));
            return Edge1;
        }

        float denom = 1f / (va + vb + vc);
        q = a + ab * (vb * denom) + ac * (vc * denom);
        return Face;
    }
}
