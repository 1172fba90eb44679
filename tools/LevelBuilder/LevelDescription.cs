namespace Doubleroll.Tools.LevelBuilder;

/// <summary>A parsed level description: its name, a one-line title, the road and the objects.</summary>
public sealed class LevelDescription
{
    public required string Name { get; init; }
    public required string File { get; init; }
    public string Title { get; set; } = "";
    public List<RoadCommand> Road { get; } = new();
    public List<ItemCommand> Items { get; } = new();
}
