using System.Numerics;
using Doubleroll.Engine.Rendering;
using Jitter2.Collision.Shapes;

namespace Doubleroll.Engine.Physics;

/// <summary>A sphere collider. Its radius is scaled by the largest absolute component of the transform's scale.</summary>
public sealed class SphereCollider : Collider
{
    [SerializeField] private float _radius = 0.5f;
    [SerializeField] private Vector3 _center;

    private RigidBodyShape[]? _shapes;
    private Vector3 _pendingOffset, _appliedOffset;
    private float _pendingRadius, _appliedRadius = -1f;

    /// <summary>Radius in the object's own units (before scaling); at least 0.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            _radius = float.IsFinite(value) ? MathF.Max(value, 0f) : 0f;
            MarkDirty();
        }
    }

    /// <summary>Centre in the object's own space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            MarkDirty();
        }
    }

    /// <summary>Radius in world units, as simulated.</summary>
    public float WorldRadius => _radius * MaxAbs(Transform.LossyScale);

    internal override ReadOnlySpan<RigidBodyShape> Shapes => _shapes ??= [ColliderShape.Sphere(this)];

    // Made when the collider wakes, so a copy that is first switched on in play (a ball growing
    // into its next size) allocates nothing then.
    /// <summary>Builds the sphere's simulation shape ahead of play.</summary>
    protected override void Awake() => _ = Shapes;

    internal override bool Prepare(Vector3 hostPosition, Quaternion hostRotation)
    {
        var t = Transform;
        _pendingOffset = Vector3.Transform(t.TransformPoint(_center) - hostPosition, Quaternion.Conjugate(hostRotation));
        _pendingRadius = _radius * MaxAbs(t.LossyScale);
        return _pendingRadius != _appliedRadius || _pendingOffset != _appliedOffset;
    }

    internal override bool ApplyReplacesShapes => false;

    internal override void Apply()
    {
        var shape = (ColliderShape)Shapes[0];
        shape.Set(_pendingOffset, Jitter2.LinearMath.JQuaternion.Identity, new Vector3(_pendingRadius));
        _appliedOffset = _pendingOffset;
        _appliedRadius = _pendingRadius;
    }

    internal override Bounds ComputeWorldBounds()
    {
        // Not the broad phase's box: during a step a fast sphere's box covers its whole path.
        var t = Transform;
        return new Bounds(t.TransformPoint(_center), new Vector3(WorldRadius));
    }
}
