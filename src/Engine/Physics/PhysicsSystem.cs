using System.Numerics;
using Jitter2;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Doubleroll.Engine.Physics;

/// <summary>
/// The rigid-body simulation of a run, made on first use by a rigid body, collider or constant
/// force (<c>Runtime.Current.GetOrAddSystem&lt;PhysicsSystem&gt;()</c>). Each fixed step, after every
/// component's fixed step: it brings bodies and shapes up to date with the scene (activations,
/// re-parenting, moved or rescaled transforms), applies queued forces, steps the world once
/// (deterministic solver, single thread, so the same scene and inputs give the same positions in
/// every launch), writes the dynamic bodies' poses to their transforms and then calls the contact
/// and trigger callbacks of that step, pairs in order of their colliders' instance ids.
/// Life cycle: made → stepping (main thread) → disposed with its runtime.
/// </summary>
public sealed partial class PhysicsSystem : IFrameSystem, IDisposable
{
    private readonly List<RigidBody> _bodies = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<ConstantForce> _constantForces = new();
    private readonly ShapeOwners _owners = new();
    private readonly Action<Transform> _onHierarchyChanged;
    private bool _topologyDirty;
    private long _step;
    private bool _disposed;

    /// <summary>An empty deterministic world with gravity −9.81 m/s² along y; bodies and colliders join it as they are enabled.</summary>
    public PhysicsSystem()
    {
        World = new World
        {
            SolveMode = SolveMode.Deterministic,
            // Deactivation stays on so that static shapes rest in the broad phase (with it off, all
            // 40k road triangles would be refreshed every step); our bodies never sleep (see RigidBody).
            AllowDeactivation = true,
            Gravity = new JVector(0f, -9.81f, 0f),
            NarrowPhaseFilter = null,
            // A contact made ahead of a fast body (the gap still open) closes the whole gap within
            // the step: at the default 0.9 a flick against a trap stopped short of it and touched
            // it three steps later.
            CcdRelaxationFactor = 1f,
        };
        World.BroadPhaseFilter = new PairFilter(this, World);
        World.DynamicTree.Filter = PairFilter.TreeFilter;
        _onHierarchyChanged = _ => _topologyDirty = true;
        Transform.HierarchyChanged += _onHierarchyChanged;
    }

    /// <summary>Physics steps after every other system's fixed work of the same order.</summary>
    public int Order => 100;

    internal World World { get; }

