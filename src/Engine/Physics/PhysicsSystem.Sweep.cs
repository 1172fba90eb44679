using System.Numerics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Doubleroll.Engine.Physics;

/// <summary>What a fast sphere's pair becomes when the step's real motion shows that they met.</summary>
internal enum SweepKind : byte
{
    /// <summary>A responding contact: reported when the solver's contacts after the step do not show it.</summary>
    Contact,
    /// <summary>A contact without response (the sphere passes through): reported as such.</summary>
    WithoutResponse,
    /// <summary>A trigger crossed within the step.</summary>
    Trigger,
}

// Fast spheres: the pairs they may meet within a step, checked against the motion the step made.
public sealed partial class PhysicsSystem
{
    /// <summary>A sphere's pair noted before the step, with where both were.</summary>
    private struct SweepCandidate
    {
        public ColliderShape Sphere, Other;
        public JBody SphereBody, OtherBody;
        public Vector3 SphereStart, OtherStart;
        public Collider First, Second;
        public bool SphereIsFirst;
        public SweepKind Kind;
    }

    // Contacts the sphere must reach to count: the solver leaves a closed gap within its slop.
    private const float SweepTolerance = 0.01f;

    private SweepCandidate[] _sweeps = new SweepCandidate[64];
    private int _sweepCount;

    /// <summary>Called from inside the step (the narrow phase, before the solver) for a fast sphere's pair that may meet within the step.</summary>
    internal void AddSweepCandidate(ColliderShape sphere, JBody sphereBody, ColliderShape other, JBody otherBody, bool sphereIsFirst, Collider first, Collider second, SweepKind kind)
    {
        if (_sweepCount == _sweeps.Length) Array.Resize(ref _sweeps, _sweeps.Length * 2);
        ref var c = ref _sweeps[_sweepCount++];
        c.Sphere = sphere;
        c.SphereBody = sphereBody;
        c.Other = other;
        c.OtherBody = otherBody;
        c.SphereStart = Centre(sphere, sphereBody);
        c.OtherStart = Centre(other, otherBody);
        c.First = first;
        c.Second = second;
        c.SphereIsFirst = sphereIsFirst;
        c.Kind = kind;
    }

    private static Vector3 Centre(ColliderShape s, JBody body)
    {
        ref var d = ref body.Data;
        return (Vector3)d.Position + Vector3.Transform((Vector3)s.Translation, (Quaternion)d.Orientation);
    }

    /// <summary>
    /// After the step: each noted pair whose sphere, moving as it really moved from where it was to
    /// where it is, came within reach of the other is reported as a contact (or a trigger overlap)
    /// of this step, unless the solver's contacts already show it. So every first contact of a
    /// fast sphere reaches the callbacks: one the solver stopped it at, and one it went through.
    /// </summary>
    private void CheckSweepCandidates()
    {
        for (int i = 0; i < _sweepCount; i++)
        {
            ref var c = ref _sweeps[i];
            if (c.Kind == SweepKind.Trigger
                    ? _triggerByKey.TryGetValue(ContactPair.MakeKey(c.First, c.Second), out var seen) && seen.LastSeenStep == _step
                    : _collisionByKey.TryGetValue(ContactPair.MakeKey(c.First, c.Second), out seen) && seen.LastSeenStep == _step)
                continue;
            if (!Met(ref c, out var onSphere, out var onOther, out var fromOther)) continue;
            if (c.Kind == SweepKind.Trigger)
                ReportTriggerOverlap(c.First, c.Second);
            else if (c.SphereIsFirst)
                ReportContact(c.First, c.Second, onSphere, onOther, -fromOther);
            else
                ReportContact(c.First, c.Second, onOther, onSphere, fromOther);
        }
        Array.Clear(_sweeps, 0, _sweepCount);
        _sweepCount = 0;
    }

    /// <summary>Whether the sphere met the other shape along the step's relative motion, and where (normal from the other toward the sphere).</summary>
    private static bool Met(ref SweepCandidate c, out Vector3 onSphere, out Vector3 onOther, out Vector3 fromOther)
    {
        onSphere = onOther = fromOther = default;
        var sphereEnd = Centre(c.Sphere, c.SphereBody);
        var otherEnd = Centre(c.Other, c.OtherBody);
        var travel = sphereEnd - c.SphereStart - (otherEnd - c.OtherStart);
        float r = c.Sphere.Radius;
        if (c.Other.IsSphere)
        {
            var start = c.SphereStart - c.OtherStart;
            if (!SweptContact.SphereSphere(start, travel, r + c.Other.Radius + SweepTolerance, out float t)) return false;
            var d = start + travel * t;
            float len = d.Length();
            fromOther = len > 1e-6f ? d / len : Vector3.UnitY;
            var at = c.OtherStart + (otherEnd - c.OtherStart) * t;
            onOther = at + fromOther * c.Other.Radius;
            onSphere = at + d - fromOther * r;
            return true;
        }
        PairFilter.BoxPose(c.Other, c.OtherBody, out var boxCentre, out var boxRotation);
        var toBox = Quaternion.Conjugate(boxRotation);
        var boxStart = boxCentre - (otherEnd - c.OtherStart);
        var local = Vector3.Transform(c.SphereStart - boxStart, toBox);
        var localTravel = Vector3.Transform(travel, toBox);
        float reach = c.Kind == SweepKind.Trigger ? r : r + SweepTolerance;
        if (!SweptContact.SphereBox(local, localTravel, c.Other.HalfSize, reach, out float tb)) return false;
        var p = local + localTravel * tb;
        var q = SweptContact.ClosestOnBox(p, c.Other.HalfSize);
        var n = p - q;
        float l = n.Length();
        fromOther = Vector3.Transform(l > 1e-6f ? n / l : Vector3.UnitY, boxRotation);
        onOther = boxCentre + Vector3.Transform(q, boxRotation);
        onSphere = boxCentre + Vector3.Transform(p, boxRotation) - fromOther * r;
        return true;
    }
}
