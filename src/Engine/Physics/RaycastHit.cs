using System.Numerics;

namespace Doubleroll.Engine.Physics;

/// <summary>What a ray hit: the point and surface normal in world space, the distance from the ray's origin (world units) and the collider.</summary>
public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider)
{
    /// <summary>The rigid body the hit collider belongs to, or null for a static collider.</summary>
    public RigidBody? RigidBody => Collider.AttachedRigidBody;
}
