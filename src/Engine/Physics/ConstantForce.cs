using System.Numerics;

namespace Doubleroll.Engine.Physics;

/// <summary>
/// Adds <see cref="Force"/> (world space, newtons) and <see cref="Torque"/> to the rigid body on
/// the same object in every physics step, while enabled. Main thread only.
/// </summary>
public sealed class ConstantForce : Component
{
    [SerializeField] private Vector3 _force;
    [SerializeField] private Vector3 _torque;

    internal PhysicsSystem? System;
    private RigidBody? _body;

    /// <summary>Force in newtons, world space.</summary>
    public Vector3 Force
    {
        get => _force;
        set => _force = value;
    }

    /// <summary>Torque in N·m, world axes.</summary>
    public Vector3 Torque
    {
        get => _torque;
        set => _torque = value;
    }

    /// <summary>Starts applying the force and torque each physics step.</summary>
    protected override void OnEnable()
    {
        System = Runtime.Current.GetOrAddSystem<PhysicsSystem>();
        System.AddConstantForce(this);
    }

    /// <summary>Stops applying the force and torque.</summary>
    protected override void OnDisable() => System?.RemoveConstantForce(this);

    internal void Apply()
    {
        if (_body is null || _body.IsDestroyed || _body.SceneObject != SceneObject) _body = GetComponent<RigidBody>();
        if (_body is null) return;
        if (_force != Vector3.Zero) _body.AddForce(_force);
        if (_torque != Vector3.Zero) _body.AddTorque(_torque);
    }
}
