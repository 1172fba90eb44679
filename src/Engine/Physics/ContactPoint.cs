using System.Numerics;

namespace Doubleroll.Engine.Physics;

/// <summary>
/// One point of a contact, in world space. <see cref="Normal"/> is a unit vector pointing from the
/// other collider toward the collider that receives the callback; <see cref="Separation"/> is the
/// distance between the two surfaces along it, negative while they overlap (world units).
/// </summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation);
