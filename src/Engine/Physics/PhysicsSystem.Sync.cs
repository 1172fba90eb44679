using System.Numerics;
using Jitter2.Dynamics;

namespace Doubleroll.Engine.Physics;

// Keeping the simulation in step with the scene: owners, shapes, static bodies, teleports, mass.
public sealed partial class PhysicsSystem
{
    /// <summary>
    /// Brings every body and shape up to date with the scene; runs before each step and before
    /// queries. Before a step (<paramref name="step"/>) a large static mesh's shapes may still be
    /// going into the broad phase (see <see cref="AdvancePending"/>); a query gets them all.
    /// </summary>
    internal void Sync(bool step = false)
    {
        if (_disposed) return;
        if (_topologyDirty) ResolveOwners();

        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var t = rb.Transform;
            long stamp = ChainStamp(t, null);
            if (stamp != rb.Stamp) Teleport(rb);
            var scale = t.LossyScale;
            rb.ScaleChanged = scale != rb.SimulatedScale;
            rb.SimulatedScale = scale;
        }

        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            var owner = c.Owner;
            long stamp = ChainStamp(c.Transform, owner?.Transform);
            if (!c.ShapeDirty && c.Attached && stamp == c.Stamp && (owner is null || !owner.ScaleChanged)) continue;
            SyncCollider(c);
            c.Stamp = stamp;
            c.ShapeDirty = false;
        }

        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            rb.ScaleChanged = false;
            if (rb.MassDirty) UpdateMass(rb);
        }

        if (!step && _pending.Count > 0) FlushPending();
        if (!step && _retiring.Count > 0) FlushRetiring();
    }

    /// <summary>Gives every collider to the nearest simulated body above it (or none: static).</summary>
    private void ResolveOwners()
    {
        _topologyDirty = false;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            var owner = c.FindOwner(simulatedOnly: true);
            if (owner == c.Owner) continue;
            Detach(c);
            if (c.StaticBody is not null)
            {
                World.Remove(c.StaticBody);
                c.StaticBody = null;
            }
            if (c.Owner is not null) c.Owner.MassDirty = true;
            c.Owner = owner;
            c.ShapeDirty = true;
        }
    }

    private void SyncCollider(Collider c)
    {
        Vector3 hostPosition;
        Quaternion hostRotation;
        if (c.Owner is { Body: { } body })
        {
            hostPosition = body.Position;
            hostRotation = body.Orientation;
        }
        else
        {
            var t = c.Transform;
            hostPosition = t.Position;
            hostRotation = t.Rotation;
            PlaceStaticBody(c, hostPosition, hostRotation);
        }

        bool changed = c.Prepare(hostPosition, hostRotation);
        if (!changed && c.Attached) return;
        // Static shapes sit in the broad phase's resting set, which is not refreshed every step:
        // take them out while they change. A body's shapes are refreshed every step anyway.
        if (c.Attached && (c.Owner is null || c.ApplyReplacesShapes)) Detach(c);
        if (changed) c.Apply();
        if (!c.Attached) Attach(c);
        if (c.Owner is not null) c.Owner.MassDirty = true;
    }

    private void PlaceStaticBody(Collider c, Vector3 position, Quaternion rotation)
    {
        var b = c.StaticBody;
        if (b is null)
        {
            b = World.CreateRigidBody();
            b.MotionType = MotionType.Static;
            // Asleep from its first step rather than after the default second at rest; its shapes
            // are put to rest as they are attached (see Attach).
            b.DeactivationTime = TimeSpan.Zero;
            b.Position = position;
            b.Orientation = rotation;
            b.Tag = c;
            c.StaticBody = b;
            return;
        }
        if ((Vector3)b.Position != position) b.Position = position;
        if ((Quaternion)b.Orientation != rotation) b.Orientation = rotation;
    }

    private void Attach(Collider c)
    {
        var host = c.Host;
        if (host is null) return;
        var shapes = c.Shapes;
        if (c.Owner is null && shapes.Length > SpreadShapes)
        {
            // Thousands of road patches would take one step tens of milliseconds to insert.
            AttachSpread(c, host, shapes.ToArray());
        }
        else
        {
            for (int i = 0; i < shapes.Length; i++) host.AddShape(shapes[i], MassInertiaUpdateMode.Preserve);
            // A static host's shapes go straight to the broad phase's resting set: left active, every
            // patch of a fresh road would have its bounds refreshed each step until the body sleeps.
            if (c.Owner is null)
                for (int i = 0; i < shapes.Length; i++) World.DynamicTree.DeactivateProxy(shapes[i]);
        }
        _owners.Add(c, shapes);
        c.Attached = true;
    }

    private void Detach(Collider c)
    {
        if (!c.Attached) return;
        c.Attached = false;
        if (_pending.Count > 0) DropPending(c);
        var shapes = c.Shapes;
        _owners.Remove(c, shapes);
        if (c.Owner is null && c.StaticBody is not null && shapes.Length > 8)
        {
            // Removing thousands of triangles one by one walks the body's contacts each time.
            World.Remove(c.StaticBody);
            c.StaticBody = null;
            return;
        }
        var host = c.Owner is not null ? c.Owner.Body : c.StaticBody;
        if (host is null) return;
        for (int i = 0; i < shapes.Length; i++)
            if (shapes[i].RigidBody == host) host.RemoveShape(shapes[i], MassInertiaUpdateMode.Preserve);
        if (c.Owner is not null) c.Owner.MassDirty = true;
    }

    private static void UpdateMass(RigidBody rb)
    {
        rb.MassDirty = false;
        var b = rb.Body!;
        try
        {
            b.SetMassInertia(rb.Mass);
        }
        catch (InvalidOperationException)
        {
            // Shapes too thin for an invertible inertia: fall back to a unit sphere's.
            Log.Warning($"rigid body on {rb.Transform.Path}: its colliders give no usable inertia; using a sphere's");
            var inertia = Jitter2.LinearMath.JSymmetricMatrix.Identity * (0.4f * rb.Mass);
            b.SetMassInertia(inertia, rb.Mass);
        }
    }
}
