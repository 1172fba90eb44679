using System.Numerics;
using Doubleroll.Engine.Physics;

namespace Doubleroll.Engine.Tests.Physics;

/// <summary>Records the contact and trigger callbacks its object receives, with what each one said.</summary>
internal sealed class ContactLog : Component
{
    public readonly record struct Entry(string Kind, string Other, SceneObject? OtherObject, RigidBody? OtherBody, Vector3 RelativeVelocity, ContactPoint[] Points, long Step);

    // Every log's lines in the order they came, on the thread that steps the world: a list shared by
    // all threads would take the lines of the tests that step their worlds at the same time.
    [ThreadStatic] private static List<string>? t_global;

    public static List<string> Global => t_global ??= new();

    public readonly List<Entry> Entries = new();

    public int Count(string kind) => Entries.Count(e => e.Kind == kind);

    /// <summary>
    /// Throws when there is no entry of that kind.
    /// </summary>
    public Entry First(string kind) => Entries.First(e => e.Kind == kind);

    /// <summary>
    /// Gives -1 when no physics system is registered.
    /// </summary>
    private static long Step => Runtime.Current.GetSystem<PhysicsSystem>()?.StepCount ?? -1;

    private void Add(string kind, Collision c)
    {
        // Copies the contacts out during the callback, so the entry holds its own array.
        var points = new ContactPoint[c.ContactCount];
        for (int i = 0; i < points.Length; i++) points[i] = c.GetContact(i);
        Entries.Add(new Entry(kind, c.Collider.SceneObject.Name, c.SceneObject, c.RigidBody, c.RelativeVelocity, points, Step));
        Global.Add($"{SceneObject.Name} {kind} {c.SceneObject.Name}");
    }

    private void Add(string kind, Collider other)
    {
        // A trigger callback passes only the other collider, hence no object, zero velocity and no
        // points.
        Entries.Add(new Entry(kind, other.SceneObject.Name, null, other.AttachedRigidBody, Vector3.Zero, [], Step));
        Global.Add($"{SceneObject.Name} {kind} {other.SceneObject.Name}");
    }

    protected override void OnCollisionEnter(Collision collision) => Add("enter", collision);
    protected override void OnCollisionStay(Collision collision) => Add("stay", collision);
    protected override void OnCollisionExit(Collision collision) => Add("exit", collision);
    protected override void OnTriggerEnter(Collider other) => Add("trigger-enter", other);
    protected override void OnTriggerStay(Collider other) => Add("trigger-stay", other);
    protected override void OnTriggerExit(Collider other) => Add("trigger-exit", other);
}
