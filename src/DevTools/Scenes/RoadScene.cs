using System.Numerics;
using Doubleroll.Engine;
using Doubleroll.Engine.Physics;
using Doubleroll.Engine.Rendering;
using Material = Doubleroll.Engine.Rendering.Material;

/// <summary>
/// The visual scene "road": a winding, descending road of eight control points with widths from
/// 9 to 14 and an end point after the fourth, so it shows two pieces, each capped; the floor slab
/// and both walls are drawn and carry colliders, and a ball rolls down the first piece. Seen from
/// behind and above, looking down the road (+z), so the first bend, to the right (+x), appears
/// right of centre.
/// </summary>
public static class RoadScene
{
    /// <summary>The scene's name for <c>--scene</c>.</summary>
    public const string Name = "road";

    /// <summary>(position, width, isEnd) of the control points.</summary>
    internal static readonly (Vector3 position, float width, bool isEnd)[] Points =
    [
        (new Vector3(0f, 0f, 0f), 13f, false),
        (new Vector3(5f, -0.5f, 14f), 11f, false),
        (new Vector3(-2f, -1.5f, 28f), 9f, false),
        (new Vector3(-7f, -2.5f, 40f), 12f, true),
        (new Vector3(-5f, -3.5f, 50f), 14f, false),
        (new Vector3(3f, -4.5f, 62f), 10f, false),
        (new Vector3(8f, -5.5f, 75f), 12f, false),
        (new Vector3(4f, -6.5f, 88f), 13f, false),
    ];

    private static readonly Color FloorColor = new(0.93f, 0.89f, 0.82f);
    private static readonly Color SideColor = new(0.95f, 0.55f, 0.3f);

    /// <summary>Registers the scene under <see cref="Name"/>.</summary>
    public static void Register() => SceneManager.Register(Name, Build);

    /// <summary>Builds the scene into <paramref name="scene"/>: the road from <see cref="Points"/> with its colliders, the ball, the camera and the light. Main thread.</summary>
    public static void Build(Scene scene)
    {
        RenderSettings.Reset();
        RenderSettings.FogStart = 60f;
        RenderSettings.FogEnd = 220f;

        var camObj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.BackgroundColor = RenderSettings.FogColor;
        camObj.Transform.Position = new Vector3(0f, 22f, -16f);
        camObj.Transform.Rotation = MathUtil.LookRotation(new Vector3(0f, -4f, 42f) - camObj.Transform.Position, Vector3.UnitY);

        var sun = new SceneObject("Sun");
        sun.AddComponent<Light>();
        sun.Transform.Rotation = MathUtil.LookRotation(new Vector3(-0.4f, -0.8f, 0.45f), Vector3.UnitY);

        var roadObj = new SceneObject("Road");
        var road = roadObj.AddComponent<RoadGenerator>();
        var pointsRoot = new SceneObject("Points", roadObj);
        for (int i = 0; i < Points.Length; i++)
        {
            var p = new SceneObject("Point" + i, pointsRoot);
            p.Transform.Position = Points[i].position;
            p.AddComponent<RoadPoint>().Configure(Points[i].width, Points[i].isEnd);
        }
        road.PointsRoot = pointsRoot.Transform;
        road.FloorMaterial = new Material("RoadFloor") { Color = FloorColor, Specular = 0.05f };
        road.SideMaterial = new Material("RoadSide") { Color = SideColor, Specular = 0.1f };
        road.PhysicMaterial = new PhysicsMaterial { Name = "Road", DynamicFriction = 0.4f, StaticFriction = 0.4f };
        road.Generate(true);

        var ball = new SceneObject("Ball");
        ball.Transform.Position = new Vector3(1f, 0.8f, 4f);
        ball.AddComponent<MeshRenderer>().Mesh = MeshPrimitives.Sphere(0.8f, 40, 20);
        ball.GetComponent<MeshRenderer>()!.Material = new Material("Ball") { Color = new Color(0.3f, 0.5f, 0.92f), Specular = 0.35f };
        ball.AddComponent<RigidBody>();
        ball.AddComponent<SphereCollider>().Radius = 0.8f;
    }
}
