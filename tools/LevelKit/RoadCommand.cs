namespace Doubleroll.Tools.LevelBuilder;

/// <summary>What one road line of a description asks for.</summary>
public enum RoadCommandKind
{
    /// <summary>Run straight on for <see cref="RoadCommand.Length"/> units.</summary>
    Straight,
    /// <summary>Bend by <see cref="RoadCommand.Angle"/> degrees (positive to the right) on a radius.</summary>
    Turn,
    /// <summary>End the current piece; the next piece starts <see cref="RoadCommand.Length"/> further on, a bridge across.</summary>
    Gap,
    /// <summary>Road width for the points that follow.</summary>
    Width,
    /// <summary>Spacing of the control points that follow.</summary>
    Step,
}

/// <summary>One road line: a straight, a bend, a gap, or a setting for the lines after it.</summary>
public readonly record struct RoadCommand(RoadCommandKind Kind, float Length, float Angle, float Radius, float Rise, float Value, int Line);
