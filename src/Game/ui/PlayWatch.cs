using System.Numerics;

/// <summary>
/// Turns the player's ball state, read once per frame, into play events for the feedback layer:
/// a new ball (level built), its number going up (a merge) or down (a trap hit), death, the goal
/// line and the win. It only reads the ball, so no rule of play depends on it. Each event fires
/// once, on the frame it is first seen; the counts only grow (screenshot tools, tests).
/// Main thread only.
/// </summary>
public sealed class PlayWatch
{
    private PlayerObj? _player;
    private int _number;
    private bool _dead, _beyond, _cleared;

    /// <summary>A new player's ball was seen (a level was built or rebuilt).</summary>
    public event Action<PlayerObj>? LevelStarted;

    /// <summary>The number went up: the ball and its new number.</summary>
    public event Action<PlayerObj, int>? Merged;

    /// <summary>The number went down: the ball and its new (halved) number.</summary>
    public event Action<PlayerObj, int>? TrapHit;

    /// <summary>The ball died: where, and the number it had.</summary>
    public event Action<Vector3, int>? Failed;

    /// <summary>The ball crossed the goal line.</summary>
    public event Action<PlayerObj>? GoalLine;
    /// <summary>The level was won.</summary>
    public event Action<PlayerObj>? Won;

    /// <summary>New player's balls seen (levels built or rebuilt).</summary>
    public int Levels { get; private set; }
    /// <summary>Merges seen.</summary>
    public int Merges { get; private set; }
    /// <summary>Trap hits seen.</summary>
    public int TrapHits { get; private set; }
    /// <summary>Deaths seen.</summary>
    public int Failures { get; private set; }
    /// <summary>Goal-line crossings seen.</summary>
    public int GoalLines { get; private set; }
    /// <summary>Wins seen.</summary>
    public int Wins { get; private set; }

    /// <summary>Reads the ball's state and raises what changed since the last call. A null ball is ignored.</summary>
    public void Observe(PlayerObj? player)
    {
        if (player is null || player.IsDestroyed) return;
        if (!ReferenceEquals(player, _player))
        {
            _player = player;
            _number = player.Number;
            _dead = player.Dead;
            _beyond = player.BeyondGoalLine;
            _cleared = player.Cleared;
            Levels++;
            LevelStarted?.Invoke(player);
            return;
        }
        int n = player.Number;
        if (n > _number)
        {
            Merges++;
            Merged?.Invoke(player, n);
        }
        else if (n < _number)
        {
            TrapHits++;
            TrapHit?.Invoke(player, n);
        }
        _number = n;
        if (player.Dead && !_dead)
        {
            Failures++;
            Failed?.Invoke(player.ViewPosition, n);
        }
        _dead = player.Dead;
        if (player.BeyondGoalLine && !_beyond)
        {
            GoalLines++;
            GoalLine?.Invoke(player);
        }
        _beyond = player.BeyondGoalLine;
        if (player.Cleared && !_cleared)
        {
            Wins++;
            Won?.Invoke(player);
        }
        _cleared = player.Cleared;
    }
}
