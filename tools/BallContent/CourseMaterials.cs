namespace BallContent;

/// <summary>The course materials of the rendering version 24.</summary>
public static class CourseMaterials
{
    private static readonly (string name, string color, float specular)[] s_materials =
    [
        ("Road", "#8C97AD", 0.1f),
        ("RoadSide", "#E9EDF3", 0.15f),
        ("Trap", "#E0454B", 0.3f),
        ("Bar", "#F2A33A", 0.3f),
        ("GoalDeck", "#EEF1F6", 0.1f),
        ("GoalPit", "#7A849A", 0.05f),
        ("GoalWall", "#5B6B8C", 0.2f),
        ("GoalLine", "#3A3F4B", 0.1f),
        ("GoalRail", "#C4CCDA", 0.2f),
    ];

    public static void Write(string folder)
    {
        Directory.CreateDirectory(folder);
        foreach (var (name, color, specular) in s_materials)
            File.WriteAllText(Path.Combine(folder, name + ".mat.json"),
                $"{{ \"color\": \"{color}\", \"lit\": true, \"specular\": {specular.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture)} }}\n");
    }
}
