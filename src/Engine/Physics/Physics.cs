using System.Numerics;
using Jitter2.Collision;

namespace Doubleroll.Engine.Physics;

/// <summary>The simulation's world settings and queries. Main thread only.</summary>
public static class Physics
{
    private static readonly DynamicTree.RayCastFilterPre s_solidOnly = static p => p is IColliderShape s && !s.Collider.IsTrigger;
    private static readonly DynamicTree.RayCastFilterPre s_any = static p => p is IColliderShape;

    private static PhysicsSystem System => Runtime.Current.GetOrAddSystem<PhysicsSystem>();

    /// <summary>World gravity in units/s²; (0, −9.81, 0) by default. Settable at any time; acts from the next physics step.</summary>
    public static Vector3 Gravity
    {
        get => System.Gravity;
        set => System.Gravity = value;
    }

    /// <summary>
    /// Asked, once per step, about a pair of solid colliders whose contact would begin in that step
    /// (at least one on a dynamic body, neither a mesh): false makes the contact one without
    /// response. It is still reported (enter, with its points and relative velocity) but pushes
    /// neither body, so something the game is about to take out of play (a ball being swallowed)
    /// does not knock the other first. Null (the default): every contact responds. A pair already
    /// touching in the step before always responds. Called inside the step; must not allocate or
    /// change the scene.
    /// </summary>
    public static Func<Collider, Collider, bool>? ContactResponseFilter
    {
        get => System.ContactResponseFilter;
        set => System.ContactResponseFilter = value;
    }

    /// <summary>
    /// The first collider hit by a ray from <paramref name="origin"/> along <paramref name="direction"/>
    /// (any length but zero) within <paramref name="maxDistance"/> world units; triggers only with
    /// <paramref name="hitTriggers"/>. A ray starting inside a convex collider hits it at distance 0.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, bool hitTriggers = false)
    {
        hit = default;
        var dir = direction.Normalized();
        if (dir == Vector3.Zero || !float.IsFinite(origin.X + origin.Y + origin.Z) || !(maxDistance >= 0f)) return false;
        var system = System;
        system.Sync();
        float limit = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        if (!system.World.DynamicTree.RayCast(origin, dir, limit, hitTriggers ? s_any : s_solidOnly, null, out var proxy, out var normal, out float lambda))
            return false;
        if (proxy is not IColliderShape shape || lambda > limit) return false;
        hit = new RaycastHit(origin + dir * lambda, normal, lambda, shape.Collider);
        return true;
    }
}
