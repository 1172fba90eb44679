/*
 * Writes one lit material JSON file per palette number plus the shared BallNumbers material; the
 * file names must match the "Materials/24/…" names the templates reference.
 */
using System.Globalization;

namespace BallContent;

/// <summary>The ball materials "2" … "2048" (the old look's colours) and the atlas material of the new look.</summary>
public static class BallMaterials
{
    public static void Write(string folder)
    {
        Directory.CreateDirectory(folder);
        for (int k = 0; k < Palette.Numbers.Length; k++)
        {
            // Takes the index into Numbers, not the number itself.
            var (r, g, b) = Palette.Ball(k);
            File.WriteAllText(Path.Combine(folder, Palette.Numbers[k].ToString(CultureInfo.InvariantCulture) + ".mat.json"),
                $"{{ \"color\": [{F(r)}, {F(g)}, {F(b)}, 1], \"lit\": true, \"specular\": 0.35 }}\n");
        }
        File.WriteAllText(Path.Combine(folder, "BallNumbers.mat.json"),
            "{ \"color\": [1, 1, 1, 1], \"texture\": \"Prefabs/Balls/Textures/BallNumbers\", \"lit\": true, \"specular\": 0.35 }\n");
    }

    /// <summary>
    /// Invariant culture keeps the point: a decimal comma would split one colour component into two
    /// array elements. Rounds to three decimals, so 0.12345 gives 0.123.
    /// </summary>
    private static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}
