using Doubleroll.Engine.Imaging;
using System.Globalization;
using System.Numerics;
using BallContent;

namespace Doubleroll.Tools.LevelBuilder;

/// <summary>
/// The high-contrast material set, rendering version <see cref="Version"/>: a dark road with
/// white walls, hazard-striped traps, and balls that differ by pattern and brightness as well as
/// by hue, so that no number has to be told from another by colour alone. Each ball number has its
/// own pattern (stripes, checks, dots, bands …) on the old look's sphere and in the frame of its
/// cell in the new look's number atlas, where the digits are drawn in black or white, whichever
/// stands out more, with a ring of the other. Material names are those of the default set, so the
/// level manager swaps every one by name.
/// </summary>
public static class ContrastMaterials
{
    public const int Version = 25;
    public const int DefaultVersion = 24;
    private const string Folder = "Materials/25";
    private const string TextureFolder = Folder + "/Textures";
    private const int AtlasSize = 1024, AtlasColumns = 4, Cell = AtlasSize / AtlasColumns;
    private static readonly int[] Numbers = [2, 4, 8, 16, 32, 64, 128, 256, 512, 1024, 2048];

    private enum Pattern { Solid, Stripes, Meridians, Checks, Diagonals, Dots, Bands, Pinstripes, Grid, Zigzag, Belt }

    /// <summary>Base colour, pattern colour and pattern of each number, 2 … 2048.</summary>
    private static readonly (string bg, string fg, Pattern pattern)[] s_balls =
    [
        ("#FFFFFF", "#FFFFFF", Pattern.Solid),      // 2 white
        ("#FFD500", "#111111", Pattern.Stripes),    // 4 yellow, black rings
        ("#0047FF", "#FFFFFF", Pattern.Meridians),  // 8 blue, white segments
        ("#111111", "#FFD500", Pattern.Checks),     // 16 black, yellow checks
        ("#FF3B30", "#FFFFFF", Pattern.Diagonals),  // 32 red, white spirals
        ("#00C853", "#111111", Pattern.Dots),       // 64 green, black dots
        ("#FF00C8", "#FFFFFF", Pattern.Bands),      // 128 magenta, thin white rings
        ("#00E5FF", "#111111", Pattern.Pinstripes), // 256 cyan, black pinstripes
        ("#FF8A00", "#111111", Pattern.Grid),       // 512 orange, black grid
        ("#7C4DFF", "#FFFFFF", Pattern.Zigzag),     // 1024 violet, white zigzag
        ("#111111", "#FFD500", Pattern.Belt),       // 2048 black, gold belt
    ];

    private static readonly Dictionary<string, string> s_course = new(StringComparer.Ordinal)
    {
        ["Road"] = "{ \"color\": \"#2A2D33\", \"lit\": true, \"specular\": 0.05 }",
        ["RoadSide"] = "{ \"color\": \"#FFFFFF\", \"lit\": true, \"specular\": 0.1, \"emission\": \"#404040\" }",
        ["Trap"] = $"{{ \"color\": \"#FFFFFF\", \"texture\": \"{TextureFolder}/Hazard\", \"lit\": true, \"specular\": 0.2 }}",
        ["Bar"] = "{ \"color\": \"#FFE000\", \"lit\": true, \"specular\": 0.2 }",
        ["GoalDeck"] = "{ \"color\": \"#D8D8D8\", \"lit\": true, \"specular\": 0.05 }",
        ["GoalPit"] = "{ \"color\": \"#000000\", \"lit\": true, \"specular\": 0 }",
        ["GoalWall"] = "{ \"color\": \"#0047FF\", \"lit\": true, \"specular\": 0.1 }",
        ["GoalLine"] = "{ \"color\": \"#FF3B30\", \"lit\": true, \"specular\": 0.1 }",
        ["GoalRail"] = "{ \"color\": \"#FFFFFF\", \"lit\": true, \"specular\": 0.1 }",
    };

    /// <summary>Every file of the set, path under the content folder → bytes.</summary>
    public static Dictionary<string, byte[]> Build(string content)
    {
        var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        void Text(string name, string json) => files[$"{Folder}/{name}.mat.json"] = System.Text.Encoding.UTF8.GetBytes(json + "\n");

        for (int k = 0; k < Numbers.Length; k++)
        {
            string n = Numbers[k].ToString(CultureInfo.InvariantCulture);
            files[$"{TextureFolder}/Ball{n}.png"] = Png(256, 128, (x, y) => BallTexel(k, (x + 0.5f) / 256f, (y + 0.5f) / 128f));
            Text(n, $"{{ \"color\": \"#FFFFFF\", \"texture\": \"{TextureFolder}/Ball{n}\", \"lit\": true, \"specular\": 0.3 }}");
        }
        files[$"{TextureFolder}/BallNumbers.png"] = Png(AtlasSize, AtlasSize, AtlasTexel);
        Text("BallNumbers", $"{{ \"color\": \"#FFFFFF\", \"texture\": \"{TextureFolder}/BallNumbers\", \"lit\": true, \"specular\": 0.3 }}");
        files[$"{TextureFolder}/Hazard.png"] = Png(128, 128, (x, y) => ((x + y) / 32 % 2 == 0) ? Rgb("#FF1F1F") : Rgb("#111111"));
        foreach (var (name, json) in s_course) Text(name, json);

        // Every material of the default set must have its counterpart here, or it would stay as it was.
        var defaults = Path.Combine(content, "Materials", DefaultVersion.ToString(CultureInfo.InvariantCulture));
        if (Directory.Exists(defaults))
            foreach (var f in Directory.GetFiles(defaults, "*.mat.json"))
            {
                var name = Path.GetFileName(f)[..^".mat.json".Length];
                if (!files.ContainsKey($"{Folder}/{name}.mat.json"))
                    throw new LevelBuildException($"material {name} of Materials/{DefaultVersion} has no high-contrast counterpart in Materials/{Version}");
            }
        return files;
    }

