using System.Numerics;
using Doubleroll.Engine;
using Doubleroll.Engine.Physics;
using Doubleroll.Engine.Rendering;
using Material = Doubleroll.Engine.Rendering.Material;

public sealed partial class RoadGenerator
{
    private const int RingSize = 8;

    /// <summary>
    /// Builds one of the road's meshes and puts it on <paramref name="currentRenderer"/>, or on a
    /// new object called <paramref name="name"/> with a renderer using <paramref name="material"/>
    /// when there is none. A collider carries the same mesh when <paramref name="physicMaterial"/>
    /// is given; without one an existing collider is destroyed. An existing renderer keeps its material.
    /// With a collider height (the overload that takes one) above <paramref name="thickness"/> the collider carries
    /// a mesh of its own: the same tube standing on the same base, that much high (the drawn one is
    /// the renderer's). Returns the renderer and the collider's mesh (the drawn one when shared).
    /// </summary>
    internal static MeshRenderer GenerateMesh(MeshRenderer? currentRenderer, string name, Material? material, List<RoadPoint> points,
        int division, bool isSide, bool isLeftSide, float sideWidth, float thickness, Vector3 offset,
        PhysicsMaterial? physicMaterial, float uScale, float vScale) =>
        GenerateMesh(currentRenderer, name, material, points, division, isSide, isLeftSide, sideWidth, thickness, offset,
            physicMaterial, uScale, vScale, 0f, out _);

    internal static MeshRenderer GenerateMesh(MeshRenderer? currentRenderer, string name, Material? material, List<RoadPoint> points,
        int division, bool isSide, bool isLeftSide, float sideWidth, float thickness, Vector3 offset,
        PhysicsMaterial? physicMaterial, float uScale, float vScale, float colliderHeight, out Mesh? colliderMesh)
    {
        var mesh = GenerateQuadTube(name, points, isSide, isLeftSide, sideWidth, thickness, offset, division, uScale, vScale);
        colliderMesh = null;
        MeshRenderer renderer;
        MeshCollider? collider;
        if (currentRenderer is null || currentRenderer.IsDestroying)
        {
            var obj = new SceneObject(name);
            renderer = obj.AddComponent<MeshRenderer>();
            renderer.Material = material;
            collider = physicMaterial is not null ? obj.AddComponent<MeshCollider>() : null;
        }
        else
        {
            renderer = currentRenderer;
            collider = renderer.GetComponent<MeshCollider>();
            if (physicMaterial is not null && collider is null)
            {
                collider = renderer.SceneObject.AddComponent<MeshCollider>();
            }
            else if (physicMaterial is null && collider is not null)
            {
                EngineObject.Destroy(collider);
                collider = null;
            }
        }
        renderer.Mesh = mesh;
        if (collider is not null)
        {
            if (colliderHeight > thickness)
            {
                var tall = offset with { Y = offset.Y - thickness / 2f + colliderHeight / 2f };
                colliderMesh = GenerateQuadTube(name + "Collider", points, isSide, isLeftSide, sideWidth, colliderHeight, tall, division, uScale, vScale);
            }
            collider.SharedMesh = colliderMesh ?? mesh;
            collider.Material = physicMaterial;
        }
        return renderer;
    }

    /// <summary>
    /// The tube of 8-vertex rings along the road for one mesh: the floor slab or one wall, with its
    /// four long sides and a cap at both ends of every road piece.
    /// </summary>
    internal static Mesh GenerateQuadTube(string meshName, List<RoadPoint> points, bool isSide, bool isLeftSide, float sideWidth,
        float thickness, Vector3 offset, int division, float uScale, float vScale)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var tangents = new List<Vector4>();
        var uv = new List<Vector2>();
        var blocks = new List<Block>();

        int half = division / 2;
        bool prevEnd = false;
        var prevCenter = points[0].Position;
        float vOffset = 0f;
        int pieceBegin = 0;
        int n = points.Count;
        for (int i = 0; i < n; i++)
        {
            var point = points[i];
            bool last = i == n - 1;
            int jBegin;
            if (prevEnd)
            {
                // Two end points in a row: the second one has no road of its own.
                if (point.IsEnd) continue;
                pieceBegin = vertices.Count;
                jBegin = half;
            }
            else
            {
                jBegin = i == 0 ? half : 0;
            }
            int jEnd = last || (point.IsEnd && !prevEnd) ? half + 1 : division;
            for (int j = jBegin; j < jEnd; j++)
            {
                float t = (i - 0.5f) + (float)j / division;
                var center = AddTubeVertices(vertices, normals, tangents, uv, point, t, isSide, isLeftSide, sideWidth, thickness,
                    offset, prevCenter, vOffset, uScale, vScale);
                vOffset += (center - prevCenter).Length() * vScale;
                prevCenter = center;
            }
            if (!prevEnd && (point.IsEnd || last)) blocks.Add(new Block(pieceBegin, vertices.Count - pieceBegin));
            prevEnd = point.IsEnd;
        }

