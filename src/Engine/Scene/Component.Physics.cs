using Doubleroll.Engine.Physics;

namespace Doubleroll.Engine;

/// <summary>
/// Contact and trigger callbacks. The physics system calls them on the main thread after each
/// physics step, for every enabled component of both objects of a pair (the rigid body's object,
/// else the collider's object), pairs in a fixed order.
/// </summary>
public abstract partial class Component
{
    /// <summary>A collision contact with another collider began in the last physics step.</summary>
    protected virtual void OnCollisionEnter(Collision collision) { }

    /// <summary>The contact lasted through another physics step (not called in the step it began).</summary>
    protected virtual void OnCollisionStay(Collision collision) { }

    /// <summary>The contact ended: the colliders parted, or one of them was disabled, deactivated or destroyed.</summary>
    protected virtual void OnCollisionExit(Collision collision) { }

    /// <summary>A trigger and another collider began to overlap.</summary>
    protected virtual void OnTriggerEnter(Collider other) { }

    /// <summary>The overlap lasted through another physics step.</summary>
    protected virtual void OnTriggerStay(Collider other) { }

    /// <summary>The overlap ended.</summary>
    protected virtual void OnTriggerExit(Collider other) { }

    // Not SafeCall: its delegate would allocate for every contact of every step.
    internal void InvokeCollision(ContactPhase phase, Collision collision)
    {
        try
        {
            switch (phase)
            {
                case ContactPhase.Enter: OnCollisionEnter(collision); break;
                case ContactPhase.Stay: OnCollisionStay(collision); break;
                default: OnCollisionExit(collision); break;
            }
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{GetType().Name}.OnCollision{phase} on {(_owner is null ? "?" : _owner.Transform.Path)}");
        }
    }

    internal void InvokeTrigger(ContactPhase phase, Collider other)
    {
        try
        {
            switch (phase)
            {
                case ContactPhase.Enter: OnTriggerEnter(other); break;
                case ContactPhase.Stay: OnTriggerStay(other); break;
                default: OnTriggerExit(other); break;
            }
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{GetType().Name}.OnTrigger{phase} on {(_owner is null ? "?" : _owner.Transform.Path)}");
        }
    }
}
