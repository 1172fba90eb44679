namespace Doubleroll.Tools.LevelBuilder;

/// <summary>
/// A level ready to be written: its template text and a few figures for the build summary
/// (<see cref="BestNumber"/>: the number reached by swallowing every ball of the ball's number in road order).
/// </summary>
public sealed record BuiltLevel(string Name, string Title, string TemplateText, float RoadLength, int Balls, int Traps, int Bars,
    int Gaps, float MinWidth, float MaxWidth, int BestNumber);
