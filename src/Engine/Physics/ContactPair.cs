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

    public readonly Collision ForA = new();
    public readonly Collision ForB = new();

    public ContactPair()
    {
        ForA.Bind(this, false);
        ForB.Bind(this, true);
    }

    public void AddPoint(in ContactPoint p)
    {
        if (PointCount == Points.Length) Array.Resize(ref Points, Points.Length * 2);
        Points[PointCount++] = p;
    }

    public static long MakeKey(Collider a, Collider b)
    {
        int lo = Math.Min(a.InstanceId, b.InstanceId), hi = Math.Max(a.InstanceId, b.InstanceId);
        return ((long)lo << 32) | (uint)hi;
    }
}
