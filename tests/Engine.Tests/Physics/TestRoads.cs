using System.Numerics;
using Doubleroll.Engine.Rendering;

namespace Doubleroll.Engine.Tests.Physics;

/// <summary>
/// Road-like meshes for the tests, tessellated as the game's road generator does: rings of eight
/// vertices (top, right side, bottom, left side; corners repeated with their own normals) swept
/// along a centre curve, two triangles per face between consecutive rings, the top face on the
/// curve. <c>columns</c> splits the top face across the road (the game uses one).
/// </summary>
internal static class TestRoads
{
    /// <summary>Centre position and unit forward direction at arc parameter s.</summary>
    public delegate (Vector3 Centre, Vector3 Forward) Curve(float s);

    public static Curve Straight(float slopeDegrees = 0f)
    {
        float a = slopeDegrees * MathF.PI / 180f;
        var f = new Vector3(0, -MathF.Sin(a), MathF.Cos(a));
        return s => (f * s, f);
    }

    /// <summary>A flat arc of the given radius turning right from +z, starting at the origin.</summary>
    public static Curve Arc(float radius) => s =>
    {
        float t = s / radius;
        return (new Vector3(radius * (1 - MathF.Cos(t)), 0, radius * MathF.Sin(t)), new Vector3(MathF.Sin(t), 0, MathF.Cos(t)));
    };

    public static Mesh Build(Curve curve, float length, float spacing = 0.625f, float width = 13f, float thickness = 10f, int columns = 1)
    {
        int rings = (int)MathF.Ceiling(length / spacing) + 1;
        int perRing = 8 + 2 * (columns - 1);
        var v = new List<Vector3>(rings * perRing);
        for (int r = 0; r < rings; r++)
        {
            var (c, t) = curve(r * length / (rings - 1));
            var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, t));
            var up = Vector3.Cross(t, side);
            var h = side * (width / 2);
            var down = up * thickness;
            Vector3 a = c - h, b = c + h, d = c + h - down, e = c - h - down;
            v.Add(a); v.Add(b); v.Add(b); v.Add(d); v.Add(d); v.Add(e); v.Add(e); v.Add(a);
            // Extra top columns: vertices across the top, from left to right, as pairs.
            for (int k = 1; k < columns; k++)
            {
                var p = Vector3.Lerp(a, b, (float)k / columns);
                v.Add(p); v.Add(p);
            }
        }
        var tri = new List<int>();
        for (int r = 0; r + 1 < rings; r++)
        {
            int baseA = r * perRing, baseB = (r + 1) * perRing;
            for (int f = 1; f < 4; f++) Quad(tri, baseA + 2 * f, baseA + 2 * f + 1, baseB + 2 * f, baseB + 2 * f + 1);
            // Top face in columns: left edge (index 0), interior column points, right edge (index 1).
            int Top(int ringBase, int k) => k == 0 ? ringBase : k == columns ? ringBase + 1 : ringBase + 8 + 2 * (k - 1);
            for (int k = 0; k < columns; k++) Quad(tri, Top(baseA, k), Top(baseA, k + 1), Top(baseB, k), Top(baseB, k + 1));
        }
        var mesh = new Mesh("test road");
        mesh.Set(v.ToArray(), tri.ToArray());
        return mesh;
    }

    /// <summary>Two triangles (a, b', c) and (c, b', d') as the road generator makes them: a, c on
    /// one ring, b', d' their successors on the next.</summary>
    private static void Quad(List<int> tri, int a, int c, int b, int d)
    {
        tri.Add(a); tri.Add(b); tri.Add(c);
        tri.Add(c); tri.Add(b); tri.Add(d);
    }

    /// <summary>A flat grid floor at y = 0 of n × n cells of the given size, centred on the origin,
    /// diagonals alternating, so every interior vertex has six or eight triangles around it.</summary>
    public static Mesh Grid(int n, float cell)
    {
        var v = new Vector3[(n + 1) * (n + 1)];
        float o = -n * cell / 2;
        for (int i = 0; i <= n; i++)
            for (int j = 0; j <= n; j++)
                v[i * (n + 1) + j] = new Vector3(o + j * cell, 0, o + i * cell);
        var tri = new List<int>();
        for (int i = 0; i < n; i++)
            for (int j = 0; j < n; j++)
            {
                int a = i * (n + 1) + j, b = a + 1, c = a + n + 1, d = c + 1;
                // Wound so that (v1 − v0) × (v2 − v0) points up: a → c → b.
                if (((i + j) & 1) == 0) { tri.Add(a); tri.Add(c); tri.Add(b); tri.Add(b); tri.Add(c); tri.Add(d); }
                else { tri.Add(a); tri.Add(c); tri.Add(d); tri.Add(a); tri.Add(d); tri.Add(b); }
            }
        var mesh = new Mesh("test grid");
        mesh.Set(v, tri.ToArray());
        return mesh;
    }
}
