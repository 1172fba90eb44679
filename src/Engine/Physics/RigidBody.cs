using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Doubleroll.Engine.Physics;

/// <summary>
/// A simulated body. While its object is active and the component enabled, the body is the
/// authority for a dynamic object: after each physics step it writes its pose to the transform.
/// Moving the transform from outside (a tween, a script) teleports the body before the next step,
/// keeping its velocity. Colliders on this object and below it (down to another rigid body) form
/// its shape. Bodies never fall asleep, so a resting body answers the next push at once, and there
/// is no damping unless <see cref="Drag"/> or <see cref="AngularDrag"/> is set. Forces added at any
/// time act in the next physics step. Units: mass in kg, lengths in world units, time in seconds,
/// angles in radians. Main thread only.
/// </summary>
public sealed class RigidBody : Component
{
    [SerializeField] private float _mass = 1f;
    [SerializeField] private float _drag;
    [SerializeField] private float _angularDrag;
    [SerializeField] private float _maxAngularVelocity = 7f;
    [SerializeField] private bool _isKinematic;
    [SerializeField] private bool _useGravity = true;

    internal PhysicsSystem? System;
    internal JBody? Body;
    internal long Stamp = long.MinValue;
    internal Vector3 SimulatedScale;
    internal bool ScaleChanged;
    internal bool MassDirty;
    internal Vector3 PreStepVelocity;

    // Velocities while the body is out of the simulation, and what is queued for the next step.
    private Vector3 _velocity, _angularVelocity;
    private Vector3 _force, _acceleration, _impulse, _velocityChange;
    private Vector3 _torque, _angularAcceleration, _angularImpulse, _angularVelocityChange;
    internal bool HasMoveTarget;
    internal Vector3 MoveTarget;
    internal Vector3 KinematicRestVelocity;