        var indices = new List<int>();
        foreach (var block in blocks)
        {
            if (block.vertexCount < 2 * RingSize) continue;
            int rings = block.vertexCount / RingSize;
            for (int r = 0; r < rings - 1; r++)
            {
                for (int f = 0; f < 4; f++)
                {
                    int a = block.vertexBegin + RingSize * r + 2 * f;
                    int c = a + 1;
                    int b = a + RingSize;
                    int d = a + RingSize + 1;
                    indices.Add(a); indices.Add(b); indices.Add(c);
                    indices.Add(c); indices.Add(b); indices.Add(d);
                }
            }
        }
        foreach (var block in blocks)
        {
            GenerateTubeRid(vertices, normals, tangents, uv, indices, block.vertexBegin, true);
            GenerateTubeRid(vertices, normals, tangents, uv, indices, block.vertexBegin + block.vertexCount - RingSize, false);
        }

        var mesh = new Mesh(meshName);
        mesh.Set(vertices.ToArray(), indices.ToArray(), normals.ToArray(), uv.ToArray(), tangents.ToArray());
        return mesh;
    }

    /// <summary>
    /// Appends one ring of 8 vertices at global parameter <paramref name="t"/> of the point's
    /// segments: the corners A, B, D, E of the box cross-section, each twice with the normals of
    /// its two faces. Returns the ring centre (moved to the road edge for a wall, offsets not included).
    /// </summary>
    internal static Vector3 AddTubeVertices(List<Vector3> vertices, List<Vector3> normals, List<Vector4> tangents, List<Vector2> uv,
        RoadPoint point, float t, bool isSide, bool isLeftSide, float sideWidth, float thickness, Vector3 offset,
        Vector3 prevPoint, float vOffset, float uScale, float vScale)
    {
        point.PositionCurve!.Evaluate(out var center, out var tangent, t);
        var forward = tangent.Normalized();
        var side = Vector3.Cross(Vector3.UnitY, forward).Normalized();
        var up = Vector3.Cross(forward, side);

        float d = (center - prevPoint).Length();
        float w = point.WidthCurve!.Evaluate(t);

        if (isSide) center = isLeftSide ? center - side * (w / 2f) : center + side * (w / 2f);
        float boxWidth = isSide ? sideWidth : w;
        float boxHeight = thickness;

        float v = vOffset + d * vScale;

        var q = center + side * offset.X + up * offset.Y + forward * offset.Z;
        var h = side * (boxWidth / 2f);
        var vv = up * (boxHeight / 2f);
        var cornerA = q - h + vv;
        var cornerB = q + h + vv;
        var cornerD = q + h - vv;
        var cornerE = q - h - vv;

        float u0 = -w * uScale / 2f;
        float u1 = w * uScale / 2f;
        float u2 = u1 + boxHeight * uScale;
        float u3 = u0 - boxHeight * uScale;

        Add(cornerA, up, u0);
        Add(cornerB, up, u1);
        Add(cornerB, side, u0);
        Add(cornerD, side, u3);
        Add(cornerD, -up, u2);
        Add(cornerE, -up, u3);
        Add(cornerE, -side, u3);
        Add(cornerA, -side, u0);
        return center;

        void Add(Vector3 position, Vector3 normal, float u)
        {
            vertices.Add(position);
            normals.Add(normal);
            tangents.Add(new Vector4(forward, 1f));
            uv.Add(new Vector2(u, v));
        }
    }

    /// <summary>
    /// Closes the ring at <paramref name="vertexBegin"/> with two triangles over copies of its
    /// corners A, B, D, E, facing back along the road for the start cap and forward for the end cap.
    /// </summary>
    internal static void GenerateTubeRid(List<Vector3> vertices, List<Vector3> normals, List<Vector4> tangents, List<Vector2> uv,
        List<int> indices, int vertexBegin, bool isBackward)
    {
        int baseIndex = vertices.Count;
        var t = tangents[vertexBegin];
        var capNormal = new Vector3(t.X, t.Y, t.Z);
        if (isBackward) capNormal = -capNormal;
        var capTangent = new Vector4(normals[vertexBegin], 1f);
        for (int k = 0; k < 4; k++)
        {
            int src = vertexBegin + 2 * k;
            vertices.Add(vertices[src]);
            normals.Add(capNormal);
            tangents.Add(capTangent);
            uv.Add(uv[src]);
        }
        if (isBackward)
        {
            indices.Add(baseIndex); indices.Add(baseIndex + 1); indices.Add(baseIndex + 2);
            indices.Add(baseIndex + 2); indices.Add(baseIndex + 3); indices.Add(baseIndex);
        }
        else
        {
            indices.Add(baseIndex); indices.Add(baseIndex + 2); indices.Add(baseIndex + 1);
            indices.Add(baseIndex + 3); indices.Add(baseIndex + 2); indices.Add(baseIndex);
        }
    }
}
