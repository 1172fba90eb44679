using System.Numerics;
using Doubleroll.Engine.Physics;

namespace Doubleroll.Engine.Tests.Physics;

/// <summary>
/// The sphere–triangle test refuses a triangle at once when the centre lies farther than the reach
/// outside the triangle's box. That refusal must never drop a contact the full test finds: a margin
/// too small for rounding, an axis compared the wrong way or boxes made of the wrong corners would
/// lose contacts at the edges of a road far from the origin.
/// </summary>
public class SphereTriangleContactTests
{
    [Theory]
    [InlineData(0f, 0.5f, 0.5f)]      // near the origin, resting reach
    [InlineData(0f, 0.5f, 2f)]        // a fast sphere's longer reach
    [InlineData(1500f, 0.7f, 0.7f)]   // far along a long road, where a unit's last bits are coarse
    [InlineData(-800f, 1.2f, 3.5f)]
    public void The_boxs_quick_refusal_keeps_every_contact_of_the_full_test(float offset, float radius, float reach)
    {
        var random = new Random(77);
        // A bumpy strip of triangles (as a road's top, with a few steep ones), far from the origin when asked.
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        for (int i = 0; i <= 20; i++)
            for (int j = 0; j <= 4; j++)
                vertices.Add(new Vector3(offset + j * 1.5f, (random.NextSingle() - 0.5f) * (i % 5 == 0 ? 3f : 0.3f), offset + i * 0.7f));
        for (int i = 0; i < 20; i++)
            for (int j = 0; j < 4; j++)
            {
                int a = i * 5 + j, b = a + 1, c = a + 5, d = c + 1;
                triangles.AddRange([a, c, b, b, c, d]);
            }
        var mesh = MeshShapeData.Build(vertices.ToArray(), triangles.ToArray(), Vector3.One);
        int contacts = 0;
        for (int k = 0; k < 20000; k++)
        {
            int tri = random.Next(mesh.TriangleCount);
            var corner = mesh.Corners[3 * tri + random.Next(3)];
            var centre = corner + new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f) * (2.2f * (reach + 0.5f));
            bool quick = SphereTriangleContact.Compute(mesh, tri, centre, radius, reach, out var p1, out var n1, out float d1);
            bool full = SphereTriangleContact.ComputeNear(mesh, tri, centre, radius, reach, out var p2, out var n2, out float d2);
            // Without a contact the outputs mean nothing (the callers skip them).
            Assert.True(quick == full && (!full || (p1 == p2 && n1 == n2 && d1 == d2)), $"triangle {tri}, centre {centre}: {quick} {p1} {n1} {d1} against {full} {p2} {n2} {d2}");
            if (full) contacts++;
        }
        // The samples reach both sides of the box's edge.
        Assert.InRange(contacts, 1000, 19000);
    }
}
