using Doubleroll.Tools.LevelBuilder;

namespace Doubleroll.DevTools.Editor;

/// <summary>
/// What the level builder's checks say of one revision of a description: its errors (empty when
/// it builds), and what could be made of it: the parsed description, the road (when its road
/// lines lay one) and the built level (when it builds).
/// </summary>
public sealed class LevelCheck
{
    public required IReadOnlyList<LevelError> Errors { get; init; }
    public LevelDescription? Description { get; init; }
    public RoadPath? Road { get; init; }
    public BuiltLevel? Built { get; init; }

    /// <summary>Whether the level builds: no error, and a template was written.</summary>
    public bool Builds => Errors.Count == 0 && Built is not null;
}