    /// <summary>Mass in kg, greater than 0. Inertia follows the shape of the colliders.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                Log.Warning($"rigid body on {PathOrName}: mass {value} refused, it must be a finite number above 0");
                return;
            }
            _mass = value;
            MassDirty = true;
        }
    }

    /// <summary>Linear drag per second: each step velocity is multiplied by max(0, 1 − drag × dt). 0 by default.</summary>
    public float Drag
    {
        get => _drag;
        set => _drag = float.IsFinite(value) ? MathF.Max(value, 0f) : 0f;
    }

    /// <summary>Angular drag per second, as <see cref="Drag"/>. 0 by default.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set => _angularDrag = float.IsFinite(value) ? MathF.Max(value, 0f) : 0f;
    }

    /// <summary>Largest spin in rad/s, applied after every step; 7 by default (the usual engine default). The largest float means unlimited.</summary>
    public float MaxAngularVelocity
    {
        get => _maxAngularVelocity;
        set => _maxAngularVelocity = float.IsNaN(value) ? 7f : MathF.Max(value, 0f);
    }

    /// <summary>A kinematic body is moved only by its velocity, <see cref="MovePosition"/> or its
    /// transform; it pushes dynamic bodies and ignores forces and gravity.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (Body is not null) Body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
        }
    }

    /// <summary>World gravity (<see cref="Physics.Gravity"/>) acts on this body.</summary>
    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
        }
    }

    /// <summary>Position of the body in world space (its object's position).</summary>
    public Vector3 Position
    {
        get => Body is not null ? Body.Position : Transform.Position;
        set
        {
            Transform.Position = value;
            if (Body is not null) System!.Teleport(this);
        }
    }

    /// <summary>Rotation of the body in world space.</summary>
    public Quaternion Rotation
    {
        get => Body is not null ? Body.Orientation : Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            if (Body is not null) System!.Teleport(this);
        }
    }

    /// <summary>Linear velocity in units/s; setting it acts at once.</summary>
    public Vector3 Velocity
    {
        get => Body is not null ? Body.Data.Velocity : _velocity;
        set
        {
            if (!IsFinite(value)) { Log.Warning($"rigid body on {PathOrName}: velocity {value} refused"); return; }
            _velocity = value;
            if (Body is not null) Body.Data.Velocity = value;
        }
    }

    /// <summary>Angular velocity in rad/s about the world axes; setting it acts at once (clamped to <see cref="MaxAngularVelocity"/>).</summary>
    public Vector3 AngularVelocity
    {
        get => Body is not null ? Body.Data.AngularVelocity : _angularVelocity;
        set
        {
            if (!IsFinite(value)) { Log.Warning($"rigid body on {PathOrName}: angular velocity {value} refused"); return; }
            value = ClampSpin(value);
            _angularVelocity = value;
            if (Body is not null) Body.Data.AngularVelocity = value;
        }
    }

    /// <summary>Queues a force for the next physics step; see <see cref="ForceMode"/> for the units.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(force)) { Log.Warning($"rigid body on {PathOrName}: force {force} refused"); return; }
        switch (mode)
        {
            case ForceMode.Force: _force += force; break;
            case ForceMode.Acceleration: _acceleration += force; break;
            case ForceMode.Impulse: _impulse += force; break;
            default: _velocityChange += force; break;
        }
    }

    /// <summary>Queues a torque for the next physics step (about the world axes; N·m, or rad/s² and rad/s for the mass-free modes).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(torque)) { Log.Warning($"rigid body on {PathOrName}: torque {torque} refused"); return; }
        switch (mode)
        {
            case ForceMode.Force: _torque += torque; break;
            case ForceMode.Acceleration: _angularAcceleration += torque; break;
            case ForceMode.Impulse: _angularImpulse += torque; break;
            default: _angularVelocityChange += torque; break;
        }
    }

    /// <summary>Moves the body to <paramref name="position"/> in the next step. A kinematic body sweeps
    /// there (pushing what is in the way); a dynamic one is placed there, keeping its velocity.</summary>
    public void MovePosition(Vector3 position)
    {
        if (!IsFinite(position)) { Log.Warning($"rigid body on {PathOrName}: position {position} refused"); return; }
        HasMoveTarget = true;
        MoveTarget = position;
    }

    /// <summary>Adds a simulated body for this object to the scene's physics system.</summary>
    protected override void OnEnable()
    {
        System = Runtime.Current.GetOrAddSystem<PhysicsSystem>();
        System.AddBody(this);
    }

    /// <summary>Takes the body out of the simulation.</summary>
    protected override void OnDisable()
    {
        System?.RemoveBody(this);
    }

    /// <summary>Makes the simulated body (the system calls this on registration).</summary>
    internal void CreateBody(Jitter2.World world)
    {
        var b = world.CreateRigidBody();
        b.Damping = (0f, 0f);
        // Never asleep: a resting ball must answer the next push at once.
        b.DeactivationThreshold = (0f, 0f);
        b.DeactivationTime = TimeSpan.MaxValue;
        b.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        // Gravity is ours (see ApplyQueued): the engine's own acts one step late.
        b.AffectedByGravity = false;
        b.Position = Transform.Position;
        b.Orientation = Transform.Rotation;
        b.Data.Velocity = _velocity;
        b.Data.AngularVelocity = _angularVelocity;
        b.Tag = this;
        Body = b;
        MassDirty = true;
        SimulatedScale = Transform.LossyScale;
    }

    /// <summary>Takes the body out of the simulation, keeping its velocities for a later return.</summary>
    internal void ReleaseBody(Jitter2.World world)
    {
        if (Body is null) return;
        _velocity = Body.Data.Velocity;
        _angularVelocity = Body.Data.AngularVelocity;
        world.Remove(Body);
        Body = null;
    }

    /// <summary>Turns the queued forces, drag and any move target into this step's velocity (dt in seconds).</summary>
    internal void ApplyQueued(float dt, Vector3 gravity)
    {
        var b = Body!;
        ref var data = ref b.Data;
        if (!_isKinematic)
        {
            float invMass = 1f / _mass;
            Vector3 v = data.Velocity;
            // The engine would apply forces and gravity from the end of the step before, a step late:
            // apply them here, before the step, as velocity changes.
            var a = _force * invMass + _acceleration;
            if (_useGravity) a += gravity;
            v += a * dt + _impulse * invMass + _velocityChange;
            if (_drag > 0f) v *= MathF.Max(0f, 1f - _drag * dt);
            data.Velocity = v;

            var angularImpulse = _torque * dt + _angularImpulse;
            Vector3 w = data.AngularVelocity;
            if (angularImpulse != Vector3.Zero) w += (Vector3)JVector.Transform(angularImpulse, data.InverseInertiaWorld);
            w += _angularAcceleration * dt + _angularVelocityChange;
            if (_angularDrag > 0f) w *= MathF.Max(0f, 1f - _angularDrag * dt);
            data.AngularVelocity = ClampSpin(w);
        }
        _force = _acceleration = _impulse = _velocityChange = Vector3.Zero;
        _torque = _angularAcceleration = _angularImpulse = _angularVelocityChange = Vector3.Zero;
    }

    internal Vector3 ClampSpin(Vector3 w)
    {
        float sq = w.LengthSquared();
        float max = _maxAngularVelocity;
        return sq > max * max ? w * (max / MathF.Sqrt(sq)) : w;
    }

    private string PathOrName => Name;

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
