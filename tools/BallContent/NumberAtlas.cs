using Doubleroll.Engine.Imaging;
using System.Numerics;

namespace BallContent;

/// <summary>
/// The number atlas of the new ball look: a 4 × 4 grid of square cells, cell k (row-major from the
/// image's top-left) for the number 2^(k+1), each filled with the number's colour and its label.
/// The ball meshes map every cube face onto their number's cell.
/// </summary>
public static class NumberAtlas
{
    public const int Size = 1024;
    public const int Columns = 4;
    public const int Cell = Size / Columns;

    public static void Write(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var px = new byte[Size * Size * 4];
        for (int k = 0; k < Palette.Numbers.Length; k++)
            DrawCell(px, k % Columns * Cell, k / Columns * Cell, k);
        ImageFile.WritePng(path, Size, Size, px);
    }

    private static void DrawCell(byte[] px, int x0, int y0, int k)
    {
        string text = Palette.Numbers[k].ToString(System.Globalization.CultureInfo.InvariantCulture);
        var bg = Palette.Ball(k);
        var fg = Palette.Label(k);
        var outline = (bg.r * 0.35f, bg.g * 0.35f, bg.b * 0.35f);
        const float stroke = 0.2f, edge = 0.09f;
        // Fit the text (centre lines plus stroke and outline) into the middle of the cell:
        // at most half the cell high and 0.86 of it wide.
        float w = DigitFont.TextWidth(text) + stroke + 2 * edge;
        float h = 1f + stroke + 2 * edge;
        float scale = MathF.Min(Cell * 0.5f / h, Cell * 0.86f / w); // pixels per digit-height unit
        float px0 = (Cell - (w - stroke - 2 * edge) * scale) / 2f;     // centre-line origin in the cell
        float py0 = (Cell - scale) / 2f;
        for (int y = 0; y < Cell; y++)
        {
            for (int x = 0; x < Cell; x++)
            {
                // Cell pixel → text units, y up.
                var p = new Vector2((x + 0.5f - px0) / scale, (Cell - (y + 0.5f) - py0) / scale);
                float d = DigitFont.Distance(text, p) * scale; // pixels
                float glyph = Math.Clamp(stroke / 2 * scale - d + 0.5f, 0f, 1f);
                float ring = Math.Clamp((stroke / 2 + edge) * scale - d + 0.5f, 0f, 1f);
                var c = Mix(bg, outline, ring);
                c = Mix(c, fg, glyph);
                int i = ((y0 + y) * Size + x0 + x) * 4;
                px[i] = To8(c.r); px[i + 1] = To8(c.g); px[i + 2] = To8(c.b); px[i + 3] = 255;
            }
        }
    }

    private static (float r, float g, float b) Mix((float r, float g, float b) a, (float r, float g, float b) b, float t) =>
        (a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t);

    private static byte To8(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
