using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Doubleroll.Engine.Physics;

// Spreading a large static mesh's broad-phase insertion over the first steps after it appears.
public sealed partial class PhysicsSystem
{
    /// <summary>Static colliders with more shapes than this have them inserted over several steps.</summary>
    internal const int SpreadShapes = 1024;

    /// <summary>Shapes inserted per step beyond those a body could reach (about half a millisecond of tree insertion).</summary>
    internal const int SpreadBudget = 512;

    /// <summary>Shapes are inserted in runs of this many, each tested against the bodies by its bounds.</summary>
    internal const int SpreadChunk = 32;

    // A body's reach for one step: its box grown by this plus four times its travel in the step,
    // far beyond the distance the broad phase's fattened boxes and the sweep of fast spheres look.
    private const float SpreadMargin = 2f;

    private readonly List<PendingShapes> _pending = new();

    /// <summary>Shapes inserted into the broad phase by the last step (tests: the work per step is bounded).</summary>
    internal int ShapesInsertedLastStep { get; private set; }

    /// <summary>Shapes of static colliders still waiting to go into the broad phase.</summary>
    internal int PendingShapeCount
    {
        get
        {
            int n = 0;
            foreach (var p in _pending) n += p.Remaining;
            return n;
        }
    }

    /// <summary>
    /// The chunks of a large static collider not yet in the broad phase. A chunk goes in at the
    /// latest in the step where any body could reach it, so no contact is missed.
    /// </summary>
    private sealed class PendingShapes(Collider collider, RigidBodyShape[] shapes, JBody host, JBoundingBox[] chunks)
    {
        public readonly JVector Position = host.Data.Position;
        public readonly JQuaternion Orientation = host.Data.Orientation;
        public readonly Collider Collider = collider;
        public readonly RigidBodyShape[] Shapes = shapes;
        public readonly JBody Host = host;
        public readonly JBoundingBox[] Chunks = chunks;
        public readonly bool[] Done = new bool[chunks.Length];
        public int Remaining = shapes.Length;
        public int NextChunk;
    }

    /// <summary>Queues a static collider's shapes; those a body could meet this step go in at once.</summary>
    private void AttachSpread(Collider c, JBody host, RigidBodyShape[] shapes)
    {
        int chunkCount = (shapes.Length + SpreadChunk - 1) / SpreadChunk;
        var chunks = new JBoundingBox[chunkCount];
        for (int k = 0; k < chunkCount; k++)
        {
            var box = new JBoundingBox(new JVector(float.MaxValue), new JVector(float.MinValue));
            int end = Math.Min(shapes.Length, (k + 1) * SpreadChunk);
            for (int i = k * SpreadChunk; i < end; i++)
            {
                shapes[i].CalculateBoundingBox(host.Data.Orientation, host.Data.Position, out var b);
                box = JBoundingBox.CreateMerged(box, b);
            }
            chunks[k] = box;
        }
        _pending.Add(new PendingShapes(c, shapes, host, chunks));
    }

    /// <summary>Inserts what is left of every queued collider (before a query, which must see it all).</summary>
    private void FlushPending()
    {
        foreach (var p in _pending)
            for (int k = 0; k < p.Chunks.Length; k++) InsertChunk(p, k);
        _pending.Clear();
    }

    /// <summary>Before a step: the chunks any body could reach, then up to the budget in order.</summary>
    private void AdvancePending(float dt)
    {
        ShapesInsertedLastStep = 0;
        if (_pending.Count == 0) return;
        for (int n = 0; n < _pending.Count; n++)
        {
            var p = _pending[n];
            // The chunks' boxes hold for the pose they were made at: a moved mesh goes in whole.
            bool moved = p.Host.Data.Position != p.Position || p.Host.Data.Orientation != p.Orientation;
            for (int k = 0; k < p.Chunks.Length; k++)
                if (moved) InsertChunk(p, k);
                else
                if (!p.Done[k] && AnyBodyReaches(p.Chunks[k], dt)) InsertChunk(p, k);
        }
        int budget = SpreadBudget;
        for (int n = 0; n < _pending.Count && budget > 0; n++)
        {
            var p = _pending[n];
            for (; p.NextChunk < p.Chunks.Length && budget > 0; p.NextChunk++)
                if (!p.Done[p.NextChunk]) budget -= InsertChunk(p, p.NextChunk);
        }
        _pending.RemoveAll(static p => p.Remaining == 0);
    }

    private bool AnyBodyReaches(in JBoundingBox chunk, float dt)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i].Body!;
            var shapes = b.Shapes;
            if (shapes.Count == 0) continue;
            // From the pose of now: the shapes' stored boxes may predate a teleport.
            shapes[0].CalculateBoundingBox(b.Data.Orientation, b.Data.Position, out var reach);
            for (int s = 1; s < shapes.Count; s++)
            {
                shapes[s].CalculateBoundingBox(b.Data.Orientation, b.Data.Position, out var box);
                reach = JBoundingBox.CreateMerged(reach, box);
            }
            var grow = new JVector(SpreadMargin + 4f * b.Data.Velocity.Length() * dt);
            var min = reach.Min - grow;
            var max = reach.Max + grow;
            if (min.X <= chunk.Max.X && max.X >= chunk.Min.X && min.Y <= chunk.Max.Y && max.Y >= chunk.Min.Y
                && min.Z <= chunk.Max.Z && max.Z >= chunk.Min.Z) return true;
        }
        return false;
    }

    private int InsertChunk(PendingShapes p, int k)
    {
        if (p.Done[k]) return 0;
        p.Done[k] = true;
        int end = Math.Min(p.Shapes.Length, (k + 1) * SpreadChunk);
        for (int i = k * SpreadChunk; i < end; i++)
        {
            p.Host.AddShape(p.Shapes[i], MassInertiaUpdateMode.Preserve);
            World.DynamicTree.DeactivateProxy(p.Shapes[i]);
        }
        int count = end - k * SpreadChunk;
        p.Remaining -= count;
        ShapesInsertedLastStep += count;
        return count;
    }

    /// <summary>A collider leaves: its shapes still queued are forgotten.</summary>
    private void DropPending(Collider c) => _pending.RemoveAll(p => p.Collider == c);
}
