using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Doubleroll.Engine.Physics;

/// <summary>
/// A sphere or box of a collider, placed in its host body's frame (offset and rotation from the
/// collider's transform and centre, size already scaled). Updated in place when the collider changes.
/// </summary>
internal sealed class ColliderShape : TransformedShape, IColliderShape
{
    private readonly SphereShape? _sphere;
    private readonly BoxShape? _box;

    private ColliderShape(Collider collider, RigidBodyShape inner, SphereShape? sphere, BoxShape? box)
        : base(inner, JVector.Zero, JMatrix.Identity)
    {
        Collider = collider;
        _sphere = sphere;
        _box = box;
    }

    public static ColliderShape Sphere(Collider collider)
    {
        var s = new SphereShape(1f);
        return new ColliderShape(collider, s, s, null);
    }

    public static ColliderShape Box(Collider collider)
    {
        var b = new BoxShape(1f);
        return new ColliderShape(collider, b, null, b);
    }

    public Collider Collider { get; }

    /// <summary>
    /// Seconds of the physics step being taken (0 outside a step). While it runs, a fast sphere's
    /// bounds stretch over where it will go, so the broad phase offers the faces ahead of it.
    /// Per thread: the step runs on its caller's thread, and tests step several worlds at once.
    /// </summary>
    [ThreadStatic] internal static float StepTime;

    // Below a travel of half the radius per step plain contacts hold: the centre is still in front
    // of any face it reaches. Slower spheres keep their exact bounds and contacts.
    private const float FastTravel = 0.5f;

    /// <summary>
    /// How far a sphere of <paramref name="radius"/> moving at <paramref name="velocity"/> travels in
    /// this step when that is far enough to need a sweep (more than half its radius); zero otherwise.
    /// </summary>
    internal static Vector3 SweepTravel(Vector3 velocity, float radius)
    {
        var travel = velocity * StepTime;
        return travel.LengthSquared() > FastTravel * FastTravel * radius * radius ? travel : Vector3.Zero;
    }

    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        base.CalculateBoundingBox(orientation, position, out box);
        if (_sphere is null || StepTime <= 0f || RigidBody is not { } body || body.MotionType != Jitter2.Dynamics.MotionType.Dynamic) return;
        var travel = SweepTravel(body.Data.Velocity, Radius);
        if (travel == Vector3.Zero) return;
        box = new JBoundingBox(JVector.Min(box.Min, box.Min + travel), JVector.Max(box.Max, box.Max + travel));
    }

    public bool IsSphere => _sphere is not null;

    /// <summary>World-unit radius of a sphere shape; 0 for a box.</summary>
    public float Radius { get; private set; }

    /// <summary>Half the edge lengths of a box shape (world units); zero for a sphere.</summary>
    public Vector3 HalfSize { get; private set; }

    /// <summary>The shape's rotation in its host body's frame.</summary>
    public Quaternion LocalRotation { get; private set; } = Quaternion.Identity;

    /// <summary>Places the shape: centre offset and rotation in the host's frame, and its scaled size
    /// (radius for a sphere, edge lengths for a box).</summary>
    public void Set(in JVector offset, in JQuaternion rotation, in JVector size)
    {
        if (_sphere is not null)
        {
            Radius = MathF.Max(size.X, 1e-5f);
            _sphere.Radius = Radius;
            Transformation = JMatrix.Identity;
        }
        else
        {
            _box!.Size = new JVector(MathF.Max(size.X, 1e-5f), MathF.Max(size.Y, 1e-5f), MathF.Max(size.Z, 1e-5f));
            HalfSize = 0.5f * (Vector3)_box.Size;
            LocalRotation = rotation;
            Transformation = JMatrix.CreateFromQuaternion(rotation);
        }
        Translation = offset;
    }
}
