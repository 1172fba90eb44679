using System.Numerics;
using Doubleroll.Engine.Physics;
using Doubleroll.Engine.Rendering;

namespace Doubleroll.Engine.Tests.Physics;

/// <summary>A fresh engine runtime with helpers to build bodies and colliders and to step physics.</summary>
internal sealed class PhysicsWorld
{
    public const float Dt = 0.02f;

    public PhysicsWorld()
    {
        System = Runtime.Current.GetOrAddSystem<PhysicsSystem>();
    }

    public PhysicsSystem System { get; }

    /// <summary>The engine's world gravity (<c>Physics.Gravity</c>; that name is the namespace here).</summary>
    public static Vector3 Gravity
    {
        get => Doubleroll.Engine.Physics.Physics.Gravity;
        set => Doubleroll.Engine.Physics.Physics.Gravity = value;
    }

    public void Step(int count = 1)
    {
        for (int i = 0; i < count; i++) System.FixedStep(Dt);
    }

    public static SceneObject Ball(Vector3 position, float radius = 0.5f, float mass = 1f, string name = "ball")
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        var rb = o.AddComponent<RigidBody>();
        rb.Mass = mass;
        rb.MaxAngularVelocity = float.MaxValue;
        o.AddComponent<SphereCollider>().Radius = radius;
        return o;
    }

    public static SceneObject Box(Vector3 position, Vector3 size, bool trigger = false, string name = "box")
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return o;
    }

    /// <summary>A static floor: a 200 × 200 box whose top face is at y = 0.</summary>
    public static SceneObject Floor() => Box(new Vector3(0, -5, 0), new Vector3(200, 10, 200), name: "floor");

    public static SceneObject MeshObject(Mesh mesh, string name = "road")
    {
        var o = new SceneObject(name);
        o.AddComponent<MeshCollider>().SharedMesh = mesh;
        return o;
    }
}
