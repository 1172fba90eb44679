using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Doubleroll.Engine.Physics;

/// <summary>
/// Our narrow phase. The simulation offers every pair of shapes whose boxes overlap; this filter
/// handles each pair itself and always answers "skip", so the engine's own narrow phase never runs:
/// triggers are tested for overlap and reported, with no response; spheres against mesh triangles
/// and against spheres get exact contacts (<see cref="SphereTriangleContact"/>); other pairs go
/// through MPR/EPA with an interior-edge correction for mesh triangles. Every contact carries the
/// mean friction and bounciness of its two colliders. Runs inside the step, single-threaded.
/// </summary>
internal sealed class PairFilter : IBroadPhaseFilter
{
    private readonly PhysicsSystem _system;
    private readonly World _world;

    public PairFilter(PhysicsSystem system, World world)
    {
        _system = system;
        _world = world;
    }

    /// <summary>Pairs worth tracking at all: not two shapes of one body, not two static shapes.</summary>
    public static bool TreeFilter(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is not RigidBodyShape sa || b is not RigidBodyShape sb) return true;
        var ba = sa.RigidBody;
        var bb = sb.RigidBody;
        if (ba == bb) return false;
        return ba is null || bb is null || ba.MotionType != MotionType.Static || bb.MotionType != MotionType.Static;
    }

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return true;
        if (a is not IColliderShape ia || b is not IColliderShape ib) return true;
        // The engine's convention: the shape with the smaller id is the first of the pair.
        if (b.ShapeId < a.ShapeId)
        {
            (a, b) = (b, a);
            (ia, ib) = (ib, ia);
        }
        var bodyA = a.RigidBody;
        var bodyB = b.RigidBody;
        ref var da = ref bodyA.Data;
        ref var db = ref bodyB.Data;
        var ca = ia.Collider;
        var cb = ib.Collider;

        if (ca.IsTrigger || cb.IsTrigger)
        {
            if (da.MotionType == MotionType.Static && db.MotionType == MotionType.Static) return false;
            if (NarrowPhase.Overlap(a, b, da.Orientation, db.Orientation, da.Position, db.Position))
                _system.ReportTriggerOverlap(ca, cb);
            return false;
        }
        if (da.MotionType != MotionType.Dynamic && db.MotionType != MotionType.Dynamic) return false;

        var sphereA = a as ColliderShape;
        var sphereB = b as ColliderShape;
        if (sphereA is { IsSphere: true })
        {
            if (b is MeshTriangleShape triB) { SphereTriangle(sphereA, bodyA, triB, bodyB, sphereIsFirst: true, ca, cb); return false; }
            if (sphereB is { IsSphere: true }) { SphereSphere(sphereA, bodyA, sphereB, bodyB, ca, cb); return false; }
        }
        else if (sphereB is { IsSphere: true } && a is MeshTriangleShape triA)
        {
            SphereTriangle(sphereB, bodyB, triA, bodyA, sphereIsFirst: false, ca, cb);
            return false;
        }
        General(a, b, bodyA, bodyB, ca, cb);
        return false;
    }

    private static Vector3 SphereCentre(ColliderShape s, JBody body)
    {
        ref var d = ref body.Data;
        return (Vector3)d.Position + (Vector3)JVector.Transform(s.Translation, d.Orientation);
    }

    private void SphereTriangle(ColliderShape sphere, JBody sphereBody, MeshTriangleShape tri, JBody meshBody, bool sphereIsFirst, Collider first, Collider second)
    {
        float r = sphere.Radius;
        var centre = SphereCentre(sphere, sphereBody);
        ref var dm = ref meshBody.Data;
        Vector3 meshPos = dm.Position;
        Quaternion meshRot = dm.Orientation;
        var local = Vector3.Transform(centre - meshPos, Quaternion.Conjugate(meshRot));
        if (!SphereTriangleContact.Compute(tri.Data, tri.Index, local, r, out var q, out var n, out _)) return;
        var onMesh = Vector3.Transform(q, meshRot) + meshPos;
        var normal = Vector3.Transform(n, meshRot); // from the triangle toward the centre
        var onSphere = centre - normal * r;
        if (sphereIsFirst) Register(sphere, tri, sphereBody, meshBody, onSphere, onMesh, -normal, first, second);
        else Register(tri, sphere, meshBody, sphereBody, onMesh, onSphere, normal, first, second);
    }

    private void SphereSphere(ColliderShape a, JBody bodyA, ColliderShape b, JBody bodyB, Collider ca, Collider cb)
    {
        var pa = SphereCentre(a, bodyA);
        var pb = SphereCentre(b, bodyB);
        var d = pb - pa;
        float dist2 = d.LengthSquared();
        float reach = a.Radius + b.Radius;
        if (dist2 >= reach * reach) return;
        float dist = MathF.Sqrt(dist2);
        var n = dist > 1e-6f ? d / dist : Vector3.UnitY;
        Register(a, b, bodyA, bodyB, pa + n * a.Radius, pb - n * b.Radius, n, ca, cb);
    }

    private void General(RigidBodyShape a, RigidBodyShape b, JBody bodyA, JBody bodyB, Collider ca, Collider cb)
    {
        ref var da = ref bodyA.Data;
        ref var db = ref bodyB.Data;
        if (!NarrowPhase.MprEpa(a, b, da.Orientation, db.Orientation, da.Position, db.Position, out var pA, out var pB, out var normal, out _))
            return;
        if (a is MeshTriangleShape ta) { if (!FaceNormal(ta, bodyA, ref normal, towardOther: true)) return; }
        else if (b is MeshTriangleShape tb) { if (!FaceNormal(tb, bodyB, ref normal, towardOther: false)) return; }

        _world.GetOrCreateArbiter(a.ShapeId, b.ShapeId, bodyA, bodyB, out var arbiter);
        SetMaterial(arbiter, ca, cb);
        if (_world.EnableAuxiliaryContactPoints)
        {
            var manifold = default(CollisionManifold);
            manifold.BuildManifold(a, b, pA, pB, normal);
            var ma = manifold.ManifoldA;
            var mb = manifold.ManifoldB;
            for (int i = 0; i < manifold.Count; i++) _world.RegisterContact(arbiter, ma[i], mb[i], normal);
        }
        else
        {
            _world.RegisterContact(arbiter, pA, pB, normal);
        }
    }

    /// <summary>
    /// For a box (or other hull) against a mesh triangle: a contact must push along the triangle's
    /// face normal, never out of an interior edge sideways; a contact from behind the face is dropped.
    /// <paramref name="towardOther"/> tells whether the triangle is the pair's first shape (the normal
    /// then points from it toward the other shape).
    /// </summary>
    private static bool FaceNormal(MeshTriangleShape tri, JBody meshBody, ref JVector normal, bool towardOther)
    {
        Vector3 face = JVector.Transform(tri.Data.Normals[tri.Index], meshBody.Data.Orientation);
        if (!towardOther) face = -face;
        float along = Vector3.Dot(face, normal);
        if (along <= 0f) return false;
        normal = face;
        return true;
    }

    private void Register(RigidBodyShape a, RigidBodyShape b, JBody bodyA, JBody bodyB, Vector3 pointA, Vector3 pointB, Vector3 normal, Collider ca, Collider cb)
    {
        _world.GetOrCreateArbiter(a.ShapeId, b.ShapeId, bodyA, bodyB, out var arbiter);
        SetMaterial(arbiter, ca, cb);
        _world.RegisterContact(arbiter, pointA, pointB, normal);
    }

    private static void SetMaterial(Arbiter arbiter, Collider a, Collider b)
    {
        ref var cd = ref arbiter.Handle.Data;
        cd.Friction = 0.5f * (a.Friction + b.Friction);
        cd.Restitution = 0.5f * (a.Bounciness + b.Bounciness);
    }
}
