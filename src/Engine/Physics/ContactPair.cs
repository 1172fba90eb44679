using System.Numerics;

namespace Doubleroll.Engine.Physics;

/// <summary>
/// A pair of colliders that touch (or overlap, for triggers), kept from the step the contact began
/// until the step it ended. A is the collider with the smaller instance id. Pooled by the system.
/// </summary>
internal sealed class ContactPair
{
    public long Key;
    public Collider A = null!;
    public Collider B = null!;
    public long LastSeenStep;
    public ContactPhase Phase;
    public bool IsTrigger;
    public bool SeenBefore;
    public long Delivered = -1;

    /// <summary>The step whose points were reported before the solver ran (see <c>PhysicsSystem.ReportContact</c>); −1 otherwise.</summary>
    public long FilterPointsStep = -1;

    // Callback targets as of the last step the pair was seen.
    public SceneObject? ObjectA, ObjectB;
    public RigidBody? BodyA, BodyB;

    /// <summary>B's velocity minus A's, at the start of the last step.</summary>
    public Vector3 RelativeVelocity;

    public ContactPoint[] Points = new ContactPoint[8];
    public int PointCount;

    // The solver's contact (its two shape ids) each point came from, so that the points of one
    // pair of colliders made of several shapes (a mesh's patches) are listed in the order of
    // their shapes, not in the order the broad phase met them.
    private ulong[] _from1 = new ulong[8], _from2 = new ulong[8];

    public readonly Collision ForA = new();
    public readonly Collision ForB = new();

    public ContactPair()
    {
        ForA.Bind(this, false);
        ForB.Bind(this, true);
    }

    /// <summary>Adds a point found outside the solver's contacts: after every point of theirs.</summary>
    public void AddPoint(in ContactPoint p) => AddPoint(p, ulong.MaxValue, ulong.MaxValue);

    /// <summary>
    /// Adds a point of the solver's contact of shapes <paramref name="shape1"/> and
    /// <paramref name="shape2"/>: after the points of contacts with smaller ids and of the same one,
    /// before those with larger ids. The broad phase meets a pair's shapes in an order that follows
    /// a hash seeded per process, and its contacts keep that order; the ids do not.
    /// </summary>
    public void AddPoint(in ContactPoint p, ulong shape1, ulong shape2)
    {
        if (PointCount == Points.Length)
        {
            Array.Resize(ref Points, Points.Length * 2);
            Array.Resize(ref _from1, Points.Length);
            Array.Resize(ref _from2, Points.Length);
        }
        int at = PointCount;
        while (at > 0 && (_from1[at - 1] > shape1 || (_from1[at - 1] == shape1 && _from2[at - 1] > shape2)))
        {
            Points[at] = Points[at - 1];
            _from1[at] = _from1[at - 1];
            _from2[at] = _from2[at - 1];
            at--;
        }
        Points[at] = p;
        _from1[at] = shape1;
        _from2[at] = shape2;
        PointCount++;
    }

    public static long MakeKey(Collider a, Collider b)
    {
        int lo = Math.Min(a.InstanceId, b.InstanceId), hi = Math.Max(a.InstanceId, b.InstanceId);
        return ((long)lo << 32) | (uint)hi;
    }
}
