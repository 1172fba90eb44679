/*
 * Renders one square PNG per palette number by measuring, for each pixel, the distance to the
 * digits' stroke centre lines. The number supplies both the file name and the text, and the
 * palette index supplies the glyph colour.
 */
using Doubleroll.Engine.Imaging;
using System.Globalization;
using System.Numerics;

namespace BallContent;

/// <summary>The number labels of the old ball look: "num_2" … "num_2048", white digits with a dark outline on a clear square.</summary>
public static class NumberSprites
{
    public const int Size = 256;

    public static void Write(string folder)
    {
        Directory.CreateDirectory(folder);
        for (int k = 0; k < Palette.Numbers.Length; k++)
        {
            string text = Palette.Numbers[k].ToString(CultureInfo.InvariantCulture);
            ImageFile.WritePng(Path.Combine(folder, "num_" + text + ".png"), Size, Size, Draw(text, Palette.Label(k)));
        }
    }

    private static byte[] Draw(string text, (float r, float g, float b) fg)
    {
        var px = new byte[Size * Size * 4];
        const float stroke = 0.2f, edge = 0.1f;
        float w = DigitFont.TextWidth(text) + stroke + 2 * edge;
        float h = 1f + stroke + 2 * edge;
        // The tighter of the height and width limits wins. "2" is 1.02 wide and 1.4 high, so
        // height gives about 146 pixels per unit; "2048" is 3.39 wide, so width gives about 72.
        float scale = MathF.Min(Size * 0.8f / h, Size * 0.96f / w);
        // DigitFont measures from the centre lines, so the stroke and outline margins come back
        // out of w before centring.
        float x0 = (Size - (w - stroke - 2 * edge) * scale) / 2f;
        float y0 = (Size - scale) / 2f;
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                // Image rows run downwards and the font's y runs up, hence the flip.
                var p = new Vector2((x + 0.5f - x0) / scale, (Size - (y + 0.5f) - y0) / scale);
                float d = DigitFont.Distance(text, p) * scale;
                // Coverage ramps over one pixel and is 0.5 exactly on the stroke's edge.
                float glyph = Math.Clamp(stroke / 2 * scale - d + 0.5f, 0f, 1f);
                float ring = Math.Clamp((stroke / 2 + edge) * scale - d + 0.5f, 0f, 1f);
                // Outline colour under the glyph; alpha covers both.
                int i = (y * Size + x) * 4;
                px[i] = To8(fg.r * glyph + 0.12f * (1 - glyph));
                px[i + 1] = To8(fg.g * glyph + 0.12f * (1 - glyph));
                px[i + 2] = To8(fg.b * glyph + 0.16f * (1 - glyph));
                px[i + 3] = To8(ring);
            }
        }
        return px;
    }

    private static byte To8(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