    private static bool PatternAt(Pattern p, float u, float v) => p switch
    {
        Pattern.Solid => false,
        Pattern.Stripes => (int)(v * 6f) % 2 == 1,
        Pattern.Meridians => (int)(u * 8f) % 2 == 1,
        Pattern.Checks => ((int)(u * 8f) + (int)(v * 4f)) % 2 == 1,
        Pattern.Diagonals => (int)(u * 8f + v * 4f) % 2 == 1,
        Pattern.Dots => Vector2.Distance(new Vector2(Frac(u * 8f), Frac(v * 4f)), new Vector2(0.5f)) < 0.28f,
        Pattern.Bands => Frac(v * 10f) < 0.22f,
        Pattern.Pinstripes => Frac(u * 16f) < 0.22f,
        Pattern.Grid => Frac(u * 8f) < 0.18f || Frac(v * 4f) < 0.18f,
        Pattern.Zigzag => (int)(v * 6f + MathF.Abs(Frac(u * 8f) - 0.5f) * 2f) % 2 == 1,
        Pattern.Belt => MathF.Abs(v - 0.5f) < 0.12f,
        _ => false,
    };

    private static float Frac(float v) => v - MathF.Floor(v);

    private static Vector3 BallTexel(int k, float u, float v)
    {
        var (bg, fg, pattern) = s_balls[k];
        return PatternAt(pattern, u, v) ? Rgb(fg) : Rgb(bg);
    }

    /// <summary>
    /// Cell k of the atlas for 2^(k+1) (row-major from the top left, as the ball meshes map it): the
    /// pattern in a frame around the edge, a plain middle, the digits in the contrasting colour.
    /// </summary>
    private static Vector3 AtlasTexel(int x, int y)
    {
        int k = y / Cell * AtlasColumns + x / Cell;
        if (k >= Numbers.Length) return Rgb("#808080");
        var (bgHex, fgHex, pattern) = s_balls[k];
        var bg = Rgb(bgHex);
        float cu = (x % Cell + 0.5f) / Cell, cv = (y % Cell + 0.5f) / Cell;
        float frame = MathF.Min(MathF.Min(cu, 1f - cu), MathF.Min(cv, 1f - cv));
        var colour = frame < 0.16f && PatternAt(pattern, cu, cv) ? Rgb(fgHex) : bg;

        string text = Numbers[k].ToString(CultureInfo.InvariantCulture);
        const float stroke = 0.24f, ring = 0.1f;
        float w = DigitFont.TextWidth(text) + stroke + 2f * ring;
        float h = 1f + stroke + 2f * ring;
        float scale = MathF.Min(Cell * 0.5f / h, Cell * 0.64f / w);
        float px0 = (Cell - (w - stroke - 2f * ring) * scale) / 2f;
        float py0 = (Cell - scale) / 2f;
        var p = new Vector2((x % Cell + 0.5f - px0) / scale, (Cell - (y % Cell + 0.5f) - py0) / scale);
        float d = DigitFont.Distance(text, p) * scale;
        bool darkBg = Luminance(bg) < 0.45f;
        var ink = darkBg ? Vector3.One : Vector3.Zero;
        var outline = darkBg ? Vector3.Zero : Vector3.One;
        float glyph = Math.Clamp(stroke / 2f * scale - d + 0.5f, 0f, 1f);
        float edge = Math.Clamp((stroke / 2f + ring) * scale - d + 0.5f, 0f, 1f);
        colour = Vector3.Lerp(colour, outline, edge);
        return Vector3.Lerp(colour, ink, glyph);
    }

    private static float Luminance(Vector3 c) => 0.2126f * c.X + 0.7152f * c.Y + 0.0722f * c.Z;

    private static Vector3 Rgb(string hex)
    {
        int v = int.Parse(hex.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return new Vector3((v >> 16 & 255) / 255f, (v >> 8 & 255) / 255f, (v & 255) / 255f);
    }

    private static byte[] Png(int width, int height, Func<int, int, Vector3> texel)
    {
        var px = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                var c = texel(x, y);
                int i = (y * width + x) * 4;
                px[i] = To8(c.X);
                px[i + 1] = To8(c.Y);
                px[i + 2] = To8(c.Z);
                px[i + 3] = 255;
            }
        var tmp = Path.GetTempFileName();
        try
        {
            ImageFile.WritePng(tmp, width, height, px);
            return File.ReadAllBytes(tmp);
        }
        finally
        {
            File.Delete(tmp);
        }
    }

    private static byte To8(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
