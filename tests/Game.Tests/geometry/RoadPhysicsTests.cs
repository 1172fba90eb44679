/*
 * Checks the colliders that road generation puts on the floor and the two kerbs. Each test builds
 * a road with RoadFixture, sets or omits the generator's PhysicMaterial, calls Generate, then
 * inspects the renderers' MeshCollider components. The material has to be set before Generate,
 * because that call decides whether colliders exist. The last test goes further and steps the
 * physics system with a ball on a slope, so wrong collider shapes show up as a ball that sinks,
 * stalls or leaves the road.
 */
using System.Numerics;
using Doubleroll.Engine;
using Doubleroll.Engine.Physics;
using Doubleroll.Engine.Rendering;

namespace Doubleroll.Game.Tests.Geometry;

/// <summary>The road's colliders: made with a physics material only, carrying the road's meshes, and solid enough to roll on.</summary>
public class RoadPhysicsTests
{
    [Fact]
    public void With_a_physics_material_each_mesh_gets_a_collider_of_its_own_mesh()
    {
        var f = RoadFixture.Straight(0f, 10f);
        var material = new PhysicsMaterial { Name = "road", DynamicFriction = 0.3f };
        f.Generator.PhysicMaterial = material;

        f.Generator.Generate(true);

        foreach (var r in new[] { f.Generator.FloorRenderer!, f.Generator.LeftSideRenderer!, f.Generator.RightSideRenderer! })
        {
            var collider = r.GetComponent<MeshCollider>();
            Assert.NotNull(collider);
            Assert.Same(material, collider.Material);
            Assert.False(collider.IsTrigger);
            // The floor collides with the very mesh that is drawn. A kerb has a separate, taller
            // solid, so it is compared by bounds instead of by reference.
            if (r == f.Generator.FloorRenderer)
            {
                Assert.Same(r.Mesh, collider.SharedMesh);
                continue;
            }
            // A kerb's collider: the drawn kerb's footprint, standing above the largest ball's centre.
            var drawn = r.Mesh!.Bounds;
            var solid = collider.SharedMesh!.Bounds;
            Assert.Equal(drawn.Min.X, solid.Min.X, 4);
            Assert.Equal(drawn.Max.X, solid.Max.X, 4);
            Assert.Equal(drawn.Min.Z, solid.Min.Z, 4);
            Assert.Equal(drawn.Max.Z, solid.Max.Z, 4);
            Assert.Equal(drawn.Min.Y, solid.Min.Y, 4);
            // The fixture road lies at y = 0, so the top of the wall's bounds can be compared with
            // the height constant directly.
            Assert.Equal(RoadGenerator.WallColliderHeight, solid.Max.Y, 3);
        }
    }

    [Fact]
    public void Without_a_physics_material_no_colliders_and_a_preset_one_is_destroyed()
    {
        var f = RoadFixture.Straight(0f, 10f);
        var presetObj = new SceneObject("PresetFloor");
        var preset = presetObj.AddComponent<MeshRenderer>();
        var stale = presetObj.AddComponent<MeshCollider>();
        f.Generator.FloorRenderer = preset;

        f.Generator.Generate(true);
        // One frame runs before the checks, so they hold whether a destroyed component goes at
        // once or when the frame is processed.
        new GameLoop(Runtime.Current).Frame(0f);

        Assert.True(stale.IsDestroyed);
        Assert.Null(preset.GetComponent<MeshCollider>());
        Assert.Null(f.Generator.LeftSideRenderer!.GetComponent<MeshCollider>());
        Assert.Null(f.Generator.RightSideRenderer!.GetComponent<MeshCollider>());
    }

    [Fact]
    public void Rebuild_gives_a_preset_collider_the_new_mesh()
    {
        var f = RoadFixture.Straight(0f, 10f);
        f.Generator.PhysicMaterial = new PhysicsMaterial();
        f.Generator.Generate(true);
        var collider = f.Generator.FloorRenderer!.GetComponent<MeshCollider>()!;

        RoadFixture.AddPoint(f.PointsRoot, new Vector3(0, 0, 20));
        f.Generator.Generate(true);

        // The second Generate must keep the component and swap its mesh: a new collider would
        // break references held elsewhere, and the old mesh would end at the former last point.
        Assert.Same(collider, f.Generator.FloorRenderer!.GetComponent<MeshCollider>());
        Assert.Same(f.Generator.FloorRenderer.Mesh, collider.SharedMesh);
    }

    [Fact]
    public void A_ball_rolls_down_the_sloped_road_on_the_floor_and_the_wall_keeps_it_on()
    {
        // 40 units long, 5 down; the ball starts near the left edge, drifting toward it.
        var f = new RoadFixture((new Vector3(0, 0, 0), 13f, false), (new Vector3(0, -5, 40), 13f, false));
        f.Generator.PhysicMaterial = new PhysicsMaterial { DynamicFriction = 0.5f, StaticFriction = 0.5f };
        f.Generator.Generate(true);
        var physics = Runtime.Current.GetOrAddSystem<PhysicsSystem>();
        var ball = new SceneObject("ball");
        ball.Transform.Position = new Vector3(-5f, 0.6f, 2f);
        var body = ball.AddComponent<RigidBody>();
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        body.Velocity = new Vector3(-2f, 0f, 0f);
        var curve = f.Generator.RouteCurves!;

        float lowest = float.MaxValue;
        for (int step = 0; step < 150; step++)
        {
            // 150 steps of 0.02 s make 3 s. With no wall, the sideways speed of 2 would carry the
            // ball from x = -5 to about -11.
            physics.FixedStep(0.02f);
            var p = body.Position;
            // Height above the floor's surface under the ball (the road is straight: a plane).
            float surface = -5f * p.Z / 40f;
            // The vertical gap times the cosine of the slope, 40 / 40.31, gives the perpendicular
            // distance from the ball's centre to the floor. For a resting ball that is its radius,
            // 0.5, so the 0.4 limit below tolerates 0.1 of penetration.
            float clearance = (p.Y - surface) * 40f / MathF.Sqrt(40f * 40f + 25f);
            lowest = MathF.Min(lowest, clearance);
        }

        var end = body.Position;
        // A rolling sphere accelerates at 5/7·g·sin θ: 0.87 units/s² here, 3.9 units along in 3 s.
        float along = (end.Z - 2f) * MathF.Sqrt(40f * 40f + 25f) / 40f;
        Assert.InRange(along, 3.3f, 4.4f);
        Assert.True(lowest > 0.4f, $"the ball sank into the floor: clearance {lowest}");
        // The road is 13 wide, so its left edge is at -6.5, and a ball of radius 0.5 touching a
        // wall there has its centre at -6.
        Assert.True(end.X > -6.5f + 0.5f, $"the ball left the road over the left wall: {end}");
        Assert.True(f.Generator.GetRoadVectors(out _, out _, out _, out _, out _, out _, end));
        Assert.Equal(2, curve.Count);
    }
}
