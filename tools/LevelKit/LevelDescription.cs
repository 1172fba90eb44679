namespace Doubleroll.Tools.LevelBuilder;

/// <summary>A parsed level description: its name, a one-line title, the star targets, the road and the objects.</summary>
public sealed class LevelDescription
{
    public required string Name { get; init; }
    public required string File { get; init; }
    public string Title { get; set; } = "";

    /// <summary>The number to arrive with for two stars (0: no stars line).</summary>
    public int Par { get; set; }

    /// <summary>The number to arrive with for three stars (0: no stars line).</summary>
    public int Best { get; set; }

    /// <summary>Line of the stars statement (0: none).</summary>
    public int StarsLine { get; set; }
    public List<RoadCommand> Road { get; } = new();
    public List<ItemCommand> Items { get; } = new();
}
