using System.Numerics;
using Doubleroll.Engine;

/// <summary>
/// The goal: a row of numbered holes behind the goal line and a back wall. When the player's ball
/// crosses the line (and whenever its number changes afterwards) every hole but the one of its
/// number is filled, and the wall moves to <c>unitSize</c> × (doublings from 2 to the number) along
/// the goal's z, so the ball cannot roll past its own hole. Holes are never re-opened within a
/// level; the wall is hidden until the first notice. Main thread only.
/// </summary>
public sealed class Goal : Component
{
    [SerializeField] private GoalHole[] holes = [];
    [SerializeField] private Transform? wallTransform = null;
    [SerializeField] private float unitSize = 4f;

    /// <summary>The goal's holes.</summary>
    public IReadOnlyList<GoalHole> Holes => holes;

    /// <summary>The back wall.</summary>
    public Transform? WallTransform => wallTransform;

    /// <summary>Depth step of the wall per doubling of the ball's number, world units.</summary>
    public float UnitSize => unitSize;

    /// <inheritdoc/>
    protected override void Awake()
    {
        wallTransform?.SceneObject.SetActive(false);
    }

    /// <summary>Fills every hole but the one of <paramref name="ballNumber"/> and places the wall behind that hole.</summary>
    public void NotifyBallNumber(int ballNumber)
    {
        foreach (var hole in holes)
            if (hole is not null && hole.Number != ballNumber) hole.FillHole();
        if (wallTransform is null) return;
        int a = DoublingsFromTwo(ballNumber);
        wallTransform.SceneObject.SetActive(true);
        var p = wallTransform.LocalPosition;
        wallTransform.LocalPosition = new Vector3(p.X, p.Y, unitSize * a);
    }

    /// <summary>The number of doublings that take 2 to <paramref name="n"/> or beyond: 0 for 2 (and less), 1 for 4, 4 for 32.</summary>
    private static int DoublingsFromTwo(int n)
    {
        int a = 0;
        for (long v = 2; v < n; v <<= 1) a++;
        return a;
    }
}
