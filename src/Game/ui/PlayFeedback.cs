using Doubleroll.Engine;

/// <summary>
/// The game's feedback layer: watches the player's ball through a <see cref="PlayWatch"/> that
/// the game controller steps once per frame, and keeps the level's road progress. It reads play
/// and never changes a rule, timing or event of it. Lives on the game scene's root, across level
/// rebuilds. Main thread only.
/// </summary>
public sealed partial class PlayFeedback : Component
{
    [NonSerialized] private readonly PlayWatch _watch = new();
    [NonSerialized] private RoadProgress? _progress;
    [NonSerialized] private LevelManager? _progressLevel;

    public PlayWatch Watch => _watch;

    /// <summary>The current level's road distances, or null (no road or no goal).</summary>
    public RoadProgress? RoadProgress => _progress;

    /// <summary>Fraction of the road from the start to the goal the ball has covered, 0 … 1.</summary>
    public float Progress { get; private set; }

    /// <summary>Steps the watch and the effects; called by the game controller every frame, before it acts on the ball's state.</summary>
    public void ManualUpdate(LevelManager? level, float deltaTime)
    {
        var player = level?.PlayerObj;
        _watch.Observe(player);
        if (level is not null && player is not null)
        {
            if (!ReferenceEquals(level, _progressLevel)) BuildProgress(level, player);
            if (_progress is not null) Progress = _progress.Fraction(player.ViewPosition);
        }
    }

    private void BuildProgress(LevelManager level, PlayerObj player)
    {
        _progressLevel = level;
        _progress = null;
        Progress = 0f;
        var floor = level.RoadGenerator?.FloorRenderer;
        if (floor is null) return;
        _progress = RoadProgress.FromFloorMesh(floor.Mesh, floor.Transform.LocalToWorld);
        var goal = level.Goal;
        if (_progress is not null && goal is not null) _progress.SetEnds(player.ViewPosition, goal.Transform.Position);
    }
}
