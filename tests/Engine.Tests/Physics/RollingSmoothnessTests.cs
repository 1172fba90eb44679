using System.Numerics;
using Doubleroll.Engine.Physics;

namespace Doubleroll.Engine.Tests.Physics;

/// <summary>
/// A sphere rolling on a tessellated road must not feel the triangles' internal edges. With the
/// engine's default contacts a ball at 8–15 units/s hopped 4–18 cm at every few edges and was kicked
/// sideways; the bound here is a rise of at most 1 cm above its resting height and a heading kept
/// within 0.5°, for radii 0.5 to 2 at up to 30 units/s, on a straight, a sloped and a curved road
/// made like the game's (one quad across, rings every 0.625 units) and on one split across.
/// </summary>
public class RollingSmoothnessTests
{
    private const float RiseBound = 0.01f;
    private const float HeadingBoundDegrees = 0.5f;

    public enum Road { Straight, Sloped, Curved, StraightSplitAcross }

    public static TheoryData<Road, float, float, float> Cases()
    {
        var data = new TheoryData<Road, float, float, float>();
        foreach (var road in new[] { Road.Straight, Road.Sloped, Road.Curved, Road.StraightSplitAcross })
            foreach (var radius in new[] { 0.5f, 1f, 2f })
                foreach (var speed in new[] { 8f, 15f, 30f })
                    // Heading off the road's lines (degrees) where nothing else would turn the ball: on the
                    // slope gravity pulls a ball's heading downhill, on the curve the road turns away.
                    data.Add(road, radius, speed, road is Road.Straight or Road.StraightSplitAcross ? 7f : 0f);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_rolling_sphere_neither_hops_nor_turns_at_internal_edges(Road road, float radius, float speed, float headingDegrees)
    {
        var w = new PhysicsWorld();
        const float slope = 6f;
        var curve = road switch
        {
            Road.Sloped => TestRoads.Straight(slope),
            Road.Curved => TestRoads.Arc(60f),
            _ => TestRoads.Straight(),
        };
        var mesh = TestRoads.Build(curve, 140f, columns: road == Road.StraightSplitAcross ? 5 : 1);
        PhysicsWorld.MeshObject(mesh);

        // Surface plane through the start of the road: exact for the flat and sloped roads, and for
        // the curved one too, which is flat.
        var (origin, forward) = curve(0f);
        var up = Vector3.Cross(forward, Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward)));
        float Height(Vector3 p) => Vector3.Dot(p - origin, up);

        var start = origin + forward * 4f + up * radius;
        var ball = PhysicsWorld.Ball(start, radius);
        var rb = ball.GetComponent<RigidBody>()!;
        if (road == Road.Sloped) rb.UseGravity = false; // settle without sliding away first
        w.Step(40);
        float rest = Height(rb.Position);
        Assert.InRange(rest, radius - 0.02f, radius + 0.001f);
        rb.UseGravity = true;

        // Launch rolling (no slip), heading turned off the road's direction about the surface normal.
        var heading = Vector3.Transform(forward, Quaternion.CreateFromAxisAngle(up, headingDegrees * MathF.PI / 180f));
        rb.Velocity = heading * speed;
        rb.AngularVelocity = Vector3.Cross(up, heading) * (speed / radius);
        var startHeading = Flat(heading);

        float maxRise = float.MinValue, maxTurn = 0f;
        int steps = 0;
        while (steps < 400)
        {
            w.Step();
            steps++;
            var p = rb.Position;
            if (!OnRoad(road, p, radius)) break;
            maxRise = MathF.Max(maxRise, Height(p) - rest);
            maxTurn = MathF.Max(maxTurn, MathUtil.Angle(startHeading, Flat(rb.Velocity)));
        }
        Assert.True(steps > 25, $"the ball left the road after {steps} steps");
        Assert.True(maxRise <= RiseBound, $"rose {maxRise * 100:F2} cm above its resting height (bound {RiseBound * 100} cm)");
        Assert.True(maxTurn <= HeadingBoundDegrees, $"heading turned by {maxTurn:F3}° (bound {HeadingBoundDegrees}°)");
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    /// <summary>Whether the ball is still well within the road's top face (13 wide) and its length.</summary>
    private static bool OnRoad(Road road, Vector3 p, float radius)
    {
        float across, along;
        if (road == Road.Curved)
        {
            var c = new Vector3(60f, 0, 0);
            across = 60f - new Vector2(p.X - c.X, p.Z - c.Z).Length();
            along = MathF.Atan2(p.Z, c.X - p.X) * 60f;
        }
        else
        {
            across = p.X;
            along = p.Z;
        }
        return MathF.Abs(across) < 6.5f - radius - 0.5f && along < 130f;
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.003f, -0.002f)]
    [InlineData(0.02f, 0.01f)]
    public void A_sphere_whose_radius_doubles_over_a_mesh_vertex_ends_up_resting_on_the_surface(float dx, float dz)
    {
        var w = new PhysicsWorld();
        PhysicsWorld.MeshObject(TestRoads.Grid(8, 1f));
        var ball = PhysicsWorld.Ball(new Vector3(dx, 0.5f, dz), 0.5f);
        var rb = ball.GetComponent<RigidBody>()!;
        w.Step(30);
        Assert.InRange(rb.Position.Y, 0.48f, 0.501f);

        ball.GetComponent<SphereCollider>()!.Radius = 1f;
        w.Step(150);

        var p = rb.Position;
        Assert.InRange(p.Y, 0.98f, 1.001f);
        // Lifted straight up: no kick off the vertex.
        Assert.True(MathF.Abs(p.X - dx) < 0.01f && MathF.Abs(p.Z - dz) < 0.01f, $"moved sideways to ({p.X:F4}, {p.Z:F4})");
        Assert.True(rb.Velocity.Length() < 0.01f, $"still moving at {rb.Velocity.Length():F4} units/s");
    }
}
