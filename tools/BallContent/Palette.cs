namespace BallContent;

/// <summary>The colour of each ball number and of its label; one place for the atlas and the materials.</summary>
public static class Palette
{
    /// <summary>Numbers 2 … 2048 in order.</summary>
    public static readonly int[] Numbers = [2, 4, 8, 16, 32, 64, 128, 256, 512, 1024, 2048];

    private static readonly (float r, float g, float b)[] s_ball =
    [
        (0.98f, 0.78f, 0.22f), // 2 yellow
        (0.97f, 0.54f, 0.18f), // 4 orange
        (0.91f, 0.28f, 0.28f), // 8 red
        (0.89f, 0.33f, 0.62f), // 16 pink
        (0.62f, 0.38f, 0.86f), // 32 purple
        (0.30f, 0.42f, 0.91f), // 64 blue
        (0.18f, 0.68f, 0.92f), // 128 sky
        (0.13f, 0.72f, 0.58f), // 256 teal
        (0.42f, 0.78f, 0.26f), // 512 green
        (0.62f, 0.42f, 0.26f), // 1024 brown
        (0.17f, 0.17f, 0.22f), // 2048 night
    ];

    public static (float r, float g, float b) Ball(int index) => s_ball[index];

    /// <summary>Label glyph colour: white, gold on the darkest ball.</summary>
    public static (float r, float g, float b) Label(int index) => Numbers[index] == 2048 ? (1f, 0.84f, 0.3f) : (1f, 1f, 1f);
}
