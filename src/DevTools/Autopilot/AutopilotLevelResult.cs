/// <summary>
/// How the autopilot did on one level: its 1-based number and template name, whether it was won,
/// the builds it took, the ball's number at the end of the last attempt, the game seconds of all
/// attempts, the stars of the win (0 when lost) and the level's par and best numbers (0: none),
/// and where each failed attempt ended.
/// </summary>
public sealed record AutopilotLevelResult(int Level, string Name, bool Won, int Attempts, int Number, float GameTime,
    int Stars = 0, int Par = 0, int Best = 0)
{
    /// <summary>The failed attempts in order (a stuck ball given up is not among them).</summary>
    public IReadOnlyList<AutopilotFailure> Failures { get; init; } = [];

    /// <summary>Equal fields and the same failures in the same order (records would compare the list by reference).</summary>
    public bool Equals(AutopilotLevelResult? other) => other is not null
        && (Level, Name, Won, Attempts, Number, GameTime, Stars, Par, Best) == (other.Level, other.Name, other.Won, other.Attempts, other.Number, other.GameTime, other.Stars, other.Par, other.Best)
        && Failures.SequenceEqual(other.Failures);

    /// <inheritdoc/>
    public override int GetHashCode() => System.HashCode.Combine(Level, Name, Attempts, Number, GameTime, Failures.Count);
}
