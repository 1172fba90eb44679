namespace Doubleroll.DevTools.Editor;

/// <summary>
/// A problem the level's check found: the description line it names (0: the level as a whole),
/// the builder's message, and where on the road it is, when known (<see cref="Along"/>: distance
/// from the described start, as the description counts it; <see cref="Across"/>: offset, positive
/// to the right).
/// </summary>
public sealed record LevelError(int Line, string Message, float? Along, float Across)
{
    /// <summary>"line N: message", or the message alone for the level as a whole.</summary>
    public override string ToString() => Line > 0 ? $"line {Line}: {Message}" : Message;
}
