namespace BallContent;

/// <summary>The course materials of the rendering version 24.</summary>
public static class CourseMaterials
{
    private static readonly (string name, string color, float specular, string? texture)[] s_materials =
    [
        ("Road", "#8C97AD", 0.1f, null),
        ("RoadSide", "#E9EDF3", 0.15f, null),
        // Hazard stripes: no ball wears a pattern.
        ("Trap", "#FFFFFF", 0.3f, "Prefabs/Balls/Textures/TrapStripes"),
        // Light steel: the warm colours belong to the balls.
        ("Bar", "#E3E8EF", 0.5f, null),
        ("GoalDeck", "#EEF1F6", 0.1f, null),
        ("GoalPit", "#7A849A", 0.05f, null),
        ("GoalWall", "#5B6B8C", 0.2f, null),
        ("GoalLine", "#3A3F4B", 0.1f, null),
        ("GoalRail", "#C4CCDA", 0.2f, null),
    ];

    public static void Write(string folder)
    {
        Directory.CreateDirectory(folder);
        foreach (var (name, color, specular, texture) in s_materials)
        {
            string tex = texture is null ? "" : $", \"texture\": \"{texture}\"";
            File.WriteAllText(Path.Combine(folder, name + ".mat.json"),
                $"{{ \"color\": \"{color}\"{tex}, \"lit\": true, \"specular\": {specular.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture)} }}\n");
        }
    }
}
