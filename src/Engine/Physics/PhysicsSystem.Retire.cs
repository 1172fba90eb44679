using JBody = Jitter2.Dynamics.RigidBody;

namespace Doubleroll.Engine.Physics;

// Taking a large static mesh out of the broad phase some steps after its collider leaves.
public sealed partial class PhysicsSystem
{
    /// <summary>
    /// Steps a left static mesh stays in the broad phase, ignored, before it is taken out: long
    /// enough that a level built in the same frame has its own road in (its spread insertion takes
    /// about ten steps), so the old and the new road do not leave and arrive in the same step.
    /// </summary>
    internal const int RetireDelaySteps = 16;

    // The tag of a retired body: the pair filter drops every pair with one of its shapes.
    private static readonly object s_retired = new();

    private readonly List<(JBody Body, Collider Collider, long DueStep)> _retiring = new();

    /// <summary>Static bodies of colliders that left, still in the broad phase (tests).</summary>
    internal int RetiringBodyCount => _retiring.Count;

    /// <summary>Whether the body belongs to a collider that left: its shapes touch nothing.</summary>
    internal static bool IsRetired(JBody body) => ReferenceEquals(body.Tag, s_retired);

    /// <summary>
    /// A static mesh of thousands of patches leaves: taking it out of the broad phase costs a few
    /// milliseconds (Jitter2 removes patch by patch), and a level start takes three of them out in
    /// the frame that builds the next level. The body stays, ignored, and goes later, one a step.
    /// </summary>
    private void Retire(Collider c, JBody body)
    {
        body.Tag = s_retired;
        // Its contacts go now: the solver would go on holding up a ball that rests on it. A road
        // has a few (the balls on it), against its thousands of patches.
        while (body.Contacts.Count > 0) World.Remove(body.Contacts.First());
        _retiring.Add((body, c, _step + RetireDelaySteps));
    }

    /// <summary>Before a step: takes out the oldest retired body once it is due (one a step).</summary>
    private void AdvanceRetiring()
    {
        if (_retiring.Count == 0 || _retiring[0].DueStep > _step) return;
        World.Remove(_retiring[0].Body);
        _retiring.RemoveAt(0);
    }

    /// <summary>Takes every retired body out (before a query, which must not meet them).</summary>
    private void FlushRetiring()
    {
        foreach (var r in _retiring) World.Remove(r.Body);
        _retiring.Clear();
    }

    /// <summary>A collider comes back while its old body waits: that body goes now, since its shapes are the collider's own.</summary>
    private void UnretireCollider(Collider c)
    {
        for (int i = _retiring.Count - 1; i >= 0; i--)
        {
            if (_retiring[i].Collider != c) continue;
            World.Remove(_retiring[i].Body);
            _retiring.RemoveAt(i);
        }
    }
}
