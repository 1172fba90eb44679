using System.Numerics;
using Doubleroll.Engine.Rendering;

namespace Doubleroll.Bench;

/// <summary>
/// The benchmark's course: a road mesh tessellated as the game's (rings of eight vertices, one quad
/// across the 13-unit top, rings every 0.625 units, gently curving), 40,000 triangles.
/// </summary>
internal static class PhysicsBenchScene
{
    public const int RoadTriangles = 40_000;

    public static Mesh Road()
    {
        int rings = RoadTriangles / 8 + 1;
        var v = new Vector3[rings * 8];
        for (int r = 0; r < rings; r++)
        {
            float s = r * 0.625f;
            // A slow S-bend descending gently, as levels do.
            var c = new Vector3(20f * MathF.Sin(s / 120f), -0.05f * s, s);
            var t = Vector3.Normalize(new Vector3(20f / 120f * MathF.Cos(s / 120f), -0.05f, 1f));
            var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, t));
            var up = Vector3.Cross(t, side);
            var h = side * 6.5f;
            var down = up * 10f;
            Vector3 a = c - h, b = c + h, d = c + h - down, e = c - h - down;
            int o = r * 8;
            v[o] = a; v[o + 1] = b; v[o + 2] = b; v[o + 3] = d; v[o + 4] = d; v[o + 5] = e; v[o + 6] = e; v[o + 7] = a;
        }
        var tri = new int[(rings - 1) * 8 * 3];
        int n = 0;
        for (int r = 0; r + 1 < rings; r++)
            for (int f = 0; f < 4; f++)
            {
                int a = r * 8 + 2 * f, c = a + 1, b = a + 8, d = a + 9;
                tri[n++] = a; tri[n++] = b; tri[n++] = c;
                tri[n++] = c; tri[n++] = b; tri[n++] = d;
            }
        var mesh = new Mesh("bench road");
        mesh.Set(v, tri);
        return mesh;
    }

    /// <summary>Road centre at arc position s (the same curve as <see cref="Road"/>).</summary>
    public static Vector3 Centre(float s) => new(20f * MathF.Sin(s / 120f), -0.05f * s, s);
}
