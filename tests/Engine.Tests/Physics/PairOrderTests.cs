using System.Numerics;
using Doubleroll.Engine.Physics;

namespace Doubleroll.Engine.Tests.Physics;

/// <summary>
/// The broad phase visits its pairs in the order of their slots in a hash table whose hash is
/// seeded afresh in every process, so the contacts of a step are found in another order in every
/// launch. Nothing a callback sees or the solver does may follow that order. Here the order is
/// changed as a new seed would change it, by the size of the table the pairs are hashed into, for
/// a ball that meets several patches of one mesh in the same step. Faults caught: a collision's
/// points listed in the order their patches were met (a sum of normals, a first point, differ by
/// launch) and poses that depend on it.
/// </summary>
public class PairOrderTests
{
    private static readonly int[] Tables = [2048, 4096, 8192, 16384, 32768, 65536, 131072];

    private sealed record Run(List<ContactLog.Entry> Contacts, Vector3[] Poses);

    /// <summary>A fine grid bent into a groove along z at x = 0 (each side rising 1 in 3): the two sides lie in other patches.</summary>
    private static Doubleroll.Engine.Rendering.Mesh Groove()
    {
        var mesh = TestRoads.Grid(32, 0.25f);
        var v = mesh.Vertices.Select(p => p with { Y = MathF.Abs(p.X) / 3f }).ToArray();
        mesh.Set(v, mesh.Triangles);
        return mesh;
    }

    /// <summary>
    /// A ball dropped into a groove whose two sides, and the two halves along it, are four patches,
    /// then rolled along and across it. The pair table is rehashed into <paramref name="slots"/> slots before every step.
    /// </summary>
    private static Run Play(int slots, Vector3 at, Vector3 velocity)
    {
        using var scope = EngineContext.Enter(new EngineContext());
        var w = new PhysicsWorld();
        PhysicsWorld.MeshObject(Groove());
        var ball = PhysicsWorld.Ball(at);
        var log = ball.AddComponent<ContactLog>();
        var body = ball.GetComponent<RigidBody>()!;
        body.Velocity = velocity;
        var poses = new List<Vector3>();
        for (int i = 0; i < 60; i++)
        {
            w.System.ResizePairTable(slots);
            w.Step();
            poses.Add(body.Position);
        }
        return new Run(log.Entries, poses.ToArray());
    }

    [Theory]
    [InlineData(0.01f, 0.52f, 0.02f, 0f, 0f)]      // at rest in the groove, beside the corner of four patches
    [InlineData(0.01f, 0.52f, -0.4f, 0.3f, 1.5f)]  // rolling along it over the patches' seam
    [InlineData(-0.6f, 0.9f, 0.3f, 2f, -1.5f)]     // dropped onto a side and rolling across
    public void A_balls_contacts_and_path_do_not_follow_the_order_the_broad_phase_visits_its_pairs(float x, float y, float z, float vx, float vz)
    {
        var at = new Vector3(x, y, z);
        var velocity = new Vector3(vx, 0f, vz);
        var first = Play(Tables[0], at, velocity);
        // Points of more than one patch at once: otherwise there is no order to get wrong.
        Assert.Contains(first.Contacts, e => e.Points.Length > 1);
        foreach (int slots in Tables.Skip(1))
        {
            var other = Play(slots, at, velocity);
            Assert.Equal(first.Contacts.Count, other.Contacts.Count);
            for (int i = 0; i < first.Contacts.Count; i++)
            {
                var (a, b) = (first.Contacts[i], other.Contacts[i]);
                Assert.True(a.Kind == b.Kind && a.Points.SequenceEqual(b.Points),
                    $"{slots} slots: callback {i} (step {a.Step}): {b.Kind} [{string.Join("; ", b.Points)}] instead of {a.Kind} [{string.Join("; ", a.Points)}]");
            }
            for (int i = 0; i < first.Poses.Length; i++)
                Assert.True(first.Poses[i] == other.Poses[i], $"{slots} slots: step {i + 1}: {other.Poses[i]} instead of {first.Poses[i]}");
        }
    }
}
