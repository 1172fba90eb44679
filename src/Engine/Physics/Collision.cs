using System.Numerics;

namespace Doubleroll.Engine.Physics;

/// <summary>
/// A contact as one side of it sees it: the other collider, its rigid body and scene object, the
/// relative velocity and the contact points of the last physics step. The physics system keeps one
/// instance per side of each touching pair and refreshes it every step, so read it inside the
/// callback; do not keep it.
/// </summary>
public sealed class Collision
{
    private ContactPair _pair = null!;
    private bool _flip;

    internal Collision() { }

    internal void Bind(ContactPair pair, bool flip)
    {
        _pair = pair;
        _flip = flip;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider => _flip ? _pair.A : _pair.B;

    /// <summary>The other collider's rigid body, or null when it is static.</summary>
    public RigidBody? RigidBody => _flip ? _pair.BodyA : _pair.BodyB;

    /// <summary>The other side's scene object: its rigid body's object, else the collider's own.</summary>
    public SceneObject SceneObject => (_flip ? _pair.ObjectA : _pair.ObjectB)!;

    /// <summary>The other's velocity minus this side's velocity at the start of the step (units/s);
    /// in the step the contact began this is the velocity of approach, before the impact.</summary>
    public Vector3 RelativeVelocity => _flip ? -_pair.RelativeVelocity : _pair.RelativeVelocity;

    /// <summary>Number of contact points in the last step (0 in the step a contact ended).</summary>
    public int ContactCount => _pair.PointCount;

    /// <summary>Contact point <paramref name="index"/>, 0 ≤ index &lt; <see cref="ContactCount"/>.</summary>
    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)_pair.PointCount) throw new ArgumentOutOfRangeException(nameof(index), index, $"{_pair.PointCount} contact points");
        var p = _pair.Points[index];
        // Stored as side A sees them: normals point from B toward A.
        return _flip ? p with { Normal = -p.Normal } : p;
    }
}
