using System.Numerics;
using Doubleroll.Engine.Physics;
using Doubleroll.Engine.Rendering;

namespace Doubleroll.Engine.Tests.Physics;

/// <summary>
/// A road-sized mesh collider is baked on a worker thread from the moment its mesh is assigned,
/// so a level's first physics step does not pay for it. Faults caught: a worker's bake that
/// differs from the main thread's, and a stale bake used after the mesh or the scale changed.
/// </summary>
public class MeshPrebakeTests
{
    private static Mesh Grid(float height = 0f)
    {
        var mesh = TestRoads.Grid(40, 1f);
        if (height != 0f) mesh.Vertices = mesh.Vertices.Select(v => v + new Vector3(0, height, 0)).ToArray();
        return mesh;
    }

    [Fact]
    public void The_worker_bake_is_the_main_thread_bake()
    {
        var w = new PhysicsWorld();
        var mesh = Grid();
        Assert.True(mesh.TriangleCount >= MeshCollider.PrebakeTriangles);
        var collider = PhysicsWorld.MeshObject(mesh).GetComponent<MeshCollider>()!;
        w.Step(1);
        Assert.True(collider.BakedAhead);
        var direct = MeshShapeData.Build(mesh.Vertices, mesh.Triangles, Vector3.One);
        var data = collider.Data!;
        Assert.Equal(direct.TriangleCount, data.TriangleCount);
        Assert.Equal(direct.Corners, data.Corners);
        Assert.Equal(direct.PatchOrder, data.PatchOrder);
        Assert.Equal(direct.PatchStart, data.PatchStart);
    }

    public static TheoryData<string> Changes => new() { "mesh data", "other mesh", "scale" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_after_assignment_is_baked_afresh_and_holds_the_ball_where_the_mesh_is_now(string change)
    {
        var w = new PhysicsWorld();
        var road = PhysicsWorld.MeshObject(Grid());
        var collider = road.GetComponent<MeshCollider>()!;
        switch (change)
        {
            // The grid lies on y = 0 from x, z = -20 to 20: each change lifts its surface to y = 3.
            case "mesh data": collider.SharedMesh!.Vertices = Grid(3f).Vertices; break;
            case "other mesh": collider.SharedMesh = Grid(3f); break;
            default:
                collider.SharedMesh = Grid(1f);
                road.Transform.LocalScale = new Vector3(1f, 3f, 1f);
                break;
        }
        var ball = PhysicsWorld.Ball(new Vector3(0, 3.6f, 0));
        w.Step(100);
        var rb = ball.GetComponent<RigidBody>()!;
        Assert.InRange(rb.Position.Y, 3.45f, 3.55f);
        // A new mesh is baked ahead again; data changed in place or a new scale is not.
        Assert.Equal(change == "other mesh", collider.BakedAhead);
    }
}
