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

    /// <summary>
    /// Runs the narrow-phase tests this filter instantiates (a mesh triangle against a hull either
    /// way round, two hulls; touching and apart) on shapes of no world, so that their generic code
    /// is compiled before a first contact of that kind has to wait for it (5–10 ms). Thread-safe:
    /// the tests keep their state on the stack.
    /// </summary>
    internal static void WarmUp()
    {
        var data = MeshShapeData.Build([new(-2f, 0f, -2f), new(2f, 0f, -2f), new(0f, 0f, 3f)], [0, 1, 2], Vector3.One);
        var tri = new TriangleSupport(data, 0);
        RigidBodyShape box = new BoxShape(1f);
        var q = JQuaternion.Identity;
        var origin = JVector.Zero;
        foreach (var y in (ReadOnlySpan<float>)[0.4f, 0.1f, 3f])
        {
            var at = new JVector(0.1f, y, 0.05f);
            NarrowPhase.Overlap(tri, box, q, q, origin, at);
            NarrowPhase.Overlap(box, tri, q, q, at, origin);
            NarrowPhase.Overlap(box, box, q, q, origin, at);
            if (NarrowPhase.MprEpa(tri, box, q, q, origin, at, out var pA, out var pB, out var n, out _))
                default(CollisionManifold).BuildManifold(tri, box, q, q, origin, at, pA, pB, n);
            if (NarrowPhase.MprEpa(box, tri, q, q, at, origin, out pA, out pB, out n, out _))
                default(CollisionManifold).BuildManifold(box, tri, q, q, at, origin, pA, pB, n);
            if (NarrowPhase.MprEpa(box, box, q, q, origin, at, out pA, out pB, out n, out _))
                default(CollisionManifold).BuildManifold(box, box, q, q, origin, at, pA, pB, n);
        }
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
        if (PhysicsSystem.IsRetired(bodyA) || PhysicsSystem.IsRetired(bodyB)) return false;
        ref var da = ref bodyA.Data;
        ref var db = ref bodyB.Data;
        var ca = ia.Collider;
        var cb = ib.Collider;

        if (ca.IsTrigger || cb.IsTrigger)
        {
            if (da.MotionType == MotionType.Static && db.MotionType == MotionType.Static) return false;
            if (Overlaps(a, b, bodyA, bodyB)) _system.ReportTriggerOverlap(ca, cb);
            else SweptTrigger(a as ColliderShape, bodyA, b as ColliderShape, bodyB, ca, cb);
            return false;
        }
        if (da.MotionType != MotionType.Dynamic && db.MotionType != MotionType.Dynamic) return false;

        var sphereA = a as ColliderShape;
        var sphereB = b as ColliderShape;
        var patchA = a as MeshPatchShape;
        var patchB = b as MeshPatchShape;
        if (patchA is null && patchB is null && _system.ContactResponseFilter is { } responds
            && !_system.TouchedLastStep(ca, cb) && !responds(ca, cb))
        {
            WithoutResponse(a, b, sphereA, sphereB, bodyA, bodyB, ca, cb);
            return false;
        }
        if (sphereA is { IsSphere: true } && patchB is not null) SpherePatch(sphereA, bodyA, patchB, bodyB, sphereIsFirst: true, ca, cb);
        else if (sphereB is { IsSphere: true } && patchA is not null) SpherePatch(sphereB, bodyB, patchA, bodyA, sphereIsFirst: false, ca, cb);
        else if (sphereA is { IsSphere: true } && sphereB is { IsSphere: true }) SphereSphere(sphereA, bodyA, sphereB, bodyB, ca, cb);
        else if (sphereA is { IsSphere: true } && sphereB is not null) SphereBox(a, b, sphereA, bodyA, sphereB, bodyB, sphereIsFirst: true, ca, cb);
        else if (sphereB is { IsSphere: true } && sphereA is not null) SphereBox(a, b, sphereB, bodyB, sphereA, bodyA, sphereIsFirst: false, ca, cb);
        else if (patchA is not null) HullPatch(a, b, bodyA, bodyB, patchA, patchIsFirst: true, ca, cb);
        else if (patchB is not null) HullPatch(a, b, bodyA, bodyB, patchB, patchIsFirst: false, ca, cb);
        else General(a, b, bodyA, bodyB, ca, cb);
        return false;
    }

    private static bool Overlaps(RigidBodyShape a, RigidBodyShape b, JBody bodyA, JBody bodyB)
    {
        ref var da = ref bodyA.Data;
        ref var db = ref bodyB.Data;
        if (a is MeshPatchShape pa)
        {
            for (int k = 0; k < pa.Count; k++)
            {
                var tri = new TriangleSupport(pa.Data, pa.Triangle(k));
                if (NarrowPhase.Overlap(tri, b, da.Orientation, db.Orientation, da.Position, db.Position)) return true;
            }
            return false;
        }
        if (b is MeshPatchShape pb)
        {
            for (int k = 0; k < pb.Count; k++)
            {
                var tri = new TriangleSupport(pb.Data, pb.Triangle(k));
                if (NarrowPhase.Overlap(a, tri, da.Orientation, db.Orientation, da.Position, db.Position)) return true;
            }
            return false;
        }
        return NarrowPhase.Overlap(a, b, da.Orientation, db.Orientation, da.Position, db.Position);
    }

    private static Vector3 SphereCentre(ColliderShape s, JBody body)
    {
        ref var d = ref body.Data;
        return (Vector3)d.Position + (Vector3)JVector.Transform(s.Translation, d.Orientation);
    }

    private void SpherePatch(ColliderShape sphere, JBody sphereBody, MeshPatchShape patch, JBody meshBody, bool sphereIsFirst, Collider first, Collider second)
    {
        float r = sphere.Radius;
        var centre = SphereCentre(sphere, sphereBody);
        ref var dm = ref meshBody.Data;
        Vector3 meshPos = dm.Position;
        Quaternion meshRot = dm.Orientation;
        var toMesh = Quaternion.Conjugate(meshRot);
        var local = Vector3.Transform(centre - meshPos, toMesh);
        // A sphere that travels far in one step also meets the faces it would reach within the
        // step (see ColliderShape.SweepTravel): a contact with the gap as negative depth lets the
        // solver close the gap and no more, so the centre can never cross a face unseen.
        var travel = Vector3.Transform(ColliderShape.SweepTravel(sphereBody.Data.Velocity, r), toMesh);
        if (travel != Vector3.Zero)
        {
            SweptSpherePatch(sphere, sphereBody, patch, meshBody, sphereIsFirst, first, second, local, travel);
            return;
        }
        Arbiter? arbiter = null;
        Vector3 up = default;
        bool haveUp = false;
        for (int k = 0; k < patch.Count; k++)
        {
            int tri = patch.Triangle(k);
            if (!SphereTriangleContact.Compute(patch.Data, tri, local, r, out var q, out var n, out _)) continue;
            var face = patch.Data.Normals[tri];
            if (Vector3.Dot(local - q, face) < 0f) face = -face;
            if (Vector3.Dot(n, face) < 0.9999f)
            {
                if (!haveUp) { up = Up(toMesh); haveUp = true; }
                n = SmoothSeam(n, face, up);
            }
            Register(ref arbiter, sphere, sphereBody, patch, meshBody, sphereIsFirst, first, second, centre, q, n);
        }
    }

    /// <summary>
    /// A fast sphere against a patch: every face it touches or would reach within the step, with
    /// the gap as a negative depth, so the solver lets it close the gap and no more. Of contacts
    /// that would sit on the same point of the sphere (one normal: the near face and the far side
    /// of a wall, the top of a slab and its bottom) only the nearest is kept; the engine would keep
    /// whichever came last, and let the ball through to the far one.
    /// </summary>
    private void SweptSpherePatch(ColliderShape sphere, JBody sphereBody, MeshPatchShape patch, JBody meshBody, bool sphereIsFirst, Collider first, Collider second, Vector3 local, Vector3 travel)
    {
        float r = sphere.Radius;
        float reach = r + travel.Length();
        // Normals closer than this put two contacts within the engine's merge distance (0.02) on the sphere.
        float sameSpot = 0.02f / r;
        Span<Vector3> points = stackalloc Vector3[MeshShapeData.PatchSize];
        Span<Vector3> normals = stackalloc Vector3[MeshShapeData.PatchSize];
        Span<float> depths = stackalloc float[MeshShapeData.PatchSize];
        int count = 0;
        for (int k = 0; k < patch.Count; k++)
        {
            if (!SphereTriangleContact.Compute(patch.Data, patch.Triangle(k), local, r, reach, out var q, out var n, out float depth)) continue;
            // A face the sphere is not heading for within the step stays out of the solver.
            if (depth < 0f && -Vector3.Dot(travel, n) < -depth) continue;
            int slot = count;
            for (int j = 0; j < count; j++)
                if ((normals[j] - n).LengthSquared() < sameSpot * sameSpot) { slot = j; break; }
            if (slot < count && depths[slot] >= depth) continue;
            if (slot == count) count++;
            points[slot] = q;
            normals[slot] = n;
            depths[slot] = depth;
        }
        var centre = SphereCentre(sphere, sphereBody);
        Arbiter? arbiter = null;
        for (int j = 0; j < count; j++)
            Register(ref arbiter, sphere, sphereBody, patch, meshBody, sphereIsFirst, first, second, centre, points[j], normals[j]);
    }

    /// <summary>One sphere–triangle contact, <paramref name="q"/> and <paramref name="n"/> in the mesh's frame.</summary>
    private void Register(ref Arbiter? arbiter, ColliderShape sphere, JBody sphereBody, MeshPatchShape patch, JBody meshBody, bool sphereIsFirst, Collider first, Collider second, Vector3 centre, Vector3 q, Vector3 n)
    {
        ref var dm = ref meshBody.Data;
        Quaternion meshRot = dm.Orientation;
        var onMesh = Vector3.Transform(q, meshRot) + (Vector3)dm.Position;
        var normal = Vector3.Transform(n, meshRot); // from the triangle toward the centre
        var onSphere = centre - normal * sphere.Radius;
        if (sphereIsFirst)
        {
            arbiter ??= Arbiter(sphere, patch, sphereBody, meshBody, first, second);
            _world.RegisterContact(arbiter, onSphere, onMesh, -normal);
        }
        else
        {
            arbiter ??= Arbiter(patch, sphere, meshBody, sphereBody, first, second);
            _world.RegisterContact(arbiter, onMesh, onSphere, normal);
        }
    }

    private void SphereSphere(ColliderShape a, JBody bodyA, ColliderShape b, JBody bodyB, Collider ca, Collider cb)
    {
        if (SphereContact(a, bodyA, b, bodyB, out var onA, out var onB, out var n))
        {
            _world.RegisterContact(Arbiter(a, b, bodyA, bodyB, ca, cb), onA, onB, n);
            // Pushed apart within the step, the pair would leave no contact behind: report it now.
            _system.ReportContact(ca, cb, onA, onB, n, fromFilter: true);
            return;
        }
        if (!SweptSphereContact(a, bodyA, b, bodyB, out onA, out onB, out n)) return;
        // Closing within the step: a contact with the gap still open lets the solver close it and no more.
        _world.RegisterContact(Arbiter(a, b, bodyA, bodyB, ca, cb), onA, onB, n);
        _system.AddSweepCandidate(a, bodyA, b, bodyB, sphereIsFirst: true, ca, cb, SweepKind.Contact);
    }

    /// <summary>
    /// Where two spheres that are apart would first touch within the step, from their velocities
    /// (only when they close fast: see <see cref="ColliderShape.SweepTravel"/>): the points on each
    /// as they are now and the normal from the first to the second at the moment of contact.
    /// </summary>
    private static bool SweptSphereContact(ColliderShape a, JBody bodyA, ColliderShape b, JBody bodyB, out Vector3 onA, out Vector3 onB, out Vector3 normal)
    {
        onA = onB = normal = default;
        var travel = ColliderShape.SweepTravel((Vector3)bodyA.Data.Velocity - (Vector3)bodyB.Data.Velocity, MathF.Min(a.Radius, b.Radius));
        if (travel == Vector3.Zero) return false;
        var pa = SphereCentre(a, bodyA);
        var pb = SphereCentre(b, bodyB);
        if (!SweptContact.SphereSphere(pa - pb, travel, a.Radius + b.Radius, out float t)) return false;
        var d = pb - (pa + travel * t);
        float len = d.Length();
        if (len < 1e-6f) return false;
        normal = d / len;
        onA = pa + normal * a.Radius;
        onB = pb - normal * b.Radius;
        return true;
    }

    /// <summary>A box shape's centre and rotation in the world.</summary>
    internal static void BoxPose(ColliderShape box, JBody body, out Vector3 centre, out Quaternion rotation)
    {
        ref var d = ref body.Data;
        Quaternion bodyRotation = d.Orientation;
        centre = (Vector3)d.Position + Vector3.Transform((Vector3)box.Translation, bodyRotation);
        rotation = bodyRotation * box.LocalRotation;
    }

    /// <summary>
    /// A sphere against a box. Touching: see <see cref="TouchingSphereBox"/>; reported at once so
    /// that a pair pushed apart within the step still counts. Apart but closing fast: a contact with
    /// the gap open at the point where the sphere would first meet the box.
    /// </summary>
    private void SphereBox(RigidBodyShape a, RigidBodyShape b, ColliderShape sphere, JBody sphereBody, ColliderShape box, JBody boxBody, bool sphereIsFirst, Collider ca, Collider cb)
    {
        float r = sphere.Radius;
        var centre = SphereCentre(sphere, sphereBody);
        BoxPose(box, boxBody, out var boxCentre, out var boxRotation);
        var toBox = Quaternion.Conjugate(boxRotation);
        var local = Vector3.Transform(centre - boxCentre, toBox);
        var half = box.HalfSize;
        if ((local - SweptContact.ClosestOnBox(local, half)).LengthSquared() < r * r)
        {
            TouchingSphereBox(a, b, sphere, sphereIsFirst, ca, cb, centre, local, half, boxCentre, boxRotation);
            return;
        }
        var travel = ColliderShape.SweepTravel((Vector3)sphereBody.Data.Velocity - (Vector3)boxBody.Data.Velocity, r);
        if (travel == Vector3.Zero) return;
        var localTravel = Vector3.Transform(travel, toBox);
        if (!SweptContact.SphereBox(local, localTravel, half, r, out float t)) return;
        var at = local + localTravel * t;
        var q = SweptContact.ClosestOnBox(at, half);
        var n = at - q;
        float len = n.Length();
        if (len < 1e-6f) return;
        var normal = Vector3.Transform(n / len, boxRotation); // from the box toward the sphere
        var onBox = boxCentre + Vector3.Transform(q, boxRotation);
        var onSphere = centre - normal * r;
        var arbiter = Arbiter(a, b, a.RigidBody, b.RigidBody, ca, cb);
        if (sphereIsFirst) _world.RegisterContact(arbiter, onSphere, onBox, -normal);
        else _world.RegisterContact(arbiter, onBox, onSphere, normal);
        _system.AddSweepCandidate(sphere, sphereBody, box, boxBody, sphereIsFirst, ca, cb, SweepKind.Contact);
    }

    // A contact on an edge or a corner whose normal is within this of an upward face beside it
    // (cos 25°) takes that face's normal: see SmoothSeam.
    private const float SeamCos = 0.906f;
    private const float UpCos = 0.9f;

    /// <summary>The world's up (against gravity), in the frame turned by <paramref name="toFrame"/>.</summary>
    private Vector3 Up(Quaternion toFrame)
    {
        Vector3 g = _world.Gravity;
        var up = g.LengthSquared() > 1e-8f ? -Vector3.Normalize(g) : Vector3.UnitY;
        return Vector3.Transform(up, toFrame);
    }

    /// <summary>
    /// A sphere resting on a floor made of separate pieces (the goal's deck boxes and hole blocks,
    /// sunk into its floor by the solver's slop) meets the next piece's edge, level with the floor,
    /// a little in front of it: that contact pushed up and back and threw the ball up at every seam.
    /// An edge or corner contact whose normal lies within 25° of the upward face it borders (or of
    /// the world's up, beside a face that is not upward: a hole's rim) is taken as that face's; a
    /// real step (a bar) meets the sphere far from its bottom and keeps its edge normal.
    /// </summary>
    private static Vector3 SmoothSeam(Vector3 normal, Vector3 face, Vector3 up)
    {
        // A face that is not upward (the wall of a hole's bowl, whose rim the ball rolls onto): the world's up.
        var floor = Vector3.Dot(face, up) > UpCos ? face : up;
        return Vector3.Dot(normal, floor) > SeamCos ? floor : normal;
    }

    /// <summary>A sphere overlapping a box, reported at once as well (the step may part them): on an
    /// edge beside an upward face the smoothed contact of the box's nearest point, else the general test's.</summary>
    private void TouchingSphereBox(RigidBodyShape a, RigidBodyShape b, ColliderShape sphere, bool sphereIsFirst,
        Collider ca, Collider cb, Vector3 centre, Vector3 local, Vector3 half, Vector3 boxCentre, Quaternion boxRotation)
    {
        float r = sphere.Radius;
        var q = SweptContact.ClosestOnBox(local, half);
        var d = local - q;
        float len = d.Length();
        // On an edge or a corner (clamped on two axes or more) close to an upward face beside it:
        // that face's normal. Any other contact is the general test's, with its manifold.
        int clamped = (MathF.Abs(local.X) > half.X ? 1 : 0) + (MathF.Abs(local.Y) > half.Y ? 1 : 0) + (MathF.Abs(local.Z) > half.Z ? 1 : 0);
        if (len < 1e-6f || clamped < 2)
        {
            General(a, b, a.RigidBody, b.RigidBody, ca, cb);
            return;
        }
        var edge = d / len;
        var up = Up(Quaternion.Conjugate(boxRotation));
        var n = edge;
        if (MathF.Abs(local.X) > half.X) n = SmoothSeam(n, new Vector3(MathF.Sign(local.X), 0f, 0f), up);
        if (MathF.Abs(local.Y) > half.Y) n = SmoothSeam(n, new Vector3(0f, MathF.Sign(local.Y), 0f), up);
        if (MathF.Abs(local.Z) > half.Z) n = SmoothSeam(n, new Vector3(0f, 0f, MathF.Sign(local.Z)), up);
        if (n == edge)
        {
            General(a, b, a.RigidBody, b.RigidBody, ca, cb);
            return;
        }
        var normal = Vector3.Transform(n, boxRotation); // from the box toward the sphere
        var onBox = boxCentre + Vector3.Transform(q, boxRotation);
        // The sphere's point along the normal, as deep as the centre's distance from the box's surface along it.
        var onSphere = centre - normal * r;
        var arbiter = Arbiter(a, b, a.RigidBody, b.RigidBody, ca, cb);
        if (sphereIsFirst)
        {
            _world.RegisterContact(arbiter, onSphere, onBox, -normal);
            _system.ReportContact(ca, cb, onSphere, onBox, -normal, fromFilter: true);
        }
        else
        {
            _world.RegisterContact(arbiter, onBox, onSphere, normal);
            _system.ReportContact(ca, cb, onBox, onSphere, normal, fromFilter: true);
        }
    }

    /// <summary>A fast sphere that does not overlap a box trigger now may cross it within the step: checked after the step.</summary>
    private void SweptTrigger(ColliderShape? a, JBody bodyA, ColliderShape? b, JBody bodyB, Collider ca, Collider cb)
    {
        if (a is null || b is null || a.IsSphere == b.IsSphere) return;
        var (sphere, sphereBody, box, boxBody) = a.IsSphere ? (a, bodyA, b, bodyB) : (b, bodyB, a, bodyA);
        if (sphereBody.Data.MotionType != MotionType.Dynamic) return;
        if (ColliderShape.SweepTravel((Vector3)sphereBody.Data.Velocity - (Vector3)boxBody.Data.Velocity, sphere.Radius) == Vector3.Zero) return;
        _system.AddSweepCandidate(sphere, sphereBody, box, boxBody, sphereIsFirst: a.IsSphere, ca, cb, SweepKind.Trigger);
    }

    /// <summary>Where two spheres touch (a point on each, the normal from the first to the second); false when apart.</summary>
    private static bool SphereContact(ColliderShape a, JBody bodyA, ColliderShape b, JBody bodyB, out Vector3 onA, out Vector3 onB, out Vector3 normal)
    {
        var pa = SphereCentre(a, bodyA);
        var pb = SphereCentre(b, bodyB);
        var d = pb - pa;
        float dist2 = d.LengthSquared();
        float reach = a.Radius + b.Radius;
        if (dist2 >= reach * reach)
        {
            onA = onB = normal = default;
            return false;
        }
        float dist = MathF.Sqrt(dist2);
        normal = dist > 1e-6f ? d / dist : Vector3.UnitY;
        onA = pa + normal * a.Radius;
        onB = pb - normal * b.Radius;
        return true;
    }

    /// <summary>The contact of a pair that gives no response: reported to the callbacks, never to the solver.</summary>
    private void WithoutResponse(RigidBodyShape a, RigidBodyShape b, ColliderShape? sphereA, ColliderShape? sphereB, JBody bodyA, JBody bodyB, Collider ca, Collider cb)
    {
        if (sphereA is { IsSphere: true } && sphereB is { IsSphere: true })
        {
            if (SphereContact(sphereA, bodyA, sphereB, bodyB, out var onA, out var onB, out var n))
                _system.ReportContact(ca, cb, onA, onB, n);
            else if (SweptSphereContact(sphereA, bodyA, sphereB, bodyB, out _, out _, out _))
                // Whether it passes through within the step is known once the step has moved it.
                _system.AddSweepCandidate(sphereA, bodyA, sphereB, bodyB, sphereIsFirst: true, ca, cb, SweepKind.WithoutResponse);
            return;
        }
        ref var da = ref bodyA.Data;
        ref var db = ref bodyB.Data;
        if (NarrowPhase.MprEpa(a, b, da.Orientation, db.Orientation, da.Position, db.Position, out var pA, out var pB, out var normal, out _))
            _system.ReportContact(ca, cb, pA, pB, normal);
    }

    private void General(RigidBodyShape a, RigidBodyShape b, JBody bodyA, JBody bodyB, Collider ca, Collider cb)
    {
        ref var da = ref bodyA.Data;
        ref var db = ref bodyB.Data;
        if (!NarrowPhase.MprEpa(a, b, da.Orientation, db.Orientation, da.Position, db.Position, out var pA, out var pB, out var normal, out _))
            return;
        var arbiter = Arbiter(a, b, bodyA, bodyB, ca, cb);
        if (_world.EnableAuxiliaryContactPoints)
        {
            var manifold = default(CollisionManifold);
            manifold.BuildManifold(a, b, da.Orientation, db.Orientation, da.Position, db.Position, pA, pB, normal);
            AddManifold(arbiter, ref manifold, normal);
        }
        else
        {
            _world.RegisterContact(arbiter, pA, pB, normal);
        }
        // Pushed apart within the step, the pair would leave no contact behind: report it now.
        _system.ReportContact(ca, cb, pA, pB, normal, fromFilter: true);
    }

    /// <summary>
    /// A box (or other hull) against a patch, triangle by triangle. A contact must push along the
    /// triangle's face normal, never out of an interior edge sideways; one from behind the face is dropped.
    /// </summary>
    private void HullPatch(RigidBodyShape a, RigidBodyShape b, JBody bodyA, JBody bodyB, MeshPatchShape patch, bool patchIsFirst, Collider ca, Collider cb)
    {
        ref var da = ref bodyA.Data;
        ref var db = ref bodyB.Data;
        var meshRot = patchIsFirst ? da.Orientation : db.Orientation;
        Arbiter? arbiter = null;
        for (int k = 0; k < patch.Count; k++)
        {
            int t = patch.Triangle(k);
            var tri = new TriangleSupport(patch.Data, t);
            bool hit = patchIsFirst
                ? NarrowPhase.MprEpa(tri, b, da.Orientation, db.Orientation, da.Position, db.Position, out var pA, out var pB, out var normal, out _)
                : NarrowPhase.MprEpa(a, tri, da.Orientation, db.Orientation, da.Position, db.Position, out pA, out pB, out normal, out _);
            if (!hit) continue;
            Vector3 face = JVector.Transform(patch.Data.Normals[t], meshRot);
            if (!patchIsFirst) face = -face;
            if (Vector3.Dot(face, normal) <= 0f) continue;
            normal = face;
            arbiter ??= Arbiter(a, b, bodyA, bodyB, ca, cb);
            if (_world.EnableAuxiliaryContactPoints)
            {
                var manifold = default(CollisionManifold);
                if (patchIsFirst) manifold.BuildManifold(tri, b, da.Orientation, db.Orientation, da.Position, db.Position, pA, pB, normal);
                else manifold.BuildManifold(a, tri, da.Orientation, db.Orientation, da.Position, db.Position, pA, pB, normal);
                AddManifold(arbiter, ref manifold, normal);
            }
            else
            {
                _world.RegisterContact(arbiter, pA, pB, normal);
            }
        }
    }

    private void AddManifold(Arbiter arbiter, ref CollisionManifold manifold, in JVector normal)
    {
        var ma = manifold.ManifoldA;
        var mb = manifold.ManifoldB;
        for (int i = 0; i < manifold.Count; i++) _world.RegisterContact(arbiter, ma[i], mb[i], normal);
    }

    /// <summary>The pair's arbiter (a and b in the engine's order), carrying the colliders' mean friction and bounciness.</summary>
    private Arbiter Arbiter(RigidBodyShape a, RigidBodyShape b, JBody bodyA, JBody bodyB, Collider ca, Collider cb)
    {
        _world.GetOrCreateArbiter(a.ShapeId, b.ShapeId, bodyA, bodyB, out var arbiter);
        SetMaterial(arbiter, ca, cb);
        return arbiter;
    }

    private static void SetMaterial(Arbiter arbiter, Collider a, Collider b)
    {
        ref var cd = ref arbiter.Handle.Data;
        cd.Friction = 0.5f * (a.Friction + b.Friction);
        cd.Restitution = 0.5f * (a.Bounciness + b.Bounciness);
    }
}
