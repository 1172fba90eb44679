namespace BallContent;

/// <summary>The course materials of the rendering version 24.</summary>
public static class CourseMaterials
{
    private static readonly (string name, string color, float specular, string? texture, string? pattern)[] s_materials =
    [
        // The road slab: a pastel top with white chevrons and tiles, light sides (patterned by the lit shader).
        ("Road", "#B9B6F5", 0.12f, null, "\"pattern\": \"road\", \"color2\": \"#FFFFFF\", \"color3\": \"#EAE6FF\", \"patternScale\": [13, 50]"),
        // The edge walls: red and white kerb blocks that stream past.
        ("RoadSide", "#FF4F6D", 0.3f, null, "\"pattern\": \"kerb\", \"color2\": \"#FFFFFF\", \"patternScale\": [13, 50]"),
        // Hazard stripes: no ball wears a pattern.
        ("Trap", "#FFFFFF", 0.3f, "Prefabs/Balls/Textures/TrapStripes", null),
        // Light steel: the warm colours belong to the balls.
        ("Bar", "#E3E8EF", 0.5f, null, null),
        ("GoalDeck", "#F4F2FF", 0.1f, null, null),
        ("GoalPit", "#4E56C9", 0.1f, null, null),
        ("GoalWall", "#7482FF", 0.3f, null, null),
        ("GoalLine", "#2F3148", 0.1f, null, null),
        ("GoalRail", "#FFFFFF", 0.3f, null, null),
    ];

    public static void Write(string folder)
    {
        Directory.CreateDirectory(folder);
        foreach (var (name, color, specular, texture, pattern) in s_materials)
        {
            string tex = texture is null ? "" : $", \"texture\": \"{texture}\"";
            if (pattern is not null) tex += ", " + pattern;
            File.WriteAllText(Path.Combine(folder, name + ".mat.json"),
                $"{{ \"color\": \"{color}\"{tex}, \"lit\": true, \"specular\": {specular.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture)} }}\n");
        }
    }
}
