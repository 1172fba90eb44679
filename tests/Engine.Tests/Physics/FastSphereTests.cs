using System.Numerics;
using Doubleroll.Engine.Physics;

namespace Doubleroll.Engine.Tests.Physics;

/// <summary>
/// A sphere never passes through a mesh face in one step, however fast it goes. Sphere against
/// mesh had no sweep: a sideways flick moved the ball about 2 units in a 0.02 s step, from in
/// front of the road's edge wall (0.52 thick) to beyond it, and the wall never saw it. Here a
/// ball on a road slab is thrown at walls and at the slab itself at up to 300 units/s (6 units a
/// step, more than the wall, the slab's top and the ball together).
/// </summary>
public class FastSphereTests
{
    private const float WallWidth = 0.52f, WallHeight = 0.8f, WallCentre = 6f;

    public static TheoryData<float, float, float, float> Throws() => new()
    {
        // Sideways (x) and vertical (y) speed, units/s; radius; height of the centre at the throw.
        { 12f, 0f, 0.5f, 0.5f },    // slow enough for plain contacts
        { 60f, 0f, 0.5f, 0.5f },
        { 100f, 0f, 0.5f, 0.5f },   // the flick: 2 units a step
        { 300f, 0f, 0.5f, 0.5f },
        { -100f, 0f, 0.5f, 0.5f },  // the other wall
        { 100f, 0f, 0.3f, 0.3f },   // a smaller ball
        { 150f, -40f, 0.5f, 1.2f }, // down and across at once, into the corner of road and wall
        { 0f, -300f, 0.5f, 4f },    // straight down onto the slab
    };

    [Theory]
    [MemberData(nameof(Throws))]
    public void A_fast_sphere_stays_in_front_of_every_mesh_face(float sideways, float down, float radius, float height)
    {
        var w = new PhysicsWorld();
        PhysicsWorld.MeshObject(TestRoads.Build(TestRoads.Straight(), 60f, thickness: 2f), "slab");
        PhysicsWorld.MeshObject(Wall(+WallCentre), "right wall");
        PhysicsWorld.MeshObject(Wall(-WallCentre), "left wall");
        var ball = PhysicsWorld.Ball(new Vector3(0f, height, 20f), radius);
        var rb = ball.GetComponent<RigidBody>()!;
        rb.UseGravity = height <= radius; // no settling fall before the throw
        w.Step(1);
        rb.UseGravity = true;
        rb.Velocity = new Vector3(sideways, down, 0f);

        // Overlap within a step is the solver's business; a centre beyond a face means the ball went through.
        float face = WallCentre - WallWidth / 2f;
        for (int i = 0; i < 60; i++)
        {
            w.Step(1);
            var p = rb.Position;
            Assert.True(MathF.Abs(p.X) < face, $"step {i}: the ball's centre is at x = {p.X:0.00}, beyond the wall's face at {face:0.00}");
            Assert.True(p.Y > 0f, $"step {i}: the ball's centre is at y = {p.Y:0.00}, below the road's top");
        }
        var end = rb.Position;
        Assert.True(MathF.Abs(end.X) <= face - radius + 0.05f, $"the ball ended at x = {end.X:0.00}, sunk into the wall");
        Assert.True(end.Y >= radius - 0.05f, $"the ball ended at y = {end.Y:0.00}, sunk into the road");
    }

    [Fact]
    public void Sweeping_fast_spheres_allocates_nothing()
    {
        // Thrown from wall to wall every few steps: swept boxes remade, swept contacts made and dropped.
        var w = new PhysicsWorld();
        PhysicsWorld.MeshObject(TestRoads.Build(TestRoads.Straight(), 60f, thickness: 2f), "slab");
        PhysicsWorld.MeshObject(Wall(+WallCentre), "right wall");
        PhysicsWorld.MeshObject(Wall(-WallCentre), "left wall");
        // Pairs of balls side by side, a solid box and a trigger in every lane: sphere, box and trigger sweeps too.
        var bodies = Enumerable.Range(0, 12).Select(i => PhysicsWorld.Ball(new Vector3(i % 2 == 0 ? -1.5f : 1.5f, 0.5f, 5f + 4f * (i / 2))).GetComponent<RigidBody>()!).ToArray();
        for (int i = 0; i < 6; i++)
        {
            PhysicsWorld.Box(new Vector3(4.2f, 0.5f, 5f + 4f * i), new Vector3(0.4f, 1f, 1f), name: "post");
            PhysicsWorld.Box(new Vector3(-4f, 0.5f, 5f + 4f * i), new Vector3(0.3f, 1f, 1f), trigger: true, name: "line");
        }
        int step = 0;
        void Play(int steps)
        {
            for (int k = 0; k < steps; k++, step++)
            {
                if (step % 8 == 0)
                    for (int b = 0; b < bodies.Length; b++) bodies[b].Velocity = new Vector3((step % 16 == 0) == (b % 2 == 0) ? 150f : -150f, 0f, 0f);
                w.Step(1);
            }
        }
        Play(200); // pools and tables grow once
        Assert.Equal(0, AllocationProbe.LeastOf(3, () => Play(64)));
        Assert.All(bodies, rb => Assert.InRange(rb.Position.X, -WallCentre, WallCentre));
    }

