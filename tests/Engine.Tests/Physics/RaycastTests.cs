using System.Numerics;
using Doubleroll.Engine.Physics;

namespace Doubleroll.Engine.Tests.Physics;

/// <summary>Ray queries: the nearest hit among mesh patches, spheres and boxes; triggers only on request.</summary>
public class RaycastTests
{
    [Theory]
    [InlineData(0f, 5f, false, "road", 10f)]     // straight down onto the road's top face
    [InlineData(-6f, 30f, false, "road", 10f)]   // near the left edge, farther along
    [InlineData(3f, 20f, false, "ball", 8f)]     // a ball (radius 1, centre 1 above the road) is in the way
    [InlineData(-3f, 12f, false, "road", 10f)]   // a trigger box is in the way but ignored…
    [InlineData(-3f, 12f, true, "zone", 9f)]     // …unless triggers are asked for
    public void A_ray_hits_the_nearest_collider(float x, float z, bool triggers, string expected, float distance)
    {
        var w = new PhysicsWorld();
        PhysicsWorld.MeshObject(TestRoads.Build(TestRoads.Straight(), 40f));
        PhysicsWorld.Ball(new Vector3(3, 1, 20), radius: 1f).GetComponent<RigidBody>()!.IsKinematic = true;
        PhysicsWorld.Box(new Vector3(-3, 0, 12), new Vector3(2, 2, 2), trigger: true, name: "zone");

        bool hit = Doubleroll.Engine.Physics.Physics.Raycast(new Vector3(x, 10, z), -Vector3.UnitY, out var h, 100f, triggers);

        Assert.True(hit);
        Assert.Equal(expected, h.Collider.SceneObject.Name);
        Assert.Equal(distance, h.Distance, 3);
        Assert.Equal(10f - distance, h.Point.Y, 3);
        Assert.True(h.Normal.Y > 0.999f, $"normal {h.Normal}");
    }

    [Fact]
    public void A_ray_that_misses_or_is_too_short_reports_nothing()
    {
        var w = new PhysicsWorld();
        PhysicsWorld.MeshObject(TestRoads.Build(TestRoads.Straight(), 40f));
        Assert.False(Doubleroll.Engine.Physics.Physics.Raycast(new Vector3(20, 10, 5), -Vector3.UnitY, out _));
        Assert.False(Doubleroll.Engine.Physics.Physics.Raycast(new Vector3(0, 10, 5), -Vector3.UnitY, out _, maxDistance: 9f));
        Assert.False(Doubleroll.Engine.Physics.Physics.Raycast(new Vector3(0, 10, 5), Vector3.Zero, out _));
    }
}
