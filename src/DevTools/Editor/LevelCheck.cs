using Doubleroll.Tools.LevelBuilder;

namespace Doubleroll.DevTools.Editor;

/// <summary>
/// What the level builder's checks say of one revision of a description: its errors (empty when
/// it builds), and what could be made of it: the parsed description, the road (when its road
/// lines lay one) and the built level (when it builds).
/// </summary>
public sealed class LevelCheck
{
    /// <summary>The errors found, in the order found (empty when the level builds; at most 24).</summary>
    public required IReadOnlyList<LevelError> Errors { get; init; }

    /// <summary>
    /// The parsed description (of the text with the lines of listed errors blanked, when some were),
    /// or null when it does not parse.
    /// </summary>
    public LevelDescription? Description { get; init; }

    /// <summary>The road its road lines lay, or null when there is no description or the road cannot be laid.</summary>
    public RoadPath? Road { get; init; }

    /// <summary>The built level (its template), or null when any error was found.</summary>
    public BuiltLevel? Built { get; init; }

    /// <summary>Whether the level builds: no error, and a template was written.</summary>
    public bool Builds => Errors.Count == 0 && Built is not null;
}
