using System.Numerics;
using Doubleroll.Engine.Rendering;
using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Doubleroll.Engine.Physics;

/// <summary>
/// A collision shape on a scene object, scaled by its transform. It takes part in the simulation
/// while it is enabled and its object is active in the hierarchy. It belongs to the nearest
/// <see cref="RigidBody"/> on its object or above it (the body's compound shape); with none it is
/// static. Enabling, disabling, (de)activating or re-parenting takes effect before the next physics
/// step. A trigger reports overlaps and never pushes. Main thread only.
/// </summary>
public abstract class Collider : Component
{
    [SerializeField] private bool _isTrigger;
    [SerializeField] private PhysicsMaterial? _material;

    internal PhysicsSystem? System;
    internal RigidBody? Owner;
    internal JBody? StaticBody;
    internal bool Attached;
    internal bool ShapeDirty = true;
    internal long Stamp = long.MinValue;

    /// <summary>Overlaps are reported (<c>OnTrigger…</c>) and there is no collision response.
    /// Takes effect from the next physics step: a ball whose collider becomes a trigger falls through everything.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            System?.OnTriggerFlagChanged(this);
        }
    }

    /// <summary>Friction and bounciness; null for the default (friction 0.6, bounciness 0).
    /// Two colliders in contact use the mean of their values.</summary>
    public PhysicsMaterial? Material
    {
        get => _material;
        set
        {
            _material = value;
            MarkDirty();
        }
    }

    internal float Friction => _material?.DynamicFriction ?? 0.6f;
    internal float Bounciness => _material?.Bounciness ?? 0f;

    /// <summary>The rigid body this collider belongs to, or null when it is static.</summary>
    public RigidBody? AttachedRigidBody => Attached ? Owner : FindOwner();

    /// <summary>World-space axis-aligned bounds of the collider.</summary>
    public Bounds Bounds
    {
        get
        {
            System?.Sync();
            return ComputeWorldBounds();
        }
    }

    internal JBody? Host => Owner is not null ? Owner.Body : StaticBody;

    /// <summary>Shape parameters changed: refresh them before the next step.</summary>
    internal void MarkDirty() => ShapeDirty = true;

    /// <summary>The nearest rigid body on this object or above it: one in the simulation, or
    /// (before the simulation has seen it) one that is active and enabled.</summary>
    internal RigidBody? FindOwner(bool simulatedOnly = false)
    {
        if (!CanBelongToBody) return null;
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var list = t.SceneObject.ComponentList;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is RigidBody rb && (rb.Body is not null || (!simulatedOnly && rb.IsActiveAndEnabled))) return rb;
        }
        return null;
    }

    /// <summary>Mesh colliders are always static.</summary>
    internal virtual bool CanBelongToBody => true;

    /// <summary>Registers the collider with the scene's physics system (made on first need); sealed so that every collider kind joins the simulation the same way.</summary>
    protected sealed override void OnEnable()
    {
        System = Runtime.Current.GetOrAddSystem<PhysicsSystem>();
        System.AddCollider(this);
    }

    /// <summary>Takes the collider out of the simulation.</summary>
    protected sealed override void OnDisable()
    {
        System?.RemoveCollider(this);
    }

    /// <summary>The simulation shapes of this collider (made on first use).</summary>
    internal abstract ReadOnlySpan<RigidBodyShape> Shapes { get; }

    /// <summary>
    /// Works out the shape parameters for a host body at <paramref name="hostPosition"/>,
    /// <paramref name="hostRotation"/> (world) from the transform and the fields, without touching
    /// the shapes. True when they differ from the applied ones (or nothing was applied yet).
    /// </summary>
    internal abstract bool Prepare(Vector3 hostPosition, Quaternion hostRotation);

    /// <summary>Whether <see cref="Apply"/> will make new shape objects (so the old ones must be detached first).</summary>
    internal abstract bool ApplyReplacesShapes { get; }

    /// <summary>Writes the prepared parameters into the shapes, making them if needed.</summary>
    internal abstract void Apply();

    internal abstract Bounds ComputeWorldBounds();

    /// <summary>Largest absolute component of a scale: a sphere stays a sphere.</summary>
    internal static float MaxAbs(Vector3 s) => MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));

    internal static Bounds FromJitter(in Jitter2.LinearMath.JBoundingBox box) => Bounds.FromMinMax(box.Min, box.Max);
}
