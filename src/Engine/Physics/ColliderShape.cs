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

    public bool IsSphere => _sphere is not null;

    /// <summary>World-unit radius of a sphere shape; 0 for a box.</summary>
    public float Radius { get; private set; }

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
            Transformation = JMatrix.CreateFromQuaternion(rotation);
        }
        Translation = offset;
    }
}