    /// <summary>World gravity in units/s²; (0, −9.81, 0) by default. May change at any time; acts from the next step.</summary>
    public Vector3 Gravity
    {
        get => World.Gravity;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
            {
                Log.Warning($"gravity {value} refused: not finite");
                return;
            }
            World.Gravity = value;
        }
    }

    /// <summary>Physics steps taken so far.</summary>
    public long StepCount => _step;

    /// <summary>One physics step of <paramref name="dt"/> seconds (finite and above 0), then its callbacks.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="dt"/> is not finite or not above 0.</exception>
    public void FixedStep(float dt)
    {
        if (!(dt > 0f) || !float.IsFinite(dt))
            throw new ArgumentOutOfRangeException(nameof(dt), dt, "a physics step must be a finite number of seconds above 0");
        if (_disposed) return;
        Simulate(dt);
        DeliverCallbacks();
    }

    /// <summary>The step without the callbacks (they stay pending until <see cref="DeliverCallbacks"/>).</summary>
    internal void Simulate(float dt)
    {
        _step++;
        ColliderShape.StepTime = dt;
        try
        {
            Sync(step: true);
            ApplyForces(dt);
            // After the forces: a body thrown or moved this step reaches from where it now is.
            AdvancePending(dt);
            AdvanceRetiring();
            World.Step(dt, multiThread: false);
            KeepPairTableSmall();
        }
        finally
        {
            ColliderShape.StepTime = 0f;
        }
        WriteBack();
        GatherContacts();
    }

    internal void AddBody(RigidBody rb)
    {
        if (rb.Body is not null || _disposed) return;
        rb.CreateBody(World);
        rb.Stamp = ChainStamp(rb.Transform, null);
        _bodies.Add(rb);
        _topologyDirty = true;
    }

    internal void RemoveBody(RigidBody rb)
    {
        if (rb.Body is null) return;
        foreach (var c in _colliders)
        {
            if (c.Owner != rb) continue;
            Detach(c);
            c.Owner = null;
            c.ShapeDirty = true;
        }
        rb.ReleaseBody(World);
        _bodies.Remove(rb);
        _topologyDirty = true;
    }

    internal void AddCollider(Collider c)
    {
        if (_colliders.Contains(c) || _disposed) return;
        if (_retiring.Count > 0) UnretireCollider(c);
        _colliders.Add(c);
        c.ShapeDirty = true;
        _topologyDirty = true;
    }

    internal void RemoveCollider(Collider c)
    {
        if (!_colliders.Remove(c)) return;
        if (c.Attached && c.Owner is null && c.StaticBody is { } body && c.Shapes.Length > SpreadShapes)
        {
            // Leaves for good (disabled or destroyed): out of the broad phase later, not in this frame.
            c.Attached = false;
            if (_pending.Count > 0) DropPending(c);
            _owners.Remove(c, c.Shapes);
            c.StaticBody = null;
            Retire(c, body);
        }
        Detach(c);
        if (c.StaticBody is not null)
        {
            World.Remove(c.StaticBody);
            c.StaticBody = null;
        }
        if (c.Owner is not null) c.Owner.MassDirty = true;
        c.Owner = null;
        c.ShapeDirty = true;
    }

    internal void AddConstantForce(ConstantForce f)
    {
        if (!_constantForces.Contains(f)) _constantForces.Add(f);
    }

    internal void RemoveConstantForce(ConstantForce f) => _constantForces.Remove(f);

    /// <summary>A collider became (or stopped being) a trigger: drop its body's cached contacts so
    /// that nothing of the old kind survives into the next step.</summary>
    internal void OnTriggerFlagChanged(Collider c)
    {
        if (c.Attached) c.Host?.ClearContactCache();
    }

    /// <summary>Places a body where its transform is now (after the game set its position or rotation).</summary>
    internal void Teleport(RigidBody rb)
    {
        var b = rb.Body!;
        var t = rb.Transform;
        b.Position = t.Position;
        b.Orientation = t.Rotation;
        rb.Stamp = ChainStamp(t, null);
    }

    private void ApplyForces(float dt)
    {
        for (int i = 0; i < _constantForces.Count; i++)
            if (_constantForces[i].IsActiveAndEnabled) _constantForces[i].Apply();

        Vector3 gravity = World.Gravity;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var b = rb.Body!;
            if (rb.HasMoveTarget)
            {
                if (rb.IsKinematic)
                {
                    rb.KinematicRestVelocity = b.Data.Velocity;
                    b.Data.Velocity = (rb.MoveTarget - (Vector3)b.Data.Position) / dt;
                }
                else
                {
                    b.Position = rb.MoveTarget;
                    rb.HasMoveTarget = false;
                }
            }
            rb.ApplyQueued(dt, gravity);
            rb.PreStepVelocity = b.Data.Velocity;
            RefreshSweptBounds(b);
        }
    }

    /// <summary>
    /// The broad phase's boxes are made at the end of a step from the velocity of then; a sphere
    /// that was just thrown (a drag, an impulse) would be tested this step against what lies within
    /// its old, short reach and could cross a face unseen. Its box is remade for the velocity it
    /// steps with, when that reaches beyond the box it has.
    /// </summary>
    private void RefreshSweptBounds(JBody b)
    {
        var shapes = b.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            if (shapes[i] is not ColliderShape { IsSphere: true } s || s.RigidBody != b) continue;
            if (ColliderShape.SweepTravel(b.Data.Velocity, s.Radius) == Vector3.Zero) continue;
            s.CalculateBoundingBox(b.Data.Orientation, b.Data.Position, out var swept);
            var box = s.WorldBoundingBox;
            if (box.Contains(swept) == Jitter2.LinearMath.JBoundingBox.ContainmentType.Contains) continue;
            World.DynamicTree.Update(s);
        }
    }

    private void WriteBack()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var b = rb.Body!;
            ref var data = ref b.Data;
            if (rb.HasMoveTarget)
            {
                // Land exactly on the target; the sweep velocity was for this step only.
                data.Position = rb.MoveTarget;
                data.Velocity = rb.KinematicRestVelocity;
                rb.HasMoveTarget = false;
            }
            data.AngularVelocity = rb.ClampSpin(data.AngularVelocity);
            var t = rb.Transform;
            t.Position = data.Position;
            t.Rotation = data.Orientation;
            rb.Stamp = ChainStamp(t, null);
        }
    }

    /// <summary>A number that changes whenever a transform from <paramref name="t"/> up to (not
    /// including) <paramref name="stop"/> changes its local placement or parent.</summary>
    internal static long ChainStamp(Transform t, Transform? stop)
    {
        long h = 17;
        for (var x = t; x is not null && x != stop; x = x.Parent)
            h = h * 1_000_003 + x.Version + 1;
        return h;
    }

    /// <summary>Detaches every body and collider and frees the world; the system cannot be stepped afterwards. A second call does nothing.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Transform.HierarchyChanged -= _onHierarchyChanged;
        foreach (var rb in _bodies) rb.Body = null;
        foreach (var c in _colliders)
        {
            c.Attached = false;
            c.StaticBody = null;
            c.Owner = null;
        }
        World.Dispose();
    }
}
