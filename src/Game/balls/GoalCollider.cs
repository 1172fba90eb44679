using Doubleroll.Engine;

/// <summary>On a goal's "Clear" trigger: the ball number that this trigger accepts.</summary>
public sealed class GoalCollider : Component
{
    [SerializeField] private int index = 2;

    /// <summary>The ball number this trigger accepts.</summary>
    public int Index => index;
}
