using System.Numerics;
using Doubleroll.Engine;
using Doubleroll.Engine.Physics;
using Doubleroll.Engine.Rendering;

/// <summary>
/// One hole of the goal, for one ball number: a floor (<c>bottomCollider</c>) at the bottom of the
/// pit and a trigger zone at its opening. Filling raises the floor to just below the trigger, so a
/// ball rolls over the hole (through its trigger) instead of dropping in. The hole's parts are its
/// children, so a ball touching them can tell which hole it met.
/// </summary>
public sealed class GoalHole : Component
{
    [SerializeField] private int number = 2;
    [SerializeField] private Collider? bottomCollider = null;
    [SerializeField] private Collider? triggerCollider = null;

    /// <summary>The ball number this hole is for.</summary>
    public int Number => number;

    /// <summary>The hole's floor.</summary>
    public Collider? BottomCollider => bottomCollider;

    /// <summary>The hole's trigger zone.</summary>
    public Collider? TriggerCollider => triggerCollider;

    /// <summary>Raises the floor to 0.1 below the trigger zone (local y; x and z kept).</summary>
    public void FillHole()
    {
        if (bottomCollider is null || triggerCollider is null) return;
        var floor = bottomCollider.Transform;
        var p = floor.LocalPosition;
        floor.LocalPosition = new Vector3(p.X, triggerCollider.Transform.LocalPosition.Y - 0.1f, p.Z);
    }

    /// <summary>Moves the hole 16 units further along its local z.</summary>
    public void MoveBack()
    {
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(p.X, p.Y, p.Z + 16f);
    }

    /// <summary>
    /// Debug display: with true, shows the renderers of objects with an enabled collider and hides
    /// the rest; with false, the reverse. Covers the hole and its children, inactive ones included.
    /// </summary>
    public void SetColliderVisibility(bool visible)
    {
        foreach (var r in SceneObject.GetComponentsInChildren<Renderer>(true))
        {
            bool hasCollider = false;
            foreach (var c in r.SceneObject.Components)
                if (c is Collider col && col.Enabled) { hasCollider = true; break; }
            r.Enabled = hasCollider ? visible : !visible;
        }
    }
}