    public static TheoryData<string, float> Obstacles() => new()
    {
        // What stands 3 units to the side of a ball thrown at it, and the throw's speed (units/s).
        { "box", 150f },   // 3 units a step: from in front of the box to beyond it
        { "box", 300f },
        { "sphere", 150f },
        { "sphere", 300f },
    };

    [Theory]
    [MemberData(nameof(Obstacles))]
    public void A_fast_sphere_stops_at_a_box_or_a_sphere_in_its_path_and_hears_the_contact_once(string obstacle, float speed)
    {
        // Spheres and boxes were tested only where the steps left the ball: it jumped over them.
        var w = new PhysicsWorld();
        PhysicsWorld.Gravity = Vector3.Zero;
        var ball = PhysicsWorld.Ball(new Vector3(0f, 5f, 0f));
        var log = ball.AddComponent<ContactLog>();
        var rb = ball.GetComponent<RigidBody>()!;
        SceneObject target;
        if (obstacle == "sphere")
        {
            target = PhysicsWorld.Ball(new Vector3(3f, 5f, 0f), mass: 1000f, name: "target");
        }
        else
        {
            target = PhysicsWorld.Box(new Vector3(3f, 5f, 0f), new Vector3(0.4f, 1f, 1f), name: "target");
        }
        w.Step(1);
        rb.Velocity = new Vector3(speed, 0f, 0f);
        for (int i = 0; i < 10; i++)
        {
            w.Step(1);
            Assert.True(rb.Position.X < target.Transform.Position.X, $"step {i}: the ball is at x = {rb.Position.X:0.00}, beyond the {obstacle}");
        }
        Assert.Equal(1, log.Count("enter"));
        Assert.Equal(2, log.First("enter").Step);
    }

    [Fact]
    public void A_fast_sphere_hears_a_thin_trigger_it_crosses_within_one_step()
    {
        var w = new PhysicsWorld();
        PhysicsWorld.Gravity = Vector3.Zero;
        var ball = PhysicsWorld.Ball(new Vector3(0f, 5f, 0f));
        var log = ball.AddComponent<ContactLog>();
        PhysicsWorld.Box(new Vector3(3f, 5f, 0f), new Vector3(0.5f, 4f, 4f), trigger: true, name: "line");
        w.Step(1);
        ball.GetComponent<RigidBody>()!.Velocity = new Vector3(300f, 0f, 0f);
        w.Step(2);
        Assert.Equal(1, log.Count("trigger-enter"));
    }

    [Fact]
    public void A_sphere_inside_a_box_at_the_start_of_a_step_hears_the_contact_though_the_step_parts_them()
    {
        var w = new PhysicsWorld();
        PhysicsWorld.Gravity = Vector3.Zero;
        var ball = PhysicsWorld.Ball(new Vector3(0f, 5f, 0f));
        var log = ball.AddComponent<ContactLog>();
        PhysicsWorld.Box(new Vector3(0.8f, 5f, 0f), new Vector3(1f, 1f, 1f), name: "box");
        ball.GetComponent<RigidBody>()!.Velocity = new Vector3(-100f, 0f, 0f);
        w.Step(2);
        Assert.Equal(1, log.Count("enter"));
    }

    /// <summary>An edge wall as the road generator makes one: a tube of 8-vertex rings, standing on the slab.</summary>
    private static Doubleroll.Engine.Rendering.Mesh Wall(float x)
    {
        var along = TestRoads.Straight();
        return TestRoads.Build(s => (along(s).Centre + new Vector3(x, WallHeight, 0f), along(s).Forward), 60f, width: WallWidth, thickness: WallHeight);
    }
}
