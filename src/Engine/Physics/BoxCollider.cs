using System.Numerics;
using Doubleroll.Engine.Rendering;
using Jitter2.Collision.Shapes;

namespace Doubleroll.Engine.Physics;

/// <summary>A box collider, oriented with its transform; its size is scaled by the transform's scale.</summary>
public sealed class BoxCollider : Collider
{
    [SerializeField] private Vector3 _size = Vector3.One;
    [SerializeField] private Vector3 _center;

    private RigidBodyShape[]? _shapes;
    private Vector3 _pendingOffset, _appliedOffset, _pendingSize, _appliedSize = new(-1f);
    private Quaternion _pendingRotation, _appliedRotation;

    /// <summary>Edge lengths in the object's own units (before scaling); each at least 0.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = Vector3.Max(value, Vector3.Zero);
            if (!float.IsFinite(_size.X + _size.Y + _size.Z)) _size = Vector3.Zero;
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

    internal override ReadOnlySpan<RigidBodyShape> Shapes => _shapes ??= [ColliderShape.Box(this)];

    // Made when the collider wakes, so a copy that is first switched on in play (a ball growing
    // into its next size) allocates nothing then.
    /// <summary>Builds the box's simulation shape ahead of play.</summary>
    protected override void Awake() => _ = Shapes;

    internal override bool Prepare(Vector3 hostPosition, Quaternion hostRotation)
    {
        var t = Transform;
        var inverse = Quaternion.Conjugate(hostRotation);
        _pendingOffset = Vector3.Transform(t.TransformPoint(_center) - hostPosition, inverse);
        _pendingRotation = Quaternion.Normalize(inverse * t.Rotation);
        _pendingSize = _size * Vector3.Abs(t.LossyScale);
        return _pendingSize != _appliedSize || _pendingOffset != _appliedOffset || _pendingRotation != _appliedRotation;
    }

    internal override bool ApplyReplacesShapes => false;

    internal override void Apply()
    {
        var shape = (ColliderShape)Shapes[0];
        shape.Set(_pendingOffset, _pendingRotation, _pendingSize);
        _appliedOffset = _pendingOffset;
        _appliedRotation = _pendingRotation;
        _appliedSize = _pendingSize;
    }

    internal override Bounds ComputeWorldBounds()
    {
        if (Attached) return FromJitter(Shapes[0].WorldBoundingBox);
        var t = Transform;
        var half = _size * Vector3.Abs(t.LossyScale) * 0.5f;
        var m = Matrix4x4.CreateFromQuaternion(t.Rotation);
        // Extents of a rotated box: |R| · half.
        var e = new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
        return new Bounds(t.TransformPoint(_center), e);
    }
}
