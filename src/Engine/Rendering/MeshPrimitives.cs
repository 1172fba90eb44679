using System.Numerics;

namespace Doubleroll.Engine.Rendering;

/// <summary>
/// Simple meshes built in code (visual scenes, stand-in shapes, tests). Triangles face outward
/// as the engine's meshes do: normal = (v1 − v0) × (v2 − v0).
/// </summary>
public static class MeshPrimitives
{
    /// <summary>A UV sphere of the given radius around the origin.</summary>
    /// <param name="radius">Radius in world units.</param>
    /// <param name="segments">Divisions around the y axis, at least 3.</param>
    /// <param name="rings">Divisions from pole to pole, at least 2.</param>
    public static Mesh Sphere(float radius = 0.5f, int segments = 32, int rings = 16)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        int cols = segments + 1;
        var v = new Vector3[cols * (rings + 1)];
        var n = new Vector3[v.Length];
        var uv = new Vector2[v.Length];
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings; // 0 at the top pole
            float y = MathF.Cos(phi), s = MathF.Sin(phi);
            for (int c = 0; c <= segments; c++)
            {
                float theta = 2f * MathF.PI * c / segments;
                var dir = new Vector3(s * MathF.Sin(theta), y, s * MathF.Cos(theta));
                int i = r * cols + c;
                n[i] = dir;
                v[i] = dir * radius;
                uv[i] = new Vector2((float)c / segments, (float)r / rings);
            }
        }
        var tris = new List<int>(segments * rings * 6);
        for (int r = 0; r < rings; r++)
        {
            for (int c = 0; c < segments; c++)
            {
                int a = r * cols + c, b = a + 1, d = a + cols, e = d + 1;
                // Seen from outside, theta grows to the left of the viewer: wind (a, b, d) and (b, e, d).
                if (r > 0) { tris.Add(a); tris.Add(b); tris.Add(d); }
                if (r < rings - 1) { tris.Add(b); tris.Add(e); tris.Add(d); }
            }
        }
        var mesh = new Mesh("Sphere");
        var list = tris.ToArray();
        FixWinding(v, list, n);
        mesh.Set(v, list, n, uv);
        return mesh;
    }

    /// <summary>An axis-aligned box of the given size centred on the origin, with flat faces.</summary>
    public static Mesh Box(Vector3 size)
    {
        var h = size * 0.5f;
        var v = new List<Vector3>(24);
        var n = new List<Vector3>(24);
        var uv = new List<Vector2>(24);
        var tris = new List<int>(36);
        void Face(Vector3 normal, Vector3 u, Vector3 w)
        {
            // Corners centre ± u ± w; the winding is checked against the normal below.
            var c = normal * Vector3.Dot(Vector3.Abs(normal), h);
            var uu = u * Vector3.Dot(Vector3.Abs(u), h);
            var ww = w * Vector3.Dot(Vector3.Abs(w), h);
            int b = v.Count;
            v.Add(c - uu - ww); v.Add(c + uu - ww); v.Add(c + uu + ww); v.Add(c - uu + ww);
            for (int i = 0; i < 4; i++) n.Add(normal);
            uv.Add(new(0, 1)); uv.Add(new(1, 1)); uv.Add(new(1, 0)); uv.Add(new(0, 0));
            tris.AddRange([b, b + 1, b + 2, b, b + 2, b + 3]);
        }
        Face(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        var va = v.ToArray();
        var ta = tris.ToArray();
        var na = n.ToArray();
        FixWinding(va, ta, na);
        var mesh = new Mesh("Box");
        mesh.Set(va, ta, na, uv.ToArray());
        return mesh;
    }

    /// <summary>A flat rectangle in the xz plane facing +y, centred on the origin.</summary>
    public static Mesh Plane(float width, float depth)
    {
        var v = new[] { new Vector3(-width / 2, 0, -depth / 2), new Vector3(width / 2, 0, -depth / 2), new Vector3(width / 2, 0, depth / 2), new Vector3(-width / 2, 0, depth / 2) };
        var n = new[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY };
        var uv = new[] { new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0), new Vector2(0, 0) };
        var t = new[] { 0, 1, 2, 0, 2, 3 };
        FixWinding(v, t, n);
        var mesh = new Mesh("Plane");
        mesh.Set(v, t, n, uv);
        return mesh;
    }

    /// <summary>Turns every triangle whose (v1 − v0) × (v2 − v0) points against its vertex normals.</summary>
    private static void FixWinding(Vector3[] v, int[] t, Vector3[] n)
    {
        for (int i = 0; i < t.Length; i += 3)
        {
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            if (Vector3.Dot(face, n[t[i]] + n[t[i + 1]] + n[t[i + 2]]) < 0f)
                (t[i + 1], t[i + 2]) = (t[i + 2], t[i + 1]);
        }
    }
}
